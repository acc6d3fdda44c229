namespace Quobbin.Platform;

/// <summary>
/// The part of a window that a frame must draw again: the whole pixels that the moving steps
/// covered on the frame on screen and cover now. Redrawing only that part pays when it is small
/// against what a whole frame costs, which depends on where the last frame is kept.
/// </summary>
public struct DamagedArea
{
    // A part above these shares of the window is drawn as a whole frame, which also refreshes the kept layers.
    private const float KeptShare = 0.9f;
    private const float CopiedShare = 0.5f;

    private float x0;
    private float y0;
    private float x1;
    private float y1;
    private bool any;

    /// <summary>Widens the area to hold <paramref name="r"/> (window pixels); an empty rectangle adds nothing.</summary>
    public void Add(UiRect r)
    {
        if (r.width <= 0f || r.height <= 0f)
        {
            return;
        }

        if (!any)
        {
            (x0, y0, x1, y1, any) = (r.x, r.y, r.xMax, r.yMax, true);
            return;
        }

        x0 = MathF.Min(x0, r.x);
        y0 = MathF.Min(y0, r.y);
        x1 = MathF.Max(x1, r.xMax);
        y1 = MathF.Max(y1, r.yMax);
    }

    /// <summary>The area grown to whole pixels and cut to a window of <paramref name="width"/> x <paramref name="height"/>; empty when nothing in it shows.</summary>
    public readonly UiRect Pixels(int width, int height)
    {
        if (!any)
        {
            return default;
        }

        var left = MathF.Max(0f, MathF.Floor(x0));
        var top = MathF.Max(0f, MathF.Floor(y0));
        var right = MathF.Min(width, MathF.Ceiling(x1));
        var bottom = MathF.Min(height, MathF.Ceiling(y1));
        return right > left && bottom > top ? new UiRect(left, top, right - left, bottom - top) : default;
    }

    /// <summary>
    /// What a frame redraws in a window of <paramref name="width"/> x <paramref name="height"/>:
    /// just the damaged part while that costs less than the whole window, else the whole window
    /// (never the damaged part alone, which would leave the rest of the window unpainted). When
    /// the window's own buffer still holds the last frame any smaller part pays; when the last
    /// frame must first be copied back whole from a texture, only a part under half the window does.
    /// </summary>
    public readonly UiRect ToRedraw(int width, int height, bool lastFrameInWindow)
    {
        var part = Pixels(width, height);
        var share = part.width * part.height / MathF.Max(1f, (float)width * height);
        return share < (lastFrameInWindow ? KeptShare : CopiedShare) ? part : new UiRect(0, 0, width, height);
    }
}
