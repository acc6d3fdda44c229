using System.Diagnostics;
using System.Text.Json;

namespace Quobbin.Online.Tests;

/// <summary>The games service of the headless app, each player with a data folder of its own, online against the local server.</summary>
public sealed class GamesServiceEndToEndTests : IDisposable
{
    private readonly string work = Directory.CreateTempSubdirectory("quobbin-games-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    [Fact]
    public async Task Two_players_see_each_other_on_the_friends_tab_and_their_ranks_on_the_everyone_tab()
    {
        await using var server = await LocalServer.StartAsync();
        var address = server.Address.ToString();

        // Each player's first start makes the account of that installation.
        var ann = await FirstStartAsync(server, "ann");
        var bob = await FirstStartAsync(server, "bob");
        var cy = server.Store.LoginWithDevice("device-cy", createAccount: true).PlayFabId!;
        foreach (var (id, name, progress) in new[] { (ann, "Ann", 12), (bob, "Bob", 30), (cy, "Cy", 20) })
        {
            server.Store.SetDisplayName(id, name);
            server.Store.UpdateStatistics(id, [new StatisticUpdate { StatisticName = "progress", Value = progress }]);
        }

        server.Store.AddFriends(ann, bob);

        // Ann opens the leaderboards and, at 6 s, presses the "Everyone" tab; Bob only looks at his friends, at the same time.
        var taps = Path.Combine(work, "everyone.txt");
        File.WriteAllText(taps, "360 point 710 495\n");
        var annRun = LeaderboardsAsync("ann", address, "--taps", taps);
        var bobRun = LeaderboardsAsync("bob", address);
        var annSees = await annRun;
        var bobSees = await bobRun;

        Assert.Equal("1 Bob 30; 2 You* 12", Last(annSees, "friends"));
        Assert.Equal("1 Bob 30; 2 Cy 20; 3 You* 12", Last(annSees, "everyone"));
        Assert.Equal("1 You* 30; 2 Ann 12", Last(bobSees, "friends"));
    }

    [Fact]
    public async Task An_achievement_unlocked_offline_reaches_the_backend_at_the_next_login_beside_another_installations()
    {
        await using var server = await LocalServer.StartAsync();
        var player = await FirstStartAsync(server, "solo");

        // Another installation of the account unlocked the first star achievement meanwhile.
        server.Store.UpdateUserData(player, new Dictionary<string, string?> { ["achievements"] = "QBach_stars_010,10" }, []);

        // Offline, the bot wins level 10, which unlocks its achievement.
        var trace = Path.Combine(work, "offline.jsonl");
        await RunHeadlessAsync(TimeSpan.FromSeconds(120), "--data-dir", Data("solo"), "--backend", "off", "--level", "10", "--seed", "1",
            "--autoplay", "--fixed-step", "--quit-after", "60", "--trace", trace);
        Assert.Contains(File.ReadLines(trace), l => l.Contains("\"event\":\"result\",\"level\":10", StringComparison.Ordinal));

        // The next start is online: its merge writes back the union.
        using var online = EndToEndTests.StartHeadless("--data-dir", Data("solo"), "--backend", server.Address.ToString(), "--fixed-step", "--paced", "--quit-after", "30");
        var output = online.StandardOutput.ReadToEndAsync();
        string Held() => server.Store.UserData(player).TryGetValue("achievements", out var record) ? record.Value ?? "" : "";
        var clock = Stopwatch.StartNew();
        while (!Held().Contains("QBach_level_010,10", StringComparison.Ordinal) && !online.HasExited && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            await Task.Delay(100);
        }

        await EndToEndTests.StopHeadlessAsync(online);
        Assert.True(Held() == "QBach_level_010,10#QBach_stars_010,10", Held() + "\n" + await output);
    }

    private string Data(string player) => Path.Combine(work, "data-" + player);

    /// <summary>A short online start of <paramref name="player"/>'s installation; returns the account it made.</summary>
    private async Task<string> FirstStartAsync(LocalServer server, string player)
    {
        var before = server.Store.Players().Select(p => p.PlayFabId).ToHashSet();

        // The day's gift stays owed until it is taken (the back key takes it); an owed gift would stand before the leaderboards later.
        var taps = Path.Combine(work, player + "-gift.taps");
        File.WriteAllText(taps, "30 key Escape\n");
        await RunHeadlessAsync(TimeSpan.FromSeconds(60), "--data-dir", Data(player), "--backend", server.Address.ToString(), "--fixed-step", "--paced",
            "--taps", taps, "--quit-after", "3");
        return Assert.Single(server.Store.Players(), p => !before.Contains(p.PlayFabId)).PlayFabId;
    }

    /// <summary>
    /// The rows each leaderboard tab showed in a start of <paramref name="player"/>'s installation with the leaderboards open, as "tab: rows".
    /// The run lasts well past the tab's press at 6 s, so that a backend slowed by a busy machine still answers in it.
    /// </summary>
    private async Task<List<(string Tab, string Rows)>> LeaderboardsAsync(string player, string address, params string[] more)
    {
        var trace = Path.Combine(work, player + ".jsonl");
        await RunHeadlessAsync(TimeSpan.FromSeconds(60), ["--data-dir", Data(player), "--backend", address, "--fixed-step", "--paced",
            "--popup", "Popups/LeaderboardsPopup", "--trace", trace, "--quit-after", "14", .. more]);
        var shown = new List<(string, string)>();
        foreach (var line in File.ReadLines(trace))
        {
            using var entry = JsonDocument.Parse(line);
            var root = entry.RootElement;
            if (root.GetProperty("event").GetString() == "leaderboardRows" && root.GetProperty("board").GetString() == "progress")
            {
                shown.Add((root.GetProperty("tab").GetString()!, root.GetProperty("rows").GetString()!));
            }
        }

        return shown;
    }

    private static string Last(List<(string Tab, string Rows)> shown, string tab)
        => shown.LastOrDefault(s => s.Tab == tab).Rows ?? "(the " + tab + " tab never showed): " + string.Join(" | ", shown);

    private static async Task RunHeadlessAsync(TimeSpan limit, params string[] args)
    {
        using var app = EndToEndTests.StartHeadless(args);
        var output = app.StandardOutput.ReadToEndAsync();
        var errors = app.StandardError.ReadToEndAsync();
        await app.WaitForExitAsync().WaitAsync(limit);
        Assert.True(app.ExitCode == 0, await output + await errors);
    }
}
