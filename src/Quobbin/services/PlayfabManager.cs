using Quobbin.Core;
using Quobbin.Platform;

/// <summary>
/// The app-wide online-services manager. Every online call of the game goes through it; each
/// backend operation first asks <see cref="IsPlayfabAuthenticated"/> and, while the backend is
/// not logged in, returns at once: it sends nothing, logs nothing and calls no callback.
/// This edition has no backend client yet, so the manager stays logged out.
/// </summary>
public sealed partial class PlayfabManager : Behaviour
{
    public static PlayfabManager? INSTANCE;

    /// <summary>Told whether a service is connected after an operation.</summary>
    public delegate void ConnectionStatus(bool success);

    private string playfabId = "";

    /// <summary>Events sent to the backend, for tests and traces (empty while logged out).</summary>
    public static event Action<string, IReadOnlyDictionary<string, object>>? PlayerEventSent;

    protected override void Awake() => AppWide.Claim(ref INSTANCE, this);

    /// <summary>The backend client's own logged-in state; there is no client in this edition.</summary>
    public bool IsPlayfabAuthenticated() => false;

    /// <summary>The backend player id of the current login; empty while logged out.</summary>
    public string PlayfabId => playfabId;

    /// <summary>Writes one player event to the backend; dropped while the backend is not logged in.</summary>
    public void SendPlayerEvent(string eventName, IReadOnlyDictionary<string, object> body)
    {
        if (!IsPlayfabAuthenticated())
        {
            return;
        }

        PlayerEventSent?.Invoke(eventName, body);
    }
}
