namespace Quobbin.Online.Social;

/// <summary>
/// Where the social graph is and who the game is to it. The application id and the client token
/// are settings of the installation, never literals of the code that uses them.
/// </summary>
public sealed record SocialSettings
{
    /// <summary>The service's own graph address, used unless another is given.</summary>
    public static readonly Uri DefaultGraph = new("https://graph.facebook.com/");

    public Uri Graph { get; init; } = DefaultGraph;

    /// <summary>The graph's version segment, as in "v21.0".</summary>
    public string ApiVersion { get; init; } = "v21.0";

    public string AppId { get; init; } = "";

    public string ClientToken { get; init; } = "";

    /// <summary>True when the client can talk to the graph at all.</summary>
    public bool IsComplete => AppId.Length > 0 && ClientToken.Length > 0;

    /// <summary>The device flow's app credential, "{appId}|{clientToken}".</summary>
    internal string AppCredential => AppId + "|" + ClientToken;

    internal Uri Endpoint(string relative) => new(Graph, ApiVersion + "/" + relative);

    /// <summary>
    /// Accepts an address for the graph: any https address, or http on a loopback host only (a
    /// local development server). Anything else gives none.
    /// </summary>
    public static Uri? ParseGraphAddress(string text)
    {
        if (ParseWebAddress(text) is not { } uri)
        {
            return null;
        }

        // The version segment is appended, so the base must end in a slash.
        var b = new UriBuilder(uri) { Query = "", Fragment = "" };
        if (!b.Path.EndsWith('/'))
        {
            b.Path += "/";
        }

        return b.Uri;
    }

    /// <summary>An https address, or http on a loopback host; anything else (other schemes, user names) gives none.</summary>
    public static Uri? ParseWebAddress(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.UserInfo.Length > 0)
        {
            return null;
        }

        return uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback) ? uri : null;
    }
}
