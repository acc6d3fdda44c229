/*
 * Prints simulation summaries as fixed-width text: WriteTable gives one row per summary, and
 * WriteTierSummary gives averages per tier, the levels never won and the colour bomb rates. Both
 * judge a level against its planned win rate with the same TOLERANCE. Numbers are formatted with
 * the invariant culture, so the output does not vary with the machine's settings.
 */
using System.Globalization;
using Quobbin.LevelDesigner.Design;
using Quobbin.LevelDesigner.Simulation;

namespace Quobbin.LevelDesigner.Reporting;

/// <summary>The simulation's results as text: a line per level and a summary per tier.</summary>
internal static class DifficultyReport
{
    /// <summary>A measured win rate this far from the plan's target is flagged in the table.</summary>
    public const double TOLERANCE = 0.10;

    public static void WriteTable(IEnumerable<LevelSummary> levels, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(output);
        output.WriteLine("level tier      limit        target  win    left p10/p50/p90   score p10/p50/p90      stars (win min/p50/p90)");
        foreach (var l in levels)
        {
            // Being off plan takes precedence over never won. With no wins, a target of 0.40
            // prints "off plan", while a target of 0.05 is within tolerance and prints "never
            // won".
            var flag = Math.Abs(l.WinRate - l.TargetWinRate) > TOLERANCE ? " <-- off plan" : l.Wins == 0 ? " <-- never won" : "";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{l.Id,5} {DifficultyPlan.TierOf(l.Id),-9} {l.Limit,4} {(l.LimitType == Game.Common.LimitType.Time ? "s" : "moves"),-6} {l.TargetWinRate,6:P0} {l.WinRate,6:P0}   {l.LimitLeft.P10,4} {l.LimitLeft.P50,4} {l.LimitLeft.P90,4}   {l.Score.P10,6} {l.Score.P50,6} {l.Score.P90,6}   {l.WinScore.Min,6} {l.WinScore.P50,6} {l.WinScore.P90,6}{flag}"));
        }
    }

    /// <summary>
    /// Averages the levels' own rates over an inclusive id range, each summary weighing the same
    /// whatever its number of games. DefaultIfEmpty yields 0 for a range without levels, where
    /// Average would otherwise throw.
    /// </summary>
    private static double Mean(IReadOnlyList<LevelSummary> levels, int from, int to)
        => levels.Where(l => l.Id >= from && l.Id <= to).Select(l => l.ColourBombsPerMove).DefaultIfEmpty(0).Average();

    public static void WriteTierSummary(IReadOnlyList<LevelSummary> levels, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(output);
        output.WriteLine();
        output.WriteLine("tier       levels  target  measured  off plan (>10 points)");
        // Tiers come out in the order of their enum values. Averages are per summary, not per
        // game, and a group always has a member, so Average cannot fail here.
        foreach (var group in levels.GroupBy(l => DifficultyPlan.TierOf(l.Id)).OrderBy(g => g.Key))
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{group.Key,-10} {group.Count(),6} {group.Average(l => l.TargetWinRate),7:P0} {group.Average(l => l.WinRate),9:P0} {group.Count(l => Math.Abs(l.WinRate - l.TargetWinRate) > TOLERANCE),9}"));
        }

        // A level summarised for two player models is listed once for each model that never won
        // it.
        var never = levels.Where(l => l.Wins == 0).Select(l => l.Id).ToList();
        output.WriteLine(never.Count == 0 ? "every level was won" : "never won: " + string.Join(", ", never));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"colour bombs earned per move: levels 1-10 {Mean(levels, 1, 10):F2}, 11-30 {Mean(levels, 11, 30):F2}, all {Mean(levels, 1, 300):F2}"));
    }
}
