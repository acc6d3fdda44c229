using Quobbin.Game.Common;

namespace Quobbin.LevelDesigner.Simulation;

/// <summary>Low, middle and high points of a distribution.</summary>
internal readonly record struct Spread(int Min, int P10, int P50, int P90, int Max)
{
    public static Spread Of(IReadOnlyList<int> values)
    {
        if (values.Count == 0)
        {
            return default;
        }

        var sorted = values.Order().ToArray();
        return new Spread(sorted[0], Percentile(sorted, 0.1), Percentile(sorted, 0.5), Percentile(sorted, 0.9), sorted[^1]);
    }

    /// <summary>Nearest-rank percentile of sorted values: the smallest value with at least <paramref name="p"/> of them at or below it.</summary>
    public static int Percentile(IReadOnlyList<int> sorted, double p)
    {
        ArgumentNullException.ThrowIfNull(sorted);
        if (sorted.Count == 0)
        {
            return 0;
        }

        var rank = (int)Math.Ceiling(p * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }
}

/// <summary>Every bot game of one level, and what they add up to.</summary>
internal sealed class LevelStats
{
    public LevelStats(int id, LimitType limitType, int limit, float targetWinRate)
        => (Id, LimitType, Limit, TargetWinRate) = (id, limitType, limit, targetWinRate);

    public int Id { get; }

    public Model.Player Player { get; init; }

    public LimitType LimitType { get; }

    public int Limit { get; }

    public float TargetWinRate { get; }

    /// <summary>The games in run order.</summary>
    public SortedDictionary<int, RunResult> Runs { get; } = new();

    public int Wins => Runs.Values.Count(r => r.Won);

    /// <summary>Colour bombs that groups earned, per move made.</summary>
    public double ColourBombsPerMove => Runs.Count == 0 ? 0 : Runs.Values.Sum(r => r.ColourBombs) / (double)Math.Max(1, Runs.Values.Sum(r => LimitType == LimitType.Moves ? r.Used : r.Used / 1.5));

    public double WinRate => Runs.Count == 0 ? 0 : Wins / (double)Runs.Count;

    public Spread Scores => Spread.Of(Runs.Values.Select(r => r.Score).ToList());

    public Spread WinScores => Spread.Of(Runs.Values.Where(r => r.Won).Select(r => r.Score).ToList());

    /// <summary>The lowest score at the moment of a win, before the bonus: what a win on the last move earns.</summary>
    public int LowestScoreAtWin => Runs.Values.Where(r => r.Won).Select(r => r.ScoreAtWin).DefaultIfEmpty(0).Min();

    public Spread LimitLeft => Spread.Of(Runs.Values.Where(r => r.Won).Select(r => r.LimitLeft).ToList());

    /// <summary>The 75th percentile of the winning scores, used for the second star.</summary>
    public int WinScoreP75 => Spread.Percentile(Runs.Values.Where(r => r.Won).Select(r => r.Score).Order().ToList(), 0.75);

    /// <summary>Moves or seconds that each won game needed, sorted; the tuner reads limits off it.</summary>
    public List<int> NeededToWin() => Runs.Values.Where(r => r.Won).Select(r => r.Used).Order().ToList();
}
