using System.Numerics;
using Quobbin.Game.UI;
using Quobbin.Platform;

namespace Quobbin.Game.Scenes;

/// <summary>
/// Lays the map's path out for the window: a portrait wave or a wide landscape sweep, again
/// whenever the window turns or changes its width, keeping the level in the middle of the view
/// where it was and the player's avatar beside its level.
/// </summary>
public sealed class MapLayout : Behaviour
{
    /// <summary>The dots between a level and the next, named by their place along the way.</summary>
    public static readonly string[] PathDots = ["PathDot1", "PathDot2", "PathDot3"];

    private bool laidOutLandscape;
    private float laidOutWidth = float.NaN;

    public LevelScene? map;

    /// <summary>The ground's strips, laid out again with the path.</summary>
    public readonly List<TiledGround> grounds = new();

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    /// <summary>Lays the path out again if the window's shape or width changed since the last time.</summary>
    public void Refresh()
    {
        var landscape = Screen.IsLandscape;
        var width = Screen.CanvasWidth;
        if (map?.scrollView is not { } content || (landscape == laidOutLandscape && width == laidOutWidth))
        {
            return;
        }

        // The level in the middle of the view before, as a fraction of the way along the path.
        var middle = float.NaN;
        if (map.scrollRect is { } scroll && !float.IsNaN(laidOutWidth))
        {
            var visibleMiddle = (scroll.gameObject.rectTransform.LocalRect.height / 2f) - scroll.Offset;
            middle = 1f + ((MapPath.ContentHeightFor(laidOutLandscape) - MapPath.BOTTOM_MARGIN - visibleMiddle) / MapPath.Spacing(laidOutLandscape));
        }

        laidOutLandscape = landscape;
        laidOutWidth = width;
        content.sizeDelta = new Vector2(content.sizeDelta.X, MapPath.ContentHeightFor(landscape));
        foreach (var ground in grounds)
        {
            ground.Lay();
        }

        foreach (var button in map.levelButtons)
        {
            var node = button.gameObject.rectTransform;
            var position = MapPath.LevelPosition(button.numLevel, landscape, width);
            node.anchoredPosition = position;
            var toNext = MapPath.LevelPosition(button.numLevel + 1, landscape, width) - position;
            PlaceDots(node, toNext, button.buttonImage?.gameObject.rectTransform.sizeDelta.X ?? 0f);
        }

        if (!float.IsNaN(middle) && map.scrollRect is { } view)
        {
            var y = MapPath.ContentHeightFor(landscape) - MapPath.BOTTOM_MARGIN - ((middle - 1f) * MapPath.Spacing(landscape));
            view.Offset = (view.gameObject.rectTransform.LocalRect.height / 2f) - y;
        }

        map.PlaceAvatarBeside();
    }

    /// <summary>Spreads a level's dots on the way to the next, showing only as many as fit clear of both buttons.</summary>
    public static void PlaceDots(Transform node, Vector2 toNext, float buttonSize)
    {
        ArgumentNullException.ThrowIfNull(node);
        var count = MapPath.DotCount(toNext, buttonSize);
        for (var i = 0; i < node.childCount; i++)
        {
            var child = node.GetChild(i);
            var dot = Array.IndexOf(PathDots, child.gameObject.name);
            if (dot >= 0 && child is RectTransform dotRect)
            {
                dotRect.anchoredPosition = MapPath.DotOffset(toNext, count, dot);
                child.gameObject.SetActive(dot < count);
            }
        }
    }
}
