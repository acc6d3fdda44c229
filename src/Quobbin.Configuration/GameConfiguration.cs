using System.Globalization;
using Quobbin.Platform.Json;

namespace Quobbin.Game.Common;

/// <summary>The game's tuning values: lives, continues, booster prices and thresholds, and piece scores.</summary>
public class GameConfiguration : IValidatedResource
{
    /// <summary>Most points one piece may be worth, so that a long level's score cannot wrap.</summary>
    public const int MAX_TILE_SCORE = 100_000;

    public int maxLives;

    /// <summary>Seconds for one life to come back.</summary>
    public int timeToNextLife;

    public int livesRefillCost;
    public int initialCoins;
    public int numExtraMoves;
    public int extraMovesCost;

    /// <summary>Seconds that a continue adds to a time-limited level.</summary>
    public int numExtraTime;

    public int extraTimeCost;

    /// <summary>The most coins taken from the backend's mirror: a larger count is refused as broken or hostile.</summary>
    public int coinsCeiling = 1_000_000;

    /// <summary>The most boosters of one kind taken from the backend's mirror.</summary>
    public int boostersCeiling = 1_000;

    /// <summary>Points of a destroyed piece or broken blocker that no override names.</summary>
    public int defaultTileScore;

    /// <summary>Per-kind points; the first matching entry in list order wins.</summary>
    public List<TileScoreOverride> tileScoreOverrides = new();

    /// <summary>Smallest matched group that leaves each booster behind.</summary>
    public Dictionary<BoosterType, int> boosterNeededMatches = new()
    {
        [BoosterType.HorizontalBomb] = 5,
        [BoosterType.VerticalBomb] = 5,
        [BoosterType.Dynamite] = 6,
        [BoosterType.ColorBomb] = 7,
    };

    /// <summary>Boosters that one purchase in the game adds.</summary>
    public Dictionary<BoosterType, int> ingameBoosterAmount = new()
    {
        [BoosterType.HorizontalBomb] = 1,
        [BoosterType.VerticalBomb] = 1,
        [BoosterType.Dynamite] = 1,
        [BoosterType.ColorBomb] = 1,
    };

    /// <summary>Coin price of one such purchase.</summary>
    public Dictionary<BoosterType, int> ingameBoosterCost = new()
    {
        [BoosterType.HorizontalBomb] = 100,
        [BoosterType.VerticalBomb] = 100,
        [BoosterType.Dynamite] = 100,
        [BoosterType.ColorBomb] = 100,
    };

    /// <summary>The bounds the lives, the continues, the shop and the scores rely on.</summary>
    public void Validate(ResourceValidation validation)
    {
        ArgumentNullException.ThrowIfNull(validation);
        AtLeast(validation, nameof(maxLives), maxLives, 1);
        AtLeast(validation, nameof(timeToNextLife), timeToNextLife, 1);
        AtLeast(validation, nameof(livesRefillCost), livesRefillCost, 0);
        AtLeast(validation, nameof(initialCoins), initialCoins, 0);

        // A continue that adds nothing would leave a level that takes no taps and never ends.
        AtLeast(validation, nameof(numExtraMoves), numExtraMoves, 1);
        AtLeast(validation, nameof(extraMovesCost), extraMovesCost, 0);
        AtLeast(validation, nameof(numExtraTime), numExtraTime, 1);
        AtLeast(validation, nameof(extraTimeCost), extraTimeCost, 0);
        AtLeast(validation, nameof(coinsCeiling), coinsCeiling, initialCoins);
        AtLeast(validation, nameof(boostersCeiling), boostersCeiling, 1);
        Score(validation, nameof(defaultTileScore), defaultTileScore);
        for (var i = 0; i < tileScoreOverrides.Count; i++)
        {
            Score(validation, $"{nameof(tileScoreOverrides)}[{i}].score", tileScoreOverrides[i].score, nameof(tileScoreOverrides));
        }

        // A group has at least two blocks, so a smaller threshold means nothing.
        Entries(validation, nameof(boosterNeededMatches), boosterNeededMatches, 2);
        Entries(validation, nameof(ingameBoosterAmount), ingameBoosterAmount, 1);
        Entries(validation, nameof(ingameBoosterCost), ingameBoosterCost, 0);
    }

    private static void AtLeast(ResourceValidation validation, string name, int value, int min, string? member = null)
    {
        if (value < min)
        {
            validation.Report(member ?? name, $"{name} must be at least {min}, is {value}");
        }
    }

    private static void Score(ResourceValidation validation, string name, int value, string? member = null)
    {
        AtLeast(validation, name, value, 0, member);
        if (value > MAX_TILE_SCORE)
        {
            validation.Report(member ?? name, $"{name} must be at most {MAX_TILE_SCORE}, is {value}");
        }
    }

    private static void Entries(ResourceValidation validation, string name, Dictionary<BoosterType, int> entries, int min)
    {
        foreach (var (type, value) in entries)
        {
            AtLeast(validation, $"{name}.{type}", value, min, name);
        }
    }

    /// <summary>Points for one broken blocker layer.</summary>
    public int GetBlockerScore(BlockerType type)
    {
        foreach (var entry in tileScoreOverrides)
        {
            if (entry is BlockerScore blockerScore && blockerScore.type == type)
            {
                return blockerScore.score;
            }
        }

        return defaultTileScore;
    }
}

/// <summary>The points of one kind of piece or blocker.</summary>
public abstract class TileScoreOverride
{
    public int score;
}

public class BlockScore : TileScoreOverride
{
    public BlockType type = BlockType.Block1;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}: {1}", type, score);
}

public class BlockerScore : TileScoreOverride
{
    public BlockerType type = BlockerType.None;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}: {1}", type, score);
}

public class BoosterScore : TileScoreOverride
{
    public BoosterType type = BoosterType.HorizontalBomb;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}: {1}", type, score);
}
