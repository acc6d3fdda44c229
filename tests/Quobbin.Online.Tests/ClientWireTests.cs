/*
 * Drives the game's client, and in places plain HTTP, against a server on loopback and checks both
 * what goes over the wire and what comes back. Most tests start a LocalServer, wrap its address in
 * a ClientHarness and make calls through Run, which waits for one posted answer; Ok and Fail then
 * unwrap the result or the error. A harness must log in before calls that need a session ticket,
 * since the client keeps the ticket for them. Requests the client would not send itself are built
 * with HttpClient, and the redirect test uses the transport alone between two small web apps.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Quobbin.Backend;

namespace Quobbin.Online.Tests;

/// <summary>The real client against the local server over loopback: the wire format, the calls' answers and every kind of failure.</summary>
public sealed class ClientWireTests
{
    /// <summary>Keeps the client's HTTP requests as they went out.</summary>
    private sealed class RecordingHandler() : DelegatingHandler(new SocketsHttpHandler())
    {
        /// <summary>
        /// Filled in the order the requests are sent and guarded by a lock on the list itself, as
        /// sends run on other threads than the test.
        /// </summary>
        public List<(HttpMethod Method, Uri Uri, string? ContentType, string? Authorization, string Body)> Sent { get; } = [];

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Reading the body as a string buffers it, so the inner handler can still send it
            // afterwards. A request without content would fail here; the calls recorded by this
            // handler are posts with a body.
            var body = await request.Content!.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
            // Single fails the request if the ticket header holds more than one value; null
            // records that the header was absent.
            var authorization = request.Headers.TryGetValues("X-Authorization", out var values) ? values.Single() : null;
            lock (Sent)
            {
                Sent.Add((request.Method, request.RequestUri!, request.Content.Headers.ContentType?.ToString(), authorization, body));
            }

            return await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        }
    }

    [Fact]
    public async Task Logins_carry_the_title_id_and_later_calls_the_session_ticket_as_json_posts_to_the_client_path()
    {
        await using var server = await LocalServer.StartAsync();
        using var handler = new RecordingHandler();
        using var harness = new ClientHarness(server.Address, handler: handler);

        // The same device logs in twice: the first call creates the player, the second has to find
        // the same one.
        var first = harness.Login();
        var again = harness.Login();
        var (statistics, error) = harness.Run<UpdatePlayerStatisticsResult>((c, ok, fail) =>
            c.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest { Statistics = [new() { StatisticName = "progress", Value = 3 }] }, ok, fail));

        Assert.Null(error);
        Assert.NotNull(statistics);
        Assert.True(first.NewlyCreated);
        Assert.False(again.NewlyCreated);
        Assert.Equal(first.PlayFabId, again.PlayFabId);
        // The result handed to the caller has no ticket in it, yet the update below goes out with
        // a valid one, so the client must be holding it.
        Assert.Null(again.SessionTicket);
        // The first request is the first login: it names the title in its body and carries no
        // ticket yet.
        var (method, uri, type, authorization, body) = handler.Sent[0];
        Assert.Equal((HttpMethod.Post, new Uri(server.Address, "/Client/LoginWithAndroidDeviceID"), "application/json", null), (method, uri, type, authorization));
        using (var login = JsonDocument.Parse(body))
        {
            Assert.Equal(BackendOptions.DefaultTitleId, login.RootElement.GetProperty("TitleId").GetString());
            Assert.Equal("device-1", login.RootElement.GetProperty("AndroidDeviceId").GetString());
        }

        // The two logins come before it, so the update is the third request. Its ticket is
        // resolved through the store to show that it belongs to this very player.
        var update = handler.Sent[2];
        Assert.Equal(new Uri(server.Address, "/Client/UpdatePlayerStatistics"), update.Uri);
        Assert.Equal(first.PlayFabId, server.Store.PlayerOfTicket(update.Authorization!));
        Assert.DoesNotContain("TitleId", update.Body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_players_progress_inventory_and_events_come_back_as_the_calls_left_them()
    {
        // The option is switched on for the AddUserVirtualCurrency call near the end of the test.
        await using var server = await LocalServer.StartAsync(o => o with { Title = new TitleSettings { ClientAddsCurrency = true } });
        using var harness = new ClientHarness(server.Address);
        var me = harness.Login("device-me").PlayFabId!;

        Ok(harness.Run<UpdatePlayerStatisticsResult>((c, ok, fail) => c.UpdatePlayerStatistics(new() { Statistics = [new() { StatisticName = "progress", Value = 5 }, new() { StatisticName = "level0005", Value = 900 }] }, ok, fail)));
        // A lower value is sent on purpose. The last value written stands, so progress reads 2 and
        // not 5, while level0005 from the first call is left alone.
        Ok(harness.Run<UpdatePlayerStatisticsResult>((c, ok, fail) => c.UpdatePlayerStatistics(new() { Statistics = [new() { StatisticName = "progress", Value = 2 }] }, ok, fail)));
        Ok(harness.Run<UpdateUserDataResult>((c, ok, fail) => c.UpdateUserData(new() { Data = new() { ["scores"] = "25,1200" } }, ok, fail)));
        var info = Ok(harness.Run<GetPlayerCombinedInfoResult>((c, ok, fail) => c.GetPlayerCombinedInfo(new()
        {
            PlayFabId = me,
            InfoRequestParameters = new() { GetPlayerStatistics = true, GetUserAccountInfo = true, GetUserData = true },
        }, ok, fail))).InfoResultPayload!;
        Assert.Equal("device-me", info.AccountInfo!.AndroidDeviceInfo!.AndroidDeviceId);
        Assert.Equal("25,1200", info.UserData!["scores"].Value);
        // The order is checked as well: level0005 comes back ahead of progress although it was
        // sent after it.
        Assert.Equal(["level0005=900", "progress=2"], info.PlayerStatistics!.Select(s => s.StatisticName + "=" + s.Value));

        var start = Ok(harness.Run<GetUserInventoryResult>((c, ok, fail) => c.GetUserInventory(new(), ok, fail)));
        // A new player starts with 1200 coins; the sums below all follow from this.
        Assert.Equal(1200, start.VirtualCurrency!["CO"]);
        Assert.Empty(start.Inventory!);
        // Two purchases at 60 take 120 coins and leave 1080. They are expected to stack as one
        // inventory item with two uses, not as two items.
        for (var i = 0; i < 2; i++)
        {
            Ok(harness.Run<PurchaseItemResult>((c, ok, fail) => c.PurchaseItem(new() { StoreId = "Main", ItemId = "BoosterDynamite", VirtualCurrency = "CO", Price = 60 }, ok, fail)));
        }

        var bought = Ok(harness.Run<GetUserInventoryResult>((c, ok, fail) => c.GetUserInventory(new(), ok, fail)));
        var dynamite = Assert.Single(bought.Inventory!);
        Assert.Equal(("BoosterDynamite", 2, 1080), (dynamite.ItemId, dynamite.RemainingUses, bought.VirtualCurrency!["CO"]));
        var consumed = Ok(harness.Run<ConsumeItemResult>((c, ok, fail) => c.ConsumeItem(new() { ItemInstanceId = dynamite.ItemInstanceId, ConsumeCount = 1 }, ok, fail)));
        // One of the two uses is gone. The 20 coins added next bring 1080 to 1100, and the answer
        // gives both the change and the new balance.
        Assert.Equal(1, consumed.RemainingUses);
        var added = Ok(harness.Run<ModifyUserVirtualCurrencyResult>((c, ok, fail) => c.AddUserVirtualCurrency(new() { VirtualCurrency = "CO", Amount = 20 }, ok, fail)));
        Assert.Equal((20, 1100), (added.BalanceChange, added.Balance));

        foreach (var (name, level) in new[] { ("level_start", 1), ("level_success", 1) })
        {
            Ok(harness.Run<WriteEventResponse>((c, ok, fail) => c.WritePlayerEvent(new() { EventName = name, Body = new Dictionary<string, object> { ["Level_1"] = level, ["Item"] = "x" } }, ok, fail)));
        }

        // Events are read from the server's store, in the order they were written.
        var events = server.Store.Events(me);
        Assert.Equal(["level_start", "level_success"], events.Select(e => e.EventName));
        // The raw text is compared, so the level has to arrive as a JSON number and the keys in
        // the order they were given.
        Assert.Equal("""{"Level_1":1,"Item":"x"}""", events[0].Body.GetRawText());
    }

    [Fact]
    public async Task The_friend_leaderboard_ranks_the_player_and_friends_by_value_and_leaves_others_out()
    {
        await using var server = await LocalServer.StartAsync();
        using var a = new ClientHarness(server.Address);
        using var b = new ClientHarness(server.Address);
        using var stranger = new ClientHarness(server.Address);
        var ids = new List<string>();
        // The ids are collected in loop order: ids[0] is a with 12, ids[1] is b with 30, and the
        // stranger with 99 comes last.
        foreach (var (harness, device, progress) in new[] { (a, "a", 12), (b, "b", 30), (stranger, "s", 99) })
        {
            ids.Add(harness.Login(device).PlayFabId!);
            Ok(harness.Run<UpdatePlayerStatisticsResult>((c, ok, fail) => c.UpdatePlayerStatistics(new() { Statistics = [new() { StatisticName = "progress", Value = progress }] }, ok, fail)));
        }

        // Friendship is set up through the admin endpoint, naming a as the player and b as the
        // friend.
        using var http = server.Admin();
        using var friends = await http.PostAsync(new Uri("/admin/friends", UriKind.Relative),
            new StringContent(JsonSerializer.Serialize(new { PlayFabId = ids[0], FriendPlayFabId = ids[1] }), Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.OK, friends.StatusCode);

        var board = Ok(a.Run<GetLeaderboardResult>((c, ok, fail) => c.GetFriendLeaderboard(new() { StatisticName = "progress", MaxResultsCount = 100 }, ok, fail)));
        // Positions count from 0 with the highest value first. The stranger's 99 would head the
        // list if players who are not friends were let in.
        Assert.Equal([(ids[1], 30, 0), (ids[0], 12, 1)], board.Leaderboard!.Select(e => (e.PlayFabId!, e.StatValue, e.Position)));
        // The list is asked for from b's side: one post made the friendship hold both ways.
        var list = Ok(b.Run<GetFriendsListResult>((c, ok, fail) => c.GetFriendsList(new(), ok, fail)));
        Assert.Equal([ids[0]], list.Friends!.Select(f => f.FriendPlayFabId!));
    }

    [Theory]
    [InlineData("another player's information", BackendErrorCode.NotAuthorized)]
    [InlineData("wrong title", BackendErrorCode.InvalidParams)]
    [InlineData("not enough coins", BackendErrorCode.InsufficientFunds)]
    [InlineData("no such item", BackendErrorCode.ItemNotFound)]
    [InlineData("no such store", BackendErrorCode.StoreNotFound)]
    [InlineData("wrong price", BackendErrorCode.InvalidParams)]
    [InlineData("more uses than left", BackendErrorCode.NoRemainingUses)]
    [InlineData("no such instance", BackendErrorCode.ItemNotFound)]
    [InlineData("bad event name", BackendErrorCode.InvalidParams)]
    public async Task The_server_refuses_what_the_rules_forbid_with_the_codes_the_game_knows(string what, BackendErrorCode code)
    {
        await using var server = await LocalServer.StartAsync();
        using var harness = new ClientHarness(server.Address, titleId: what == "wrong title" ? "OTHER" : BackendOptionsDefaults.TitleId);
        // With the wrong title the login itself is refused, so this case has to be checked before
        // the login that the others rely on.
        if (what == "wrong title")
        {
            var (_, loginError) = harness.Run<LoginResult>((c, ok, fail) => c.LoginWithAndroidDeviceID(new() { AndroidDeviceId = "d", CreateAccount = true }, ok, fail));
            Assert.Equal(code, loginError!.Error);
            Assert.False(harness.Client.IsClientLoggedIn);
            return;
        }

        harness.Login();
        // A price is part of the request and has to match the store's, which the wrong price case
        // uses by offering 1 for an item that costs 120.
        PurchaseItemRequest Buy(string store, string item, int price) => new() { StoreId = store, ItemId = item, VirtualCurrency = "CO", Price = price };
        // Each arm makes the one call that its rule forbids. For not enough coins, nine purchases
        // at 150 run in turn: eight use up the starting 1200 and the ninth finds nothing left.
        // ToList makes them all run, and the last answer is the one examined. The final arm serves
        // the bad event name.
        var error = what switch
        {
            "another player's information" => Fail(harness.Run<GetPlayerCombinedInfoResult>((c, ok, fail) => c.GetPlayerCombinedInfo(new() { PlayFabId = "SOMEONEELSE", InfoRequestParameters = new() }, ok, fail))),
            "not enough coins" => Fail(Enumerable.Range(0, 9).Select(_ => harness.Run<PurchaseItemResult>((c, ok, fail) => c.PurchaseItem(Buy("Main", "BoosterColorBomb", 150), ok, fail))).ToList()[^1]),
            "no such item" => Fail(harness.Run<PurchaseItemResult>((c, ok, fail) => c.PurchaseItem(Buy("Main", "Rocket", 10), ok, fail))),
            "no such store" => Fail(harness.Run<PurchaseItemResult>((c, ok, fail) => c.PurchaseItem(Buy("Back", "Lives", 120), ok, fail))),
            "wrong price" => Fail(harness.Run<PurchaseItemResult>((c, ok, fail) => c.PurchaseItem(Buy("Main", "Lives", 1), ok, fail))),
            "more uses than left" => Fail(Consume(harness, 2)),
            "no such instance" => Fail(harness.Run<ConsumeItemResult>((c, ok, fail) => c.ConsumeItem(new() { ItemInstanceId = "NOPE", ConsumeCount = 1 }, ok, fail))),
            _ => Fail(harness.Run<WriteEventResponse>((c, ok, fail) => c.WritePlayerEvent(new() { EventName = "drop table;" }, ok, fail))),
        };

        Assert.Equal(code, error.Error);
        // The name sent along with the error must be the enum member's own name, so the number and
        // the text agree.
        Assert.Equal(code.ToString(), error.ErrorName);
    }

    [Theory]
    [InlineData("no ticket", BackendErrorCode.NotAuthenticated, 401)]
    [InlineData("a made-up ticket", BackendErrorCode.InvalidSessionTicket, 401)]
    [InlineData("an unknown call", BackendErrorCode.APINotEnabledForGameClientAccess, 403)]
    [InlineData("a body that is not JSON", BackendErrorCode.InvalidParams, 400)]
    public async Task Calls_without_a_valid_ticket_or_shape_get_the_error_envelope(string what, BackendErrorCode code, int status)
    {
        await using var server = await LocalServer.StartAsync();
        using var http = new HttpClient { BaseAddress = server.Address };
        // Built by hand because the real client would not send a broken body, an unknown call or a
        // ticket it was not given.
        using var request = new HttpRequestMessage(HttpMethod.Post, what == "an unknown call" ? "/Client/DeleteEverything" : "/Client/GetUserInventory")
        {
            Content = new StringContent(what == "a body that is not JSON" ? "{oops" : "{}"),
        };
        // Set afterwards because StringContent would otherwise label the body as plain text, and
        // the refusal might then be about the type.
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        if (what != "no ticket")
        {
            // The unknown call and the broken body carry a real ticket, so what gets refused is
            // the path or the body and not the sign-in.
            var ticket = what == "a made-up ticket" ? "0000-forged" : TicketOf(server, "d");
            request.Headers.Add("X-Authorization", ticket);
        }

        using var response = await http.SendAsync(request);
        // The answer is read with the same Envelope code for each case; the result type does not
        // matter, as only the error is looked at.
        var (_, error) = Envelope.Read<GetUserInventoryResult>(new BackendResponse((int)response.StatusCode, await response.Content.ReadAsStringAsync()));

        Assert.Equal((code, status), (error!.Error, (int)response.StatusCode));
    }

    [Theory]
    [InlineData("--fail-with 1123", BackendErrorCode.ServiceUnavailable)]
    [InlineData("--fail-with 4242", (BackendErrorCode)4242)]
    [InlineData("--garbage", BackendErrorCode.ConnectionError)]
    [InlineData("--drop", BackendErrorCode.ConnectionError)]
    [InlineData("--throttle", BackendErrorCode.APIClientRequestRateLimitExceeded)]
    [InlineData("--latency 3000", BackendErrorCode.ConnectionError)]
    [InlineData("refused", BackendErrorCode.ConnectionError)]
    public async Task Every_failure_of_the_backend_or_the_way_to_it_ends_as_one_error_and_leaves_the_client_logged_out(string fault, BackendErrorCode code)
    {
        // Each fault is written as it would be on the command line: --fail-with 1123 splits into
        // an option and its value. For refused the server itself runs without faults, because the
        // client is pointed elsewhere.
        var args = fault == "refused" ? [] : fault.Split(' ');
        // The parsed options replace those LocalServer prepared, so the free port and its database
        // path are put back, and a fixed seed makes any random choice repeatable.
        await using var server = await LocalServer.StartAsync(o => BackendOptions.Parse(args) with { Port = 0, DatabasePath = o.DatabasePath, Seed = 1 });
        var address = server.Address;
        if (fault == "refused")
        {
            // Opening a listener on port 0 gets a free port from the system, and stopping it again
            // leaves an address where nothing answers, so the connection is refused.
            using var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            address = new Uri("http://127.0.0.1:" + port);
        }

        // Half a second is well below the 3000 milliseconds of the latency case, so that case runs
        // into the client's timeout without a long wait.
        using var harness = new ClientHarness(address, timeout: TimeSpan.FromMilliseconds(500));
        var (result, error) = harness.Run<LoginResult>((c, ok, fail) => c.LoginWithAndroidDeviceID(new() { AndroidDeviceId = "d", CreateAccount = true }, ok, fail));

        Assert.Null(result);
        // A number given to --fail-with comes through to the caller unchanged, while a garbled,
        // dropped, late or refused answer all end up as ConnectionError.
        Assert.Equal(code, error!.Error);
        Assert.False(string.IsNullOrWhiteSpace(error.ErrorMessage));
        Assert.False(harness.Client.IsClientLoggedIn);
        // Several faults share ConnectionError, so the message is what shows that this one ended
        // by timeout.
        if (fault == "--latency 3000")
        {
            Assert.Equal("the backend did not answer in time", error.ErrorMessage);
        }
    }

    [Fact]
    public async Task A_redirect_is_not_followed_so_the_ticket_never_goes_to_another_address()
    {
        // Holds the ticket header of each request that reaches the redirect's target; it has to
        // stay empty. The lock is there because the app handles requests on its own threads.
        var seen = new List<string>();
        await using var elsewhere = await StartLoopbackAppAsync(app => app.MapPost("/Client/{call}", (HttpContext c) =>
        {
            lock (seen)
            {
                seen.Add(c.Request.Headers["X-Authorization"].ToString());
            }

            return Results.Ok();
        }));
        var target = BackendServer.Address(elsewhere);
        // Keeping the method gives status 307, which tells a client to repeat the post with its
        // body at the new address: the case in which a followed redirect would pass on the ticket
        // header.
        await using var redirecting = await StartLoopbackAppAsync(app => app.MapPost("/Client/{call}", (string call) => Results.Redirect(new Uri(target, "/Client/" + call).ToString(), preserveMethod: true)));
        using var transport = new HttpBackendTransport(BackendServer.Address(redirecting));

        var response = await transport.PostAsync(new BackendRequest("GetUserInventory", "{}", "secret-ticket"), CancellationToken.None);

        // The redirect comes back as an ordinary response. It carries no envelope, so reading it
        // gives ConnectionError and the game sees a plain failure.
        Assert.Equal(307, response.Status);
        Assert.Empty(seen);
        Assert.Equal(BackendErrorCode.ConnectionError, Envelope.Read<GetUserInventoryResult>(response).Error!.Error);
    }

    /// <summary>
    /// Starts a bare web app on a free loopback port. Routes are mapped before the start, and the
    /// caller owns the app and disposes it.
    /// </summary>
    private static async Task<WebApplication> StartLoopbackAppAsync(Action<WebApplication> map)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        map(app);
        await app.StartAsync();
        return app;
    }

    [Fact]
    public void The_fault_options_read_as_documented()
    {
        // A rate alone means an error with ServiceUnavailable at that rate; --drop changes the
        // kind and keeps the rate; a code alone means failing each time, a rate of 1.
        Assert.Equal((FaultKind.Error, 0.25, BackendErrorCode.ServiceUnavailable), Faults("--fail-rate", "0.25"));
        Assert.Equal((FaultKind.Drop, 0.5, BackendErrorCode.ServiceUnavailable), Faults("--drop", "--fail-rate", "0.5"));
        Assert.Equal((FaultKind.Error, 1, (BackendErrorCode)1100), Faults("--fail-with", "1100"));
        // Refused in turn: a rate above 1, an option whose value is missing, and an option that
        // does not exist.
        Assert.Throws<FormatException>(() => BackendOptions.Parse(["--fail-rate", "2"]));
        Assert.Throws<FormatException>(() => BackendOptions.Parse(["--port"]));
        Assert.Throws<FormatException>(() => BackendOptions.Parse(["--bogus"]));

        static (FaultKind, double, BackendErrorCode) Faults(params string[] args)
        {
            var options = BackendOptions.Parse(args);
            return (options.Fault, options.FailRate, options.FailWith);
        }
    }

    /// <summary>
    /// For calls that must be refused: checks that no result came along and hands back the error
    /// for the caller to compare.
    /// </summary>
    private static BackendError Fail<TResult>((TResult? Result, BackendError? Error) answer)
        where TResult : class
    {
        Assert.Null(answer.Result);
        return answer.Error!;
    }

    private static TResult Ok<TResult>((TResult? Result, BackendError? Error) answer)
        where TResult : class
    {
        // The error's text becomes the assertion message, so a refused call in the middle of a
        // long test says why it failed.
        Assert.True(answer.Error is null, answer.Error?.ToString());
        return answer.Result!;
    }

    /// <summary>
    /// Buys one Lives item and tries to consume the given number of uses from it. The purchase and
    /// the lookup must succeed, while the answer to the consume call is returned unchecked, so a
    /// count of 2 can be expected to fail. The player must own nothing else, or Single throws.
    /// </summary>
    private static (ConsumeItemResult? Result, BackendError? Error) Consume(ClientHarness harness, int count)
    {
        Ok(harness.Run<PurchaseItemResult>((c, ok, fail) => c.PurchaseItem(new() { StoreId = "Main", ItemId = "Lives", VirtualCurrency = "CO", Price = 120 }, ok, fail)));
        var item = Ok(harness.Run<GetUserInventoryResult>((c, ok, fail) => c.GetUserInventory(new(), ok, fail))).Inventory!.Single();
        return harness.Run<ConsumeItemResult>((c, ok, fail) => c.ConsumeItem(new() { ItemInstanceId = item.ItemInstanceId, ConsumeCount = count }, ok, fail));
    }

    /// <summary>
    /// Takes the ticket straight from the store without a login over HTTP, making the player if the
    /// device is new.
    /// </summary>
    private static string TicketOf(LocalServer server, string device) => server.Store.LoginWithDevice(device, createAccount: true).SessionTicket!;
}
