using System.Numerics;
using Quobbin.Game.UI;
using Quobbin.Platform;

namespace Quobbin.Game.Scenes;

/// <summary>Lays out the friends on the map's levels: a row beside each level's button, with room for their names.</summary>
internal sealed class FriendRows
{
    public const float FRIEND_NAME_GAP = 8f;

    /// <summary>Room between a button and the first friend beside it, and how much higher than the button's middle the friends stand.</summary>
    public const float FRIEND_GAP = 6f;

    public const float FRIEND_LIFT = 20f;

    /// <summary>Height a friend's name adds under the row of friends.</summary>
    public const float FRIEND_NAME_ROOM = 44f;

    private readonly LevelScene map;

    public FriendRows(LevelScene map) => this.map = map;

    /// <summary>
    /// The friends shown on one level in a row beside its button, growing outwards on the side that
    /// keeps the row furthest from the buttons around and the player's avatar (towards the wider
    /// part of the map when both do as well): overlapping a little, or a name's width apart when
    /// any of them carries a name, so that no two names run together.
    /// </summary>
    public void LayOut(LevelButton button)
    {
        if (button.friends is not RectTransform holder)
        {
            return;
        }

        var named = false;
        var shown = 0;
        for (var i = 0; i < holder.childCount; i++)
        {
            var child = holder.GetChild(i).gameObject;
            shown += child.activeSelf ? 1 : 0;
            named |= child.activeSelf && child.GetComponent<LevelAvatar>() is { IsNamed: true };
        }

        if (shown == 0)
        {
            return;
        }

        var step = named ? Math.Max(map.friendSpacing, map.friendNameWidth + FRIEND_NAME_GAP) : map.friendSpacing;
        var size = holder.sizeDelta.X;
        var side = FriendSide(button, shown, step, size, named);
        holder.anchoredPosition = FirstFriendOffset(button, side, ItemWidth(size, named));
        var placed = 0;
        for (var i = 0; i < holder.childCount; i++)
        {
            var child = holder.GetChild(i);
            if (child.gameObject.activeSelf)
            {
                var rect = child.gameObject.rectTransform;
                rect.anchoredPosition = new Vector2((rect.sizeDelta.X / 2f) + (placed * step * side), rect.sizeDelta.Y / 2f);
                placed++;
            }
        }
    }

    /// <summary>Where the first friend's middle sits from the button's: just beside it, with its name clear of it too, a little higher.</summary>
    private static Vector2 FirstFriendOffset(LevelButton button, float side, float itemWidth)
    {
        var face = button.buttonImage?.gameObject.rectTransform.sizeDelta.X ?? 0f;
        return new Vector2(side * (((face + itemWidth) / 2f) + FRIEND_GAP), -FRIEND_LIFT);
    }

    /// <summary>How wide one friend stands: the picture, or its name when that is wider.</summary>
    private float ItemWidth(float size, bool named) => named ? MathF.Max(size, map.friendNameWidth) : size;

    /// <summary>1 for the right of a button, -1 for its left: the side where the row of friends stays clearest.</summary>
    private float FriendSide(LevelButton button, int shown, float step, float size, bool named)
    {
        var centre = LevelScene.ContentPosition(button);
        var width = map.scrollView?.LocalRect.width ?? Screen.CanvasWidth;
        var wider = centre.X <= width / 2f ? 1f : -1f;
        var right = Clearance(FriendRow(button, 1f, shown, step, size, named), button, width);
        var left = Clearance(FriendRow(button, -1f, shown, step, size, named), button, width);
        return MathF.Abs(right - left) < 1f ? wider : right > left ? 1f : -1f;
    }

    /// <summary>The rectangle the row of friends (with their names) covers on one side of a button, in content units.</summary>
    private UiRect FriendRow(LevelButton button, float side, int shown, float step, float size, bool named)
    {
        var first = LevelScene.ContentPosition(button) + FirstFriendOffset(button, side, ItemWidth(size, named));
        var last = first.X + (side * step * (shown - 1));
        var half = ItemWidth(size, named) / 2f;
        return new UiRect(MathF.Min(first.X, last) - half, first.Y - (size / 2f), MathF.Abs(last - first.X) + (2f * half), size + (named ? FRIEND_NAME_ROOM : 0f));
    }

    /// <summary>How far a rectangle stays from the buttons around a level, the player's avatar beside it and the map's sides; negative where it overlaps one.</summary>
    private float Clearance(UiRect row, LevelButton button, float width)
    {
        var nearest = MathF.Min(row.x, width - row.xMax);
        for (var level = button.numLevel - 2; level <= button.numLevel + 2; level++)
        {
            if (level != button.numLevel && map.FindButton(level) is { buttonImage: { } face } other)
            {
                nearest = MathF.Min(nearest, Separation(row, Around(LevelScene.ContentPosition(other), face.gameObject.rectTransform.sizeDelta)));
            }
        }

        if (button == map.currentButton && map.avatar is { } avatar)
        {
            nearest = MathF.Min(nearest, Separation(row, Around(map.AvatarSpot(button), avatar.gameObject.rectTransform.sizeDelta)));
        }

        return nearest;
    }

    private static UiRect Around(Vector2 centre, Vector2 size) => new(centre.X - (size.X / 2f), centre.Y - (size.Y / 2f), size.X, size.Y);

    /// <summary>The gap between two rectangles along the axis where they are furthest apart; negative by the least overlap when they overlap.</summary>
    private static float Separation(UiRect a, UiRect b)
        => MathF.Max(MathF.Max(a.x - b.xMax, b.x - a.xMax), MathF.Max(a.y - b.yMax, b.y - a.yMax));
}
