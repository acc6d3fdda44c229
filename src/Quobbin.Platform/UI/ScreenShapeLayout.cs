using System.Numerics;

namespace Quobbin.Platform.UI;

/// <summary>
/// Runs a layout step whenever the window turns between portrait and landscape (and once when
/// the object is first enabled), so that a template can place its parts for either shape.
/// </summary>
public sealed class ScreenShapeLayout : Behaviour
{
    private bool? appliedLandscape;

    /// <summary>Called with true for a landscape window, false for a portrait one.</summary>
    public Action<bool>? apply { get; set; }

    /// <summary>Lays out for the window's shape now if it changed since the last time.</summary>
    public void Refresh()
    {
        var landscape = Screen.IsLandscape;
        if (appliedLandscape != landscape && apply is not null)
        {
            appliedLandscape = landscape;
            apply(landscape);
        }
    }

    protected internal override void OnEnable() => Refresh();

    protected internal override void Update() => Refresh();
}

/// <summary>One placement of a user-interface object: see <see cref="RectTransform.Place"/>.</summary>
public readonly record struct UiPlacement(Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
{
    /// <summary>With the pivot at the same point of the object as the anchor is of its parent.</summary>
    public UiPlacement(Vector2 anchor, Vector2 position, Vector2 size)
        : this(anchor, position, size, anchor)
    {
    }

    public void ApplyTo(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.Place(anchor, position, size, pivot);
    }
}
