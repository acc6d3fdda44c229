using System.Numerics;

namespace Quobbin.Platform;

/// <summary>An axis-aligned rectangle in canvas units: origin at the top left, y pointing down.</summary>
public readonly record struct UiRect(float x, float y, float width, float height)
{
    public float xMax => x + width;

    public float yMax => y + height;

    public Vector2 center => new(x + (width / 2f), y + (height / 2f));

    public bool Contains(Vector2 point) => point.X >= x && point.X <= xMax && point.Y >= y && point.Y <= yMax;
}

/// <summary>
/// The placement of a user-interface object: anchors and pivot as fractions of the parent's
/// rectangle (0,0 top left; 1,1 bottom right), an offset of the pivot from the anchors and a size
/// added to the anchors' span. Canvas units follow the 1080 x 1920 reference resolution (see ScreenState).
/// </summary>
public sealed class RectTransform : Transform
{
    internal RectTransform(GameObject owner)
        : base(owner)
    {
    }

    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 anchoredPosition { get; set; }

    public Vector2 sizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Fills the parent completely.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    /// <summary>Anchors the pivot at one point of the parent with a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotPoint ?? new Vector2(0.5f, 0.5f);
        anchoredPosition = position;
        sizeDelta = size;
    }

    /// <summary>The rectangle in the parent's (unscaled) coordinates.</summary>
    public UiRect LocalRect => gameObject.canvas is { } own ? own.Rect : LocalRectWithin(ParentRect());

    /// <summary>
    /// The rectangle in the parent's coordinates, given the parent's own <see cref="LocalRect"/>:
    /// a walk down the tree works each one out once instead of walking up the parents for each.
    /// </summary>
    public UiRect LocalRectWithin(in UiRect parentRect)
    {
        if (gameObject.canvas is { } own)
        {
            return own.Rect;
        }

        var aMin = new Vector2(parentRect.x, parentRect.y) + (anchorMin * new Vector2(parentRect.width, parentRect.height));
        var aMax = new Vector2(parentRect.x, parentRect.y) + (anchorMax * new Vector2(parentRect.width, parentRect.height));
        var size = aMax - aMin + sizeDelta;
        var pivotPos = aMin + ((aMax - aMin) * pivot) + anchoredPosition;
        var topLeft = pivotPos - (size * pivot);
        return new UiRect(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    public Vector2 size => new(LocalRect.width, LocalRect.height);

    private UiRect ParentRect()
    {
        for (var p = parent; p is not null; p = p.parent)
        {
            if (p is RectTransform rect)
            {
                return rect.LocalRect;
            }

            if (p.gameObject.canvas is { } canvasOfPlain)
            {
                return canvasOfPlain.Rect;
            }
        }

        return new UiRect(0, 0, Screen.CanvasWidth, Screen.CanvasHeight);
    }

    /// <summary>
    /// The mapping of this object's coordinates (the same space as <see cref="LocalRect"/>'s
    /// children) to canvas coordinates: canvas = offset + scale * local. Includes scales and
    /// animation offsets of every parent.
    /// </summary>
    public void GetCanvasMapping(out Vector2 offset, out float scale)
    {
        Vector2 parentOffset = Vector2.Zero;
        float parentScale = 1f;
        if (parent is RectTransform rectParent)
        {
            rectParent.GetCanvasMapping(out parentOffset, out parentScale);
        }
        else if (parent is not null && parent.gameObject.canvas is null)
        {
            // A plain object between two user-interface objects passes its parent's mapping on.
            for (var p = parent.parent; p is not null; p = p.parent)
            {
                if (p is RectTransform r)
                {
                    r.GetCanvasMapping(out parentOffset, out parentScale);
                    break;
                }
            }
        }

        MappingWithin(parentOffset, parentScale, gameObject.canvas is null ? LocalRect : default, out offset, out scale);
    }

    /// <summary>
    /// <see cref="GetCanvasMapping"/> from the parent's mapping and this object's <see cref="LocalRect"/>,
    /// for a walk down the tree.
    /// </summary>
    public void MappingWithin(Vector2 parentOffset, float parentScale, in UiRect rect, out Vector2 offset, out float scale)
    {
        if (gameObject.canvas is not null)
        {
            offset = Vector2.Zero;
            scale = 1f;
            return;
        }

        var pivotPos = new Vector2(rect.x + (rect.width * pivot.X), rect.y + (rect.height * pivot.Y));
        var own = localScale.X * animScale;
        var localOffset = pivotPos - (own * pivotPos) + animOffset;
        offset = parentOffset + (parentScale * localOffset);
        scale = parentScale * own;
    }

    /// <summary>The drawn rectangle in canvas coordinates.</summary>
    public UiRect CanvasRect => GetCanvasRect(out _);

    /// <summary>The drawn rectangle in canvas coordinates, and the scale of the mapping to them (see <see cref="GetCanvasMapping"/>).</summary>
    public UiRect GetCanvasRect(out float scale)
    {
        GetCanvasMapping(out var offset, out scale);
        var rect = LocalRect;
        return new UiRect(offset.X + (rect.x * scale), offset.Y + (rect.y * scale), rect.width * scale, rect.height * scale);
    }
}
