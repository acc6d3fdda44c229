using Quobbin.Platform;

namespace Quobbin.Art;

/// <summary>Signed distance from a point to a shape's edge (negative inside), in design units.</summary>
public delegate float Shape(float x, float y);

/// <summary>The colour a fill gives a point, in design units.</summary>
public delegate Color Fill(float x, float y);

/// <summary>
/// An anti-aliased painter over a premultiplied float canvas. Coordinates are design units: the
/// picture is <see cref="DesignSize"/> units wide whatever its pixel size, y grows downwards, so one
/// painting serves every size. Each call paints source-over what is already there.
/// </summary>
public sealed class Painter
{
    /// <summary>Width of every picture in design units.</summary>
    public const float DesignSize = 128f;

    private readonly float[] rgba;

    public Painter(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Scale = width / DesignSize;
        rgba = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels per design unit.</summary>
    public float Scale { get; }

    /// <summary>Height of the picture in design units.</summary>
    public float DesignHeight => Height / Scale;

    /// <summary>Fills a shape with one colour.</summary>
    public void Draw(Shape shape, Color color) => Paint(shape, color, null, 0f, 0f, 0f);

    /// <summary>Fills a shape with a fill evaluated per pixel.</summary>
    public void Draw(Shape shape, Fill fill) => Paint(shape, Color.white, fill, 0f, 0f, 0f);

    /// <summary>Fills a band of <paramref name="width"/> centred on the shape's edge.</summary>
    public void Stroke(Shape shape, float width, Color color) => Draw(Shapes.Annulus(shape, width / 2f), color);

    /// <summary>
    /// A soft shadow: the shape moved by (<paramref name="dx"/>, <paramref name="dy"/>) with its edge
    /// blurred over <paramref name="blur"/> units each way.
    /// </summary>
    public void Shadow(Shape shape, float dx, float dy, float blur, Color color) => Paint(shape, color, null, blur, dx, dy);

    /// <summary>A soft halo of <paramref name="radius"/> around the shape.</summary>
    public void Glow(Shape shape, float radius, Color color) => Paint(Shapes.Grow(shape, radius * 0.5f), color, null, radius * 0.5f, 0f, 0f);

    /// <summary>Tints the inside of the shape near its edge, fading out over <paramref name="width"/>.</summary>
    public void InnerShade(Shape shape, float width, Color color)
        => Draw(shape, (x, y) => color.WithAlpha(color.a * (1f - SmoothStep(0f, width, -shape(x, y)))));

    /// <summary>
    /// A glossy highlight: the shape shrunk by <paramref name="inset"/>, cut by an ellipse centred on
    /// (<paramref name="cx"/>, <paramref name="top"/>) that reaches down to <paramref name="bottom"/>,
    /// white fading from <paramref name="topAlpha"/> at the top to nothing.
    /// </summary>
    public void Gloss(Shape shape, float inset, float cx, float halfWidth, float top, float bottom, float topAlpha)
    {
        var area = Shapes.Intersect(Shapes.Grow(shape, -inset), Shapes.Ellipse(cx, top, halfWidth, bottom - top));
        Draw(area, Fills.Vertical(top, Color.white.WithAlpha(topAlpha), bottom, Color.white.WithAlpha(0f)));
    }

    /// <summary>The picture as straight (not premultiplied) RGBA bytes.</summary>
    public PixelImage ToImage()
    {
        var img = new PixelImage(Width, Height);
        var px = img.Pixels;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            if (a <= 0.0005f)
            {
                continue;
            }

            var inv = 1f / a;
            px[i] = ToByte(rgba[i] * inv);
            px[i + 1] = ToByte(rgba[i + 1] * inv);
            px[i + 2] = ToByte(rgba[i + 2] * inv);
            px[i + 3] = ToByte(a);
        }

        return img;
    }

    public static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private void Paint(Shape shape, Color color, Fill? fill, float soft, float dx, float dy)
    {
        // Tiles far outside the shape are skipped on one distance at their centre; tiles deep
        // inside it skip the per-pixel coverage. The margin allows for distance estimates.
        const int Tile = 8;
        var inv = 1f / Scale;
        var reach = (Tile * 0.7072f * inv * 1.3f) + soft + inv;
        for (var ty = 0; ty < Height; ty += Tile)
        {
            for (var tx = 0; tx < Width; tx += Tile)
            {
                var x1 = Math.Min(tx + Tile, Width);
                var y1 = Math.Min(ty + Tile, Height);
                var centre = shape((((tx + x1) * 0.5f) * inv) - dx, (((ty + y1) * 0.5f) * inv) - dy);
                if (centre > reach)
                {
                    continue;
                }

                var solid = centre < -reach;
                for (var y = ty; y < y1; y++)
                {
                    var py = ((y + 0.5f) * inv) - dy;
                    for (var x = tx; x < x1; x++)
                    {
                        var px = ((x + 0.5f) * inv) - dx;
                        var cover = 1f;
                        if (!solid)
                        {
                            var d = shape(px, py);
                            cover = soft > 0f ? 1f - SmoothStep(-soft, soft, d) : Math.Clamp(0.5f - (d * Scale), 0f, 1f);
                            if (cover <= 0f)
                            {
                                continue;
                            }
                        }

                        var c = fill is null ? color : fill(px + dx, py + dy);
                        var a = Math.Clamp(c.a, 0f, 1f) * cover;
                        if (a <= 0f)
                        {
                            continue;
                        }

                        var i = ((y * Width) + x) * 4;
                        var keep = 1f - a;
                        rgba[i] = (c.r * a) + (rgba[i] * keep);
                        rgba[i + 1] = (c.g * a) + (rgba[i + 1] * keep);
                        rgba[i + 2] = (c.b * a) + (rgba[i + 2] * keep);
                        rgba[i + 3] = a + (rgba[i + 3] * keep);
                    }
                }
            }
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
