/*
 * Splits the games of the requested levels into chunks, plays them and files each result under its
 * level and run number. The level files are read first, because the statistics and the order of
 * the chunks both need each level's limit. With one worker or fewer a ChunkRunner plays the chunks
 * in this process; otherwise a WorkerPool gets them and hands results back through the same
 * callback.
 */
using Quobbin.Game.Common;
using Quobbin.LevelDesigner.Cli;
using Quobbin.LevelDesigner.Model;
using Quobbin.Platform;
using Quobbin.Platform.Json;

namespace Quobbin.LevelDesigner.Simulation;

/// <summary>Simulates a range of levels from a resources folder on all cores and gathers the games per level.</summary>
internal static class SimulationSession
{
    /// <summary>Games a chunk holds: small enough to share out well, big enough to keep the workers busy.</summary>
    public const int CHUNK_RUNS = 10;

    public static SortedDictionary<int, LevelStats> Run(string resourcesRoot, IReadOnlyList<int> levelIds, int runs, int baseSeed, int workers, TextWriter? progress, Player player = Player.Novice)
    {
        ArgumentNullException.ThrowIfNull(levelIds);
        var stats = new SortedDictionary<int, LevelStats>();
        // Built only for its effect: the game keeps its engine in class-wide fields, and
        // LoadJsonFile below, which is given no folder, depends on it.
        _ = new Engine(new EngineOptions { TextResources = new DirectoryTextResources(resourcesRoot), Seed = 1, Log = new RecordingLogSink() });
        var reader = new JsonObjectReader();
        foreach (var id in levelIds)
        {
            var level = FileUtils.LoadJsonFile<Level>(reader, ResourcePaths.Level(id));
            stats[id] = new LevelStats(id, level.limitType, level.limit, Design.DifficultyPlan.TargetWinRate(id)) { Player = player };
        }

        var chunks = new List<SimulationChunk>();
        foreach (var id in levelIds)
        {
            for (var first = 0; first < runs; first += CHUNK_RUNS)
            {
                // 25 runs give chunks starting at 0, 10 and 20 with 10, 10 and 5 games; 0 runs
                // give none, and the statistics stay empty.
                chunks.Add(new SimulationChunk(id, first, Math.Min(CHUNK_RUNS, runs - first), player));
            }
        }

        // Long levels first, so that the last chunks to finish are short ones.
        chunks = chunks.OrderByDescending(c => stats[c.Level].Limit * (stats[c.Level].LimitType == LimitType.Time ? 1 : 2)).ThenBy(c => c.Level).ThenBy(c => c.FirstRun).ToList();
        var bar = progress is null ? null : new ProgressBar((long)levelIds.Count * runs, progress);
        long done = 0;
        // Results are keyed by run number, so chunks may come back in any order. No lock is taken
        // here, so calls must not overlap.
        void Collect(int level, int first, List<RunResult> results)
        {
            for (var i = 0; i < results.Count; i++)
            {
                stats[level].Runs[first + i] = results[i];
            }

            done += results.Count;
            bar?.Report(done, PlayerModels.Name(player) + ", level " + level);
        }

        if (workers <= 1)
        {
            var runner = new ChunkRunner(resourcesRoot, baseSeed);
            foreach (var c in chunks)
            {
                Collect(c.Level, c.FirstRun, runner.Play(c));
            }
        }
        else
        {
            new WorkerPool(resourcesRoot, baseSeed, workers).Run(chunks, Collect);
        }

        return stats;
    }
}
