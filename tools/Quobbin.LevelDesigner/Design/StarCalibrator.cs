using Quobbin.LevelDesigner.Simulation;

namespace Quobbin.LevelDesigner.Design;

/// <summary>
/// Star thresholds from the simulated scores of won games (with both player models, see the
/// two-summary <c>Thresholds</c>; with one, as follows): one star for any win (score1 at the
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

        return Rising(LowestWin(summary), summary.WinScore.P50, summary.WinScore.P90, scoreGoal);
    }

    /// <summary>Thresholds rounded down to tens and kept strictly rising; the first never above a score goal.</summary>
    private static (int, int, int) Rising(int lowest, int second, int third, int scoreGoal)
    {
        if (scoreGoal > 0)
        {
            lowest = Math.Min(lowest, scoreGoal);
        }

        var s1 = Math.Max(10, Floor10(lowest));
        var s2 = Math.Max(s1 + 10, Floor10(second));
        var s3 = Math.Max(s2 + 10, Floor10(third));
        return (s1, s2, s3);
    }

    /// <summary>
    /// Thresholds from both player models: the first star at the lowest win of either before its
    /// bonus (and a score goal at the latest), the second at the novice's median win, the third at
    /// the skilled player's median win, so that three stars take play that thinks ahead.
    /// </summary>
    public static (int Score1, int Score2, int Score3)? Thresholds(LevelSummary skilled, LevelSummary? novice, int scoreGoal = 0)
    {
        ArgumentNullException.ThrowIfNull(skilled);
        if (novice is null || novice.Wins == 0)
        {
            return Thresholds(skilled, scoreGoal);
        }

        if (skilled.Wins == 0)
        {
            return Thresholds(novice, scoreGoal);
        }

        return Rising(Math.Min(LowestWin(skilled), LowestWin(novice)), novice.WinScore.P50, skilled.WinScore.P50, scoreGoal);
    }

    private static int LowestWin(LevelSummary s) => s.LowestScoreAtWin > 0 ? Math.Min(s.WinScore.Min, s.LowestScoreAtWin) : s.WinScore.Min;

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
        foreach (var level in summaries.GroupBy(s => s.Id))
        {
            var skilled = level.FirstOrDefault(s => s.Player == Model.Player.Skilled) ?? level.First();
            var novice = level.FirstOrDefault(s => s.Player == Model.Player.Novice);
            var r = book[level.Key];
            if (Thresholds(skilled, novice == skilled ? null : novice, ScoreGoal(LevelGenerator.Generate(r))) is not { } t)
            {
                continue;
            }

            if ((r.Score1, r.Score2, r.Score3) != t)
            {
                book[level.Key] = r with { Score1 = t.Score1, Score2 = t.Score2, Score3 = t.Score3 };
                changed.Add(level.Key);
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
