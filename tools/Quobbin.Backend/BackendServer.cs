using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Quobbin.Backend.Social;
using Quobbin.Game.Common;
using Quobbin.Platform.Json;

namespace Quobbin.Backend;

/// <summary>Builds the server: the store, the economy seeded from the game's configuration, the Client calls and the admin view.</summary>
public static class BackendServer
{
    /// <summary>The server of <paramref name="options"/>; <paramref name="social"/> replaces the social graph the options describe (tests bring their own clock).</summary>
    public static WebApplication Build(BackendOptions options, SocialState? social = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        social ??= SocialGraph(options);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);

        // Loopback only: the admin view has no login, and the game speaks plain http only to this machine.
        builder.WebHost.ConfigureKestrel(k => k.Listen(System.Net.IPAddress.Loopback, options.Port));
        var store = new BackendStore(options.DatabasePath);
        var configuration = LoadConfiguration(options);
        store.SeedEconomy(EconomySeed.Currencies(configuration), EconomySeed.Offers(configuration));
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(new FaultInjection(options));
        builder.Services.AddSingleton(social);

        var app = builder.Build();
        app.Use((context, next) => context.RequestServices.GetRequiredService<FaultInjection>().InvokeAsync(context, next));
        var calls = new ClientCalls();
        AccountCalls.Add(calls);
        ProgressCalls.Add(calls);
        EconomyCalls.Add(calls);
        SocialCalls.Add(calls);
        LeaderboardCalls.Add(calls);
        calls.Map(app);
        AdminEndpoints.Map(app);
        app.MapSocialGraph(social);
        app.Lifetime.ApplicationStopped.Register(store.Dispose);
        return app;
    }

    /// <summary>The address a started server listens on (the port chosen when the options gave 0).</summary>
    public static Uri Address(WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        return new Uri(addresses.First());
    }

    private static SocialState SocialGraph(BackendOptions options)
    {
        var social = new SocialState { ApproveAfterPolls = options.ApproveAfterPolls, AutoApproveUser = options.ApproveAs };
        if (options.UsersFile is not null)
        {
            SocialGraphEndpoints.LoadUsers(social, options.UsersFile);
        }

        return social;
    }

    private static GameConfiguration LoadConfiguration(BackendOptions options)
    {
        var path = options.ConfigurationPath ?? Path.Combine(AppContext.BaseDirectory, "resources", "game_configuration.json");
        return new JsonObjectReader().Read<GameConfiguration>(File.ReadAllText(path), path);
    }
}
