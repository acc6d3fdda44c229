namespace Quobbin.Rules;

/// <summary>How an end check came out.</summary>
public enum LevelEnd : byte
{
    /// <summary>Play goes on (or the check was not the time to decide).</summary>
    None,

    Won,

    OutOfLimit,
}

/// <summary>
/// The state of one attempt at a level: the board (a <see cref="Piece"/> byte a cell, and its ice),
/// the limit left, the score, the pieces collected for the goals, and the end. The limit, the score
/// and the end are written into <see cref="Log"/> as steps (limit, score, won, out of limit), which
/// the view reads in order to show them and raise its events. Nothing allocates once the board is laid.
/// </summary>
public sealed class LevelCourse
{
    private readonly int[] collected = new int[Piece.BlockKindCount];
    private byte[] cells = [];
    private bool[] ice = [];

    /// <summary>The board, a byte a cell, for the rules to work on in place.</summary>
    public Span<byte> Cells => cells;

    /// <summary>The cells under ice.</summary>
    public Span<bool> Ice => ice;

    /// <summary>Ice broken in this attempt.</summary>
    public int IceBroken { get; private set; }

    /// <summary>Pieces of a block kind destroyed or collected in this attempt.</summary>
    public int Collected(byte kind) => collected[kind];

    /// <summary>Counts one more piece of a block kind for the goals; returns the new total.</summary>
    public int Collect(byte kind) => ++collected[kind];

    /// <summary>Breaks the ice of a cell and counts it for the goals; returns how many were broken so far.</summary>
    public int BreakIce(int idx)
    {
        ice[idx] = false;
        return ++IceBroken;
    }

    /// <summary>A board of <paramref name="count"/> cells, all vacant and without ice; its arrays are kept for boards of the same size.</summary>
    public void LayBoard(int count)
    {
        if (cells.Length != count)
        {
            cells = new byte[count];
            ice = new bool[count];
        }

        Array.Fill(cells, Piece.Vacant);
        Array.Clear(ice);
    }

    /// <summary>The changes since the view last read the log; on from the start.</summary>
    public StepLog Log { get; } = new(64) { Enabled = true };

    /// <summary>Moves or seconds left.</summary>
    public int Limit { get; private set; }

    public int Score { get; private set; }

    /// <summary>The attempt is decided: no more taps or end checks until it goes on with more of the limit.</summary>
    public bool Finished { get; private set; }

    /// <summary>A new attempt: no score, nothing collected, no limit yet, undecided. Writes nothing; the board stays as it is.</summary>
    public void Reset()
    {
        Limit = 0;
        Score = 0;
        IceBroken = 0;
        Array.Clear(collected);
        Finished = false;
        Log.Clear();
    }

    public void SetLimit(int limit)
    {
        Limit = limit;
        Log.Add(new Step(StepKind.Limit, -1, Value: limit));
    }

    public void AddScore(int points)
    {
        Score += points;
        Log.Add(new Step(StepKind.Score, -1, Value: points, To: Score));
    }

    /// <summary>Marks the attempt decided, or undecided again, without a check or a step.</summary>
    public void MarkFinished(bool finished) => Finished = finished;

    /// <summary>The attempt goes on with <paramref name="limit"/> more moves or seconds.</summary>
    public void Resume(int limit)
    {
        Finished = false;
        SetLimit(limit);
    }

    /// <summary>A board that can never move again: the attempt ends as out of its limit.</summary>
    public void GiveUp()
    {
        Finished = true;
        Log.Add(new Step(StepKind.OutOfLimit, -1, Value: Score));
    }

    /// <summary>
    /// After a settled move or at the end of the time: meeting every goal wins, even on the last
    /// move; otherwise a limit of 0 ends the attempt. No check while the finale places boosters or a
    /// collecting pass runs (<paramref name="busy"/>), nor once the attempt is decided.
    /// </summary>
    public LevelEnd CheckEnd(bool goalsComplete, bool busy)
    {
        if (busy || Finished)
        {
            return LevelEnd.None;
        }

        if (goalsComplete)
        {
            Finished = true;
            Log.Add(new Step(StepKind.Won, -1, Value: Score, To: Limit));
            return LevelEnd.Won;
        }

        if (Limit == 0)
        {
            Finished = true;
            Log.Add(new Step(StepKind.OutOfLimit, -1, Value: Score));
            return LevelEnd.OutOfLimit;
        }

        return LevelEnd.None;
    }
}
