using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Prometheus;
using Quobbin.Backend.Social;

namespace Quobbin.Backend;

/// <summary>Builds the server: the store, the economy and rules from the game's data, the Client calls, the admin view and the monitoring endpoints.</summary>
public static class BackendServer
{
    /// <summary>
    /// The server of <paramref name="options"/>; <paramref name="social"/> replaces the social graph
    /// the options describe and <paramref name="clock"/> the system's (tests bring their own).
    /// <paramref name="announce"/> gets what is shown once at the start (a new admin token).
    /// </summary>
    public static WebApplication Build(BackendOptions options, SocialState? social = null, TimeProvider? clock = null, Action<string>? announce = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o =>
        {
            o.SingleLine = true;
            o.TimestampFormat = "HH:mm:ss ";
        });
        builder.Logging.SetMinimumLevel(LogLevel.Warning);

        // Loopback only: plain http stays on this machine; a service for others puts a TLS proxy in front.
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(System.Net.IPAddress.Loopback, options.Port);
            k.Limits.MaxRequestBodySize = RequestLimits.LARGE;
        });
        var store = new BackendStore(options.DatabasePath, clock) { SessionLifetime = TimeSpan.FromHours(options.SessionHours) };
        var data = GameData.Load(options.ConfigurationPath ?? GameData.DefaultConfigurationPath);
        var rules = new TitleRules(options.Title ?? (options.TitleSettingsPath is { } path ? TitleSettings.Load(path) : new TitleSettings()), data);
        store.SeedEconomy(EconomySeed.Currencies(data), EconomySeed.Offers(data));
        social ??= SocialGraph(options);
        social.Tokens = store;
        social.Codes = store;
        var guard = new AdminGuard(AdminGuard.ResolveToken(options, announce ?? Console.WriteLine), clock);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(rules);
        builder.Services.AddSingleton(guard);
        builder.Services.AddSingleton(new FaultInjection(options));
        builder.Services.AddSingleton(social);

        var app = builder.Build();
        app.Use(RequestLimits.InvokeAsync);

        // The admin paths are checked before their bodies are read (their endpoints check again where the graph is mapped alone).
        app.UseWhen(c => c.Request.Path.StartsWithSegments("/admin", StringComparison.Ordinal), admin => admin.Use(async (context, next) =>
        {
            if (guard.Check(context) is { } refusal)
            {
                await refusal.ExecuteAsync(context).ConfigureAwait(false);
                return;
            }

            await next(context).ConfigureAwait(false);
        }));
        app.UseHttpMetrics();
        app.Use((context, next) => context.RequestServices.GetRequiredService<FaultInjection>().InvokeAsync(context, next));
        var calls = new ClientCalls();
        AccountCalls.Add(calls);
        ProgressCalls.Add(calls);
        EconomyCalls.Add(calls);
        SocialCalls.Add(calls);
        LeaderboardCalls.Add(calls);
        calls.Map(app);
        AdminEndpoints.Map(app, guard);
        app.MapSocialGraph(social, guard);
        app.MapGet("/healthz", (BackendStore s) => s.Healthy() ? Results.Text("ok\n") : Results.Text("the database does not answer\n", statusCode: 503));
        app.MapMetrics("/metrics");
        ServerMetrics.Start();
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
}
