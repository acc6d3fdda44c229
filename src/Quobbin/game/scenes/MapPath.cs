using System.Numerics;
using Quobbin.Platform;

namespace Quobbin.Game.Scenes;

/// <summary>
/// The winding path of the level map: where each level's button sits in the scrolled content,
/// for a portrait or a landscape window, and how tall the content is.
/// </summary>
public static class MapPath
{
    /// <summary>Vertical distance between two levels, in canvas units.</summary>
    public const float LEVEL_SPACING = 215f;

    /// <summary>The same in a landscape window, where the path swings wider and more of it is in view.</summary>
    public const float LANDSCAPE_LEVEL_SPACING = 130f;

    /// <summary>Levels from one side of a landscape path to the other.</summary>
    public const int LANDSCAPE_SWEEP = 4;

    /// <summary>A landscape path keeps this far from the window's sides, and swings no wider than <see cref="LANDSCAPE_SWING_MAX"/>.</summary>
    public const float LANDSCAPE_SIDE_ROOM = 420f;

    public const float LANDSCAPE_SWING_MAX = 1000f;

    public const float BOTTOM_MARGIN = 460f;

    public const float TOP_MARGIN = 560f;

    /// <summary>How far the path swings out from the middle.</summary>
    public const float PATH_SWING = 285f;

    /// <summary>Radians of swing from one level to the next.</summary>
    public const float PATH_STEP = 0.55f;

    /// <summary>Diameter of a dot on the way from one level to the next.</summary>
    public const float DOT_SIZE = 30f;

    /// <summary>Dots at most between two levels.</summary>
    public const int DOTS_PER_STEP = 3;

    /// <summary>Room kept between a dot's edge and a button's square.</summary>
    public const float DOT_CLEARANCE = 2f;

    /// <summary>Dots closer than this, centre to centre, run together.</summary>
    public const float MIN_DOT_STEP = DOT_SIZE + 12f;

    public static float ContentHeight => ContentHeightFor(landscape: false);

    public static float ContentHeightFor(bool landscape) => BOTTOM_MARGIN + TOP_MARGIN + ((SetupManager.MAX_LEVEL - 1) * Spacing(landscape));

    public static float Spacing(bool landscape) => landscape ? LANDSCAPE_LEVEL_SPACING : LEVEL_SPACING;

    /// <summary>The centre of a level's button in the portrait content (x from the left, y from the top).</summary>
    public static Vector2 LevelPosition(int level) => LevelPosition(level, landscape: false, ScreenState.ReferenceWidth);

    /// <summary>
    /// The centre of a level's button in a content <paramref name="width"/> wide. Portrait: a gentle
    /// wave around the middle. Landscape: the path sweeps from side to side across the width, easing
    /// into each turn, with the levels closer together.
    /// </summary>
    public static Vector2 LevelPosition(int level, bool landscape, float width)
    {
        var step = level - 1;
        var y = ContentHeightFor(landscape) - BOTTOM_MARGIN - (step * Spacing(landscape));
        if (!landscape)
        {
            return new Vector2((width / 2f) + (PATH_SWING * MathF.Sin(step * PATH_STEP)), y);
        }

        // A triangle wave from -1 to 1 and back, turning on a level, half softened by a sine: a full
        // sine would crowd the levels at the turns until no dot fits between them.
        var phase = step % (2 * LANDSCAPE_SWEEP);
        var along = phase <= LANDSCAPE_SWEEP ? phase : (2 * LANDSCAPE_SWEEP) - phase;
        var triangle = (2f * along / LANDSCAPE_SWEEP) - 1f;
        var wave = (triangle + MathF.Sin(triangle * MathF.PI / 2f)) / 2f;
        var swing = Math.Clamp((width / 2f) - LANDSCAPE_SIDE_ROOM, PATH_SWING, LANDSCAPE_SWING_MAX);
        return new Vector2((width / 2f) + (swing * wave), y);
    }

    /// <summary>
    /// How many dots fit on the way <paramref name="toNext"/> from a button to the next, spaced evenly
    /// from centre to centre, each clear of both buttons' squares (<paramref name="buttonSize"/> wide):
    /// a close pair, as at a landscape turn, gets fewer or none rather than dots under a button.
    /// </summary>
    public static int DotCount(Vector2 toNext, float buttonSize)
    {
        var length = toNext.Length();
        if (length <= 0f)
        {
            return 0;
        }

        // A point this far along the way is outside a square around the start by the margin asked.
        var along = MathF.Max(MathF.Abs(toNext.X), MathF.Abs(toNext.Y)) / length;
        var clear = ((buttonSize + DOT_SIZE) / 2f + DOT_CLEARANCE) / along;
        for (var count = DOTS_PER_STEP; count > 0; count--)
        {
            var step = length / (count + 1);
            if (step >= clear && (count == 1 || step >= MIN_DOT_STEP))
            {
                return count;
            }
        }

        return 0;
    }

    /// <summary>Where dot <paramref name="index"/> (from 0) of <paramref name="count"/> sits, from the button it leaves.</summary>
    public static Vector2 DotOffset(Vector2 toNext, int count, int index) => toNext * ((index + 1f) / (count + 1f));
}
