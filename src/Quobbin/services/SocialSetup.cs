using Quobbin.Online.Social;
using Quobbin.Platform;

/// <summary>
/// How the social side is wired for this run: its settings, its HTTP clients (one for the graph,
/// one for the picture downloads) and the clock of its waits. The desktop app sets these at start-up; tests
/// put in their own clock and addresses.
/// </summary>
public static class SocialSetup
{
    private static HttpClient? http;
    private static HttpClient? pictureHttp;

    /// <summary>The graph's address, version and the game's application id and client token; none of them makes the client stay uninitialised.</summary>
    public static SocialSettings Settings { get; set; } = new();

    public static TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>One client for every social request of the run; a request that never answers ends after 20 s. Setting none goes back to that one.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static HttpClient Http
    {
        get => http ??= new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
        set => http = value;
    }

    /// <summary>The client of the picture downloads: it follows no redirect itself, so that the downloader checks each one first. Setting none goes back to that one.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static HttpClient PictureHttp
    {
        get => pictureHttp ??= PictureDownloader.CreateClient();
        set => pictureHttp = value;
    }

    /// <summary>Plain http picture addresses are taken only from a loopback graph given on the command line.</summary>
    public static bool AllowLoopbackHttp => Settings.Graph.Scheme == Uri.UriSchemeHttp && Settings.Graph.IsLoopback;

    public static PictureDownloader Pictures => new(PictureHttp, AllowLoopbackHttp);

    /// <summary>A client of the graph for this engine, keeping its token in the data folder.</summary>
    public static SocialClient CreateClient(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return new SocialClient(Settings, Http, Time, engine.RunOnMainThread, new SocialTokenFile(engine.Options.DataPath));
    }
}
