using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Game.UI;
using Quobbin.Platform;
using Quobbin.Templates;

namespace Quobbin.Tests.Game.Scenes;

/// <summary>
/// The home scene or the level map on the headless host: the game world with a store the test
/// fills first, probe templates for popups from elsewhere, and the popups and reports seen.
/// </summary>
internal sealed class SceneWorld : IDisposable
{
    private readonly Action<string> onPopup;
    private readonly Action<string, string> onAchievement;
    private readonly Action<string, string, long> onLeaderboard;

    public SceneWorld(int seed = 7, Quobbin.Platform.Storage.IPreferenceStore? store = null)
    {
        World = new GameWorld(seed: seed, store: store);
        onPopup = Popups.Add;
        onAchievement = (name, id) => Achievements.Add(name + "=" + id);
        onLeaderboard = (name, id, value) => Leaderboards.Add(name + "=" + id + ":" + value);
        GameApp.Current.Events.PopupOpened += onPopup;
        GameApp.Current.OnlineEvents.AchievementUnlockRequested += onAchievement;
        GameApp.Current.OnlineEvents.LeaderboardUpdateRequested += onLeaderboard;
    }

    public GameWorld World { get; }

    public Quobbin.Platform.Hosting.HeadlessHost Host => World.Host;

    /// <summary>Paths of the popups pushed, in order.</summary>
    public List<string> Popups { get; } = new();

    /// <summary>Achievements reported, as "name=id".</summary>
    public List<string> Achievements { get; } = new();

    /// <summary>Leaderboard scores reported, as "name=id:value".</summary>
    public List<string> Leaderboards { get; } = new();

    public HomeScene Home => GameObject.Find(HomeScene.OBJECT_NAME)!.GetComponent<HomeScene>()!;

    public LevelScene Map => GameObject.Find(LevelScene.OBJECT_NAME)!.GetComponent<LevelScene>()!;

    public LevelButton Button(int level) => Map.FindButton(level)!;

    public void SetInt(string key, int value) => World.Store.SetInt(key, value);

    public int GetInt(string key) => World.Store.GetInt(key);

    /// <summary>Stores stars for levels 1, 2, ... in order.</summary>
    public void SetStars(params int[] stars)
    {
        for (var i = 0; i < stars.Length; i++)
        {
            SetInt(PrefKeys.LevelStars(i + 1), stars[i]);
        }
    }

    /// <summary>Installs the app in <paramref name="scene"/>; <paramref name="beforeStart"/> runs after the objects woke and before any starts.</summary>
    public void Start(string scene, Action? beforeStart = null)
    {
        GameApp.Install(Host.Engine, new GameLaunch { Scene = scene });
        RegisterProbe(LevelScene.FEEDBACK_POPUP);
        RegisterProbe(HomeScene.EXIT_APP_POPUP);
        beforeStart?.Invoke();
        Host.Step(2);
    }

    /// <summary>Loads another visit of a scene in the same run, through a zero-length transition.</summary>
    public void Visit(string scene)
    {
        Transition.LoadLevel(scene, 0f, Color.black);
        Host.Step(4);
    }

    /// <summary>A plain popup at <paramref name="path"/>, for popups whose own templates are built elsewhere.</summary>
    public void RegisterProbe(string path) => Host.Engine.Resources.RegisterTemplate(path, new Prefab("Probe", obj =>
    {
        obj.rectTransform.Stretch();
        obj.AddComponent<Image>().color = Color.clear;
        obj.AddComponent<Popup>();
    }, ui: true));

    public void Dispose()
    {
        GameApp.Current.Events.PopupOpened -= onPopup;
        GameApp.Current.OnlineEvents.AchievementUnlockRequested -= onAchievement;
        GameApp.Current.OnlineEvents.LeaderboardUpdateRequested -= onLeaderboard;
    }
}
