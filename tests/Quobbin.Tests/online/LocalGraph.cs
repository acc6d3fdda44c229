using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Quobbin.Backend.Social;
using Quobbin.Online.Social;

namespace Quobbin.Tests.Online;

/// <summary>The local server's social graph on a loopback port of its own, on a manual clock that the client shares.</summary>
internal sealed class LocalGraph : IDisposable
{
    private readonly WebApplication app;

    private LocalGraph(Func<FakeTimeProvider, SocialState> makeState)
    {
        Time = new FakeTimeProvider(new DateTimeOffset(2026, 12, 24, 8, 0, 0, TimeSpan.Zero));
        State = makeState(Time);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        app = builder.Build();
        app.MapSocialGraph(State, new Quobbin.Backend.AdminGuard(ADMIN_TOKEN, Time));
        app.StartAsync().GetAwaiter().GetResult();
        Address = new Uri(app.Urls.First() + "/");
    }

    /// <summary>The token of the graph's admin endpoints.</summary>
    public const string ADMIN_TOKEN = "local-graph-admin-token";

    public FakeTimeProvider Time { get; }

    public SocialState State { get; }

    public Uri Address { get; }

    public SocialSettings Settings => new() { Graph = Address, AppId = State.AppId, ClientToken = State.ClientToken };

    /// <summary>A graph with the users ann (friend of bob), bob and cid.</summary>
    public static LocalGraph Start(Func<FakeTimeProvider, SocialState>? makeState = null)
    {
        var graph = new LocalGraph(makeState ?? (t => new SocialState(t)));
        graph.State.AddUser(new SocialUser { Id = "ann", Name = "Ann Example", Email = "ann@example.test", Gender = "female", Friends = ["bob"] });
        graph.State.AddUser(new SocialUser { Id = "bob", Name = "Bob Example" });
        graph.State.AddUser(new SocialUser { Id = "cid", Name = "Cid Example", Picture = "text" });
        return graph;
    }

    public void Dispose()
    {
        app.StopAsync().GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}

/// <summary>A stand-in for the engine's main-thread queue: answers wait here until the test runs them.</summary>
internal sealed class MainQueue
{
    private readonly ConcurrentQueue<Action> queue = new();
    private readonly SemaphoreSlim signal = new(0);

    public void Post(Action action)
    {
        queue.Enqueue(action);
        signal.Release();
    }

    /// <summary>Runs queued answers until <paramref name="done"/> holds; fails after 10 s of waiting for an answer that never came.</summary>
    public void RunUntil(Func<bool> done)
    {
        var giveUp = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            if (queue.TryDequeue(out var next))
            {
                next();
                continue;
            }

            var left = giveUp - DateTime.UtcNow;
            if (left <= TimeSpan.Zero)
            {
                throw new TimeoutException("no answer arrived");
            }

            signal.Wait(left);
        }
    }

    /// <summary>Waits for background work of the code under test (such as a file write) to end.</summary>
    public static void Await(Task task)
    {
        if (!task.Wait(TimeSpan.FromSeconds(10)))
        {
            throw new TimeoutException("the background work did not end");
        }
    }

    /// <summary>Runs what is queued now and what arrives within a short while; for checking that nothing more happens.</summary>
    public void Drain()
    {
        var until = DateTime.UtcNow.AddMilliseconds(300);
        while (DateTime.UtcNow < until)
        {
            if (queue.TryDequeue(out var next))
            {
                next();
            }
            else
            {
                signal.Wait(20);
            }
        }
    }
}

/// <summary>The permission bits of a file (all bits on a system without them).</summary>
internal static class PrivateMode
{
    public static UnixFileMode Of(string path)
        => OperatingSystem.IsWindows() ? UnixFileMode.UserRead | UnixFileMode.UserWrite : File.GetUnixFileMode(path);
}
