using System.Globalization;
using System.Text;
using Quobbin.Game.Common;
using Quobbin.LevelDesigner.Model;

namespace Quobbin.LevelDesigner.Simulation;

/// <summary>A share of the games of one level for one player model: runs <see cref="FirstRun"/> to <see cref="FirstRun"/> + <see cref="Count"/> - 1.</summary>
internal readonly record struct SimulationChunk(int Level, int FirstRun, int Count, Player Player = Player.Novice);

/// <summary>
/// The side of a worker process: reads chunks ("level firstRun count player") from its input, one a
/// line, plays them and answers each with one line of results. The game keeps its engine and
/// shared instances in class-wide fields, so parallel play needs a process per core.
/// </summary>
internal static class SimulationWorker
{
    public static int Serve(string resourcesRoot, int baseSeed, TextReader input, TextWriter output)
    {
        var runner = new ChunkRunner(resourcesRoot, baseSeed);
        while (input.ReadLine() is { } line)
        {
            if (line.Length == 0)
            {
                continue;
            }

            var parts = line.Split(' ');
            var chunk = new SimulationChunk(Int(parts[0]), Int(parts[1]), Int(parts[2]), parts.Length > 3 ? PlayerModels.Parse(parts[3]) : Player.Novice);
            string answer;
            try
            {
                answer = Encode(chunk, runner.Play(chunk));
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or Platform.ResourceLoadException or TimeoutException)
            {
                answer = "error level " + chunk.Level.ToString(CultureInfo.InvariantCulture) + ": " + e.Message.ReplaceLineEndings(" ");
            }

            output.WriteLine(answer);
            output.Flush();
        }

        return 0;
    }

    public static string Request(SimulationChunk c) => string.Create(CultureInfo.InvariantCulture, $"{c.Level} {c.FirstRun} {c.Count} {PlayerModels.Name(c.Player)}");

    public static string Encode(SimulationChunk chunk, IReadOnlyList<RunResult> results)
    {
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"{chunk.Level} {chunk.FirstRun}");
        foreach (var r in results)
        {
            s.Append(CultureInfo.InvariantCulture, $" {(r.Won ? 1 : 0)}:{r.Used}:{r.LimitLeft}:{r.Score}:{r.ScoreAtWin}:{r.ColourBombs}");
        }

        return s.ToString();
    }

    public static (int Level, int FirstRun, List<RunResult> Results) Decode(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        if (line.StartsWith("error ", StringComparison.Ordinal))
        {
            throw new InvalidOperationException("a worker failed: " + line[6..]);
        }

        var parts = line.Split(' ');
        var results = new List<RunResult>();
        foreach (var p in parts.Skip(2))
        {
            var f = p.Split(':');
            results.Add(new RunResult(f[0] == "1", Int(f[1]), Int(f[2]), Int(f[3]), Int(f[4]), Int(f[5])));
        }

        return (Int(parts[0]), Int(parts[1]), results);
    }

    private static int Int(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
}

/// <summary>Plays chunks of games from the level files of one resources folder, keeping each level's text once read.</summary>
internal sealed class ChunkRunner
{
    private readonly string root;
    private readonly int baseSeed;
    private readonly Dictionary<int, string> levels = new();
    private readonly LevelSimulator simulator;

    public ChunkRunner(string resourcesRoot, int baseSeed)
    {
        root = resourcesRoot;
        this.baseSeed = baseSeed;
        simulator = new LevelSimulator(File.ReadAllText(Path.Combine(root, ResourcePaths.CONFIGURATION + ".json")));
    }

    public List<RunResult> Play(SimulationChunk chunk)
    {
        if (!levels.TryGetValue(chunk.Level, out var json))
        {
            json = File.ReadAllText(Path.Combine(root, ResourcePaths.Level(chunk.Level) + ".json"));
            levels[chunk.Level] = json;
        }

        var results = new List<RunResult>(chunk.Count);
        for (var run = chunk.FirstRun; run < chunk.FirstRun + chunk.Count; run++)
        {
            results.Add(simulator.Play(chunk.Level, json, LevelSimulator.RunSeed(baseSeed, chunk.Level, run), chunk.Player));
        }

        return results;
    }
}
