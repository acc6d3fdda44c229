/*
 * Exercises the backend on PostgreSQL, and in two theories on SQLite too, at three levels:
 * in-process servers called through harnesses or raw HTTP, child processes run by ServerProcess,
 * and BackendStore objects opened directly. Each PostgreSQL case takes a fresh database from the
 * shared fixture, which skips or fails the test when no cluster runs. The kill test ties the
 * levels together: writers record what a child process acknowledged over HTTP, and a store opened
 * afterwards shows what was kept.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Quobbin.Backend;
using Quobbin.Backend.Social;

namespace Quobbin.Online.Tests;

/// <summary>The server on PostgreSQL: the whole client flow, several servers on one database, the migrate command, and kill -9.</summary>
[Collection(PostgresCollection.NAME)]
public sealed class PostgresTests(PostgresFixture postgres) : IDisposable
{
    /// <summary>
    /// Working folder of the child processes and home of the SQLite files. xUnit builds a new
    /// instance for each test case, so no two cases share it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("quobbin-pg-test-").FullName;

    /// <summary>
    /// Runs after the test method's own usings, so the child processes working in the folder have
    /// ended by then.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public async Task The_clients_calls_keep_and_give_back_the_same_on_postgres()
    {
        var database = postgres.NewDatabase();
        await using var server = await LocalServer.StartAsync(o => o with { DatabasePath = database, Title = new TitleSettings { ClientAddsCurrency = true } });
        using var me = new ClientHarness(server.Address);
        using var friend = new ClientHarness(server.Address);
        var myId = me.Login("pg-me").PlayFabId!;
        var friendId = friend.Login("pg-friend").PlayFabId!;
        // Adding the friendship twice must neither fail nor list the friend twice: the board below
        // expects exactly two entries.
        server.Store.AddFriends(myId, friendId);
        server.Store.AddFriends(myId, friendId);

        Ok(me.Run<UpdatePlayerStatisticsResult>((c, ok, fail) => c.UpdatePlayerStatistics(new() { Statistics = [new() { StatisticName = "progress", Value = 5 }, new() { StatisticName = "level0005", Value = 900 }] }, ok, fail)));
        Ok(friend.Run<UpdatePlayerStatisticsResult>((c, ok, fail) => c.UpdatePlayerStatistics(new() { Statistics = [new() { StatisticName = "progress", Value = 9 }] }, ok, fail)));
        Ok(me.Run<UpdateUserDataResult>((c, ok, fail) => c.UpdateUserData(new() { Data = new() { ["scores"] = "25,1200" } }, ok, fail)));
        // A new account starts with 1,200 coins, so two purchases at 60 and the later addition of
        // 20 make 1,200 - 120 + 20 = 1,100. Both purchases stack on one item instance, so
        // consuming one of two uses leaves 1.
        Ok(me.Run<PurchaseItemResult>((c, ok, fail) => c.PurchaseItem(new() { StoreId = "Main", ItemId = "BoosterDynamite", VirtualCurrency = "CO", Price = 60 }, ok, fail)));
        var bought = Ok(me.Run<PurchaseItemResult>((c, ok, fail) => c.PurchaseItem(new() { StoreId = "Main", ItemId = "BoosterDynamite", VirtualCurrency = "CO", Price = 60 }, ok, fail)));
        var consumed = Ok(me.Run<ConsumeItemResult>((c, ok, fail) => c.ConsumeItem(new() { ItemInstanceId = bought.Items![0].ItemInstanceId, ConsumeCount = 1 }, ok, fail)));
        var added = Ok(me.Run<ModifyUserVirtualCurrencyResult>((c, ok, fail) => c.AddUserVirtualCurrency(new() { VirtualCurrency = "CO", Amount = 20 }, ok, fail)));
        // The player holds 1,100 coins here, so a price of 1 is not refused for lack of money; the
        // expected code is InvalidParams. Ok is left out because the error is the result wanted.
        var broke = me.Run<PurchaseItemResult>((c, ok, fail) => c.PurchaseItem(new() { StoreId = "Main", ItemId = "Lives", VirtualCurrency = "CO", Price = 1 }, ok, fail)).Error;
        var first = Ok(me.Run<WriteEventResponse>((c, ok, fail) => c.WritePlayerEvent(new() { EventName = "level_start", Body = new Dictionary<string, object> { ["Level_1"] = 1 } }, ok, fail)));
        var second = Ok(me.Run<WriteEventResponse>((c, ok, fail) => c.WritePlayerEvent(new() { EventName = "level_success", Body = new Dictionary<string, object> { ["Level_1"] = 1 } }, ok, fail)));
        var board = Ok(me.Run<GetLeaderboardResult>((c, ok, fail) => c.GetFriendLeaderboard(new() { StatisticName = "progress", MaxResultsCount = 10 }, ok, fail)));
        var info = Ok(me.Run<GetPlayerCombinedInfoResult>((c, ok, fail) => c.GetPlayerCombinedInfo(new() { InfoRequestParameters = new() { GetPlayerStatistics = true, GetUserData = true } }, ok, fail))).InfoResultPayload!;

        Assert.Equal((1, 1100), (consumed.RemainingUses, added.Balance));
        Assert.Equal(BackendErrorCode.InvalidParams, broke!.Error);
        // Event ids are numbers sent as text. They are compared as long, since as text "10" would
        // sort before "9".
        Assert.True(long.Parse(second.EventId!, System.Globalization.CultureInfo.InvariantCulture) > long.Parse(first.EventId!, System.Globalization.CultureInfo.InvariantCulture));
        // The friend leaderboard includes the caller: the friend's 9 takes position 0 and the
        // caller's own 5 position 1.
        Assert.Equal([(friendId, 9, 0), (myId, 5, 1)], board.Leaderboard!.Select(e => (e.PlayFabId!, e.StatValue, e.Position)));
        // The statistics come back ordered by name, not in the order they were sent.
        Assert.Equal(["level0005=900", "progress=5"], info.PlayerStatistics!.Select(s => s.StatisticName + "=" + s.Value));
        Assert.Equal("25,1200", info.UserData!["scores"].Value);
        Assert.Equal(["level_start", "level_success"], server.Store.Events(myId).Select(e => e.EventName));
    }

    /// <summary>
    /// The two servers share nothing but the database, so whatever one honours of the other's must
    /// have travelled through it.
    /// </summary>
    [SkippableFact]
    public async Task Servers_on_one_database_honour_each_others_tickets_device_sign_ins_and_social_tokens_and_seed_the_store_once()
    {
        var database = PostgresAddress(postgres.NewDatabase());
        // Called once per server, so that each has its own graph object; one shared object would
        // let the sign-in pass from server to server in memory and prove nothing.
        SocialState Graph()
        {
            var graph = new SocialState();
            graph.AddUser(new SocialUser { Id = "ann", Name = "Ann" });
            return graph;
        }

        await using var a = await LocalServer.StartAsync(o => o with { DatabasePath = database }, Graph());
        await using var b = await LocalServer.StartAsync(o => o with { DatabasePath = database }, Graph());
        using var http = new HttpClient();
        var ticket = (await Call(http, a.Address, "LoginWithAndroidDeviceID", $$"""{"TitleId":"{{BackendOptions.DefaultTitleId}}","AndroidDeviceId":"shared","CreateAccount":true}""", null))
            .GetProperty("data").GetProperty("SessionTicket").GetString()!;

        // The ticket was issued by a and is shown to b, which must also see the new account's
        // 1,200 coins.
        var inventory = await Call(http, b.Address, "GetUserInventory", "{}", ticket);
        Assert.Equal(1200, inventory.GetProperty("data").GetProperty("VirtualCurrency").GetProperty("CO").GetInt32());

        // A device sign-in shown by one server is approved on the other and redeemed on the first.
        var code = a.Social.NewDeviceCode();
        Assert.Equal(PollState.Pending, a.Social.Poll(code.Code).State);
        // The lower-cased code shows that approval does not depend on the case in which a user
        // types it.
        Assert.True(b.Social.Approve(code.UserCode.ToLowerInvariant(), "ann"));
        // This poll hands out the token and uses up the code, which is why the next poll, on b,
        // finds it Unknown. Polling b first would change what both answers mean.
        var approved = a.Social.Poll(code.Code);
        Assert.Equal(PollState.Approved, approved.State);
        Assert.Equal(PollState.Unknown, b.Social.Poll(code.Code).State);
        var token = approved.Token!;
        var social = await Call(http, b.Address, "LoginWithFacebook", $$"""{"TitleId":"{{BackendOptions.DefaultTitleId}}","AccessToken":"{{token}}","CreateAccount":true}""", null);
        Assert.True(social.GetProperty("data").GetProperty("NewlyCreated").GetBoolean());

        using var admin = b.Admin();
        var players = JsonDocument.Parse(await admin.GetStringAsync(new Uri("/admin/players", UriKind.Relative))).RootElement;
        // Two accounts exist: the one of the device "shared" and the one just created for ann's
        // social sign-in.
        Assert.Equal(2, players.GetArrayLength());
        using var store = new BackendStore(database);
        Assert.Equal(BackendStore.LatestSchemaVersion, store.SchemaVersion);
    }

    [SkippableFact]
    public void The_migrate_command_brings_a_new_database_to_the_latest_schema_and_a_second_run_changes_nothing()
    {
        var database = PostgresAddress(postgres.NewDatabase());
        // The first pass migrates an empty database, the second finds it up to date; both must
        // print the same line and exit with 0.
        foreach (var _ in new[] { 1, 2 })
        {
            // No address is awaited, because migrate ends by itself.
            using var run = ServerProcess.Start(folder, false, "migrate", "--db", database);
            Assert.Equal(0, run.WaitForExit());
            Thread.Sleep(100);
            // Lines holds standard output and standard error together, so Assert.Single also rules
            // out a warning beside the result.
            Assert.Equal($"schema at step {BackendStore.LatestSchemaVersion} of {BackendStore.LatestSchemaVersion}", Assert.Single(run.Lines));
        }
    }

    /// <summary>
    /// Three rounds start a server on the same database, let 16 writers loose and kill it amid
    /// their calls. Rounds two and three thus also start on what a kill left behind. In the end
    /// each acknowledged mark must be stored under the sequence number the client was told.
    /// </summary>
    [SkippableTheory]
    [InlineData("postgres")]
    [InlineData("sqlite")]
    public async Task A_server_killed_with_SIGKILL_while_it_writes_loses_no_write_it_acknowledged(string kind)
    {
        var database = kind == "postgres" ? PostgresAddress(postgres.NewDatabase()) : Path.Combine(folder, "kill.db");
        var acknowledged = new ConcurrentDictionary<string, string>();
        // The fixed seed repeats the delays of 700 to 1,499 ms, though where the kill falls among
        // the writes still varies.
        var random = new Random(24);
        for (var round = 0; round < 3; round++)
        {
            using var server = ServerProcess.Start(folder, true, "--port", "0", "--db", database, "--admin-token", LocalServer.ADMIN_TOKEN);
            using var stop = new CancellationTokenSource();
            var writers = Enumerable.Range(0, 16).Select(w => Task.Run(() => WriteUntilStoppedAsync(server.Address!, $"r{round}w{w}", acknowledged, stop.Token))).ToArray();
            await Task.Delay(random.Next(700, 1500));
            // The kill comes before the cancellation, so that writes are under way when the
            // process dies. Stopping the writers first would leave an idle server to kill.
            server.Kill();
            await stop.CancelAsync();
            // After this no writer of the round can add to the dictionary, and an exception the
            // writers do not expect fails the test here.
            await Task.WhenAll(writers);
        }

        using var store = new BackendStore(database);
        // Marks are unique across rounds and writers, so ToDictionary also fails the test if one
        // event was stored twice.
        var kept = store.Events(null).ToDictionary(e => e.Body.GetProperty("Mark").GetString()!, e => e.Seq.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Keeps the test from passing on next to no writes.
        Assert.True(acknowledged.Count > 100, $"only {acknowledged.Count} writes were acknowledged");
        // Checked in one direction: an event that was stored but not acknowledged is fine, as the
        // kill may fall between the commit and the answer.
        var lost = acknowledged.Where(a => !kept.TryGetValue(a.Key, out var seq) || seq != a.Value).Select(a => a.Key).ToList();
        Assert.True(lost.Count == 0, $"{lost.Count} of {acknowledged.Count} acknowledged writes lost, such as {string.Join(", ", lost.Take(5))}");
    }

    [SkippableTheory]
    [InlineData("postgres")]
    [InlineData("sqlite")]
    public async Task Writes_of_one_balance_from_many_threads_and_two_servers_take_turns_and_those_refused_leave_nothing(string kind)
    {
        var database = kind == "postgres" ? postgres.NewDatabase() : Path.Combine(folder, "turns.db");
        using var first = new BackendStore(database);
        // On SQLite there is no second store, and all 80 tasks share the first.
        using var second = kind == "postgres" ? new BackendStore(database) : null;
        first.SeedEconomy(new Dictionary<string, int> { ["CO"] = 1_000 }, [new StoreItem("Main", "Lives", "CO", 30, 1)]);
        var player = first.LoginWithDevice("turns", createAccount: true).PlayFabId!;

        // 1,000 coins, 60 purchases of 30 and 20 additions of 5 at once: 33 to 36 purchases go through,
        // as the additions land early or late, and the balance and the uses add up either way.
        var outcomes = await Task.WhenAll(Enumerable.Range(0, 80).Select(i => Task.Run(() =>
        {
            // Odd tasks use the second store where there is one. The additions are i = 3, 7 up to
            // 79, 20 in all and odd, so on PostgreSQL they come from the second store, while
            // purchases come from both: 40 from the first and 20 from the second.
            var store = second is not null && i % 2 == 1 ? second : first;
            try
            {
                if (i % 4 == 3)
                {
                    store.ChangeBalance(player, "CO", 5);
                    return "added";
                }

                store.Purchase(player, "Main", "Lives", "CO", 30);
                return "bought";
            }
            catch (ClientError e) when (e.Code == BackendErrorCode.InsufficientFunds)
            {
                return "refused";
            }
        })));

        Assert.Equal(20, outcomes.Count(o => o == "added"));
        var bought = outcomes.Count(o => o == "bought");
        Assert.Equal(60, bought + outcomes.Count(o => o == "refused"));
        // With 33 bought this is 1,100 - 990 = 110, with 36 it is 20. A lost update, or a refused
        // purchase that still took its coins, would break the equality.
        Assert.Equal(1_000 + 100 - (30 * bought), first.Balances(player)["CO"]);
        Assert.Equal(bought, first.Inventory(player).Single().RemainingUses);
        Assert.InRange(bought, 33, 36);
    }

    /// <summary>
    /// Signs in as a player of its own and writes marks one after another until the token is
    /// cancelled or the server is gone. The token is looked at between calls and not passed to
    /// them, so a call under way ends by its answer, a broken connection or the 10 second timeout.
    /// </summary>
    private static async Task WriteUntilStoppedAsync(Uri server, string writer, ConcurrentDictionary<string, string> acknowledged, CancellationToken stop)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        try
        {
            var login = await Call(http, server, "LoginWithAndroidDeviceID", $$"""{"TitleId":"{{BackendOptions.DefaultTitleId}}","AndroidDeviceId":"{{writer}}","CreateAccount":true}""", null);
            var ticket = login.GetProperty("data").GetProperty("SessionTicket").GetString()!;
            for (var n = 0; !stop.IsCancellationRequested; n++)
            {
                var mark = writer + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
                var answer = await Call(http, server, "WritePlayerEvent", $$$"""{"EventName":"mark","Body":{"Mark":"{{{mark}}}"}}""", ticket);
                // Reached after the whole answer was read and its status checked, so the
                // dictionary never holds a write the server did not confirm.
                acknowledged[mark] = answer.GetProperty("data").GetProperty("EventId").GetString()!;
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or KeyNotFoundException or JsonException)
        {
            // The server went away: what was answered before is what counts.
        }
    }

    /// <summary>
    /// Posts one client call and returns its JSON. An error status becomes a KeyNotFoundException
    /// carrying the answer's text; WriteUntilStoppedAsync takes that as the server's end, and
    /// elsewhere it fails the test. The body is parsed before the status is checked, so an answer
    /// that is not JSON raises JsonException instead.
    /// </summary>
    private static async Task<JsonElement> Call(HttpClient http, Uri server, string call, string body, string? ticket)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server, "/Client/" + call)) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (ticket is not null)
        {
            request.Headers.Add("X-Authorization", ticket);
        }

        using var response = await http.SendAsync(request);
        var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
        return response.IsSuccessStatusCode ? json : throw new KeyNotFoundException(call + " answered " + json.GetRawText());
    }

    /// <summary>
    /// Some tests pass the connection string as it is and others this form of it, so the server and
    /// the store are run with both.
    /// </summary>
    private static string PostgresAddress(string connectionString) => Quobbin.Tests.Shared.ThrowawayPostgres.AddressOf(connectionString);

    private static TResult Ok<TResult>((TResult? Result, BackendError? Error) answer)
        where TResult : class
    {
        Assert.True(answer.Error is null, answer.Error?.ToString());
        return answer.Result!;
    }
}
