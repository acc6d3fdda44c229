using Quobbin.Backend;
using Quobbin.Backend.Social;

namespace Quobbin.Online.Tests;

/// <summary>The local backend server on a free loopback port, its state in a temporary database; stopped and deleted on dispose.</summary>
internal sealed class LocalServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly string folder;

    private LocalServer(WebApplication app, string folder, BackendStore store)
    {
        this.app = app;
        this.folder = folder;
        Store = store;
        Social = app.Services.GetRequiredService<SocialState>();
        Address = BackendServer.Address(app);
    }

    /// <summary>The admin token the tests' servers are started with.</summary>
    public const string ADMIN_TOKEN = "tests-admin-token-0123456789";

    /// <summary>A client of the admin view: the server's address and the admin token.</summary>
    public HttpClient Admin()
    {
        var http = new HttpClient { BaseAddress = Address };
        http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", ADMIN_TOKEN);
        return http;
    }

    /// <summary>The server's social graph: its test users and the tokens it hands out.</summary>
    public SocialState Social { get; }

    public Uri Address { get; }

    public BackendStore Store { get; }

    /// <summary>Starts a server; <paramref name="social"/> replaces the social graph the options describe.</summary>
    public static async Task<LocalServer> StartAsync(Func<BackendOptions, BackendOptions>? configure = null, SocialState? social = null, TimeProvider? clock = null)
    {
        var folder = Directory.CreateTempSubdirectory("quobbin-backend-").FullName;
        var options = new BackendOptions { Port = 0, DatabasePath = Path.Combine(folder, "backend.db"), Seed = 1, AdminToken = ADMIN_TOKEN };
        var app = BackendServer.Build(configure?.Invoke(options) ?? options, social, clock);
        await app.StartAsync().ConfigureAwait(false);
        return new LocalServer(app, folder, app.Services.GetRequiredService<BackendStore>());
    }

    private bool disposed;

    /// <summary>Stops the server and deletes its state; a second call does nothing.</summary>
    public async ValueTask DisposeAsync()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }
}
