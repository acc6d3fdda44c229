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
/// The course of one attempt at a level: the limit left, the score, and its end. Every change is
/// written into <see cref="Log"/> as a step (limit, score, won, out of limit), which the view reads
/// in order to show them and raise its events.
/// </summary>
public sealed class LevelCourse
{
    /// <summary>The changes since the view last read the log; on from the start.</summary>
    public StepLog Log { get; } = new(64) { Enabled = true };

    /// <summary>Moves or seconds left.</summary>
    public int Limit { get; private set; }

    public int Score { get; private set; }

    /// <summary>The attempt is decided: no more taps or end checks until it goes on with more of the limit.</summary>
    public bool Finished { get; private set; }

    /// <summary>A new attempt: no score, no limit yet, undecided. Writes nothing.</summary>
    public void Reset()
    {
        Limit = 0;
        Score = 0;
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
