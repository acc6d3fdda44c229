using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Quobbin.Backend;

namespace Quobbin.Tests.Online;

/// <summary>
/// The local backend server on a loopback port of its own, its state in memory, sharing the
/// graph's users and tokens so that it takes the social tokens the graph hands out.
/// </summary>
internal sealed class LocalBackend : IDisposable
{
    private readonly WebApplication app;

    private LocalBackend(LocalGraph graph, Func<BackendOptions, BackendOptions>? configure)
    {
        var options = new BackendOptions { Port = 0, DatabasePath = ":memory:", TitleId = SetupManager.DEFAULT_TITLE_ID, Seed = 1, AdminToken = "local-backend-admin-token" };
        app = BackendServer.Build(configure?.Invoke(options) ?? options, graph.State);
        app.StartAsync().GetAwaiter().GetResult();
        Address = BackendServer.Address(app);
        Store = app.Services.GetRequiredService<BackendStore>();
    }

    public Uri Address { get; }

    public BackendStore Store { get; }

    /// <summary>The game's backend setting for this server.</summary>
    public BackendTarget Target => new() { Address = Address };

    public static LocalBackend Start(LocalGraph graph, Func<BackendOptions, BackendOptions>? configure = null) => new(graph, configure);

    /// <summary>An account of its own device whose social login is <paramref name="socialId"/>; its id.</summary>
    public string LinkedAccount(string device, string socialId)
    {
        var player = Store.LoginWithDevice(device, createAccount: true).PlayFabId!;
        Store.LinkSocial(player, socialId, forceLink: false);
        return player;
    }

    public void Dispose()
    {
        app.StopAsync().GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
