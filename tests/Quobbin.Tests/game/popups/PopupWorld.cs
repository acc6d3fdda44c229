using System.Numerics;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Platform;
using Quobbin.Platform.Storage;
using Quobbin.Templates;

namespace Quobbin.Tests.Game.Popups;

/// <summary>
/// A level being played (its goals popup gone), with the app's music player, a stand-in level map scene
/// to leave to, and a recording shell; popups are opened over the game scene and pressed by clicks.
/// </summary>
internal sealed class PopupWorld
{
    public PopupWorld(Action<IPreferenceStore>? before = null)
    {
        before?.Invoke(World.Store);
        World.AddLevel(1, GameWorld.Level(1, ["1 1 2", "3 2 1"]));
        World.Host.Engine.Shell = Shell;
        World.Host.Engine.RegisterScene(Quobbin.Templates.SceneTemplates.LEVEL_SCENE, () => new GameObject(Quobbin.Templates.SceneTemplates.LEVEL_SCENE));
        Scene = World.Play(1);
        Music = BackgroundMusic.instance!;
    }

    public GameWorld World { get; } = new();

    public GameScene Scene { get; }

    public BackgroundMusic Music { get; }

    public RecordingShell Shell { get; } = new();

    public IPreferenceStore Store => World.Store;

    public Quobbin.Platform.Hosting.HeadlessHost Host => World.Host;

    /// <summary>Opens a popup on <paramref name="scene"/> (the game scene by default) and runs until its open animation is over.</summary>
    public T Open<T>(string path, BaseScene? scene = null) where T : Popup
    {
        scene ??= Scene;
        scene.OpenPopup<T>(path);
        Host.Advance(0.5f);
        return Top<T>(scene);
    }

    public static T Top<T>(BaseScene scene) where T : Popup => scene.currentPopups.Peek().GetComponent<T>()!;

    /// <summary>Clicks a control of a popup by its path of names under the popup and runs past the button delay.</summary>
    public void Click(Popup popup, params string[] path)
    {
        Host.Click(Find(popup, path));
        Host.Advance(0.15f);
    }

    /// <summary>Clicks a switch at a fraction of its width: 0.2 is its "off" side, 0.8 its "on" side.</summary>
    public void ClickAt(Popup popup, float fraction, params string[] path)
    {
        var rect = Find(popup, path).rectTransform.CanvasRect;
        Host.TapCanvas(new Vector2(rect.x + (rect.width * fraction), rect.center.Y));
        Host.Advance(0.15f);
    }

    public static GameObject Find(Popup popup, params string[] path)
    {
        var t = popup.transform.Find("Card") ?? throw new InvalidOperationException("The popup has no card.");
        foreach (var name in path)
        {
            t = t.Find(name) ?? throw new InvalidOperationException($"No '{name}' under '{t.gameObject.name}'.");
        }

        return t.gameObject;
    }

    public static string Text(Popup popup, params string[] path) => Find(popup, path).GetComponent<Text>()!.text;
}

/// <summary>Records the addresses the game asks the desktop to open.</summary>
internal sealed class RecordingShell : IShell
{
    public List<Uri> Opened { get; } = new();

    /// <summary>False plays a desktop without a browser opener: nothing opens.</summary>
    public bool HasOpener { get; set; } = true;

    public bool OpenUrl(Uri url)
    {
        if (HasOpener)
        {
            Opened.Add(url);
        }

        return HasOpener;
    }
}
