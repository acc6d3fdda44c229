using System.Numerics;

namespace Quobbin.Platform;

/// <summary>
/// A picture with a size in world units (its pixel size divided by pixels per unit). The pixels
/// are painted the first time a host needs them, so headless runs never paint.
/// </summary>
public sealed class Sprite
{
    private readonly Func<PixelImage> paint;
    private readonly Lock gate = new();
    private PixelImage? image;

    public Sprite(string name, int pixelWidth, int pixelHeight, float pixelsPerUnit, Func<PixelImage> paint)
    {
        this.name = name;
        PixelWidth = pixelWidth;
        PixelHeight = pixelHeight;
        this.pixelsPerUnit = pixelsPerUnit;
        this.paint = paint;
    }

    public string name { get; }

    public int PixelWidth { get; }

    public int PixelHeight { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 size => new(PixelWidth / pixelsPerUnit, PixelHeight / pixelsPerUnit);

    /// <summary>The pixels, painted at the first ask; the game's pictures are shared by every engine of the process, so two threads may ask at once.</summary>
    public PixelImage Image
    {
        get
        {
            if (Volatile.Read(ref image) is { } painted)
            {
                return painted;
            }

            lock (gate)
            {
                return image ??= paint();
            }
        }
    }

    /// <summary>Lets the painted pixels go once a host holds its own copy; they are painted again if asked for.</summary>
    public void ReleaseImage()
    {
        lock (gate)
        {
            image = null;
        }
    }

    /// <summary>A host's cached texture of this picture; one window host runs in a process, so the game's shared pictures carry its texture.</summary>
    public object? HostTexture { get; set; }

    /// <summary>A plain 1 x 1 picture of one colour.</summary>
    public static Sprite Solid(string name, Color color) => new(name, 1, 1, 1f, () =>
    {
        var img = new PixelImage(1, 1);
        img.SetPixel(0, 0, color);
        return img;
    });
}

/// <summary>The sorting layers, drawn in this order (later above).</summary>
public static class SortingLayers
{
    private static readonly string[] Names = ["Background", "Default", "Game", "Effects", "Foreground"];

    public static int IndexOf(string layer)
    {
        var i = Array.IndexOf(Names, layer);
        return i < 0 ? 1 : i;
    }
}

/// <summary>An axis-aligned box in world units.</summary>
public readonly record struct Bounds(Vector2 center, Vector2 size)
{
    public Vector2 min => center - (size / 2f);

    public Vector2 max => center + (size / 2f);

    public bool Contains(Vector2 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
}

/// <summary>Draws a sprite at its object's world placement.</summary>
public sealed class SpriteRenderer : Behaviour
{
    public Sprite? sprite { get; set; }

    public Color color { get; set; } = Color.white;

    public int sortingOrder { get; set; }

    public string sortingLayerName { get; set; } = "Default";

    /// <summary>Whether the sprite shows only inside the scene's <see cref="SpriteMask"/>.</summary>
    public SpriteMaskInteraction maskInteraction { get; set; }

    /// <summary>Drawn size of the sprite in world units, with the object's world scale.</summary>
    public Bounds bounds
    {
        get
        {
            var s = sprite?.size ?? Vector2.Zero;
            var scale = transform.lossyScale;
            var p = transform.position;
            return new Bounds(new Vector2(p.X, p.Y), new Vector2(s.X * MathF.Abs(scale.X), s.Y * MathF.Abs(scale.Y)));
        }
    }

    protected internal override void OnEnable() => gameObject.Owner.Renderables.Sprites.Add(this);

    protected internal override void OnDisable() => gameObject.Owner.Renderables.Sprites.RemoveReference(this);
}

public enum SpriteMaskInteraction
{
    None,
    VisibleInsideMask,
}

/// <summary>
/// A world rectangle outside which the sprites that ask for it are not drawn, such as pieces
/// dropping into a board from above its edge. The first enabled mask is the one that counts.
/// </summary>
public sealed class SpriteMask : Behaviour
{
    /// <summary>The visible area in world units.</summary>
    public Bounds area { get; set; }

    protected internal override void OnEnable() => gameObject.Owner.Renderables.Masks.Add(this);

    protected internal override void OnDisable() => gameObject.Owner.Renderables.Masks.RemoveReference(this);
}

/// <summary>The orthographic camera: world units to window pixels and back.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Half of the visible world height.</summary>
    public float orthographicSize { get; set; } = 9.6f;

    public Color backgroundColor { get; set; } = Color.black;

    public static Camera? main => Engine.HasCurrent ? Engine.Current.MainCamera : null;

    protected internal override void OnEnable() => gameObject.Owner.MainCamera ??= this;

    protected internal override void OnDisable()
    {
        if (gameObject.Owner.MainCamera == this)
        {
            gameObject.Owner.MainCamera = null;
        }
    }

    private float PixelsPerUnit => gameObject.Owner.Screen.Viewport.height / (orthographicSize * 2f);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = gameObject.Owner.Screen.Viewport;
        var cam = transform.position;
        var ppu = PixelsPerUnit;
        return new Vector3(vp.x + (vp.width / 2f) + ((world.X - cam.X) * ppu), vp.y + (vp.height / 2f) - ((world.Y - cam.Y) * ppu), world.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var vp = gameObject.Owner.Screen.Viewport;
        var cam = transform.position;
        var ppu = PixelsPerUnit;
        return new Vector3(cam.X + ((screen.X - vp.x - (vp.width / 2f)) / ppu), cam.Y - ((screen.Y - vp.y - (vp.height / 2f)) / ppu), screen.Z);
    }

    /// <summary>Viewport points run from (0, 0) at the bottom left to (1, 1) at the top right.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var vp = gameObject.Owner.Screen.Viewport;
        return ScreenToWorldPoint(new Vector3(vp.x + (viewport.X * vp.width), vp.y + ((1f - viewport.Y) * vp.height), viewport.Z));
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var vp = gameObject.Owner.Screen.Viewport;
        var s = WorldToScreenPoint(world);
        return new Vector3((s.X - vp.x) / vp.width, 1f - ((s.Y - vp.y) / vp.height), world.Z);
    }

    /// <summary>Visible world width.</summary>
    public float WorldWidth => orthographicSize * 2f * gameObject.Owner.Screen.Viewport.width / gameObject.Owner.Screen.Viewport.height;
}

/// <summary>What the host draws: the enabled sprite renderers, particle systems and canvases.</summary>
public sealed class RenderRegistry
{
    public List<SpriteRenderer> Sprites { get; } = new();

    public List<Effects.ParticleSystem> Particles { get; } = new();

    public List<Canvas> Canvases { get; } = new();

    public List<SpriteMask> Masks { get; } = new();
}
