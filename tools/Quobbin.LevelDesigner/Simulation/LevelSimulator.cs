using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Platform;
using Quobbin.Platform.Storage;

namespace Quobbin.LevelDesigner.Simulation;

/// <summary>What one bot game of a level came to.</summary>
/// <param name="Won">Every goal was met before the limit ran out.</param>
/// <param name="Used">Moves made, or seconds of the limit spent, when the game ended.</param>
/// <param name="LimitLeft">Moves or seconds left at the end (0 for a loss).</param>
/// <param name="Score">The score when the level ended, before any end-of-level bonus.</param>
/// <summary>One bot game: won or not, the moves or seconds used and left, the final score and the score at the win itself (before the end-of-level bonus; 0 for a loss).</summary>
internal readonly record struct RunResult(bool Won, int Used, int LimitLeft, int Score, int ScoreAtWin = 0);

/// <summary>
/// Plays a level on the headless engine with the game's own rules and the goal-minded bot, frame by
/// frame at 60 frames a second of game time. Each run is fixed by its seed alone.
/// </summary>
internal sealed class LevelSimulator
{
    public const float FRAME_TIME = 1f / 60f;

    /// <summary>
    /// How long the bot looks at a still board before it taps on a time-limited level. A move takes
    /// about 0.65 s to settle, so this makes roughly one tap a second, a steady human pace.
    /// </summary>
    public const float HUMAN_PAUSE = 0.35f;

    /// <summary>Game seconds after which a game that has not ended counts as lost (a stuck board).</summary>
    public const float MAX_GAME_SECONDS = 400f;

    /// <summary>Longest end-of-level bonus waited for before the score is read.</summary>
    public const float MAX_BONUS_SECONDS = 120f;

    private readonly string configuration;

    public LevelSimulator(string configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        this.configuration = configuration;
    }

    /// <summary>Plays <paramref name="levelJson"/> (the file's text) once with <paramref name="seed"/>.</summary>
    public RunResult Play(int levelId, string levelJson, int seed)
    {
        var resources = new MemoryTextResources
        {
            [PuzzleMatchManager.CONFIGURATION_PATH] = configuration,
            [GameScene.LevelPath(levelId)] = levelJson,
        };
        var engine = new Engine(new EngineOptions
        {
            Seed = seed,
            TextResources = resources,
            Log = new SilentLogSink(),
            Preferences = new MemoryPreferenceStore(),
        });
        GameApp.Install(engine, new GameLaunch { Level = levelId });
        engine.Frame(FRAME_TIME);
        var scene = GameObject.Find(Templates.SceneTemplates.GAME_SCENE)?.GetComponent<GameScene>()
            ?? throw new InvalidOperationException("the game scene did not start");
        var timed = scene.level.limitType == LimitType.Time;
        var bot = new GoalMindedBot(scene, seed, timed ? HUMAN_PAUSE : 0f);

        while (!scene.gameFinished)
        {
            if (engine.GameTime > MAX_GAME_SECONDS)
            {
                return new RunResult(false, scene.level.limit - scene.currentLimit, 0, scene.gameState.score);
            }

            bot.Apply(engine);
            engine.Frame(FRAME_TIME);
        }

        var won = scene.level.goals.TrueForAll(g => g.IsComplete(scene.gameState));
        var used = scene.level.limit - scene.currentLimit;
        var left = won ? scene.currentLimit : 0;
        var scoreAtWin = won ? scene.gameState.score : 0;
        if (won)
        {
            WaitForWinPopup(engine, scene);
        }

        return new RunResult(won, used, left, scene.gameState.score, scoreAtWin);
    }

    /// <summary>A won game is scored when its win popup opens, after the end-of-level bonus has added its points.</summary>
    private static void WaitForWinPopup(Engine engine, GameScene scene)
    {
        var end = engine.GameTime + MAX_BONUS_SECONDS;
        while (engine.GameTime < end && !scene.currentPopups.Any(p => p.GetComponent<Game.Popups.WinPopup>() is not null))
        {
            engine.Frame(FRAME_TIME);
        }
    }

    /// <summary>The seed of run <paramref name="run"/> of a level: independent of how runs are shared out among workers.</summary>
    public static int RunSeed(int baseSeed, int levelId, int run)
        => unchecked((int)Mix((uint)baseSeed ^ Mix((uint)levelId * 0x9E3779B9u) ^ Mix((uint)run + 0x7F4A7C15u)) & 0x7fffffff);

    private static uint Mix(uint x)
    {
        x ^= x >> 16;
        x = unchecked(x * 0x7feb352du);
        x ^= x >> 15;
        x = unchecked(x * 0x846ca68bu);
        x ^= x >> 16;
        return x;
    }

    private sealed class SilentLogSink : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
        }
    }
}
