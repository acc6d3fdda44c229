using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Quobbin.Backend.Social;
using Quobbin.Online.Social;
using Xunit;

namespace Quobbin.Tests.Online;

/// <summary>
/// Redirects of a picture address, served on loopback. Every connection the client tries goes
/// through a recorder that lets none leave this machine, so a target that should have been
/// refused shows as an attempt, never as traffic.
/// </summary>
public sealed class PictureRedirectTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quobbin-redirects-").FullName;
    private readonly ConnectRecorder connects = new();
    private readonly RedirectServer server = new();

    public void Dispose()
    {
        server.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Where a loopback picture address redirects to ("{origin}" is the server's own origin).</summary>
    public static TheoryData<string, PictureOutcome> Targets => new()
    {
        { "file:///etc/passwd", PictureOutcome.RefusedAddress },
        { "file://", PictureOutcome.RefusedAddress },
        { "http://192.0.2.10:8080/p.png", PictureOutcome.RefusedAddress },
        { "ftp://127.0.0.1/p.png", PictureOutcome.RefusedAddress },
        { "http://user:secret@127.0.0.1:1/p.png", PictureOutcome.RefusedAddress },
        { "javascript:alert(1)", PictureOutcome.RefusedAddress },
        { "/picture", PictureOutcome.Saved },
        { "{origin}/picture", PictureOutcome.Saved },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public async Task Each_redirect_is_checked_before_it_is_followed(string target, PictureOutcome expected)
    {
        var path = Path.Combine(folder, "dan.jpg");
        using var http = PictureDownloader.CreateClient(connects.Handler());

        var result = await new PictureDownloader(http, allowLoopbackHttp: true)
            .DownloadAsync(server.Origin + "/go?to=" + Uri.EscapeDataString(target.Replace("{origin}", server.Origin, StringComparison.Ordinal)), path);

        Assert.Equal(expected, result.Outcome);
        Assert.Equal(expected == PictureOutcome.Saved, File.Exists(path));
        Assert.All(connects.Attempts, a => Assert.Equal(server.Endpoint, a));
    }

    /// <summary>A chain of redirects on loopback: a few are followed, a longer one is refused without a request past the limit.</summary>
    [Theory]
    [InlineData(1, PictureOutcome.Saved)]
    [InlineData(PictureDownloader.MAX_REDIRECTS, PictureOutcome.Saved)]
    [InlineData(PictureDownloader.MAX_REDIRECTS + 1, PictureOutcome.RefusedAddress)]
    [InlineData(1000, PictureOutcome.RefusedAddress)]
    public async Task A_chain_of_redirects_ends_at_the_hop_limit(int hops, PictureOutcome expected)
    {
        using var http = PictureDownloader.CreateClient(connects.Handler());

        var result = await new PictureDownloader(http, allowLoopbackHttp: true).DownloadAsync(server.Origin + "/chain/" + hops, Path.Combine(folder, "c.jpg"));

        Assert.Equal(expected, result.Outcome);
        // The first request and one for each redirect followed; the one past the limit is not sent.
        Assert.Equal(Math.Min(hops, PictureDownloader.MAX_REDIRECTS) + 1, server.Requests);
    }

    /// <summary>The whole game path: a refused redirect is a log line, and the game goes on.</summary>
    [Fact]
    public void A_refused_redirect_in_the_game_is_a_log_line_not_an_end()
    {
        var world = new GameWorld(dataPath: folder);
        using var http = PictureDownloader.CreateClient(connects.Handler());
        GameApp.Current.Social.PictureHttp = http;
        GameApp.Current.Social.Settings = new SocialSettings { Graph = new Uri(server.Origin + "/") };
        try
        {
            var download = Utils.DownloadFile(server.Origin + "/go?to=" + Uri.EscapeDataString("file:///etc/passwd"), "bob.jpg");
            var giveUp = DateTime.UtcNow.AddSeconds(10);
            while (download.MoveNext())
            {
                Assert.True(DateTime.UtcNow < giveUp, "the download never ended");
                Thread.Sleep(2);
            }
        }
        finally
        {
            GameApp.Current.Social.PictureHttp = null;
            GameApp.Current.Social.Settings = new SocialSettings();
        }

        Assert.Contains(world.Log.Lines, l => l.Message.Contains("picture not stored: bob.jpg (redirected to an address that is not https)", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(folder, "bob.jpg")));
    }

    /// <summary>Records every connection the client opens and lets only loopback ones through.</summary>
    private sealed class ConnectRecorder
    {
        public ConcurrentQueue<string> Attempts { get; } = new();

        public SocketsHttpHandler Handler() => new() { ConnectCallback = ConnectAsync };

        private async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken cancel)
        {
            var target = context.DnsEndPoint;
            Attempts.Enqueue(target.Host + ":" + target.Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (!IPAddress.TryParse(target.Host, out var ip) || !IPAddress.IsLoopback(ip))
            {
                throw new HttpRequestException("this test lets no connection leave the machine");
            }

            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                await socket.ConnectAsync(new IPEndPoint(ip, target.Port), cancel);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        }
    }

    /// <summary>A loopback server of redirects: /go?to=X answers 302 to X, /chain/N redirects N times before the picture.</summary>
    private sealed class RedirectServer : IDisposable
    {
        private readonly WebApplication app;
        private int requests;

        public RedirectServer()
        {
            var builder = WebApplication.CreateSlimBuilder();
            builder.Logging.ClearProviders();
            builder.WebHost.UseUrls("http://127.0.0.1:0");
            app = builder.Build();
            app.Use((context, next) =>
            {
                Interlocked.Increment(ref requests);
                return next(context);
            });
            app.MapGet("/go", (HttpContext context, string to) =>
            {
                // Written raw, so that the client sees the value exactly as given.
                context.Response.StatusCode = StatusCodes.Status302Found;
                context.Response.Headers.Location = to;
                return Task.CompletedTask;
            });
            app.MapGet("/chain/{n:int}", (int n) => n <= 0 ? Results.Bytes(GeneratedPicture.Png("chain", 64), "image/png") : Results.Redirect("/chain/" + (n - 1)));
            app.MapGet("/picture", () => Results.Bytes(GeneratedPicture.Png("dan", 64), "image/png"));
            app.StartAsync().GetAwaiter().GetResult();
            Origin = app.Urls.First();
            Endpoint = new Uri(Origin).Authority;
        }

        public string Origin { get; }

        /// <summary>host:port of the server.</summary>
        public string Endpoint { get; }

        public int Requests => Volatile.Read(ref requests);

        public void Dispose()
        {
            app.StopAsync().GetAwaiter().GetResult();
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
