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

        // A triangle wave from -1 to 1 and back, turning on a level, softened by a sine.
        var phase = step % (2 * LANDSCAPE_SWEEP);
        var along = phase <= LANDSCAPE_SWEEP ? phase : (2 * LANDSCAPE_SWEEP) - phase;
        var wave = MathF.Sin(((2f * along / LANDSCAPE_SWEEP) - 1f) * MathF.PI / 2f);
        var swing = Math.Clamp((width / 2f) - LANDSCAPE_SIDE_ROOM, PATH_SWING, LANDSCAPE_SWING_MAX);
        return new Vector2((width / 2f) + (swing * wave), y);
    }
}
