using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Game.Scenes;
using Quobbin.Game.UI;
using Quobbin.Online.Social;
using Quobbin.Platform;
using Quobbin.Platform.Localization;
using Quobbin.Platform.Storage;
using Quobbin.Templates;

namespace Quobbin.Tests.Game.Language;

/// <summary>One text as laid out on a screen: where it is, its source, what is drawn and whether that fits its box.</summary>
internal sealed record LaidOutText(string Path, string Source, string Shown, bool Translatable, float BoxWidth, float BoxHeight, float Width, float Height)
{
    /// <summary>Set for a text made in code: the source text of its format, or "" for a number.</summary>
    public string? MadeFrom { get; init; }

    public bool Fits => Width <= BoxWidth + 0.5f && Height <= BoxHeight + 0.5f;

    public override string ToString() => $"{Path}: \"{Shown}\" is {Width:0}x{Height:0} in a box of {BoxWidth:0}x{BoxHeight:0}";
}

/// <summary>
/// Every screen and popup of the game on the headless host, with the shipped levels and
/// configuration, in one language and window shape; and the texts it lays out.
/// </summary>
internal static class ScreenTexts
{
    private static readonly string Resources = Path.Combine(Quobbin.Tests.Platform.Localization.Checkout.Root, "src", "Quobbin", "resources");

    /// <summary>
    /// A scene to start, a popup to open over it (none for the scene alone) and what the game would tell that popup;
    /// <paramref name="Store"/> makes the progress store in place of a sound one, <paramref name="During"/> happens once the scene is up.
    /// </summary>
    internal sealed record Screen(string Scene, int Level, string? Popup = null, string Note = "", Action<Popup, BaseScene>? Setup = null, float Wait = 2f, Action<IPreferenceStore>? Before = null, Func<IPreferenceStore>? Store = null, Action? During = null);

    /// <summary>Where a damaged progress file is put aside: a long path, as the real one is.</summary>
    private const string OldFile = "/home/player/.local/share/quobbin/progress.db.corrupt-20261231-184005";

    /// <summary>
    /// Texts of moments the screens above do not stop at (a banner over the won board, a leaderboard
    /// on its way from the backend or lost on it, the hint while a booster waits for its cell, an account signed in or, for the games service, signed out); each is a label's
    /// source text, looked up as it is drawn like any other.
    /// </summary>
    public static readonly string[] Unreached =
    [
        Quobbin.Game.Effects.LevelCompleteBanner.TEXT,
        LeaderboardsPopup.LOADING,
        LeaderboardsPopup.FAILED,
        SettingsPopup.FACEBOOK_LOGOUT,
        SettingsPopup.GOOGLE_LOGOUT,
        SettingsPopup.GOOGLE_LOGIN,
        "Tap a block to place it",
        "Tap elsewhere to cancel",
    ];

    private static Action<Popup, BaseScene> Alert(string? title, string text, string? action = null, string? dismiss = null) => (p, _) =>
    {
        var alert = (AlertPopup)p;
        if (title is not null)
        {
            alert.SetTitle(title);
        }

        alert.SetText(text);
        if (action is not null)
        {
            alert.SetAction(action, () => { }, dismiss!);
        }
    };

    /// <summary>The alert a help or licences page gives when no browser opens it.</summary>
    private static Action<Popup, BaseScene> NoBrowser(string title, string page) => (p, _) =>
    {
        var alert = (AlertPopup)p;
        alert.SetTitle(title);
        alert.SetText(SettingsPopup.NoBrowserText(new Uri(page)));
    };

    /// <summary>The unlock card for these achievements of the catalogue, announced together.</summary>
    private static Action Unlocked(params int[] achievements) => () =>
    {
        foreach (var index in achievements)
        {
            AchievementToast.Announce(GamesCatalogue.Achievements[index]);
        }
    };

    /// <summary>A level won and a few steps on the way to the next achievements.</summary>
    private static void SomeAchievements(IPreferenceStore store)
    {
        store.SetInt(PrefKeys.NEXT_LEVEL, 18);
        store.SetInt(PrefKeys.ACHIEVEMENT_STEPS + GPGSIds.achievement_level_10, 10);
        store.SetInt(PrefKeys.ACHIEVEMENT_STEPS + GPGSIds.achievement_level_30, 22);
    }

    /// <summary>Two friends known from their progress, and the player's own levels.</summary>
    private static void SomeFriends(IPreferenceStore store)
    {
        store.SetInt(PrefKeys.NEXT_LEVEL, 6);
        store.SetString(PrefKeys.PROGRESS_FRIENDS, "F1,30#F2,1");
    }

    private static Func<IPreferenceStore> Troubled(StoreProblem problem, StoreRecovery? recovery = null) => () => new TroubledStore(problem, recovery);

    private static Action<Popup, BaseScene> Booster(BoosterType type) => (p, scene) =>
    {
        var buttons = new List<BuyBoosterButton>();
        scene.gameObject.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (var root in Engine.Current.Roots)
        {
            root.GetComponentsInChildren(buttons, includeInactive: true);
        }

        ((BuyBoostersPopup)p).SetBooster(buttons.First(b => b.boosterType == type), false);
    };

    private static Action<Popup, BaseScene> Result(bool won) => (p, _) =>
    {
        var result = (EndGamePopup)p;
        if (won && result is WinPopup win)
        {
            win.SetStars(2);
        }

        result.SetLevel(1);
        result.SetScore(12345);
    };

    public static readonly Screen[] Screens =
    [
        new(SceneTemplates.HOME_SCENE, 1),
        new(SceneTemplates.HOME_SCENE, 1, "Popups/SettingsPopup"),
        new(SceneTemplates.HOME_SCENE, 1, "Popups/SettingsPopup", "signed in", (p, _) =>
        {
            ((SettingsPopup)p).UpdateFacebookText(true);
            ((SettingsPopup)p).UpdateGoogleText(true);
        }),
        new(SceneTemplates.HOME_SCENE, 1, "Popups/BuyLivesPopup", "refilling", Before: store => store.SetInt(PrefKeys.NUM_LIVES, 2)),
        new(SceneTemplates.HOME_SCENE, 1, "Popups/ExitAppPopup"),
        new(SceneTemplates.HOME_SCENE, 1, "Popups/BuyLivesPopup"),
        new(SceneTemplates.HOME_SCENE, 1, "Popups/BuyCoinsPopup"),
        new(SceneTemplates.HOME_SCENE, 1, AlertPopup.PATH, "help", Alert(SettingsPopup.HELP_TITLE, SettingsPopup.HELP_TEXT, SettingsPopup.HELP_PAGE_BUTTON, "OK")),
        new(SceneTemplates.HOME_SCENE, 1, AlertPopup.PATH, "about", Alert(SettingsPopup.ABOUT_TITLE, SettingsPopup.ABOUT_TEXT)),
        new(SceneTemplates.HOME_SCENE, 1, AlertPopup.PATH, "reset", Alert(SettingsPopup.RESET_TITLE, SettingsPopup.RESET_TEXT, SettingsPopup.RESET_CONFIRM, SettingsPopup.RESET_CANCEL)),
        new(SceneTemplates.HOME_SCENE, 1, AlertPopup.PATH, "help without a browser", NoBrowser(SettingsPopup.HELP_TITLE, "file:///usr/share/quobbin/resources/help.html")),
        new(SceneTemplates.HOME_SCENE, 1, AlertPopup.PATH, "licences without a browser", NoBrowser(SettingsPopup.LICENSES_TITLE, "file:///opt/Quobbin/resources/licenses.html")),
        new(SceneTemplates.HOME_SCENE, 1, AlertPopup.PATH, "connect", Alert(PlayfabManager.CONNECT_TITLE, PlayfabManager.NOT_CONNECTED_TEXT)),
        new(SceneTemplates.HOME_SCENE, 1, AchievementsPopup.PATH, Before: SomeAchievements),
        new(SceneTemplates.HOME_SCENE, 1, LeaderboardsPopup.PATH, "friends", Before: SomeFriends),
        new(SceneTemplates.LEVEL_SCENE, 1, LeaderboardsPopup.PATH, "stars alone", (p, _) => ((LeaderboardsPopup)p).onlyBoard = GamesCatalogue.StarBoard),
        new(SceneTemplates.HOME_SCENE, 1, Note: "one unlocked", Wait: 1f, During: Unlocked(GamesCatalogue.Achievements.Count - 1)),
        new(SceneTemplates.HOME_SCENE, 1, Note: "three unlocked", Wait: 1f, During: Unlocked(30, 0, 1)),
        new(SceneTemplates.HOME_SCENE, 1, Note: "read-only", Store: Troubled(StoreProblem.ReadOnly)),
        new(SceneTemplates.HOME_SCENE, 1, Note: "disk full", Store: Troubled(StoreProblem.DiskFull)),
        new(SceneTemplates.HOME_SCENE, 1, Note: "unwritable", Store: Troubled(StoreProblem.Unwritable)),
        new(SceneTemplates.HOME_SCENE, 1, Note: "not owned", Store: Troubled(StoreProblem.NotOwned)),
        new(SceneTemplates.HOME_SCENE, 1, Note: "file size limit", Store: Troubled(StoreProblem.FileSizeLimit)),
        new(SceneTemplates.HOME_SCENE, 1, Note: "unreadable, left", Store: Troubled(StoreProblem.None, new StoreRecovery(0, OldFile, MovedAside: false))),
        new(SceneTemplates.HOME_SCENE, 1, Note: "unreadable, kept", Store: Troubled(StoreProblem.None, new StoreRecovery(0, OldFile, MovedAside: true))),
        new(SceneTemplates.HOME_SCENE, 1, Note: "one recovered", Store: Troubled(StoreProblem.None, new StoreRecovery(1, OldFile, MovedAside: true))),
        new(SceneTemplates.HOME_SCENE, 1, Note: "many recovered", Store: Troubled(StoreProblem.None, new StoreRecovery(23, OldFile, MovedAside: true))),
        new(SceneTemplates.HOME_SCENE, 1, DeviceCodePopup.PATH, "code", (p, _) => ((DeviceCodePopup)p).Show(new DeviceLoginCode("QB7F1", new Uri("https://example.org/device"), TimeSpan.FromMinutes(15)), () => { })),
        new(SceneTemplates.LEVEL_SCENE, 1),
        new(SceneTemplates.LEVEL_SCENE, 1, "Popups/StartGamePopup", "level 1", (p, _) => ((StartGamePopup)p).LoadLevelData(1)),
        new(SceneTemplates.LEVEL_SCENE, 1, "Popups/StartGamePopup", "level 4", (p, _) => ((StartGamePopup)p).LoadLevelData(4)),
        new(SceneTemplates.LEVEL_SCENE, 1, AlertPopup.PATH, "locked", Alert(null, LevelButton.NOT_AVAILABLE_TEXT)),
        new(SceneTemplates.LEVEL_SCENE, 1, "Popups/StarChallengePopup"),
        new(SceneTemplates.LEVEL_SCENE, 1, "Popups/RatePopup"),
        new(SceneTemplates.LEVEL_SCENE, 1, "Popups/FeedbackPopup"),
        new(SceneTemplates.GAME_SCENE, 1),
        new(SceneTemplates.GAME_SCENE, 7),
        new(SceneTemplates.GAME_SCENE, 1, Note: "goals", Wait: 0.6f),
        new(SceneTemplates.GAME_SCENE, 4, Note: "goals", Wait: 0.6f),
        new(SceneTemplates.GAME_SCENE, 1, "Popups/InGameSettingsPopup"),
        new(SceneTemplates.GAME_SCENE, 1, "Popups/ExitGamePopup"),
        new(SceneTemplates.GAME_SCENE, 1, "Popups/BuyBoostersPopup", "row", Booster(BoosterType.HorizontalBomb)),
        new(SceneTemplates.GAME_SCENE, 1, "Popups/BuyBoostersPopup", "column", Booster(BoosterType.VerticalBomb)),
        new(SceneTemplates.GAME_SCENE, 1, "Popups/BuyBoostersPopup", "dynamite", Booster(BoosterType.Dynamite)),
        new(SceneTemplates.GAME_SCENE, 1, "Popups/BuyBoostersPopup", "colour", Booster(BoosterType.ColorBomb)),
        new(SceneTemplates.GAME_SCENE, 1, "Popups/NoMovesOrTimePopup", "moves", (p, s) => ((NoMovesOrTimePopup)p).SetGameScene((GameScene)s)),
        new(SceneTemplates.GAME_SCENE, 7, "Popups/NoMovesOrTimePopup", "time", (p, s) => ((NoMovesOrTimePopup)p).SetGameScene((GameScene)s)),
        new(SceneTemplates.GAME_SCENE, 1, "Popups/WinPopup", "", Result(won: true)),
        new(SceneTemplates.GAME_SCENE, 1, "Popups/LosePopup", "", Result(won: false)),
        new(SceneTemplates.GAME_SCENE, 1, "Popups/RegenLevelPopup"),
        new(SceneTemplates.GAME_SCENE, 1, "Popups/BoosterAwardPopup"),
    ];

    /// <summary>Long enough for the unlock card to slide in and stand.</summary>
    private const float SlideIn = AchievementToast.SLIDE_TIME + 0.2f;

    public static string Name(Screen screen)
        => $"{screen.Scene} {screen.Level}{(screen.Popup is null ? "" : " + " + screen.Popup)} {screen.Note}".TrimEnd();

    /// <summary>Lays out a screen in a language and window and gives its texts; <paramref name="asked"/> gets the source texts looked up.</summary>
    public static List<LaidOutText> LayOut(Screen screen, string language, int width, int height, HashSet<string>? asked = null)
    {
        var world = new GameWorld(width, height, screen.Store?.Invoke(), File.ReadAllText(Path.Combine(Resources, "game_configuration.json")));
        foreach (var level in new[] { 1, 4, 7 })
        {
            world.AddLevel(level, File.ReadAllText(Path.Combine(Resources, "Levels", level + ".json")));
        }

        var engine = world.Host.Engine;
        screen.Before?.Invoke(world.Store);
        engine.Translations.RecordAsked();

        GameApp.Install(engine, new GameLaunch { Scene = screen.Scene, Level = screen.Level, Language = language });
        world.Host.Advance(screen.Wait);
        if (screen.During is not null)
        {
            screen.During();
            world.Host.Advance(SlideIn);
        }

        if (screen.Popup is not null)
        {
            var scene = engine.Roots.Select(r => r.GetComponent<BaseScene>()).First(s => s is not null)!;
            scene.OpenPopup<Popup>(screen.Popup, p => screen.Setup?.Invoke(p, scene));
            world.Host.Advance(1f);
        }

        var texts = new List<LaidOutText>();
        foreach (var canvas in engine.Renderables.Canvases.ToList())
        {
            if (canvas.gameObject.activeInHierarchy)
            {
                Walk(canvas.transform, canvas.gameObject.name, texts, engine.Translations);
            }
        }

        foreach (var text in Unreached)
        {
            engine.Translations.Get(text);
        }

        asked?.UnionWith(engine.Translations.Asked);
        if (Environment.GetEnvironmentVariable("QUOBBIN_DUMP_TEXTS") is { Length: > 0 } dump)
        {
            File.AppendAllLines(dump, texts.Select(t => $"{Name(screen)} {language} {width}x{height} {(t.Fits ? "ok" : "OVER")} {t}").Prepend($"== {Name(screen)} {language} {width}x{height}"));
        }

        return texts;
    }

    private static void Walk(Transform node, string path, List<LaidOutText> texts, Translations translations)
    {
        var obj = node.gameObject;
        if (!obj.activeSelf || obj.GetComponent<CanvasGroup>() is { alpha: <= 0f })
        {
            return;
        }

        if (obj.GetComponent<Text>() is { isActiveAndEnabled: true } label && label.text.Length > 0 && label.color.a > 0f && node is RectTransform rect)
        {
            var box = rect.LocalRect;
            var fitted = label.Layout(box.width, box.height);
            texts.Add(new LaidOutText(path, label.text, fitted.Text, label.translatable && Translations.HasLetters(label.text), box.width, box.height, fitted.Width, fitted.Height)
            {
                MadeFrom = translations.WasProduced(label.text, out var msgid) ? msgid ?? "" : null,
            });
        }

        for (var i = 0; i < node.childCount; i++)
        {
            var child = node.GetChild(i);
            Walk(child, path + "/" + child.gameObject.name, texts, translations);
        }
    }
}
