using System.Globalization;
using Quobbin.Game.Common;
using Quobbin.LevelDesigner.Cli;
using Quobbin.LevelDesigner.Model;
using Quobbin.LevelDesigner.Simulation;

namespace Quobbin.LevelDesigner.Design;

/// <summary>
/// The tune command: rounds of unlimited games of both player models in a scratch folder. The
/// skilled player's games size the goals and set the limit for the plan's win rate; on tutorial
/// and rest levels the limit also lets the novice win (<see cref="LimitTuner.LimitForPlayers"/>). A level whose goals take far
/// more or fewer moves than the plan has its goal scale changed and is played again next round;
/// the others get their limit from <see cref="LimitTuner"/>. The book and the level files are then rewritten.
/// </summary>
internal static class Tuning
{
    /// <summary>What a reroll adds to a level's seed.</summary>
    public const int REROLL_STEP = 1000003;

    public static int Run(string resources, List<int> ids, int runs, int rounds, int seed, int workers, TextWriter output, TextWriter error)
    {
        var book = DesignBook.Load(RepoPaths.Book);
        var scratch = Path.Combine(Path.GetTempPath(), "quobbin-tune-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(scratch);
        File.Copy(Path.Combine(resources, ResourcePaths.CONFIGURATION + ".json"), Path.Combine(scratch, ResourcePaths.CONFIGURATION + ".json"), true);
        try
        {
            var pending = ids;
            var tried = new Dictionary<int, List<(LevelRecord Record, List<int> Needed, List<int> NoviceNeeded, LimitType Type, float Target)>>();
            for (var round = 1; round <= rounds && pending.Count > 0; round++)
            {
                LevelFiles.Write(scratch, book, pending, Unlimited);
                output.WriteLine($"round {round}: {pending.Count} levels x {runs} unlimited games for each player model");
                var stats = SimulationSession.Run(scratch, pending, runs, seed, workers, error, Player.Skilled);
                var novice = SimulationSession.Run(scratch, pending, runs, seed, workers, error, Player.Novice);
                var again = new List<int>();
                foreach (var s in stats.Values)
                {
                    var record = book[s.Id];
                    var needed = s.NeededToWin();
                    if (!tried.TryGetValue(s.Id, out var list))
                    {
                        tried[s.Id] = list = new();
                    }

                    list.Add((record, needed, novice[s.Id].NeededToWin(), s.LimitType, s.TargetWinRate));
                    var scale = LimitTuner.Rescale(record, needed, runs, s.LimitType);
                    if (round == rounds)
                    {
                        continue;
                    }

                    if (Math.Abs(scale - record.GoalScale) > 0.001f && !list.Exists(t => t.Record.Seed == record.Seed && Math.Abs(t.Record.GoalScale - scale) < 0.001f))
                    {
                        book[s.Id] = record with { GoalScale = scale };
                        again.Add(s.Id);
                    }
                    else if (LimitTuner.IsClamped(LimitTuner.LimitFor(needed, runs, s.TargetWinRate, s.LimitType), s.LimitType))
                    {
                        // No goal size fits this board within the limits that play well: draw another board.
                        book[s.Id] = record with { Seed = record.Seed + REROLL_STEP, GoalScale = 1f };
                        again.Add(s.Id);
                    }
                }

                pending = again;
            }

            // Each level keeps the goal scale that came closest to the plan's length, with the limit measured for it.
            foreach (var (id, list) in tried)
            {
                var best = list.MinBy(t => LimitTuner.Misfit(t.Record, t.Needed, runs, t.Type)
                    + (LimitTuner.IsClamped(LimitTuner.LimitFor(t.Needed, runs, t.Target, t.Type), t.Type) ? 10f : 0f));
                var limit = LimitTuner.LimitForPlayers(id, best.Needed, best.NoviceNeeded, runs, best.Target, best.Type);
                book[id] = best.Record with { Limit = limit };
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  level {id,3}: {best.Type,-5} limit {limit,3} for a {best.Target:P0} target (median need {Median(best.Needed, runs)}, scale {best.Record.GoalScale:0.##}, {list.Count} tried)"));
            }

            book.Save(RepoPaths.Book);
            var changed = LevelFiles.Write(resources, book, ids);
            output.WriteLine($"tuned {ids.Count} levels, {changed} files changed");
            return 0;
        }
        finally
        {
            Directory.Delete(scratch, true);
        }
    }

    private static LevelRecord Unlimited(LevelRecord r)
        => r with { Limit = LevelGenerator.Draft(r).LimitType == LimitType.Time ? LimitTuner.UNLIMITED_SECONDS : LimitTuner.UNLIMITED_MOVES };

    private static string Median(List<int> needed, int runs)
    {
        var middle = (int)Math.Ceiling(runs / 2.0);
        return middle <= needed.Count ? needed[middle - 1].ToString(CultureInfo.InvariantCulture) : "never";
    }
}
