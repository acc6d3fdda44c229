using Quobbin.Core;
using Quobbin.Game.Scenes;
using Quobbin.Online.Social;
using Quobbin.Platform;
using Quobbin.Templates;

namespace Quobbin.Tests.Online;

/// <summary>
/// The game on the headless host with a data folder of its own, its social client pointed at the
/// local graph on the graph's manual clock, and the local backend server when a test gives one.
/// </summary>
internal sealed class SocialWorld : IDisposable
{
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private readonly Action<string> onPopup;

    public SocialWorld(LocalGraph graph)
    {
        Graph = graph;
        Folder = Directory.CreateTempSubdirectory("quobbin-social-world-").FullName;
        World = new GameWorld(dataPath: Folder);
        Host.Engine.Shell = Shell;
        var app = GameApp.Of(Host.Engine);
        app.Social.Time = graph.Time;
        app.Social.Http = http;
        onPopup = Popups.Add;
        app.Events.PopupOpened += onPopup;
    }

    public LocalGraph Graph { get; }

    public string Folder { get; }

    public GameWorld World { get; }

    public Quobbin.Platform.Hosting.HeadlessHost Host => World.Host;

    public Quobbin.Tests.Game.Popups.RecordingShell Shell { get; } = new();

    public List<string> Popups { get; } = new();

    public PlayfabManager Manager => PlayfabManager.INSTANCE!;

    public HomeScene Home => GameObject.Find(HomeScene.OBJECT_NAME)!.GetComponent<HomeScene>()!;

    public IEnumerable<string> FacebookLines => World.Log.Lines.Select(l => l.Message)
        .Where(m => m.StartsWith("<color=navy>[ZEMQ][FACEBOOK] ", StringComparison.Ordinal) || m.StartsWith("<color=maroon>[ZEMQ][PLAYFAB] ", StringComparison.Ordinal))
        .Select(m => m[(m.IndexOf("] ", StringComparison.Ordinal) + 2)..^"</color>".Length]);

    /// <summary>Installs the game in <paramref name="scene"/> with the local graph, and <paramref name="backend"/> as its backend (none: offline).</summary>
    public void Start(string scene = SceneTemplates.HOME_SCENE, BackendTarget? backend = null, Action? beforeStart = null)
    {
        GameApp.Install(Host.Engine, new GameLaunch { Scene = scene, Social = Graph.Settings, Backend = backend });
        beforeStart?.Invoke();
        Host.Step(2);
    }

    /// <summary>Keeps a token of <paramref name="user"/> in the data folder, as an earlier run would have.</summary>
    public string KeepToken(string user, TimeSpan? left = null)
    {
        var token = Graph.State.IssueToken(user);
        new SocialTokenFile(Folder).Save(new SocialAccessToken(token, user, Graph.Time.GetUtcNow() + (left ?? TimeSpan.FromDays(30))));
        return token;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; the graph answers from another thread, so this waits up to 10 s of real time.</summary>
    public void PumpUntil(Func<bool> done)
    {
        var giveUp = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            if (DateTime.UtcNow > giveUp)
            {
                throw new TimeoutException("the game never got there: " + string.Join(" | ", World.Log.Lines.Select(l => l.Message)));
            }

            Host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>Runs frames for a short while of real time, for checking that nothing more happens.</summary>
    public void PumpAWhile()
    {
        var until = DateTime.UtcNow.AddMilliseconds(300);
        while (DateTime.UtcNow < until)
        {
            Host.Step();
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        PlayfabManager.INSTANCE?.Facebook.Dispose();
        http.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}
