using BenchmarkDotNet.Attributes;
using Quobbin.Game.Common;
using Quobbin.Instruments;
using Quobbin.LevelDesigner.Model;
using Quobbin.Platform;
using Quobbin.Platform.Json;
using Quobbin.Rules;

namespace Quobbin.Bench;

/// <summary>
/// The rules' board on a 9 x 10 level of five colours: one settled move (a copy of
/// a board, then a tap settled with gravity, refill and collecting), as a player model that looks
/// ahead makes thousands of. The taps are chosen once in set-up, so the figure is the board alone.
/// </summary>
[MemoryDiagnoser]
public class RulesBoardBenchmarks
{
    private const int Boards = 64;

    private readonly Board[] starts = new Board[Boards];
    private readonly int[] taps = new int[Boards];
    private Board trial = null!;
    private Board logged = null!;
    private SkilledPlayer skilled = null!;
    private NovicePlayer novice = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        var rules = NineByTenRules();
        var chooser = new GoalMindedChooser(new Pcg32(1, 2));
        var play = new Board(rules);
        play.Lay(7);
        for (var i = 0; i < Boards; i++)
        {
            var cell = chooser.ChooseCell(play, play.Needs()) ?? throw new InvalidOperationException("the board has no move");
            starts[i] = new Board(rules);
            starts[i].CopyFrom(play);
            taps[i] = cell;
            play.Tap(cell);
        }

        trial = new Board(rules);
        logged = new Board(rules);
        logged.Log.Enabled = true;
        skilled = new SkilledPlayer(rules, 3);
        novice = new NovicePlayer(3);
    }

    /// <summary>A copy of a mid-game board and one tap taken to its settled result.</summary>
    [Benchmark]
    public int SettledMove()
    {
        var i = next++ & (Boards - 1);
        trial.CopyFrom(starts[i]);
        trial.Tap(taps[i]);
        return trial.Score;
    }

    /// <summary>The same with the log of the move's steps on, as a view reads it.</summary>
    [Benchmark]
    public int SettledMoveWithSteps()
    {
        var i = next++ & (Boards - 1);
        logged.CopyFrom(starts[i]);
        logged.Log.Clear();
        logged.Tap(taps[i]);
        return logged.Log.Count;
    }

    /// <summary>One tap chosen by the skilled player: its whole search, a fixed count of settled moves.</summary>
    [Benchmark]
    public int? SkilledChoice() => skilled.Choose(starts[next++ & (Boards - 1)]);

    /// <summary>One tap chosen by the novice: the goal-minded values of every group and booster.</summary>
    [Benchmark]
    public int? NoviceChoice() => novice.Choose(starts[next++ & (Boards - 1)]);

    internal static LevelRules NineByTenRules()
    {
        var root = LoadBenchmarks.FindResources();
        var texts = new MemoryTextResources
        {
            ["game_configuration"] = File.ReadAllText(Path.Combine(root, "game_configuration.json")),
            ["Levels/1"] = BoardBench.EndlessLevel(9, 10),
        };
        _ = new Engine(new EngineOptions { TextResources = texts, Seed = 1, Log = new RecordingLogSink() });
        var reader = new JsonObjectReader();
        return LevelCompiler.Compile(FileUtils.LoadJsonFile<Level>(reader, "Levels/1"), FileUtils.LoadJsonFile<GameConfiguration>(reader, "game_configuration"));
    }
}
