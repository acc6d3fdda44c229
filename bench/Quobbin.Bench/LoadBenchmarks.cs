using BenchmarkDotNet.Attributes;
using Quobbin.Game.Common;
using Quobbin.Platform;
using Quobbin.Platform.Json;

namespace Quobbin.Bench;

/// <summary>
/// Loading the game's text resources from text to objects, as the game scene does on every level
/// start: the first shipped 9 x 9 level (picked by its size, since retuning moves levels about)
/// and the configuration. The texts are held in memory so that the figures are the parse, not the disk.
/// </summary>
[MemoryDiagnoser]
public class LoadBenchmarks
{
    private const string CONFIG = "game_configuration";

    private readonly JsonObjectReader reader = new();
    private string level = "";
    private string levelText = "";

    [GlobalSetup]
    public void Setup()
    {
        var root = FindResources();
        (level, levelText) = FirstLevelOfSize(root, 9, 9);
        var texts = new MemoryTextResources
        {
            [level] = levelText,
            [CONFIG] = File.ReadAllText(Path.Combine(root, CONFIG + ".json")),
        };
        _ = new Engine(new EngineOptions { TextResources = texts, Seed = 1 });

        // The first read of a type builds its field tables and the class index; that is paid once
        // per run, not per level, so it stays out of the measured loads.
        FileUtils.LoadJsonFile<Level>(reader, level);
        FileUtils.LoadJsonFile<GameConfiguration>(reader, CONFIG);
    }

    /// <summary>The resource path and text of the lowest-numbered level of that size.</summary>
    internal static (string Path, string Text) FirstLevelOfSize(string root, int width, int height)
    {
        for (var id = 1; File.Exists(Path.Combine(root, "Levels", id + ".json")); id++)
        {
            var text = File.ReadAllText(Path.Combine(root, "Levels", id + ".json"));
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            if (doc.RootElement.GetProperty("width").GetInt32() == width && doc.RootElement.GetProperty("height").GetInt32() == height)
            {
                return ("Levels/" + id, text);
            }
        }

        throw new InvalidOperationException($"no shipped level is {width} x {height}");
    }

    [Benchmark]
    public Level Level9x9() => FileUtils.LoadJsonFile<Level>(reader, level);

    /// <summary>The reader alone, without the resource look-up.</summary>
    [Benchmark]
    public Level Level9x9FromText() => reader.Read<Level>(levelText, level);

    [Benchmark]
    public GameConfiguration Configuration() => FileUtils.LoadJsonFile<GameConfiguration>(reader, CONFIG);

    internal static string FindResources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Quobbin", "resources");
            if (File.Exists(Path.Combine(dir.FullName, "Quobbin.slnx")) && Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        // Run from a copied build: the game's resources are copied next to it.
        return Path.Combine(AppContext.BaseDirectory, "resources");
    }
}
