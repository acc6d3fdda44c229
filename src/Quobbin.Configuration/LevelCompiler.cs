/*
 * Flattens a level and the game configuration into the arrays and plain numbers that LevelRules is
 * built from. Compile first walks the cells to get their start pieces and ice flags, then fills
 * one score table indexed by piece number, with block kinds and boosters in separate passes. Each
 * goal goes through the second Compile overload, which maps goal classes to a kind, a byte and an
 * amount.
 */
using Quobbin.Rules;

namespace Quobbin.Game.Common;

/// <summary>A level file and the configuration's scores compiled into the rules' plain tables.</summary>
public static class LevelCompiler
{
    public static LevelRules Compile(Level level, GameConfiguration config)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(config);
        var cells = level.width * level.height;
        var start = new byte[cells];
        var ice = new bool[cells];
        for (var idx = 0; idx < cells; idx++)
        {
            // Tiles are read by flat index, so the level must hold at least width * height of
            // them; a 9 by 8 level reads indexes 0 to 71.
            var tile = level.tiles[idx];
            // The random block is matched first, so it becomes Piece.RandomColour and not its own
            // enum number. The uint casts reject negative values along with large ones: -1 turns
            // into 4294967295 and ends as Vacant.
            start[idx] = tile switch
            {
                BlockTile { type: BlockType.RandomBlock } => Piece.RandomColour,
                BlockTile block when (uint)block.type < Piece.BlockKindCount && Piece.Kind((byte)block.type) is not null => (byte)block.type,
                BoosterTile booster when (uint)booster.type < Piece.BoosterCount => Piece.Booster((int)booster.type),
                _ => Piece.Vacant,
            };
            ice[idx] = tile.blockerType == BlockerType.Ice;
        }

        // The configuration's own lookups, read once per kind.
        var points = new int[Piece.KindCount];
        for (var kind = 0; kind < Piece.BlockKindCount; kind++)
        {
            // With several overrides for one block the first in the list wins; a kind without an
            // override gets the default score.
            points[kind] = config.tileScoreOverrides.OfType<BlockScore>().FirstOrDefault(s => (int)s.type == kind)?.score ?? config.defaultTileScore;
        }

        var needed = new int[Piece.BoosterCount];
        foreach (var type in Enum.GetValues<BoosterType>())
        {
            points[Piece.Booster((int)type)] = config.tileScoreOverrides.OfType<BoosterScore>().FirstOrDefault(s => s.type == type)?.score ?? config.defaultTileScore;
            // A booster missing from the configuration gets int.MaxValue as its needed matches,
            // since a 0 left in the table would read as a threshold already met.
            needed[(int)type] = config.boosterNeededMatches.TryGetValue(type, out var n) ? n : int.MaxValue;
        }

        return new LevelRules(
            level.width,
            level.height,
            start,
            ice,
            level.availableColors.Select(c => (byte)c).ToArray(),
            level.collectableChance,
            points,
            config.GetBlockerScore(BlockerType.Ice),
            needed,
            level.goals.Select(Compile).ToArray(),
            level.limitType == LimitType.Time ? LimitKind.Time : LimitKind.Moves,
            level.limit,
            level.awardBoostersWithRemainingMoves,
            (int)level.awardedBoosterType);
    }

    /// <summary>
    /// A null goal also reaches the last arm, where the ?. keeps the message from failing, so the
    /// caller gets an ArgumentException.
    /// </summary>
    public static BoardGoal Compile(Goal goal) => goal switch
    {
        ReachScoreGoal g => new BoardGoal(GoalKind.Score, 0, g.score),
        CollectBlockGoal g => new BoardGoal(GoalKind.Blocks, (byte)g.blockType, g.amount),
        CollectBlockerGoal g => new BoardGoal(GoalKind.Ice, (byte)g.blockerType, g.amount),
        _ => throw new ArgumentException("a goal of an unknown kind: " + goal?.GetType().Name, nameof(goal)),
    };
}
