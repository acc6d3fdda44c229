using System.Numerics;
using Quobbin.Platform;
using Raylib_cs;

namespace Quobbin.Desktop.Rendering;

internal enum DrawKind : byte
{
    Clear,
    FillRect,
    Sprite,
    Particle,
    Image,
    Text,
    PushClip,
    PopClip,
}

/// <summary>
/// One drawing step of a frame with everything it depends on resolved to window pixels, so that
/// two frames that would look the same compare equal.
/// </summary>
internal struct DrawCommand : IEquatable<DrawCommand>
{
    public DrawKind Kind;

    /// <summary>The image shape or the particle shape.</summary>
    public byte Shape;

    public FillMethod Method;
    public bool Body;
    public bool Shadow;
    public TextAnchor Anchor;
    public Texture2D Texture;
    public Rectangle Rect;
    public Rectangle Source;
    public Vector2 Point;
    public Vector2 Direction;
    public float Rotation;

    /// <summary>Corner radius, particle radius or letter size, in pixels.</summary>
    public float Size;

    public float Fill;
    public float OutlineWidth;
    public float ShadowAlpha;

    /// <summary>Pixels per canvas unit, for effects sized in canvas units.</summary>
    public float Scale;

    public Vector4 Top;
    public Vector4 Bottom;
    public Vector4 Outline;
    public string? Text;

    public readonly bool Equals(DrawCommand other) =>
        Kind == other.Kind && Shape == other.Shape && Method == other.Method && Body == other.Body
        && Shadow == other.Shadow && Anchor == other.Anchor && Texture.Id == other.Texture.Id
        && Same(Rect, other.Rect) && Same(Source, other.Source) && Point == other.Point
        && Direction == other.Direction && Rotation.Equals(other.Rotation) && Size.Equals(other.Size)
        && Fill.Equals(other.Fill) && OutlineWidth.Equals(other.OutlineWidth) && ShadowAlpha.Equals(other.ShadowAlpha)
        && Scale.Equals(other.Scale) && Top == other.Top && Bottom == other.Bottom && Outline == other.Outline
        && string.Equals(Text, other.Text, StringComparison.Ordinal);

    private static bool Same(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    public override readonly bool Equals(object? obj) => obj is DrawCommand other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Kind, Rect.X, Rect.Y, Texture.Id, Text);
}

/// <summary>The steps of one frame, in drawing order; kept between frames to tell whether the picture changed.</summary>
internal sealed class DrawList
{
    private DrawCommand[] items = new DrawCommand[512];

    public int Count { get; private set; }

    public ref readonly DrawCommand this[int index] => ref items[index];

    public void Clear() => Count = 0;

    public ref DrawCommand Add(DrawKind kind)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        ref var item = ref items[Count++];
        item = default;
        item.Kind = kind;
        return ref item;
    }

    /// <summary>How many steps from the start both lists share.</summary>
    public int CommonStart(DrawList other)
    {
        var n = Math.Min(Count, other.Count);
        var i = 0;
        while (i < n && items[i].Equals(other.items[i]))
        {
            i++;
        }

        return i;
    }

    /// <summary>How many steps at the end both lists share, at most <paramref name="limit"/>.</summary>
    public int CommonEnd(DrawList other, int limit)
    {
        var n = Math.Min(limit, Math.Min(Count, other.Count));
        var i = 0;
        while (i < n && items[Count - 1 - i].Equals(other.items[other.Count - 1 - i]))
        {
            i++;
        }

        return i;
    }

    /// <summary>True when this list's steps from <paramref name="start"/> on begin with all of <paramref name="part"/>.</summary>
    public bool Holds(int start, DrawList part)
    {
        if (start < 0 || start + part.Count > Count)
        {
            return false;
        }

        for (var i = 0; i < part.Count; i++)
        {
            if (!items[start + i].Equals(part.items[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Makes this list a copy of <paramref name="count"/> steps of <paramref name="source"/> from <paramref name="start"/>.</summary>
    public void CopyFrom(DrawList source, int start, int count)
    {
        if (items.Length < count)
        {
            Array.Resize(ref items, Math.Max(count, items.Length * 2));
        }

        Array.Copy(source.items, start, items, 0, count);
        Count = count;
    }

    /// <summary>True when both lists draw the same steps with the same values.</summary>
    public bool SameAs(DrawList other)
    {
        if (other.Count != Count)
        {
            return false;
        }

        for (var i = 0; i < Count; i++)
        {
            if (!items[i].Equals(other.items[i]))
            {
                return false;
            }
        }

        return true;
    }
}
