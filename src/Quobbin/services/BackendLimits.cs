using System.Globalization;
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Platform;
using Quobbin.Platform.Json;

/// <summary>
/// The ranges a value from the backend must keep to before the game stores it, so that a broken or
/// hostile backend cannot hand out endless coins or boosters, a score no play could make, or a
/// level that does not exist. A value outside them is refused with a warning and never stored.
/// </summary>
public static class BackendLimits
{
    /// <summary>Taps a second counted for a timed level: more than any hand, at more than the game's frame rate.</summary>
    public const int MAX_TAPS_PER_SECOND = 240;

    /// <summary>The game's configuration, or its defaults where none can be read (a run without the game's resources).</summary>
    public static GameConfiguration Configuration()
    {
        if (PuzzleMatchManager.instance?.gameConfig is { } loaded)
        {
            return loaded;
        }

        try
        {
            return FileUtils.LoadJsonFile<GameConfiguration>(new JsonObjectReader(), PuzzleMatchManager.CONFIGURATION_PATH);
        }
        catch (ResourceLoadException)
        {
            return new GameConfiguration();
        }
    }

    public static bool IsLevel(int level) => level is >= 1 and <= SetupManager.MAX_LEVEL;

    /// <summary>
    /// More points than any play of <paramref name="level"/> can make. Each move scores at most every
    /// cell of the board, each cell at most the highest piece score, a collectable's points and the
    /// highest blocker score, counted twice since a booster's blast may meet a cell again once it has
    /// refilled. A play has the level's own moves (a timed level <see cref="MAX_TAPS_PER_SECOND"/>
    /// taps a second) and the continues that the most coins a player can hold
    /// (<see cref="GameConfiguration.coinsCeiling"/>) can buy; coins cannot be bought during a level.
    /// A continue that costs nothing makes a play endless, and then no score is too high.
    /// </summary>
    public static int MaxScore(Level level, GameConfiguration config)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(config);
        var moves = level.limitType == LimitType.Moves;
        var cost = moves ? config.extraMovesCost : config.extraTimeCost;
        if (cost <= 0)
        {
            return int.MaxValue;
        }

        var limit = level.limit + ((double)(Math.Max(0, config.coinsCeiling) / cost) * (moves ? config.numExtraMoves : config.numExtraTime));
        var taps = moves ? limit : limit * MAX_TAPS_PER_SECOND;
        var perCell = 2.0 * ((2.0 * HighestTileScore(config)) + GameScene.COLLECTABLE_SCORE);
        return (int)Math.Min(taps * Math.Max(1, level.width) * Math.Max(1, level.height) * perCell, int.MaxValue);
    }

    /// <summary>True when <paramref name="value"/> is at most <paramref name="ceiling"/>; otherwise says what was refused.</summary>
    public static bool WithinCeiling(string what, long value, int ceiling)
    {
        if (value <= ceiling)
        {
            return true;
        }

        Refused(what, value, "above the ceiling of " + ceiling.ToString(CultureInfo.InvariantCulture));
        return false;
    }

    /// <summary>The warning of a refused value.</summary>
    public static void Refused(string what, long value, string why)
        => Debug.LogWarning("Refused from the backend: " + what + " = " + value.ToString(CultureInfo.InvariantCulture) + " (" + why + "); not stored");

    private static int HighestTileScore(GameConfiguration config)
    {
        var highest = config.defaultTileScore;
        foreach (var entry in config.tileScoreOverrides)
        {
            highest = Math.Max(highest, entry.score);
        }

        return highest;
    }
}
