using BenchmarkDotNet.Attributes;
using Quobbin.Game.Common;
using Quobbin.Platform;
using Quobbin.Platform.Json;

namespace Quobbin.Bench;

/// <summary>
/// Loading the game's text resources from text to objects, as the game scene does on every level
/// start: a 9 x 9 level (Levels/7, with boosters, ice and fixed blocks) and the configuration.
/// The texts are held in memory so that the figures are the parse, not the disk.
/// </summary>
[MemoryDiagnoser]
public class LoadBenchmarks
{
    private const string LEVEL = "Levels/7";
    private const string CONFIG = "game_configuration";

    private readonly JsonObjectReader reader = new();
    private string levelText = "";

    [GlobalSetup]
    public void Setup()
    {
        var root = FindResources();
        levelText = File.ReadAllText(Path.Combine(root, LEVEL + ".json"));
        var texts = new MemoryTextResources
        {
            [LEVEL] = levelText,
            [CONFIG] = File.ReadAllText(Path.Combine(root, CONFIG + ".json")),
        };
        _ = new Engine(new EngineOptions { TextResources = texts, Seed = 1 });

        // The first read of a type builds its field tables and the class index; that is paid once
        // per run, not per level, so it stays out of the measured loads.
        var level = FileUtils.LoadJsonFile<Level>(reader, LEVEL);
        if (level.width != 9 || level.height != 9)
        {
            throw new InvalidOperationException($"{LEVEL} is no longer 9 x 9; pick another 9 x 9 level");
        }

        FileUtils.LoadJsonFile<GameConfiguration>(reader, CONFIG);
    }

    [Benchmark]
    public Level Level9x9() => FileUtils.LoadJsonFile<Level>(reader, LEVEL);

    /// <summary>The reader alone, without the resource look-up.</summary>
    [Benchmark]
    public Level Level9x9FromText() => reader.Read<Level>(levelText, LEVEL);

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
