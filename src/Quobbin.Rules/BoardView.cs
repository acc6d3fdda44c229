namespace Quobbin.Rules;

/// <summary>A board the players can read: its size, a <see cref="Piece"/> byte a cell and the cells under ice.</summary>
public interface IBoardView
{
    int Width { get; }

    int Height { get; }

    ReadOnlySpan<byte> Pieces { get; }

    ReadOnlySpan<bool> Ice { get; }
}

/// <summary>What the level's unfinished goals still ask for, as masks of piece kinds.</summary>
public readonly record struct GoalNeeds(int ColourMask, int ObstacleMask, bool Ice, bool Collectables)
{
    public bool WantsColour(byte cell) => (ColourMask & (1 << cell)) != 0;

    public bool WantsObstacle(byte cell) => (ObstacleMask & (1 << cell)) != 0;

    /// <summary>Adds what one unfinished goal asks for.</summary>
    public GoalNeeds With(BoardGoal goal) => goal.Kind switch
    {
        GoalKind.Blocks when goal.Block == Rules.Piece.Collectable => this with { Collectables = true },
        GoalKind.Blocks when goal.Block is Rules.Piece.Ball or Rules.Piece.Stone => this with { ObstacleMask = ObstacleMask | (1 << goal.Block) },
        GoalKind.Blocks => this with { ColourMask = ColourMask | (1 << goal.Block) },
        GoalKind.Ice => this with { Ice = true },
        _ => this,
    };
}

/// <summary>A move a player may make: the cell to tap and what it is worth to the goals.</summary>
public readonly record struct CandidateMove(int Cell, float Value);
