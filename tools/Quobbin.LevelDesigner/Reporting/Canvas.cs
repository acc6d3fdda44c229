/*
 * Blends rectangles, soft-edged discs and lines into a pixel image, one pixel at a time. Shapes go
 * over what is already there, so the caller's drawing order matters, and Line is built out of
 * Disc.
 */
using Quobbin.Platform;

namespace Quobbin.LevelDesigner.Reporting;

/// <summary>The few drawing operations the plots need, on the platform's pixel image.</summary>
internal static class Canvas
{
    public static void Rect(PixelImage image, int x, int y, int w, int h, Color colour)
    {
        // Clipping the loop bounds lets a rectangle hang over an edge; one wholly outside draws
        // nothing.
        for (var yy = Math.Max(0, y); yy < Math.Min(image.Height, y + h); yy++)
        {
            for (var xx = Math.Max(0, x); xx < Math.Min(image.Width, x + w); xx++)
            {
                image.Blend(xx, yy, colour);
            }
        }
    }

    /// <summary>An anti-aliased disc.</summary>
    public static void Disc(PixelImage image, float cx, float cy, float r, Color colour)
    {
        for (var y = (int)(cy - r - 1); y <= (int)(cy + r + 1); y++)
        {
            for (var x = (int)(cx - r - 1); x <= (int)(cx + r + 1); x++)
            {
                var d = MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy)));
                // Coverage fades over a one-pixel rim: with r = 5, distance 4.5 gives 1, 5 gives
                // 0.5 and 5.5 gives 0.
                var cover = Math.Clamp(r + 0.5f - d, 0f, 1f);
                if (cover > 0f)
                {
                    image.Blend(x, y, colour with { a = colour.a * cover });
                }
            }
        }
    }

    /// <summary>A line of <paramref name="width"/> pixels, drawn as overlapping discs.</summary>
    public static void Line(PixelImage image, float x0, float y0, float x1, float y1, float width, Color colour)
    {
        // At least one step, so that t never divides by zero when both ends coincide.
        var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Max(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0))));
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            // Half alpha, because neighbouring discs overlap and their blends add up.
            Disc(image, x0 + ((x1 - x0) * t), y0 + ((y1 - y0) * t), width / 2f, colour with { a = colour.a * 0.5f });
        }
    }
}
