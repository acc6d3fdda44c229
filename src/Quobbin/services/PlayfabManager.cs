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
    public static PlayfabManager? INSTANCE;

    /// <summary>Told whether a service is connected after an operation.</summary>
    public delegate void ConnectionStatus(bool success);

    /// <summary>Sent as ForceLink when a games-service account is linked to the backend account.</summary>
    public bool forceLinkGoogle = true;

    private string playfabId = "";

    private BackendClient? client;

    protected override void Awake()
    {
        if (!AppWide.Claim(ref INSTANCE, this))
        {
            return;
        }

        var engine = Engine.Current;
        client = BackendSettings.CreateClient(engine.RunOnMainThread);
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
