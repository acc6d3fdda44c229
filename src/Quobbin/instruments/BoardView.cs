using Quobbin.Game.Common;
using Quobbin.Game.Scenes;

namespace Quobbin.Instruments;

/// <summary>
/// One byte a cell, as the bots read a board: the block kinds keep their <see cref="BlockType"/>
/// values (colours 0 to 5, holes, balls, stones, collectables), boosters follow them, and a
/// vacant cell is <see cref="Vacant"/>.
/// </summary>
public static class Cells
{
    public const byte Vacant = 255;
    public const byte Empty = (byte)BlockType.Empty;
    public const byte Ball = (byte)BlockType.Ball;
    public const byte Stone = (byte)BlockType.Stone;
    public const byte Collectable = (byte)BlockType.Collectable;
    public const byte HorizontalBomb = 11;
    public const byte VerticalBomb = 12;
    public const byte Dynamite = 13;
    public const byte ColorBomb = 14;

    public static bool IsColour(byte cell) => cell < (byte)BlockType.RandomBlock;

    public static bool IsBooster(byte cell) => cell is >= HorizontalBomb and <= ColorBomb;

    public static byte Of(BoosterType type) => (byte)(HorizontalBomb + (int)type);

    public static BoosterType BoosterOf(byte cell) => (BoosterType)(cell - HorizontalBomb);

    /// <summary>The byte of a piece of the game's board.</summary>
    public static byte Of(TileEntity? piece) => piece switch
    {
        Booster booster => Of(booster.type),
        Block block => (byte)block.type,
        _ => Vacant,
    };
}

/// <summary>A board the bots can read: its size, a byte a cell (<see cref="Cells"/>) and the cells under ice.</summary>
public interface IBoardView
{
    int Width { get; }

    int Height { get; }

    ReadOnlySpan<byte> Pieces { get; }

    ReadOnlySpan<bool> Ice { get; }
}

/// <summary>The game scene's board read into cells, refreshed on each <see cref="Read"/>; its buffers are reused.</summary>
public sealed class SceneBoardView : IBoardView
{
    private byte[] pieces = [];
    private bool[] ice = [];

    public int Width { get; private set; }

    public int Height { get; private set; }

    public ReadOnlySpan<byte> Pieces => pieces;

    public ReadOnlySpan<bool> Ice => ice;

    public SceneBoardView Read(GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Width = scene.level.width;
        Height = scene.level.height;
        var cells = Width * Height;
        if (pieces.Length != cells)
        {
            pieces = new byte[cells];
            ice = new bool[cells];
        }

        for (var idx = 0; idx < cells; idx++)
        {
            pieces[idx] = idx < scene.tileEntities.Count ? Cells.Of(scene.tileEntities[idx]) : Cells.Vacant;
            ice[idx] = idx < scene.blockers.Count && scene.blockers[idx] is not null;
        }

        return this;
    }
}

/// <summary>What the level's unfinished goals still ask for, as masks of block kinds.</summary>
public readonly record struct GoalNeeds(int ColourMask, int ObstacleMask, bool Ice, bool Collectables)
{
    public bool WantsColour(byte cell) => (ColourMask & (1 << cell)) != 0;

    public bool WantsObstacle(byte cell) => (ObstacleMask & (1 << cell)) != 0;

    /// <summary>Adds what one unfinished goal asks for.</summary>
    public GoalNeeds With(Goal goal) => goal switch
    {
        CollectBlockGoal { blockType: BlockType.Collectable } => this with { Collectables = true },
        CollectBlockGoal { blockType: BlockType.Ball or BlockType.Stone } g => this with { ObstacleMask = ObstacleMask | (1 << (int)g.blockType) },
        CollectBlockGoal g => this with { ColourMask = ColourMask | (1 << (int)g.blockType) },
        CollectBlockerGoal => this with { Ice = true },
        _ => this,
    };

    public static GoalNeeds Of(GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var needs = default(GoalNeeds);
        foreach (var goal in scene.level.goals)
        {
            if (!goal.IsComplete(scene.gameState))
            {
                needs = needs.With(goal);
            }
        }

        return needs;
    }
}
