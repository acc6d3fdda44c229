using Quobbin.Art;
using Quobbin.Game.Common;
using Quobbin.Platform;
using Quobbin.Platform.Storage;
using Quobbin.Templates;

namespace Quobbin;

/// <summary>Installs the game into an engine: the preference store, the templates, the scenes and the first scene.</summary>
public static class GameApp
{
    /// <summary>Registers everything the game needs and loads the first scene.</summary>
    public static void Install(Engine engine, GameLaunch launch)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(launch);

        ResetAppWideInstances();
        BackendSettings.Target = launch.Backend;
        SocialSetup.Settings = launch.Social;
        Game.Popups.SettingsPopup.licensesPage = ShippedPage(launch, Game.Popups.SettingsPopup.LICENSES_FILE);
        Game.Popups.SettingsPopup.helpPage = ShippedPage(launch, Game.Popups.SettingsPopup.HELP_FILE);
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
        engine.RegisterScene(SceneTemplates.GAME_SCENE, SceneTemplates.BuildGameScene);
        engine.Resources.RegisterTemplate(Game.Popups.StarChallengePopup.PATH, MapTemplates.StarChallengePopupTemplate());
        engine.RegisterScene(SceneTemplates.HOME_SCENE, HomeTemplates.BuildHomeScene);
        engine.RegisterScene(SceneTemplates.LEVEL_SCENE, MapTemplates.BuildLevelScene);
        if (!string.IsNullOrEmpty(launch.Popup) && engine.Resources.LoadTemplate(launch.Popup) is null)
        {
            throw new LaunchException($"--popup: no popup '{PrintableText.Quote(launch.Popup)}' (such as {Game.Scenes.HomeScene.SETTINGS_POPUP})");
        }

        // A level to play starts in the game scene; otherwise the app opens on the home scene.
        var first = launch.Scene ?? (launch.Level is null ? SceneTemplates.HOME_SCENE : SceneTemplates.GAME_SCENE);
        if (!engine.HasScene(first))
        {
            throw new ArgumentException($"There is no scene named '{first}'.", nameof(launch));
        }

        engine.LoadSceneNow(first);
        if (PuzzleMatchManager.instance is { } root)
        {
            root.lastSelectedLevel = launch.Level ?? 1;
        }

        DeveloperAidTemplates.Build(launch.ShowFps);
        if (!string.IsNullOrEmpty(launch.Popup))
        {
            new GameObject("LaunchPopup").AddComponent<Instruments.LaunchPopup>().path = launch.Popup;
        }
    }

    /// <summary>Forgets the shared instances of an earlier run in this process (tools and tests run many).</summary>
    private static void ResetAppWideInstances()
    {
        PuzzleMatchManager.instance = null;
        SetupManager.INSTANCE = null;
        PlayfabManager.INSTANCE = null;
        Core.SoundManager.instance = null;
        Core.BackgroundMusic.instance = null;
        Core.Transition.canvasObject = null;
        Game.Scenes.GameScene.shouldScale = false;
        Game.Scenes.LevelScene.updateCounter = 0;
        AvatarLoader.Clear();
        EngineAnalytics.Reset();
    }

    /// <summary>The address of a page shipped in the resources folder; none without one.</summary>
    private static string? ShippedPage(GameLaunch launch, string file)
        => string.IsNullOrEmpty(launch.ResourcesDir) ? null : new Uri(Path.Combine(launch.ResourcesDir, file)).AbsoluteUri;
}
