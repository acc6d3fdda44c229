using System.Globalization;

namespace Quobbin.Game.Common;

/// <summary>The game's tuning values: lives, continues, booster prices and thresholds, and piece scores.</summary>
public class GameConfiguration
{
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

    /// <summary>Points for a destroyed board piece; no piece scores the default.</summary>
    public int GetScore(TileEntity? tile)
    {
        if (tile is Block block)
        {
            foreach (var entry in tileScoreOverrides)
            {
                if (entry is BlockScore blockScore && blockScore.type == block.type)
                {
                    return blockScore.score;
                }
            }
        }

        if (tile is Booster booster)
        {
            foreach (var entry in tileScoreOverrides)
            {
                if (entry is BoosterScore boosterScore && boosterScore.type == booster.type)
                {
                    return boosterScore.score;
                }
            }
        }

        return defaultTileScore;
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
