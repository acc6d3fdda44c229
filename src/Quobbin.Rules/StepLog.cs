namespace Quobbin.Rules;

/// <summary>What a step of a move did; the view animates each kind its own way.</summary>
public enum StepKind : byte
{
    /// <summary>The piece <see cref="Step.Piece"/> in <see cref="Step.Cell"/> was destroyed.</summary>
    Blast,

    /// <summary>The ice over <see cref="Step.Cell"/> broke.</summary>
    IceBroken,

    /// <summary>The booster in <see cref="Step.Cell"/> fired, alone or combined with its neighbours (<see cref="Step.Value"/>, a <see cref="Combination"/>).</summary>
    BoosterFired,

    /// <summary>A group of <see cref="Step.Value"/> pieces left the booster <see cref="Step.Piece"/> on the tapped cell.</summary>
    BoosterMade,

    /// <summary>The finale put the booster <see cref="Step.Piece"/> on <see cref="Step.Cell"/>.</summary>
    BoosterAwarded,

    /// <summary>The piece fell from <see cref="Step.Cell"/> to <see cref="Step.To"/>.</summary>
    Fall,

    /// <summary>The refill put <see cref="Step.Piece"/> into <see cref="Step.Cell"/>.</summary>
    Spawn,

    /// <summary>The collectable at the bottom of <see cref="Step.Cell"/>'s column was taken.</summary>
    Collect,

    /// <summary><see cref="Step.Value"/> points were scored; <see cref="Step.To"/> is the score after them.</summary>
    Score,

    /// <summary>The limit (moves or seconds) left is now <see cref="Step.Value"/>.</summary>
    Limit,

    /// <summary>Every goal was met: the level is won with the score <see cref="Step.Value"/> and <see cref="Step.To"/> of the limit left.</summary>
    Won,

    /// <summary>The limit ran out (or the board can never move again) with the goals unmet; the score is <see cref="Step.Value"/>.</summary>
    OutOfLimit,
}

/// <summary>How a firing booster met its neighbours.</summary>
public enum Combination : byte
{
    Single,

    /// <summary>Beside one of its own kind: row bombs take three rows, dynamite five by five, colour bombs every colour.</summary>
    Pair,

    /// <summary>A row bomb beside a column bomb: a row and a column.</summary>
    Cross,
}

/// <summary>One step of a move; <see cref="To"/> and <see cref="Value"/> mean what its <see cref="Kind"/> says.</summary>
public readonly record struct Step(StepKind Kind, int Cell, byte Piece = 0, int To = -1, int Value = 0);

/// <summary>
/// The steps of the moves since the last <see cref="Clear"/>, in the order they happened, in a
/// buffer reused from move to move. Off, it records nothing (the simulator plays without one).
/// </summary>
public sealed class StepLog
{
    private Step[] steps;

    public StepLog(int capacity) => steps = new Step[Math.Max(16, capacity)];

    public bool Enabled { get; set; }

    public int Count { get; private set; }

    public ReadOnlySpan<Step> Steps => steps.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in Step step)
    {
        if (!Enabled)
        {
            return;
        }

        if (Count == steps.Length)
        {
            // A chain can outgrow the first guess once; the buffer then keeps its new size.
            Array.Resize(ref steps, steps.Length * 2);
        }

        steps[Count++] = step;
    }
}
