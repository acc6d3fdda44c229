using System.Diagnostics;
using System.Text.Json;
using Quobbin.Backend.Social;

namespace Quobbin.Online.Tests;

/// <summary>The desktop app under a virtual display, online against the local server on a loopback port.</summary>
public sealed class EndToEndTests : IDisposable
{
    private readonly string work = Directory.CreateTempSubdirectory("quobbin-e2e-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    [Fact]
    public async Task A_new_player_who_wins_level_1_leaves_the_progress_the_score_and_the_level_events_on_the_server()
    {
        var server = await LocalServer.StartAsync();
        await using var cleanup = new Later(() => server.DisposeAsync());

        // A virtual display that cannot be opened (displays starting at once on a busy machine), or
        // the native crash that short windowed runs of the desktop host show now and then on this
        // machine (exit 139, with or without a backend), is not what this test looks at: then the
        // app is started once more, on a server that has not seen the first attempt.
        var (output, crashed) = await PlayUntilWinAsync(server, "first");
        if (!WinArrived(server) && (crashed || output.Contains("Failed to open display", StringComparison.Ordinal)))
        {
            await server.DisposeAsync();
            server = await LocalServer.StartAsync();
            (output, _) = await PlayUntilWinAsync(server, "second");
        }

        Assert.True(WinArrived(server), "the server did not get the win of level 1: " + output);
        var player = Assert.Single(server.Store.Players());
        Assert.Contains("CONNECTED: " + player.PlayFabId, output, StringComparison.Ordinal);
        var events = server.Store.Events(player.PlayFabId);
        var start = events.FindIndex(e => e.EventName == "level_start");
        var success = events.FindIndex(e => e.EventName == "level_success");
        Assert.True(start >= 0 && start < success, string.Join(", ", events.Select(e => e.EventName)));
        Assert.Equal("""{"Level_1":1}""", events[start].Body.GetRawText());
        var body = events[success].Body;
        var score = body.GetProperty("Score_1").GetInt32();
        Assert.Equal((1, 3), (body.GetProperty("Level_1").GetInt32(), body.EnumerateObject().Count()));
        Assert.InRange(body.GetProperty("Stars_1").GetInt32(), 1, 3);
        Assert.True(score > 0);

        var statistics = server.Store.Statistics(player.PlayFabId).ToDictionary(s => s.StatisticName!, s => s.Value);
        Assert.Equal(1, statistics["progress"]);
        Assert.Equal(score, statistics["level0001"]);

        // The session ticket stays on the wire: nothing the app wrote holds one of this server's tickets.
        Assert.DoesNotContain(player.PlayFabId + "-", output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Connecting_on_the_home_screen_links_the_account_and_the_map_shows_a_friends_picture_on_the_friends_level()
    {
        // One server answers both the backend calls and the social graph; a code approves itself at
        // its first poll, a second after it is shown.
        var social = new SocialState(TimeProvider.System) { PollInterval = TimeSpan.FromSeconds(1), ApproveAfterPolls = 1 };
        social.AddUser(new SocialUser { Id = "ann", Name = "Ann Example", Friends = ["eve"] });
        social.AddUser(new SocialUser { Id = "eve", Name = "Eve Example" });
        var server = await LocalServer.StartAsync(social: social);
        await using var cleanup = new Later(() => server.DisposeAsync());

        var (shot, data, output, crashed) = await ConnectAndOpenMapAsync(server, "first");
        if (!File.Exists(shot) && (crashed || output.Contains("Failed to open display", StringComparison.Ordinal)))
        {
            await server.DisposeAsync();
            server = await LocalServer.StartAsync(social: social);
            (shot, data, output, _) = await ConnectAndOpenMapAsync(server, "second");
        }

        Assert.True(File.Exists(shot), "no screenshot: " + output);
        var me = server.Store.Players().Single(p => p.SocialId == "ann").PlayFabId;
        Assert.Contains("FACEBOOK ACCOUNT LINKED", output, StringComparison.Ordinal);
        var eve = server.Store.Players().Single(p => p.SocialId == "eve").PlayFabId;
        Assert.True(File.Exists(Path.Combine(data, "me.jpg")) && File.Exists(Path.Combine(data, eve + ".jpg")), output);
        Assert.DoesNotContain(me + "-", output, StringComparison.Ordinal);

        // The server's drawings of ann and eve stand on the map between the top and bottom bars: ann's
        // on the player's avatar at level 1, eve's beside level 5. Their ground colours (olive, deep
        // pink) are found nowhere else there.
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shot), StbImageSharp.ColorComponents.RedGreenBlue);
        Assert.True(PixelsOf("ann", image) > 400, $"{PixelsOf("ann", image)} pixels of the player's picture on the map; " + output);
        Assert.True(PixelsOf("eve", image) > 150, $"{PixelsOf("eve", image)} pixels of eve's picture on the map; " + output);
    }

    [Fact]
    public async Task Levels_won_offline_reach_the_servers_statistics_at_the_next_online_start()
    {
        // Offline, without any backend, the bot wins the first levels into a data folder of its own.
        var data = Path.Combine(work, "data-offline");
        var trace = Path.Combine(work, "offline.jsonl");
        using (var offline = StartHeadless("--data-dir", data, "--backend", "off", "--scene", "LevelScene", "--fixed-step", "--seed", "7",
            "--autoplay", "--quit-after", "60", "--trace", trace))
        {
            var output = offline.StandardOutput.ReadToEndAsync();
            var errors = offline.StandardError.ReadToEndAsync();
            await offline.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(120));
            Assert.True(offline.ExitCode == 0, await output + await errors);
        }

        var best = new Dictionary<int, int>();
        foreach (var line in File.ReadLines(trace))
        {
            using var entry = JsonDocument.Parse(line);
            if (entry.RootElement.GetProperty("event").GetString() == "result")
            {
                var level = entry.RootElement.GetProperty("level").GetInt32();
                best[level] = Math.Max(best.GetValueOrDefault(level), entry.RootElement.GetProperty("score").GetInt32());
            }
        }

        Assert.True(best.Count >= 2, "the bot won " + best.Count + " levels offline");

        // The next start is online and plays nothing: the login's merge alone reports the wins.
        await using var server = await LocalServer.StartAsync();
        using var online = StartHeadless("--data-dir", data, "--backend", server.Address.ToString(), "--fixed-step", "--paced", "--quit-after", "30");
        var onlineOutput = online.StandardOutput.ReadToEndAsync();
        var onlineErrors = online.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        Dictionary<string, int> Statistics() => server.Store.Players().SingleOrDefault() is { } player
            ? server.Store.Statistics(player.PlayFabId).ToDictionary(s => s.StatisticName!, s => s.Value)
            : [];
        while (Statistics().Count <= best.Count && !online.HasExited && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            await Task.Delay(100);
        }

        await StopHeadlessAsync(online);
        var statistics = Statistics();
        var why = string.Join(", ", statistics.Select(s => s.Key + "=" + s.Value)) + "\n" + await onlineOutput + await onlineErrors;
        Assert.True(statistics.TryGetValue("progress", out var progress) && progress == best.Keys.Max(), why);
        Assert.All(best, b => Assert.True(statistics.GetValueOrDefault("level" + b.Key.ToString("D4", System.Globalization.CultureInfo.InvariantCulture)) == b.Value, why));
    }

    /// <summary>The pixels of <paramref name="image"/>'s middle band near the ground colour of the picture the server draws for <paramref name="user"/>.</summary>
    private static int PixelsOf(string user, StbImageSharp.ImageResult image)
    {
        var ground = StbImageSharp.ImageResult.FromMemory(GeneratedPicture.Png(user, 16), StbImageSharp.ColorComponents.RedGreenBlue).Data;
        var near = 0;
        for (var i = image.Width * 3 * (image.Height / 10); i < image.Width * 3 * (image.Height * 9 / 10); i += 3)
        {
            near += Math.Abs(image.Data[i] - ground[0]) + Math.Abs(image.Data[i + 1] - ground[1]) + Math.Abs(image.Data[i + 2] - ground[2]) < 40 ? 1 : 0;
        }

        return near;
    }

    /// <summary>
    /// Eve plays on an account of her own, at level 5. The app starts on the home screen, collects
    /// the gift (frame 60), presses Connect (frame 120), and once the sign-in has been approved and
    /// linked presses Play (frame 480); the screenshot of the map is taken at 10 s of game time.
    /// </summary>
    private async Task<(string Shot, string Data, string Output, bool Crashed)> ConnectAndOpenMapAsync(LocalServer server, string attempt)
    {
        var eve = server.Store.LoginWithDevice("device-eve", createAccount: true).PlayFabId!;
        server.Store.LinkSocial(eve, "eve", forceLink: false);
        server.Store.UpdateStatistics(eve, [new StatisticUpdate { StatisticName = "progress", Value = 4 }]);
        var taps = Path.Combine(work, "taps-" + attempt + ".txt");
        File.WriteAllText(taps, "60 point 540 1264\n120 point 800 1724\n480 point 540 840\n");
        var shot = Path.Combine(work, "map-" + attempt + ".png");
        var data = Path.Combine(work, "data-" + attempt);
        var address = server.Address.ToString();
        using var app = StartApp("--data-dir", data, "--backend", address, "--graph", address, "--window", "540x960", "--fixed-step", "--paced",
            "--taps", taps, "--screenshot", shot, "--screenshot-at", "10", "--quit-after", "10.5");
        var stdout = app.StandardOutput.ReadToEndAsync();
        var stderr = app.StandardError.ReadToEndAsync();
        var stopped = false;
        try
        {
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(90));
            await app.WaitForExitAsync(limit.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            stopped = true;
        }
        finally
        {
            await StopAsync(app);
        }

        return (shot, data, await stdout + await stderr, !stopped && app.ExitCode >= 128);
    }

    /// <summary>
    /// From the map the bot opens level 1 at once and wins it at about 20 s of game time (a fixed
    /// step and seed); the app is stopped as soon as the server holds what the win sent.
    /// </summary>
    private async Task<(string Output, bool Crashed)> PlayUntilWinAsync(LocalServer server, string attempt)
    {
        using var app = StartApp("--data-dir", Path.Combine(work, "data-" + attempt), "--backend", server.Address.ToString(), "--scene", "LevelScene",
            "--window", "270x480", "--fixed-step", "--seed", "7", "--autoplay", "--quit-after", "90");
        var stdout = app.StandardOutput.ReadToEndAsync();
        var stderr = app.StandardError.ReadToEndAsync();
        var stopped = false;
        try
        {
            var clock = Stopwatch.StartNew();
            while (!WinArrived(server) && !app.HasExited && clock.Elapsed < TimeSpan.FromSeconds(90))
            {
                await Task.Delay(200);
            }
        }
        finally
        {
            stopped = !app.HasExited;
            await StopAsync(app);
        }

        return (await stdout + await stderr, !stopped && app.ExitCode >= 128);
    }

    /// <summary>Runs an asynchronous clean-up when disposed.</summary>
    private sealed class Later(Func<ValueTask> action) : IAsyncDisposable
    {
        public ValueTask DisposeAsync() => action();
    }

    private static bool WinArrived(LocalServer server)
        => server.Store.Players().SingleOrDefault() is { } player
            && server.Store.Events(player.PlayFabId).Any(e => e.EventName == "level_success")
            && server.Store.Statistics(player.PlayFabId).Any(s => s.StatisticName == "level0001");

    private static string AppDirectory() => Quobbin.Tests.Shared.DesktopAppLocation.Directory();

    /// <summary>
    /// Ends the app with a plain termination request to the game process under xvfb-run, so that
    /// xvfb-run sees it end and takes its virtual display down; only if that fails, the whole tree is killed.
    /// </summary>
    private static async Task StopAsync(Process app)
    {
        if (!app.HasExited)
        {
            foreach (var child in ChildrenOf(app.Id))
            {
                using var kill = Process.Start("kill", ["-TERM", child.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
                await kill.WaitForExitAsync();
            }

            using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            try
            {
                await app.WaitForExitAsync(grace.Token);
            }
            catch (OperationCanceledException)
            {
                app.Kill(entireProcessTree: true);
            }
        }

        await app.WaitForExitAsync();
    }

    private static IEnumerable<int> ChildrenOf(int pid)
    {
        var file = $"/proc/{pid}/task/{pid}/children";
        return File.Exists(file)
            ? File.ReadAllText(file).Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).Where(c => File.ReadAllText($"/proc/{c}/comm").Trim() == Quobbin.Tests.Shared.DesktopAppLocation.ProcessName())
            : [];
    }

    /// <summary>The app without a window or display, its output read by the caller.</summary>
    internal static Process StartHeadless(params string[] args)
    {
        var app = Quobbin.Tests.Shared.DesktopAppLocation.Command();
        var start = new ProcessStartInfo(app[0]) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppDirectory() };
        foreach (var a in app[1..].Concat(["--headless"]).Concat(args))
        {
            start.ArgumentList.Add(a);
        }

        return Process.Start(start)!;
    }

    /// <summary>Ends a headless app with a plain termination request, killing it only if it does not end within 10 s.</summary>
    internal static async Task StopHeadlessAsync(Process app)
    {
        if (!app.HasExited)
        {
            using var kill = Process.Start("kill", ["-TERM", app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            await kill.WaitForExitAsync();
            using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            try
            {
                await app.WaitForExitAsync(grace.Token);
            }
            catch (OperationCanceledException)
            {
                app.Kill();
            }
        }

        await app.WaitForExitAsync();
    }

    private static Process StartApp(params string[] args)
    {
        var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppDirectory() };
        // xvfb-run -a looks for a free display from the number given; starting far from the default 99
        // keeps it from racing the window smoke tests, which start theirs at the same moment.
        var display = Random.Shared.Next(200, 1000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var a in new[] { "-a", "-n", display, "-s", "-screen 0 640x1000x24" }.Concat(Quobbin.Tests.Shared.DesktopAppLocation.Command()).Concat(args))
        {
            start.ArgumentList.Add(a);
        }

        return Process.Start(start)!;
    }
}
