using System.Runtime.CompilerServices;
using Quobbin.Art;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Platform;
using Quobbin.Platform.Effects;
using Quobbin.Platform.Storage;
using Quobbin.Templates;

namespace Quobbin;

/// <summary>
/// The running app on one engine: the app-wide objects, the settings of the run, the events and
/// the scratch the app shares from scene to scene. The engine holds it and it goes with the
/// engine, so two engines in one process (tests side by side) share nothing. The class-wide
/// names the game reads (<c>PuzzleMatchManager.instance</c>, <c>SoundManager.instance</c>, ...)
/// are views of the current engine's app.
/// </summary>
public sealed class GameApp
{
    /// <summary>The app root; set by its creation step, cleared when it goes.</summary>
    public PuzzleMatchManager? puzzleMatchManager;

    public SetupManager? setupManager;

    public PlayfabManager? playfabManager;

    public SoundManager? soundManager;

    public BackgroundMusic? backgroundMusic;

    /// <summary>The canvas of the running scene transition, if any.</summary>
    public GameObject? transitionCanvas;

    /// <summary>Whether the board of the level being played is drawn scaled down (a wide level on a narrow screen).</summary>
    public bool shouldScale;

    /// <summary>Frames the level map has counted towards its next refresh.</summary>
    public int mapUpdateCounter;

    private GameApp(Engine engine, GameEvents? events = null, OnlineEvents? onlineEvents = null)
    {
        Engine = engine;
        Events = events ?? new GameEvents();
        OnlineEvents = onlineEvents ?? new OnlineEvents();
    }

    /// <summary>The engine this app runs on.</summary>
    public Engine Engine { get; }

    /// <summary>Whether <see cref="Install"/> has run for this app.</summary>
    public bool Installed { get; private set; }

    /// <summary>The backend's title, address and account settings of this run.</summary>
    public BackendSettings Backend { get; } = new();

    /// <summary>The social graph's settings, its clock and the HTTP client it shares with picture downloads.</summary>
    public SocialSetup Social { get; } = new();

    /// <summary>The per-service log switches.</summary>
    public LogSwitches LogSwitches { get; } = new();

    /// <summary>What happens in the game, for traces and tools.</summary>
    public GameEvents Events { get; }

    /// <summary>Calls of the online manager that go to services with no client of their own here, and what it sent.</summary>
    public OnlineEvents OnlineEvents { get; }

    /// <summary>The address of the shipped help page; none without a resources folder.</summary>
    public string? HelpPage { get; set; }

    /// <summary>The address of the shipped licences page; none without a resources folder.</summary>
    public string? LicensesPage { get; set; }

    /// <summary>Where the goals popup takes the player's own picture from.</summary>
    public Func<Sprite?> PlayerPicture { get; set; } = Game.Popups.LevelGoalsPopup.StoredPlayerPicture;

    /// <summary>The player's gender as told to the engine's analytics service.</summary>
    public UserGender Gender { get; set; }

    /// <summary>Players' pictures decoded from the data folder, by player id.</summary>
    internal Dictionary<string, Sprite> AvatarPictures { get; } = new(StringComparer.Ordinal);

    /// <summary>Picture files being decoded off the main thread, by player id, with whoever waits for each.</summary>
    internal Dictionary<string, PendingDecode> AvatarDecodes { get; } = new(StringComparer.Ordinal);

    /// <summary>Raised on the thread that decodes a picture file, with the picture's id, as the decode starts.</summary>
    public event Action<string>? AvatarDecoding;

    internal void RaiseAvatarDecoding(string id) => AvatarDecoding?.Invoke(id);

    /// <summary>The card that announces unlocked achievements, once the game's overlays are built.</summary>
    internal Game.UI.AchievementToast? AchievementToast { get; set; }

    /// <summary>The centred squares cut from pictures that are not square, made once per picture.</summary>
    internal ConditionalWeakTable<Sprite, Sprite> AvatarSquares { get; } = new();

    /// <summary>Per store, the keys already reported as out of range; a new store reports its own again.</summary>
    internal ConditionalWeakTable<IPreferenceStore, HashSet<string>> ReportedStoredKeys { get; } = new();

    /// <summary>Start popups of a level now shown; a bot looks one up by name only while there is one.</summary>
    internal int StartPopupsShown { get; set; }

    /// <summary>Scratch list of the particle systems of an effect being played.</summary>
    internal List<ParticleSystem> ParticleBuffer { get; } = new();

    /// <summary>The app of the current engine (see <see cref="Platform.Engine.Current"/>).</summary>
    public static GameApp Current => Of(Platform.Engine.Current);

    /// <summary>The app of the current engine, or none when no engine runs in this flow of work.</summary>
    public static GameApp? CurrentOrNone => Platform.Engine.CurrentOrNone is { } engine ? Of(engine) : null;

    /// <summary>The app of <paramref name="engine"/>; an engine of a tool or test without one gets an empty one at the first ask.</summary>
    public static GameApp Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.App is GameApp app)
        {
            return app;
        }

        app = new GameApp(engine);
        engine.App = app;
        return app;
    }

    /// <summary>
    /// Makes the app of <paramref name="engine"/>, registers everything the game needs and loads the
    /// first scene. A second install on the same engine starts from a new app; only the
    /// subscribers of the events (a trace, a tool) stay with the engine.
    /// </summary>
    public static GameApp Install(Engine engine, GameLaunch launch)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(launch);

        var app = Of(engine);
        if (app.Installed)
        {
            app = new GameApp(engine, app.Events, app.OnlineEvents);
            engine.App = app;
        }

        app.Installed = true;
        app.Backend.Target = launch.Backend;
        app.Social.Settings = launch.Social;
        app.LicensesPage = ShippedPage(launch, Game.Popups.SettingsPopup.LICENSES_FILE);
        app.HelpPage = ShippedPage(launch, Game.Popups.SettingsPopup.HELP_FILE);
        if (!string.IsNullOrEmpty(launch.DataDir))
        {
            engine.Prefs = SqlitePreferenceStore.Open(launch.DataDir, engine.Log);
        }

        GameLanguage.ApplyAtStart(engine, launch.Language, launch.LocaleVariables);

        GameArt.RegisterResources(engine.Resources);
        PopupTemplates.Register(engine.Resources);
        EconomyTemplates.Register(engine.Resources);
        SettingsTemplates.Register(engine.Resources);
        SmallPopupTemplates.Register(engine.Resources);
        SocialTemplates.Register(engine.Resources);
        GamesServiceTemplates.Register(engine.Resources);
        engine.RegisterScene(SceneTemplates.GAME_SCENE, SceneTemplates.BuildGameScene);
        engine.Resources.RegisterTemplate(Game.Popups.StarChallengePopup.PATH, MapTemplates.StarChallengePopupTemplate());
        engine.RegisterScene(SceneTemplates.HOME_SCENE, HomeTemplates.BuildHomeScene);
        engine.RegisterScene(SceneTemplates.LEVEL_SCENE, MapTemplates.BuildLevelScene);
        if (!string.IsNullOrEmpty(launch.Popup) && engine.Resources.LoadTemplate(launch.Popup) is null)
        {
            throw new LaunchException($"--popup: no popup '{PrintableText.Quote(launch.Popup)}' (such as {HomeScene.SETTINGS_POPUP})");
        }

        // A level to play starts in the game scene; otherwise the app opens on the home scene.
        var first = launch.Scene ?? (launch.Level is null ? SceneTemplates.HOME_SCENE : SceneTemplates.GAME_SCENE);
        if (!engine.HasScene(first))
        {
            throw new ArgumentException($"There is no scene named '{first}'.", nameof(launch));
        }

        engine.LoadSceneNow(first);
        if (app.puzzleMatchManager is { } root)
        {
            root.lastSelectedLevel = launch.Level ?? 1;
        }

        DeveloperAidTemplates.Build(launch.ShowFps);
        GamesServiceTemplates.BuildToast();
        if (!string.IsNullOrEmpty(launch.Popup))
        {
            new GameObject("LaunchPopup").AddComponent<Instruments.LaunchPopup>().path = launch.Popup;
        }

        return app;
    }

    /// <summary>The address of a page shipped in the resources folder; none without one.</summary>
    private static string? ShippedPage(GameLaunch launch, string file)
        => string.IsNullOrEmpty(launch.ResourcesDir) ? null : new Uri(Path.Combine(launch.ResourcesDir, file)).AbsoluteUri;
}

/// <summary>The per-service log switches of <see cref="global::Log"/>; each starts on.</summary>
public sealed class LogSwitches
{
    public bool Ads { get; set; } = true;

    public bool Analytics { get; set; } = true;

    public bool Facebook { get; set; } = true;

    public bool Google { get; set; } = true;

    public bool Playfab { get; set; } = true;
}
