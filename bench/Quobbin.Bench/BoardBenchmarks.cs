using System.Text;
using BenchmarkDotNet.Attributes;
using Quobbin.Game.Scenes;
using Quobbin.Instruments;
using Quobbin.Platform;

namespace Quobbin.Bench;

/// <summary>
/// Play on the headless host at 60 frames a second of game time: one whole move (the tap, the
/// destruction, gravity with its waits, the collectables and end checks, until the board is
/// still) and one frame of a settled board.
/// The level is a 9 x 9 board of five colours that never ends, so every iteration plays on.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmarks
{
    private BoardBench bench = null!;

    [GlobalSetup]
    public void Setup()
    {
        bench = new BoardBench(seed: 3);
        for (var i = 0; i < 20; i++)
        {
            bench.PlayOneMove();
        }
    }

    [Benchmark]
    public int WholeMove() => bench.PlayOneMove();

    [Benchmark]
    public void SettledFrame() => bench.Engine.Frame(BoardBench.FrameTime);
}

/// <summary>A game on the headless host with an endless 9 x 9 level, for benchmarks and the frame tool.</summary>
public sealed class BoardBench
{
    public const float FrameTime = 1f / 60f;

    private readonly Autoplay bot;

    public BoardBench(int seed)
    {
        var resources = new MemoryTextResources
        {
            ["game_configuration"] = File.ReadAllText(Path.Combine(LoadBenchmarks.FindResources(), "game_configuration.json")),
            ["Levels/1"] = EndlessLevel(9, 9),
        };
        Engine = new Engine(new EngineOptions { Seed = seed, TextResources = resources, Log = new RecordingLogSink() });
        // The bot taps as soon as the board is still, so a move is measured from tap to settled board.
        bot = new Autoplay(seed, pause: 0f);
        GameApp.Install(Engine, new GameLaunch { Level = 1 });
        var frames = 0;
        while (!Scene.gameStarted)
        {
            Step();
            if (++frames > 1000)
            {
                throw new InvalidOperationException("the level did not start");
            }
        }
    }

    public Engine Engine { get; }

    public GameScene Scene => GameObject.Find(Templates.SceneTemplates.GAME_SCENE)!.GetComponent<GameScene>()!;

    /// <summary>Taps the bot has made so far.</summary>
    public int Taps => bot.Taps;

    /// <summary>One frame of the bot and the game.</summary>
    public void StepOnce() => Step();

    private void Step()
    {
        bot.Apply(Engine);
        Engine.Frame(FrameTime);
    }

    /// <summary>Runs frames until the bot has tapped and the board is still again; returns the frames it took.</summary>
    public int PlayOneMove()
    {
        var taps = bot.Taps;
        var frames = 0;
        while (bot.Taps == taps)
        {
            Step();
            frames++;
            if (frames > 5000)
            {
                throw new InvalidOperationException("no move was made in 5000 frames");
            }
        }

        return frames;
    }

    /// <summary>A level of random cells of five colours whose goal is never met and whose moves never run out.</summary>
    public static string EndlessLevel(int width, int height)
    {
        var tiles = new StringBuilder();
        for (var i = 0; i < width * height; i++)
        {
            tiles.Append(i == 0 ? "" : ", ").Append("{\"$type\": \"Quobbin.Game.Common.BlockTile\", \"type\": \"RandomBlock\"}");
        }

        return $$"""
            {"id": 1, "width": {{width}}, "height": {{height}}, "tiles": [{{tiles}}], "limitType": "Moves", "limit": 1000000000, "penalty": 0,
             "goals": [{"$type": "Quobbin.Game.Common.ReachScoreGoal", "score": 2147483647}],
             "availableColors": ["ColorBlock1", "ColorBlock2", "ColorBlock3", "ColorBlock4", "ColorBlock5"],
             "score1": 1000, "score2": 2000, "score3": 3000, "collectableChance": 3,
             "availableBoosters": {"HorizontalBomb": true, "VerticalBomb": true, "Dynamite": true, "ColorBomb": true} }
            """;
    }
}
