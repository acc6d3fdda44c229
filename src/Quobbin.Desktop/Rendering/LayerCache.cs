using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quobbin.Desktop.Rendering;

/// <summary>
/// Keeps what stays still at the start and at the end of a frame's steps in two window-sized
/// render textures, so that a frame where only a few things move copies two textures and draws
/// just the steps between them. The start of the frame is opaque and is copied as it is; the end
/// is kept with premultiplied alpha, so that laying it over the moving part gives the colours
/// of drawing it directly.
/// </summary>
internal sealed class LayerCache : IDisposable
{
    // Blend factors and equations (OpenGL names).
    private const int One = 1;
    private const int SrcAlpha = 0x0302;
    private const int OneMinusSrcAlpha = 0x0303;
    private const int FuncAdd = 0x8006;
    private const uint Framebuffer = 0x8D40;
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    // A layer must save at least this many steps to be worth a texture copy.
    private const int MinSteps = 8;

    private readonly CommandPainter painter;
    private readonly DrawList belowSteps = new();
    private readonly DrawList aboveSteps = new();
    private RenderTexture2D below;
    private RenderTexture2D above;
    private int width;
    private int height;
    private int[] depths = new int[512];
    private Rectangle aboveBounds;

    public LayerCache(CommandPainter painter) => this.painter = painter;

    /// <summary>Draws <paramref name="next"/>, reusing layers of earlier frames and keeping the parts it shares with <paramref name="shown"/>, the frame on screen.</summary>
    public void Draw(DrawList next, DrawList? shown)
    {
        if (!FitWindow())
        {
            painter.Draw(next);
            return;
        }

        var n = next.Count;
        ClipDepths(next);

        // What is the same as on screen has stayed still for two frames: worth keeping.
        var stillStart = shown is null ? 0 : next.CommonStart(shown);
        var start = next.Holds(0, belowSteps) ? belowSteps.Count : 0;
        if (stillStart >= start + MinSteps)
        {
            Bake(below, belowSteps, next, 0, stillStart);
            start = stillStart;
        }

        var endStart = n - aboveSteps.Count;
        var end = aboveSteps.Count > 0 && endStart >= start && depths[endStart] == 1 && next.Holds(endStart, aboveSteps) ? endStart : n;
        var stillEnd = shown is null ? n : n - next.CommonEnd(shown, n - start);

        // The kept end starts where only the whole-window clip is open, so that it needs no other clip.
        while (stillEnd < n && depths[stillEnd] != 1)
        {
            stillEnd++;
        }

        if (stillEnd <= end - MinSteps)
        {
            Bake(above, aboveSteps, next, stillEnd, n);
            aboveBounds = BoundsOf(next, stillEnd, n);
            end = stillEnd;
        }

        if (start > 0)
        {
            CopyOpaque(below);
        }

        painter.Draw(next, start, end);
        if (end < n)
        {
            CopyBlended(above, aboveBounds);
        }
    }

    public void Dispose() => Unload();

    private void Bake(RenderTexture2D target, DrawList keep, DrawList next, int from, int to)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));

        // Colour blends as on the screen; alpha adds up as coverage, so the texture holds premultiplied colour.
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        painter.Draw(next, from, to);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        keep.CopyFrom(next, from, to - from);
    }

    /// <summary>Copies an opaque layer over the whole window as it is, without blending.</summary>
    private void CopyOpaque(RenderTexture2D layer)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, layer.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        NativeGl.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    /// <summary>Lays the part <paramref name="area"/> of a layer with premultiplied colour over the window.</summary>
    private void CopyBlended(RenderTexture2D layer, Rectangle area)
    {
        if (area.Width <= 0f || area.Height <= 0f)
        {
            return;
        }

        Rlgl.SetBlendFactors(One, OneMinusSrcAlpha, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);

        // Render textures are stored bottom row first.
        var source = new Rectangle(area.X, height - area.Y - area.Height, area.Width, -area.Height);
        Raylib.DrawTextureRec(layer.Texture, source, new Vector2(area.X, area.Y), Color.White);
        Raylib.EndBlendMode();
    }

    /// <summary>The whole pixels that the steps can touch, within the window.</summary>
    private Rectangle BoundsOf(DrawList list, int from, int to)
    {
        float x0 = width, y0 = height, x1 = 0f, y1 = 0f;
        for (var i = from; i < to; i++)
        {
            var b = painter.Bounds(in list[i]);
            if (b.Width <= 0f || b.Height <= 0f)
            {
                continue;
            }

            x0 = MathF.Min(x0, b.X);
            y0 = MathF.Min(y0, b.Y);
            x1 = MathF.Max(x1, b.X + b.Width);
            y1 = MathF.Max(y1, b.Y + b.Height);
        }

        x0 = MathF.Max(0f, MathF.Floor(x0));
        y0 = MathF.Max(0f, MathF.Floor(y0));
        x1 = MathF.Min(width, MathF.Ceiling(x1));
        y1 = MathF.Min(height, MathF.Ceiling(y1));
        return x1 > x0 && y1 > y0 ? new Rectangle(x0, y0, x1 - x0, y1 - y0) : default;
    }

    /// <summary>The number of clips open before each step.</summary>
    private void ClipDepths(DrawList list)
    {
        if (depths.Length < list.Count + 1)
        {
            Array.Resize(ref depths, Math.Max(list.Count + 1, depths.Length * 2));
        }

        var depth = 0;
        for (var i = 0; i < list.Count; i++)
        {
            depths[i] = depth;
            depth += list[i].Kind switch
            {
                DrawKind.PushClip => 1,
                DrawKind.PopClip => -1,
                _ => 0,
            };
        }

        depths[list.Count] = depth;
    }

    /// <summary>Keeps both textures the size of the window; false when there is no window to fit.</summary>
    private bool FitWindow()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (w <= 0 || h <= 0)
        {
            return false;
        }

        if (w == width && h == height)
        {
            return true;
        }

        Unload();
        below = Raylib.LoadRenderTexture(w, h);
        above = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(below.Texture, TextureFilter.Point);
        Raylib.SetTextureFilter(above.Texture, TextureFilter.Point);
        width = w;
        height = h;
        return true;
    }

    private void Unload()
    {
        if (width == 0)
        {
            return;
        }

        Raylib.UnloadRenderTexture(below);
        Raylib.UnloadRenderTexture(above);
        belowSteps.Clear();
        aboveSteps.Clear();
        width = height = 0;
    }
}

/// <summary>Library calls that the bindings do not offer with their arguments.</summary>
internal static partial class NativeGl
{
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    internal static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
