namespace Quobbin.Game.Common;

/// <summary>The configuration's points of a piece of the board.</summary>
public static class PieceScores
{
    /// <summary>Points for a destroyed board piece; no piece scores the default.</summary>
    public static int GetScore(this GameConfiguration config, TileEntity? tile)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (tile is Block block)
        {
            foreach (var entry in config.tileScoreOverrides)
            {
                if (entry is BlockScore blockScore && blockScore.type == block.type)
                {
                    return blockScore.score;
                }
            }
        }

        if (tile is Booster booster)
        {
            foreach (var entry in config.tileScoreOverrides)
            {
                if (entry is BoosterScore boosterScore && boosterScore.type == booster.type)
                {
                    return boosterScore.score;
                }
            }
        }

        return config.defaultTileScore;
    }
}
