using System.Text;
using Quobbin.Game.Scenes;
using Quobbin.Platform;
using Quobbin.Platform.Audio;
using Quobbin.Platform.Hosting;
using Quobbin.Platform.Storage;

namespace Quobbin.Tests;

/// <summary>
/// The game on the headless host with resources held in memory: a configuration, levels written
/// by the test, a manual local clock, a recording log and a memory store.
/// </summary>
internal sealed class GameWorld
{
    public const string Configuration = """
        {"maxLives": 5, "timeToNextLife": 600, "livesRefillCost": 100, "initialCoins": 500,
         "numExtraMoves": 5, "extraMovesCost": 90, "numExtraTime": 15, "extraTimeCost": 90,
         "defaultTileScore": 10, "tileScoreOverrides": []}
        """;

    public GameWorld(int windowWidth = 1080, int windowHeight = 1920, IPreferenceStore? store = null, string configuration = Configuration, int seed = 7, string? dataPath = null)
    {
        Resources["game_configuration"] = configuration;
        Store = store ?? new MemoryPreferenceStore();
        Host = new HeadlessHost(new EngineOptions
        {
            WindowWidth = windowWidth,
            WindowHeight = windowHeight,
            Seed = seed,
            TextResources = Resources,
            Log = Log,
            Preferences = Store,
            LocalClock = Clock,
            Audio = Audio,
            DataPath = dataPath ?? TestFolders.New(),
        });
    }

    public MemoryTextResources Resources { get; } = new();

    public RecordingLogSink Log { get; } = new();

    public ManualLocalClock Clock { get; } = new(new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Local));

    public IPreferenceStore Store { get; }

    /// <summary>Every sound asked for; only names registered with <see cref="RegisterSounds"/> reach it.</summary>
    public RecordingAudioBackend Audio { get; } = new();

    /// <summary>The effects played, in order; the looped music is left out.</summary>
    public IEnumerable<string> SoundsPlayed => Audio.Voices.Where(v => !v.Loop).Select(v => v.Clip.name);

    public HeadlessHost Host { get; }

    public GameScene Scene => GameObject.Find(Templates.SceneTemplates.GAME_SCENE)!.GetComponent<GameScene>()!;

    public void AddLevel(int number, string json) => Resources["Levels/" + number] = json;

    /// <summary>Starts a level and runs until the goals popup has gone and play has begun.</summary>
    public GameScene Play(int number)
    {
        var scene = StartLevel(number);
        Host.RunUntil(() => scene.gameStarted);
        return scene;
    }

    /// <summary>Presses and releases on cell (x, y); the press is handled in the first of the two frames.</summary>
    public void Tap(GameScene scene, int x, int y) => Host.TapWorld(scene.tilePositions[scene.ToIndex(x, y)]);

    /// <summary>Runs until every gravity routine, fall, collecting and regeneration of the board is over.</summary>
    public void Settle(GameScene scene) => Host.RunUntil(() => scene.IsBoardSettled);

    /// <summary>Gives the sound manager a short silent clip for each name in place of the scene's own, so that playing it is recorded.</summary>
    public void RegisterSounds(params string[] names)
    {
        var manager = Quobbin.Core.SoundManager.instance!;
        foreach (var name in names)
        {
            manager.nameToSound[name] = new AudioClip(name, 8000, () => new float[1]);
        }
    }

    /// <summary>Starts the app in the game scene on a level and runs until its board is laid out.</summary>
    public GameScene StartLevel(int number)
    {
        GameApp.Install(Host.Engine, new GameLaunch { Level = number });
        Host.Step();
        return Scene;
    }

    /// <summary>A level file: rows of cell codes separated by spaces ("R" random, "1".."6" colours, "." hole, "B" ball, "S" stone, "C" collectable, "H"/"V"/"D"/"X" boosters; a trailing "*" adds ice).</summary>
    public static string Level(int id, string[] rows, string colours = "\"ColorBlock1\", \"ColorBlock2\", \"ColorBlock3\"",
        string goals = "{\"$type\": \"Quobbin.Game.Common.ReachScoreGoal\", \"score\": 500}", string limitType = "Moves", int limit = 20,
        int penalty = 1, int collectableChance = 0)
    {
        var cells = rows.Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        var tiles = new StringBuilder();
        foreach (var code in cells.SelectMany(c => c))
        {
            var ice = code.EndsWith('*') ? "Ice" : "None";
            var kind = code.TrimEnd('*');
            var (type, value) = kind switch
            {
                "R" => ("BlockTile", "RandomBlock"),
                "." => ("BlockTile", "Empty"),
                "B" => ("BlockTile", "Ball"),
                "S" => ("BlockTile", "Stone"),
                "C" => ("BlockTile", "Collectable"),
                "H" => ("BoosterTile", "HorizontalBomb"),
                "V" => ("BoosterTile", "VerticalBomb"),
                "D" => ("BoosterTile", "Dynamite"),
                "X" => ("BoosterTile", "ColorBomb"),
                _ => ("BlockTile", "Block" + kind),
            };
            tiles.Append(tiles.Length == 0 ? "" : ", ")
                .Append($"{{\"$type\": \"Quobbin.Game.Common.{type}\", \"type\": \"{value}\", \"blockerType\": \"{ice}\"}}");
        }

        const string boosters = "{\"HorizontalBomb\": true, \"VerticalBomb\": true, \"Dynamite\": true, \"ColorBomb\": true}";
        return $$"""
            {"id": {{id}}, "width": {{cells[0].Length}}, "height": {{cells.Length}}, "tiles": [{{tiles}}],
             "limitType": "{{limitType}}", "limit": {{limit}}, "penalty": {{penalty}}, "goals": [{{goals}}],
             "availableColors": [{{colours}}], "score1": 100, "score2": 200, "score3": 300,
             "awardBoostersWithRemainingMoves": false, "awardedBoosterType": "HorizontalBomb", "collectableChance": {{collectableChance}},
             "availableBoosters": {{boosters}} }
            """;
    }
}
