using Quobbin.Online.Social;

namespace Quobbin.Desktop;

/// <summary>
/// The social graph settings of a run. The application id and client token come from the
/// environment (QUOBBIN_SOCIAL_APP_ID, QUOBBIN_SOCIAL_CLIENT_TOKEN); a local graph given with
/// --graph takes the local development server's own credentials unless the environment names others.
/// </summary>
internal static class SocialLaunch
{
    public const string APP_ID_VARIABLE = "QUOBBIN_SOCIAL_APP_ID";
    public const string CLIENT_TOKEN_VARIABLE = "QUOBBIN_SOCIAL_CLIENT_TOKEN";

    /// <summary>The local development server's credentials; they open nothing anywhere else.</summary>
    public const string LOCAL_APP_ID = "quobbin-local";
    public const string LOCAL_CLIENT_TOKEN = "quobbin-local-token";

    public static SocialSettings Settings(Uri? graph, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var local = graph is { IsLoopback: true };
        return new SocialSettings
        {
            Graph = graph ?? SocialSettings.DefaultGraph,
            AppId = environment(APP_ID_VARIABLE) is { Length: > 0 } id ? id : local ? LOCAL_APP_ID : "",
            ClientToken = environment(CLIENT_TOKEN_VARIABLE) is { Length: > 0 } token ? token : local ? LOCAL_CLIENT_TOKEN : "",
        };
    }
}
