using Quobbin.Online;
using Quobbin.Platform;
using Quobbin.Platform.Hosting;
using Quobbin.Platform.Storage;

namespace Quobbin.Tests.Services;

/// <summary>
/// The online-services manager alone on the headless host, its backend a recording transport:
/// level files in memory, a memory store, a recording log. Creating the manager sends the login.
/// </summary>
internal sealed class OnlineWorld
{
    public const string TICKET = "T1CK3T-secret-0123456789";

    /// <param name="store">The preference store of an earlier run, for a next start.</param>
    public OnlineWorld(bool backend = true, string? dataPath = null, MemoryPreferenceStore? store = null)
    {
        Store = store ?? new MemoryPreferenceStore();
        Host = new HeadlessHost(new EngineOptions { Seed = 3, TextResources = Resources, Preferences = Store, Log = Log, DataPath = dataPath ?? TestFolders.New() });
        var app = GameApp.Of(Host.Engine);
        app.Backend.TitleId = "QBTEST";
        app.Backend.Target = backend ? new BackendTarget { Transport = Transport } : null;
        Store.SetString("device_id", "device-1");
    }

    public HeadlessHost Host { get; }

    public MemoryTextResources Resources { get; } = new();

    public MemoryPreferenceStore Store { get; }

    public Quobbin.Platform.RecordingLogSink Log { get; } = new();

    public RecordingTransport Transport { get; } = new();

    public PlayfabManager Manager { get; private set; } = null!;

    public IEnumerable<string> PlayfabLines => Log.Lines.Select(l => l.Message).Where(m => m.Contains("[PLAYFAB]", StringComparison.Ordinal))
        .Select(m => m["<color=maroon>[ZEMQ][PLAYFAB] ".Length..^"</color>".Length]);

    /// <summary>A level file with these star thresholds.</summary>
    public void AddLevel(int id, int score1 = 100, int score2 = 200, int score3 = 300)
        => Resources["Levels/" + id] = GameWorld.Level(id, ["R R", "R R"]).Replace("\"score1\": 100, \"score2\": 200, \"score3\": 300",
            $"\"score1\": {score1}, \"score2\": {score2}, \"score3\": {score3}", StringComparison.Ordinal);

    /// <summary>Creates the manager (which sends the login) and runs a frame.</summary>
    public PlayfabManager Start()
    {
        Manager = new GameObject("PlayfabManager").AddComponent<PlayfabManager>();
        Host.Step();
        return Manager;
    }

    /// <summary>Starts, answers the login (an existing account unless <paramref name="newlyCreated"/>), and forgets the requests so far.</summary>
    public PlayfabManager LoggedIn(bool newlyCreated = false, string playFabId = "ME")
    {
        Start();
        Transport.Single("LoginWithAndroidDeviceID").Ok(new LoginResult { PlayFabId = playFabId, SessionTicket = TICKET, NewlyCreated = newlyCreated });
        Host.Step();
        Transport.Requests.Clear();
        Log.Clear();
        return Manager;
    }

    /// <summary>Answers every waiting request of <paramref name="call"/> with <paramref name="data"/> and runs a frame.</summary>
    public void Answer(string call, object data)
    {
        foreach (var request in Transport.Requests.Where(r => r.Call == call && !r.Answer.Task.IsCompleted).ToList())
        {
            request.Ok(data);
        }

        Host.Step();
    }
}
