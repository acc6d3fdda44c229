using Quobbin.Online.Social;
using Quobbin.Platform;

/// <summary>
/// How the social side is wired for one app (<see cref="Quobbin.GameApp.Social"/>): its settings,
/// its HTTP clients (one for the graph, one for the picture downloads) and the clock of its waits.
/// The desktop app sets these at start-up; tests put in their own clock and addresses.
/// </summary>
public sealed class SocialSetup
{
    // One client of each kind for every app of the process: HttpClient is safe to share between
    // threads, and one pool of connections is what it is made for. Made at the first ask.
    private static readonly Lazy<HttpClient> SharedHttp = new(() => new HttpClient { Timeout = TimeSpan.FromSeconds(20) });
    private static readonly Lazy<HttpClient> SharedPictureHttp = new(() => PictureDownloader.CreateClient());

    private HttpClient? http;
    private HttpClient? pictureHttp;

    /// <summary>The graph's address, version and the game's application id and client token; none of them makes the client stay uninitialised.</summary>
    public SocialSettings Settings { get; set; } = new();

    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>The client of every social request of the run; a request that never answers ends after 20 s. Setting none goes back to that one.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public HttpClient Http
    {
        get => http ?? SharedHttp.Value;
        set => http = value;
    }

    /// <summary>The client of the picture downloads: it follows no redirect itself, so that the downloader checks each one first. Setting none goes back to that one.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public HttpClient PictureHttp
    {
        get => pictureHttp ?? SharedPictureHttp.Value;
        set => pictureHttp = value;
    }

    /// <summary>Plain http picture addresses are taken only from a loopback graph given on the command line.</summary>
    public bool AllowLoopbackHttp => Settings.Graph.Scheme == Uri.UriSchemeHttp && Settings.Graph.IsLoopback;

    public PictureDownloader Pictures => new(PictureHttp, AllowLoopbackHttp);

    /// <summary>A client of the graph for this engine, keeping its token in the data folder.</summary>
    public SocialClient CreateClient(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return new SocialClient(Settings, Http, Time, engine.RunOnMainThread, new SocialTokenFile(engine.Options.DataPath));
    }
}
