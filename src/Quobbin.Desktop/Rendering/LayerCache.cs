using System.Numerics;
using System.Runtime.InteropServices;
using Quobbin.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Quobbin.Desktop.Rendering;

/// <summary>
/// Keeps what stays still at the start and at the end of a frame's steps in two window-sized
/// render textures, so that a frame where only a few things move copies two textures and draws
/// just the steps between them. The start of the frame is opaque and is copied as it is; the end
/// is kept with premultiplied alpha, so that laying it over the moving part gives the colours
/// of drawing it directly. The last frame is kept too, in the window's back buffer where the
/// presenter leaves it there (<see cref="SubBufferPresenter"/>), else in a third texture: when the
/// moving steps cover a small part of the window, only that part is made again.
/// </summary>
internal sealed class LayerCache : IDisposable
{
    // Blend factors and equations (OpenGL names).
    private const int Zero = 0;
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

    // Above this share of the window an opaque copy is cheaper as a blit than as a quad.
    private const float BlitShare = 0.25f;

    private readonly CommandPainter painter;
    private readonly bool backBufferKept;
    private readonly DrawList belowSteps = new();
    private readonly DrawList aboveSteps = new();
    private RenderTexture2D below;
    private RenderTexture2D above;
    private RenderTexture2D lastFrame;
    private bool lastFrameValid;
    private bool windowHoldsLastFrame;
    private int width;
    private int height;
    private readonly List<Rectangle> openClips = new();
    private readonly List<Rectangle> aboveClips = new();
    private Rectangle aboveBounds;

    /// <param name="painter">Draws the steps.</param>
    /// <param name="backBufferKept">True when the window's back buffer keeps its picture between frames (no buffer swaps).</param>
    public LayerCache(CommandPainter painter, bool backBufferKept)
    {
        this.painter = painter;
        this.backBufferKept = backBufferKept;
    }

    /// <summary>The part of the window the last <see cref="Draw"/> drew (window pixels): what must reach the screen.</summary>
    public Rectangle Drawn { get; private set; }

    /// <summary>Draws <paramref name="next"/>, reusing layers of earlier frames and keeping the parts it shares with <paramref name="shown"/>, the frame on screen.</summary>
    public void Draw(DrawList next, DrawList? shown)
    {
        if (!FitWindow())
        {
            painter.Draw(next);
            Drawn = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            return;
        }

        var n = next.Count;
        var baked = false;
        painter.PrepareShadows(next);

        // What is the same as on screen has stayed still for two frames: worth keeping.
        var stillStart = shown is null ? 0 : next.CommonStart(shown);
        var start = next.Holds(0, belowSteps) ? belowSteps.Count : 0;
        if (stillStart >= start + MinSteps)
        {
            Bake(below, belowSteps, next, 0, stillStart);
            start = stillStart;
            baked = true;
        }

        var end = AboveStart(next, start);
        var stillEnd = shown is null ? n : n - next.CommonEnd(shown, n - start);
        if (stillEnd <= end - MinSteps)
        {
            Bake(above, aboveSteps, next, stillEnd, n);
            aboveBounds = BoundsOf(next, stillEnd, n);
            aboveClips.Clear();
            aboveClips.AddRange(OpenClips(next, stillEnd));
            end = stillEnd;
            baked = true;
        }

        // With the same layers under and over the frame on screen, only where the steps between them
        // were or are now can differ: the rest comes from the last frame.
        var area = new Rectangle(0, 0, width, height);
        var shownEnd = shown is null ? -1 : AboveStart(shown, start);
        var partial = (backBufferKept ? windowHoldsLastFrame : lastFrameValid) && !baked && shown is not null
            && shown.Holds(0, belowSteps) && shownEnd >= start && (shownEnd == shown.Count) == (end == n);
        if (partial)
        {
            var damage = default(DamagedArea);
            AddBounds(ref damage, next, start, end);
            AddBounds(ref damage, shown!, start, shownEnd);
            var redraw = damage.ToRedraw(width, height, backBufferKept);
            area = new Rectangle(redraw.x, redraw.y, redraw.width, redraw.height);
            partial = area.Width < width || area.Height < height;
        }

        if (partial && !backBufferKept)
        {
            // After a swap the back buffer holds nothing defined: the last frame comes back from its texture.
            CopyOpaque(lastFrame, area, whole: true);
        }

        Drawn = area;
        if (area.Width <= 0f || area.Height <= 0f)
        {
            return;
        }

        if (start > 0)
        {
            CopyOpaque(below, area, whole: !partial);
        }

        painter.Draw(next, start, end, partial ? area : null);
        if (end < n)
        {
            CopyBlended(above, ScissorStack.Intersect(aboveBounds, area));
        }

        if (backBufferKept)
        {
            windowHoldsLastFrame = true;
        }

        // Without a kept back buffer, the very first frame is not copied aside: the copy's setup
        // would delay the first picture, and the next frame is drawn whole anyway.
        else if (shown is not null)
        {
            KeepFrame(area);
        }
    }

    /// <summary>The window's back buffer lost its picture (a buffer swap that took a new size): the next frame is drawn whole.</summary>
    public void ForgetWindow() => windowHoldsLastFrame = false;

    public void Dispose() => Unload();

    private void Bake(RenderTexture2D target, DrawList keep, DrawList next, int from, int to)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        BeginLayerBlending();
        painter.IntoLayer = true;
        painter.Draw(next, from, to);
        painter.IntoLayer = false;
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        keep.CopyFrom(next, from, to - from);
    }

    /// <summary>Colour blends as on the screen; alpha adds up as coverage, so a texture drawn this way holds premultiplied colour.</summary>
    internal static void BeginLayerBlending()
    {
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Blending for laying a texture of premultiplied colour over the window or over a layer.</summary>
    internal static void BeginPremultipliedCopy()
    {
        Rlgl.SetBlendFactors(One, OneMinusSrcAlpha, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
    }

    /// <summary>The index where the kept end starts in <paramref name="list"/>, or its length when the kept end does not fit it.</summary>
    private int AboveStart(DrawList list, int start)
    {
        // The kept end was drawn under the clips open where it starts; it holds only under the same ones.
        var at = list.Count - aboveSteps.Count;
        return aboveSteps.Count > 0 && at >= start && list.Holds(at, aboveSteps) && SameClips(OpenClips(list, at), aboveClips)
            ? at
            : list.Count;
    }

    /// <summary>
    /// Copies an opaque layer as it is, without blending: all of it, or the part <paramref name="area"/>.
    /// A large part goes by a framebuffer blit, which a software renderer does as a plain copy of
    /// memory; a small one as a textured quad that replaces what lies under it: the quad joins the
    /// frame's other drawing, where a blit would make such a renderer finish the frame so far and
    /// wake all its threads for a few pixels.
    /// </summary>
    private void CopyOpaque(RenderTexture2D layer, Rectangle area, bool whole)
    {
        if (whole)
        {
            area = new Rectangle(0, 0, width, height);
        }

        if (area.Width * area.Height > BlitShare * width * height)
        {
            Blit(layer.Id, 0, area);
            return;
        }

        Rlgl.SetBlendFactors(One, Zero, FuncAdd);
        DrawLayer(layer, area);
    }

    /// <summary>Keeps the part <paramref name="area"/> of the finished frame for the next one.</summary>
    private void KeepFrame(Rectangle area)
    {
        Blit(0, lastFrame.Id, area);
        lastFrameValid = true;
    }

    private void Blit(uint from, uint to, Rectangle area)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);

        // Framebuffers count rows from the bottom.
        int x0 = (int)area.X, x1 = (int)(area.X + area.Width), y0 = height - (int)(area.Y + area.Height), y1 = height - (int)area.Y;
        NativeGl.BlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, ColorBufferBit);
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
        DrawLayer(layer, area);
    }

    /// <summary>Draws the part <paramref name="area"/> of a window-sized layer in its place, with the blend factors set before.</summary>
    private void DrawLayer(RenderTexture2D layer, Rectangle area)
    {
        Raylib.BeginBlendMode(BlendMode.Custom);

        // Render textures are stored bottom row first.
        var source = new Rectangle(area.X, height - area.Y - area.Height, area.Width, -area.Height);
        Raylib.DrawTextureRec(layer.Texture, source, new Vector2(area.X, area.Y), Color.White);
        Raylib.EndBlendMode();
    }

    /// <summary>The whole pixels that the steps can touch, within the window.</summary>
    private Rectangle BoundsOf(DrawList list, int from, int to)
    {
        var damage = default(DamagedArea);
        AddBounds(ref damage, list, from, to);
        var r = damage.Pixels(width, height);
        return new Rectangle(r.x, r.y, r.width, r.height);
    }

    private void AddBounds(ref DamagedArea damage, DrawList list, int from, int to)
    {
        for (var i = from; i < to; i++)
        {
            var b = painter.Bounds(in list[i]);
            damage.Add(new UiRect(b.X, b.Y, b.Width, b.Height));
        }
    }

    /// <summary>The clip rectangles open before the step at <paramref name="index"/>, outermost first.</summary>
    private List<Rectangle> OpenClips(DrawList list, int index)
    {
        openClips.Clear();
        for (var i = 0; i < index; i++)
        {
            if (list[i].Kind == DrawKind.PushClip)
            {
                openClips.Add(list[i].Rect);
            }
            else if (list[i].Kind == DrawKind.PopClip && openClips.Count > 0)
            {
                openClips.RemoveAt(openClips.Count - 1);
            }
        }

        return openClips;
    }

    private static bool SameClips(List<Rectangle> a, List<Rectangle> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }

        for (var i = 0; i < a.Count; i++)
        {
            if (a[i].X != b[i].X || a[i].Y != b[i].Y || a[i].Width != b[i].Width || a[i].Height != b[i].Height)
            {
                return false;
            }
        }

        return true;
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
        below = LoadColourTarget(w, h);
        above = LoadColourTarget(w, h);
        if (!backBufferKept)
        {
            lastFrame = LoadColourTarget(w, h);
            Raylib.SetTextureFilter(lastFrame.Texture, TextureFilter.Point);
        }

        Raylib.SetTextureFilter(below.Texture, TextureFilter.Point);
        Raylib.SetTextureFilter(above.Texture, TextureFilter.Point);
        width = w;
        height = h;
        return true;
    }

    /// <summary>A render texture without the depth buffer that the library would add: 2D layers need none.</summary>
    internal static unsafe RenderTexture2D LoadColourTarget(int w, int h)
    {
        var fbo = Rlgl.LoadFramebuffer();
        var texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = w,
            Height = h,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(fbo, texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (fbo != 0 && texture.Id != 0 && Rlgl.FramebufferComplete(fbo))
        {
            return new RenderTexture2D { Id = fbo, Texture = texture };
        }

        Rlgl.UnloadFramebuffer(fbo);
        Rlgl.UnloadTexture(texture.Id);
        return Raylib.LoadRenderTexture(w, h);
    }

    private void Unload()
    {
        if (width == 0)
        {
            return;
        }

        Raylib.UnloadRenderTexture(below);
        Raylib.UnloadRenderTexture(above);
        if (!backBufferKept)
        {
            Raylib.UnloadRenderTexture(lastFrame);
        }

        lastFrameValid = false;
        windowHoldsLastFrame = false;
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
