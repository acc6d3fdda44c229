using System.Diagnostics;
using System.Globalization;
using Quobbin.LevelDesigner.Design;
using Quobbin.LevelDesigner.Model;
using Quobbin.LevelDesigner.Reporting;
using Quobbin.LevelDesigner.Simulation;
using Quobbin.LevelDesigner.Validation;

namespace Quobbin.LevelDesigner.Cli;

/// <summary>The tool's commands.</summary>
internal static class Commands
{
    /// <summary>
    /// The base seed when --seed is absent, so that repeated runs without the option start from the
    /// same seed.
    /// </summary>
    public const int DEFAULT_SEED = 20261223;

    public const string Usage = """
        usage: leveldesigner COMMAND [--option value ...]
          generate   write Levels/N.json from the plan and data/levels.json      [--levels A-B] [--resources DIR]
          validate   load every level with the game's loader and check the rules  [--resources DIR]
          tune       set limits (and goal sizes) from unlimited bot games         [--levels A-B] [--runs 100] [--rounds 6]
          simulate   player models play each level; win rate, moves left, scores  [--levels A-B] [--runs 200] [--players novice,skilled] [--out F.json] [--csv F.csv]
          report     table and PNG plot of the difficulty curve                   [--results FILE.json] [--png FILE.png]
          stars      set score1/2/3 from simulated winning scores; rewrites files [--results FILE.json]
        common: --seed N (games' base seed), --workers N (processes, default: one per core)
        """;

    /// <summary>
    /// The options of all commands together, without the dashes. Run checks against this one list
    /// and not per command, so "report --runs 5" is accepted and runs has no effect there. A new
    /// option must be added here, or Run refuses it before its command starts.
    /// </summary>
    private static readonly string[] KnownOptions = ["resources", "seed", "workers", "levels", "runs", "rounds", "out", "csv", "results", "png", "players"];

    /// <summary>The player models of "--players novice,skilled" (both when absent).</summary>
    private static List<Player> Players(Options o)
        => o.Text("players") is { } names ? names.Split(',').Select(PlayerModels.Parse).Distinct().ToList() : [Player.Novice, Player.Skilled];

    /// <summary>
    /// Shared by simulate as its output and by report and stars as their input, so the three work
    /// in sequence without any path given. It lies beside the design book, in the same data folder.
    /// </summary>
    private static string DefaultResults => Path.Combine(Path.GetDirectoryName(RepoPaths.Book)!, "simulation.json");

    public static int Run(Options o, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(o);
        if (o.Unused(KnownOptions).FirstOrDefault() is { } unknown)
        {
            throw new ArgumentException($"unknown option --{unknown}");
        }

        var resources = o.Text("resources", RepoPaths.Resources);
        var seed = o.Int("seed", DEFAULT_SEED);
        var workers = o.Int("workers", Environment.ProcessorCount);
        switch (o.Command)
        {
            case "generate":
                {
                    var book = DesignBook.Load(RepoPaths.Book);
                    var ids = o.Levels(DifficultyPlan.LEVEL_COUNT);
                    var changed = LevelFiles.Write(resources, book, ids);
                    output.WriteLine($"generated {ids.Count} level files, {changed} changed");
                    return 0;
                }

            case "validate":
                {
                    var faults = new LevelValidator(resources).Validate();
                    faults.ForEach(f => output.WriteLine(f));
                    output.WriteLine(faults.Count == 0 ? $"all {DifficultyPlan.LEVEL_COUNT} levels and the configuration are valid" : $"{faults.Count} faults");
                    return faults.Count == 0 ? 0 : 1;
                }

            case "tune":
                return Tuning.Run(resources, o.Levels(DifficultyPlan.LEVEL_COUNT), o.Int("runs", 100), o.Int("rounds", 6), seed, workers, output, error);

            case "simulate":
                {
                    var watch = Stopwatch.StartNew();
                    var ids = o.Levels(DifficultyPlan.LEVEL_COUNT);
                    var runs = o.Int("runs", 200);
                    var summaries = new List<LevelSummary>();
                    foreach (var player in Players(o))
                    {
                        var played = Stopwatch.StartNew();
                        var stats = SimulationSession.Run(resources, ids, runs, seed, workers, error, player);
                        var own = stats.Values.Select(LevelSummary.From).ToList();
                        output.WriteLine(PlayerModels.Name(player) + ":");
                        DifficultyReport.WriteTable(own, output);
                        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{PlayerModels.Name(player)}: {ids.Count} levels x {runs} runs in {played.Elapsed.TotalSeconds:F1} s"));
                        summaries.AddRange(own);
                    }

                    var path = o.Text("out", DefaultResults);
                    ResultsFile.WriteJson(path, summaries, runs, seed);
                    if (o.Text("csv") is { } csv)
                    {
                        ResultsFile.WriteCsv(csv, summaries);
                    }

                    output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{ids.Count} levels x {runs} runs per player in {watch.Elapsed.TotalSeconds:F1} s on {workers} workers ({Environment.ProcessorCount} cores); results in {path}"));
                    return 0;
                }

            case "report":
                {
                    var summaries = ResultsFile.ReadJson(o.Text("results", DefaultResults));
                    foreach (var player in summaries.Select(l => l.Player).Distinct().Order())
                    {
                        var own = summaries.Where(l => l.Player == player).ToList();
                        output.WriteLine(PlayerModels.Name(player) + ":");
                        DifficultyReport.WriteTable(own, output);
                        DifficultyReport.WriteTierSummary(own, output);
                        output.WriteLine();
                    }

                    var png = o.Text("png", Path.Combine(Path.GetDirectoryName(RepoPaths.Book)!, "difficulty.png"));
                    DifficultyPlot.Write(summaries, png);
                    output.WriteLine("plot written to " + png);
                    return 0;
                }

            case "stars":
                {
                    var book = DesignBook.Load(RepoPaths.Book);
                    var summaries = ResultsFile.ReadJson(o.Text("results", DefaultResults));
                    var stale = StarCalibrator.Stale(book, summaries);
                    if (stale.Count > 0)
                    {
                        error.WriteLine($"the results were measured with other limits for levels {string.Join(", ", stale)}; run simulate again first");
                        return 1;
                    }

                    var changed = StarCalibrator.Apply(book, summaries);
                    book.Save(RepoPaths.Book);
                    LevelFiles.Write(resources, book, summaries.Select(s => s.Id));
                    output.WriteLine($"star thresholds set for {summaries.Select(s => s.Id).Distinct().Count()} levels, {changed.Count} changed");
                    return 0;
                }

            case "simulate-worker":
                return SimulationWorker.Serve(resources, seed, Console.In, output);

            default:
                throw new ArgumentException($"unknown command \"{o.Command}\"");
        }
    }
}
