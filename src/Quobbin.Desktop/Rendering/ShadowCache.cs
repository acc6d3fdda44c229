using System.Numerics;
using Quobbin.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Quobbin.Desktop.Rendering;

/// <summary>
/// The soft shadows of panels and buttons, painted once into small textures with premultiplied
/// colour and then copied: five translucent layers a shadow cost more than anything else on a
/// software renderer. A shadow is kept for its exact size, corner, strength and position within
/// a pixel, so the copy matches the painted layers, and serves wherever the same shadow lies a
/// whole number of pixels away (the map's bobbing avatar); one seen in two frames in a row is
/// kept, one unused for a few seconds is dropped.
/// </summary>
internal sealed class ShadowCache : IDisposable
{
    private const int MaxEntries = 96;
    private const int KeepFrames = 300;

    private readonly Dictionary<ShadowKey, Entry> entries = new();
    private readonly HashSet<ShadowKey> seenLastFrame = new();
    private readonly HashSet<ShadowKey> seenThisFrame = new();
    private readonly List<ShadowKey> stale = new();
    private int frame;

    /// <summary>Paints the shadows of the frame's steps that are worth keeping; call before any other drawing of the frame.</summary>
    public void Prepare(DrawList list, Action<ImageShape, Rectangle, float, float, float> paintShadow)
    {
        frame++;
        seenLastFrame.Clear();
        seenLastFrame.UnionWith(seenThisFrame);
        seenThisFrame.Clear();
        for (var i = 0; i < list.Count; i++)
        {
            ref readonly var step = ref list[i];
            if (step.Kind != DrawKind.Image || !step.Shadow)
            {
                continue;
            }

            var key = ShadowKey.Of(in step);
            seenThisFrame.Add(key);
            if (entries.TryGetValue(key, out var entry))
            {
                entry.LastUsed = frame;
            }
            else if (seenLastFrame.Contains(key) && entries.Count < MaxEntries)
            {
                var made = Paint(in step, paintShadow);
                made.LastUsed = frame;
                entries[key] = made;
            }
        }

        DropStale();
    }

    /// <summary>Copies the kept shadow of the step; false when there is none (then it is painted directly).</summary>
    public bool Draw(in DrawCommand step, bool intoLayer)
    {
        if (!entries.TryGetValue(ShadowKey.Of(in step), out var entry))
        {
            return false;
        }

        LayerCache.BeginPremultipliedCopy();
        var w = entry.Target.Texture.Width;
        var h = entry.Target.Texture.Height;
        var extent = Extent(step.Rect, step.Scale);
        Raylib.DrawTextureRec(entry.Target.Texture, new Rectangle(0, 0, w, -h), new Vector2(extent.X, extent.Y), Color.White);

        // Back to the blending of whatever is being drawn: a layer's, or the screen's.
        if (intoLayer)
        {
            LayerCache.BeginLayerBlending();
        }
        else
        {
            Raylib.EndBlendMode();
        }

        return true;
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            Raylib.UnloadRenderTexture(entry.Target);
        }

        entries.Clear();
    }

    /// <summary>Everything a shadow covers: the widest layer, dropped, and a pixel of smoothing round it.</summary>
    internal static Rectangle Extent(Rectangle r, float scale)
    {
        var grow = (CommandPainter.ShadowLayers * CommandPainter.ShadowSpread * 0.6f * scale) + 1f;
        var drop = CommandPainter.ShadowDrop * scale;
        var x0 = MathF.Floor(r.X - grow);
        var y0 = MathF.Floor(r.Y - grow + drop);
        var x1 = MathF.Ceiling(r.X + r.Width + grow);
        var y1 = MathF.Ceiling(r.Y + r.Height + grow + drop);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    private static Entry Paint(in DrawCommand step, Action<ImageShape, Rectangle, float, float, float> paintShadow)
    {
        var extent = Extent(step.Rect, step.Scale);
        var target = LayerCache.LoadColourTarget((int)extent.Width, (int)extent.Height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        LayerCache.BeginLayerBlending();

        // Shifted by whole pixels only, so that every edge falls on the pixels it falls on in the window.
        var local = new Rectangle(step.Rect.X - extent.X, step.Rect.Y - extent.Y, step.Rect.Width, step.Rect.Height);
        paintShadow((ImageShape)step.Shape, local, step.Size, step.ShadowAlpha, step.Scale);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        return new Entry(target);
    }

    private void DropStale()
    {
        stale.Clear();
        foreach (var (key, entry) in entries)
        {
            if (frame - entry.LastUsed > KeepFrames)
            {
                stale.Add(key);
            }
        }

        foreach (var key in stale)
        {
            Raylib.UnloadRenderTexture(entries[key].Target);
            entries.Remove(key);
        }
    }

    private sealed class Entry
    {
        public Entry(RenderTexture2D target) => Target = target;

        public RenderTexture2D Target { get; }

        public int LastUsed { get; set; }
    }

    /// <summary>What the painted texture depends on: the shape's place within its texture rather than in the window.</summary>
    private readonly record struct ShadowKey(byte Shape, float X, float Y, float Width, float Height, float Radius, float Alpha, float Scale)
    {
        public static ShadowKey Of(in DrawCommand step)
        {
            var extent = Extent(step.Rect, step.Scale);
            return new(step.Shape, step.Rect.X - extent.X, step.Rect.Y - extent.Y, step.Rect.Width, step.Rect.Height, step.Size, step.ShadowAlpha, step.Scale);
        }
    }
}
