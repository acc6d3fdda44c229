using Quobbin;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Online;
using Quobbin.Platform;
using Quobbin.Platform.Storage;

/// <summary>
/// The app-wide online-services manager. Every online call of the game goes through it; each
/// backend operation first asks <see cref="IsPlayfabAuthenticated"/> and, while the backend is
/// not logged in, returns at once: it sends nothing, logs nothing and calls no callback.
/// Answers arrive through the engine's main-thread queue, so every callback runs on the main thread.
/// </summary>
public sealed partial class PlayfabManager : Behaviour
{
    /// <summary>The online manager of the current engine's app.</summary>
    public static PlayfabManager? INSTANCE => GameApp.CurrentOrNone?.playfabManager;

    /// <summary>Told whether a service is connected after an operation.</summary>
    public delegate void ConnectionStatus(bool success);

    /// <summary>Sent as ForceLink when a games-service account is linked to the backend account.</summary>
    public bool forceLinkGoogle = true;

    private string playfabId = "";

    private BackendClient? client;

    /// <summary>The app this manager serves; its settings and events.</summary>
    private GameApp App { get; set; } = null!;

    protected override void Awake()
    {
        App = GameApp.Current;
        if (!AppWide.Claim(ref App.playfabManager, this))
        {
            return;
        }

        var engine = Engine.Current;
        client = App.Backend.CreateClient(engine.RunOnMainThread);
        PlayfabLogin();
    }

    /// <summary>The backend client's own logged-in state: true once the login has succeeded.</summary>
    public bool IsPlayfabAuthenticated() => client?.IsClientLoggedIn ?? false;

    /// <summary>The backend player id of the current login; empty while logged out.</summary>
    public string PlayfabId => playfabId;

    /// <summary>Opens the game's store page; the desktop edition has no store page, so nothing happens.</summary>
    public void RateGame()
    {
    }
}
