using Quobbin.LevelDesigner.Simulation;

namespace Quobbin.LevelDesigner.Design;

/// <summary>
/// Star thresholds from the simulated scores of won games: one star for any win (score1 at the
/// lowest winning score), two for a better than middling win (the median), three for good play
/// (the 90th percentile). Thresholds are rounded down to tens and kept strictly rising. The first
/// star comes at the lowest score a win had before its end-of-level bonus (a win on the last move
/// gets no bonus), and at a score goal at the latest.
/// </summary>
internal static class StarCalibrator
{
    public static (int Score1, int Score2, int Score3)? Thresholds(LevelSummary summary, int scoreGoal = 0)
    {
        ArgumentNullException.ThrowIfNull(summary);
        if (summary.Wins == 0)
        {
            return null;
        }

        var lowestWin = summary.WinScore.Min;
        if (summary.LowestScoreAtWin > 0)
        {
            lowestWin = Math.Min(lowestWin, summary.LowestScoreAtWin);
        }

        if (scoreGoal > 0)
        {
            lowestWin = Math.Min(lowestWin, scoreGoal);
        }

        var s1 = Math.Max(10, Floor10(lowestWin));
        var s2 = Math.Max(s1 + 10, Floor10(summary.WinScore.P50));
        var s3 = Math.Max(s2 + 10, Floor10(summary.WinScore.P90));
        return (s1, s2, s3);
    }

    /// <summary>
    /// Levels whose results were measured with another limit than the book now gives them: their
    /// scores say nothing about the level as it is, so the simulation has to run again first.
    /// </summary>
    public static List<int> Stale(DesignBook book, IEnumerable<LevelSummary> summaries)
    {
        ArgumentNullException.ThrowIfNull(book);
        ArgumentNullException.ThrowIfNull(summaries);
        return summaries.Where(s => LevelGenerator.Generate(book[s.Id]).limit != s.Limit).Select(s => s.Id).ToList();
    }

    /// <summary>Writes the thresholds of every measured level into the book; returns the levels changed.</summary>
    public static List<int> Apply(DesignBook book, IEnumerable<LevelSummary> summaries)
    {
        ArgumentNullException.ThrowIfNull(book);
        ArgumentNullException.ThrowIfNull(summaries);
        var changed = new List<int>();
        foreach (var s in summaries)
        {
            var r = book[s.Id];
            if (Thresholds(s, ScoreGoal(LevelGenerator.Generate(r))) is not { } t)
            {
                continue;
            }

            if ((r.Score1, r.Score2, r.Score3) != t)
            {
                book[s.Id] = r with { Score1 = t.Score1, Score2 = t.Score2, Score3 = t.Score3 };
                changed.Add(s.Id);
            }
        }

        return changed;
    }

    /// <summary>The score a level's goals ask for; 0 when no goal is a score.</summary>
    public static int ScoreGoal(Quobbin.Game.Common.Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return level.goals.OfType<Quobbin.Game.Common.ReachScoreGoal>().Select(g => g.score).DefaultIfEmpty(0).Max();
    }

    private static int Floor10(int value) => value / 10 * 10;
}
