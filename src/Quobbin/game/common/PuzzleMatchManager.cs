using Quobbin.Core;
using Quobbin.Platform;
using Quobbin.Platform.Json;
using Quobbin.Platform.Storage;

namespace Quobbin.Game.Common;

/// <summary>
/// The app root: the configuration, the lives and coins systems and the level to play, shared
/// from scene to scene. The first copy survives every scene load; later copies destroy themselves.
/// </summary>
public sealed class PuzzleMatchManager : Behaviour
{
    public const string CONFIGURATION_PATH = ResourcePaths.CONFIGURATION;

    /// <summary>The app root of the current engine's app.</summary>
    public static PuzzleMatchManager? instance => GameApp.CurrentOrNone?.puzzleMatchManager;

    public GameConfiguration gameConfig = new();

    public LivesSystem? livesSystem;

    public CoinsSystem? coinsSystem;

    /// <summary>The level to play; set by the start popup, raised by the next-level step. Not stored.</summary>
    public int lastSelectedLevel;

    /// <summary>Whether the last won level unlocked a new one. Not stored.</summary>
    public bool unlockedNextLevel;

    protected override void Awake()
    {
        if (!AppWide.Claim(ref GameApp.Current.puzzleMatchManager, this))
        {
            return;
        }

        livesSystem = GetComponent<LivesSystem>();
        coinsSystem = GetComponent<CoinsSystem>();
        gameConfig = FileUtils.LoadJsonFile<GameConfiguration>(new JsonObjectReader(), CONFIGURATION_PATH);
        WriteFirstStartValues(gameConfig);
    }

    protected override void OnDestroy()
    {
        if (GameApp.CurrentOrNone is { } app && app.puzzleMatchManager == this)
        {
            app.puzzleMatchManager = null;
        }
    }

    /// <summary>Values a first start writes; each only when its key is absent, so a player's own values stay.</summary>
    public static void WriteFirstStartValues(GameConfiguration config)
    {
        ArgumentNullException.ThrowIfNull(config);
        SetIfAbsent(PrefKeys.NUM_LIVES, config.maxLives);
        SetIfAbsent(PrefKeys.NUM_COINS, config.initialCoins);
        SetIfAbsent(PrefKeys.SOUND_ENABLED, 1);
        SetIfAbsent(PrefKeys.MUSIC_ENABLED, 1);
        SetIfAbsent(PrefKeys.NOTIFICATIONS_ENABLED, 1);
    }

    private static void SetIfAbsent(string key, int value)
    {
        if (!PlayerPrefs.HasKey(key))
        {
            PlayerPrefs.SetInt(key, value);
        }
    }
}

/// <summary>Makes sure the app root exists in whichever scene the app starts.</summary>
public sealed class Loader : Behaviour
{
    public Prefab? gameManager;

    protected override void Awake()
    {
        if ((PuzzleMatchManager.instance is null || PuzzleMatchManager.instance.IsDestroyed) && gameManager is not null)
        {
            GameObject.Instantiate(gameManager);
        }
    }
}
