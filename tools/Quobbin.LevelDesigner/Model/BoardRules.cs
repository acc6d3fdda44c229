using Quobbin.Game.Common;
using Quobbin.Instruments;

namespace Quobbin.LevelDesigner.Model;

/// <summary>What a goal asks of a <see cref="FastBoard"/>: a score, a count of one block kind, or broken ice.</summary>
internal enum GoalKind
{
    Score,
    Blocks,
    Ice,
}

internal readonly record struct BoardGoal(GoalKind Kind, byte Block, int Amount);

/// <summary>
/// A level and the configuration read once into plain tables for <see cref="FastBoard"/>: the
/// starting cells, the colours, the points of every kind of piece, the booster thresholds and
/// the goals. Shared by every board of the level; nothing changes it.
/// </summary>
internal sealed class BoardRules
{
    /// <summary>A starting cell whose colour is drawn when the board is laid out.</summary>
    public const byte RANDOM_CELL = (byte)BlockType.RandomBlock;

    /// <summary>The fixed points of a collected collectable.</summary>
    public const int COLLECTABLE_POINTS = 100;

    private BoardRules(Level level)
    {
        Level = level;
        Width = level.width;
        Height = level.height;
        Cells = Width * Height;
        StartPieces = new byte[Cells];
        StartIce = new bool[Cells];
        Colours = level.availableColors.Select(c => (byte)c).ToArray();
        Goals = level.goals.Select(Compile).ToArray();
    }

    public Level Level { get; }

    public int Width { get; }

    public int Height { get; }

    public int Cells { get; }

    public byte[] StartPieces { get; }

    public bool[] StartIce { get; }

    /// <summary>The level's colour list as block kinds; a colour listed twice is drawn twice as often.</summary>
    public byte[] Colours { get; }

    public int CollectableChance => Level.collectableChance;

    /// <summary>Points of a destroyed piece, by its cell byte (blocks and boosters).</summary>
    public int[] PiecePoints { get; } = new int[Instruments.Cells.ColorBomb + 1];

    public int IcePoints { get; private set; }

    /// <summary>The smallest group that earns each booster, by <see cref="BoosterType"/>; int.MaxValue for none.</summary>
    public int[] BoosterNeeded { get; } = new int[4];

    public BoardGoal[] Goals { get; }

    public LimitType LimitType => Level.limitType;

    public int Limit => Level.limit;

    public static BoardRules From(Level level, GameConfiguration config)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(config);
        var rules = new BoardRules(level);
        for (var idx = 0; idx < rules.Cells; idx++)
        {
            var tile = level.tiles[idx];
            rules.StartPieces[idx] = tile switch
            {
                BlockTile block when block.type <= BlockType.Collectable => (byte)block.type,
                BoosterTile booster when booster.type <= BoosterType.ColorBomb => Instruments.Cells.Of(booster.type),
                _ => Instruments.Cells.Vacant,
            };
            rules.StartIce[idx] = tile.blockerType == BlockerType.Ice;
        }

        // The configuration's own lookups, read once per kind.
        for (var kind = 0; kind <= (int)BlockType.Collectable; kind++)
        {
            rules.PiecePoints[kind] = config.tileScoreOverrides.OfType<BlockScore>().FirstOrDefault(s => (int)s.type == kind)?.score ?? config.defaultTileScore;
        }

        foreach (var type in Enum.GetValues<BoosterType>())
        {
            rules.PiecePoints[Instruments.Cells.Of(type)] = config.tileScoreOverrides.OfType<BoosterScore>().FirstOrDefault(s => s.type == type)?.score ?? config.defaultTileScore;
            rules.BoosterNeeded[(int)type] = config.boosterNeededMatches.TryGetValue(type, out var needed) ? needed : int.MaxValue;
        }

        rules.IcePoints = config.GetBlockerScore(BlockerType.Ice);
        return rules;
    }

    private static BoardGoal Compile(Goal goal) => goal switch
    {
        ReachScoreGoal g => new BoardGoal(GoalKind.Score, 0, g.score),
        CollectBlockGoal g => new BoardGoal(GoalKind.Blocks, (byte)g.blockType, g.amount),
        CollectBlockerGoal g => new BoardGoal(GoalKind.Ice, (byte)g.blockerType, g.amount),
        _ => throw new ArgumentException("a goal of an unknown kind: " + goal.GetType().Name, nameof(goal)),
    };
}
