using Quobbin.Online;

/// <summary>Settings of the backend client: the title the game's requests are for, and where they go. One app's (<see cref="Quobbin.GameApp.Backend"/>).</summary>
public sealed class BackendSettings
{
    public const string USERNAME_PASSWORD_VARIABLE = "QUOBBIN_USERNAME_PASSWORD";

    public string TitleId { get; set; } = "";

    /// <summary>Where the backend is for this run; none sends nothing at all (tests, tools, <c>--backend off</c>).</summary>
    public BackendTarget? Target { get; set; }

    /// <summary>
    /// The password given with a user name (the account is never logged in with it). A setting of
    /// the installation, read from the environment; without one no user name is sent.
    /// </summary>
    public string UsernamePassword { get; set; } = "";

    /// <summary>The domain of the placeholder e-mail address that goes with a user name.</summary>
    public string EmailDomain { get; set; } = "players.quobbin.invalid";

    /// <summary>The client for <see cref="Target"/>, answering through <paramref name="post"/>; none when the target is none.</summary>
    public BackendClient? CreateClient(Action<Action> post)
    {
        if (Target is not { } target)
        {
            return null;
        }

        var transport = target.Transport ?? new HttpBackendTransport(target.Address ?? BackendTarget.DefaultAddress(TitleId));
        return new BackendClient(TitleId, transport, post);
    }
}

/// <summary>Where the backend is: the title's own address unless another is given, or a transport of the caller's (tests).</summary>
public sealed record BackendTarget
{
    public Uri? Address { get; init; }

    public IBackendTransport? Transport { get; init; }

    /// <summary>The title's address on the public service.</summary>
    public static Uri DefaultAddress(string titleId) => new("https://" + titleId + ".playfabapi.com");

    /// <summary>
    /// Reads a <c>--backend</c> value: "off" gives none; otherwise an absolute https address, or an
    /// http address of this machine (a loopback host), since plain http would show the session
    /// ticket to the network. Throws <see cref="FormatException"/> with the reason otherwise.
    /// </summary>
    public static BackendTarget? Parse(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value == "off")
        {
            return null;
        }

        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp) || string.IsNullOrEmpty(uri.Host))
        {
            throw new FormatException($"'{value}' is not an http(s) address or 'off'");
        }

        if (!string.IsNullOrEmpty(uri.UserInfo) || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
        {
            throw new FormatException($"'{value}' must be a plain address without user, query or fragment");
        }

        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
        {
            throw new FormatException($"'{value}' uses http for a host that is not this machine; use https");
        }

        return new BackendTarget { Address = uri };
    }
}
