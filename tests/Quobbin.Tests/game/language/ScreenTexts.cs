using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Platform;
using Quobbin.Platform.Localization;
using Quobbin.Templates;

namespace Quobbin.Tests.Game.Language;

/// <summary>One text as laid out on a screen: where it is, its source, what is drawn and whether that fits its box.</summary>
internal sealed record LaidOutText(string Path, string Source, string Shown, bool Translatable, float BoxWidth, float BoxHeight, float Width, float Height)
{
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

    /// <summary>The screens: a scene to start, and a popup to open over it (none for the scene alone).</summary>
    public static readonly (string Scene, int Level, string? Popup)[] Screens =
    [
        (SceneTemplates.HOME_SCENE, 1, null),
        (SceneTemplates.HOME_SCENE, 1, "Popups/GiftBoostersPopup"),
        (SceneTemplates.HOME_SCENE, 1, "Popups/SettingsPopup"),
        (SceneTemplates.HOME_SCENE, 1, "Popups/ExitAppPopup"),
        (SceneTemplates.HOME_SCENE, 1, "Popups/BuyLivesPopup"),
        (SceneTemplates.HOME_SCENE, 1, "Popups/BuyCoinsPopup"),
        (SceneTemplates.HOME_SCENE, 1, "Popups/AlertPopup"),
        (SceneTemplates.LEVEL_SCENE, 1, null),
        (SceneTemplates.LEVEL_SCENE, 1, "Popups/StartGamePopup"),
        (SceneTemplates.LEVEL_SCENE, 1, "Popups/StarChallengePopup"),
        (SceneTemplates.LEVEL_SCENE, 1, "Popups/RatePopup"),
        (SceneTemplates.LEVEL_SCENE, 1, "Popups/FeedbackPopup"),
        (SceneTemplates.GAME_SCENE, 1, null),
        (SceneTemplates.GAME_SCENE, 7, null),
        (SceneTemplates.GAME_SCENE, 1, "Popups/LevelGoalsPopup"),
        (SceneTemplates.GAME_SCENE, 1, "Popups/InGameSettingsPopup"),
        (SceneTemplates.GAME_SCENE, 1, "Popups/ExitGamePopup"),
        (SceneTemplates.GAME_SCENE, 1, "Popups/BuyBoostersPopup"),
        (SceneTemplates.GAME_SCENE, 1, "Popups/NoMovesOrTimePopup"),
        (SceneTemplates.GAME_SCENE, 7, "Popups/NoMovesOrTimePopup"),
        (SceneTemplates.GAME_SCENE, 1, "Popups/WinPopup"),
        (SceneTemplates.GAME_SCENE, 1, "Popups/LosePopup"),
        (SceneTemplates.GAME_SCENE, 1, "Popups/RegenLevelPopup"),
        (SceneTemplates.GAME_SCENE, 1, "Popups/BoosterAwardPopup"),
    ];

    public static string Name((string Scene, int Level, string? Popup) screen)
        => $"{screen.Scene} {screen.Level}{(screen.Popup is null ? "" : " + " + screen.Popup)}";

    /// <summary>Lays out a screen in a language and window and gives its texts; <paramref name="asked"/> gets the source texts looked up.</summary>
    public static List<LaidOutText> LayOut((string Scene, int Level, string? Popup) screen, string language, int width, int height, HashSet<string>? asked = null)
    {
        var world = new GameWorld(width, height, configuration: File.ReadAllText(Path.Combine(Resources, "game_configuration.json")));
        foreach (var level in new[] { 1, 7 })
        {
            world.AddLevel(level, File.ReadAllText(Path.Combine(Resources, "Levels", level + ".json")));
        }

        var engine = world.Host.Engine;
        if (asked is not null)
        {
            engine.Translations.RecordAsked();
        }

        GameApp.Install(engine, new GameLaunch { Scene = screen.Scene, Level = screen.Level, Language = language });
        world.Host.Advance(2f);
        if (screen.Popup is not null)
        {
            var scene = engine.Roots.Select(r => r.GetComponent<BaseScene>()).First(s => s is not null)!;
            scene.OpenPopup<Popup>(screen.Popup);
            world.Host.Advance(1f);
        }

        var texts = new List<LaidOutText>();
        foreach (var canvas in engine.Renderables.Canvases.ToList())
        {
            if (canvas.gameObject.activeInHierarchy)
            {
                Walk(canvas.transform, canvas.gameObject.name, texts);
            }
        }

        asked?.UnionWith(engine.Translations.Asked);
        if (Environment.GetEnvironmentVariable("QUOBBIN_DUMP_TEXTS") is { Length: > 0 } dump)
        {
            File.AppendAllLines(dump, texts.Select(t => $"{Name(screen)} {language} {width}x{height} {(t.Fits ? "ok" : "OVER")} {t}").Prepend($"== {Name(screen)} {language} {width}x{height}"));
        }

        return texts;
    }

    private static void Walk(Transform node, string path, List<LaidOutText> texts)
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
            texts.Add(new LaidOutText(path, label.text, fitted.Text, label.translatable && Translations.HasLetters(label.text), box.width, box.height, fitted.Width, fitted.Height));
        }

        for (var i = 0; i < node.childCount; i++)
        {
            var child = node.GetChild(i);
            Walk(child, path + "/" + child.gameObject.name, texts);
        }
    }
}
