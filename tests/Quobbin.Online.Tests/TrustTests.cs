/*
 * Checks over HTTP what the server lets a client do without its own code stepping in: post
 * statistics, add currency and keep using a session. Each test starts its own local server, so no
 * balance, statistic or account carries over between cases. Most tests log in through a client
 * harness, make calls and then compare both the answer and what the server's store holds, because
 * a right error code alone would not show that nothing was saved. Tests that depend on time hand
 * the server a fake clock that moves only when they advance it.
 */
using System.Net.Http.Headers;
using Microsoft.Extensions.Time.Testing;
using Quobbin.Backend;

namespace Quobbin.Online.Tests;

/// <summary>What a client may do on its own: statistics within their ranges, currency only as the title allows, sessions that expire.</summary>
public sealed class TrustTests
{
    // Level 1 is a 6x6 board of 19 moves; with ten purchases of 5 extra moves that is 69 turns, and
    // the most a cell gives is a collectable (100) under ice (20): 36 * 69 * 120.
    private const int LEVEL_1_HIGHEST = 298_080;

    /// <summary>
    /// Rows are the statistic's name, the value posted and the code expected. The pairs 300/301 and
    /// 900/901 show that the upper bounds are inclusive, and 0/-1 does the same for the lower one.
    /// The last two rows use a small value, so it is the name that gets them refused.
    /// </summary>
    public static TheoryData<string, int, BackendErrorCode> Statistics => new()
    {
        { "progress", 0, BackendErrorCode.Success },
        { "progress", 300, BackendErrorCode.Success },
        { "progress", 301, BackendErrorCode.InvalidParams },
        { "progress", -1, BackendErrorCode.InvalidParams },
        { "progress", int.MaxValue, BackendErrorCode.InvalidParams },
        { "stars", 900, BackendErrorCode.Success },
        { "stars", 901, BackendErrorCode.InvalidParams },
        { "level0001", LEVEL_1_HIGHEST, BackendErrorCode.Success },
        { "level0001", LEVEL_1_HIGHEST + 1, BackendErrorCode.InvalidParams },
        { "level0301", 10, BackendErrorCode.InvalidParams },
        { "coins", 10, BackendErrorCode.InvalidParams },
    };

    [Theory]
    [MemberData(nameof(Statistics))]
    public async Task A_statistic_is_kept_only_within_the_range_the_games_data_gives_it(string name, int value, BackendErrorCode expected)
    {
        await using var server = await LocalServer.StartAsync();
        using var harness = new ClientHarness(server.Address);
        var me = harness.Login().PlayFabId!;

        // The first entry is acceptable on its own, so a refusal caused by the second shows
        // whether the server applies an update as a whole or entry by entry.
        var (_, error) = harness.Run<UpdatePlayerStatisticsResult>((c, ok, fail) => c.UpdatePlayerStatistics(
            new() { Statistics = [new() { StatisticName = "progress", Value = 7 }, new() { StatisticName = name, Value = value }] }, ok, fail));

        Assert.Equal(expected, error?.Error ?? BackendErrorCode.Success);
        // Two names are kept after a success, as for stars 900, but one when the case itself posts
        // progress, since both entries then land under the same name. ToDictionary throws on a
        // repeated name, so the store has to list a name once.
        var kept = server.Store.Statistics(me).ToDictionary(s => s.StatisticName!, s => s.Value);
        // A refused update keeps none of its statistics.
        Assert.Equal(expected == BackendErrorCode.Success ? 2 - (name == "progress" ? 1 : 0) : 0, kept.Count);
    }

    [Fact]
    public async Task A_title_that_takes_no_statistics_from_clients_refuses_them_as_a_call_not_enabled()
    {
        // The value posted below, 1, lies within the range of progress, so the refusal can only
        // come from this setting.
        await using var server = await LocalServer.StartAsync(o => o with { Title = new TitleSettings { ClientPostsStatistics = false } });
        using var harness = new ClientHarness(server.Address);
        harness.Login();

        var (_, error) = harness.Run<UpdatePlayerStatisticsResult>((c, ok, fail) => c.UpdatePlayerStatistics(new() { Statistics = [new() { StatisticName = "progress", Value = 1 }] }, ok, fail));

        Assert.Equal(BackendErrorCode.APINotEnabledForGameClientAccess, error?.Error);
    }

    /// <summary>
    /// Rows are the title's switch, the amounts added in order and the code expected for each. In
    /// the third row 1,001 breaks the cap per call, as the day's total would be only 2,001. In the
    /// last row the sixth call adds just 1, so it is the day's total of 5,000 that stops it.
    /// </summary>
    public static TheoryData<bool, int[], BackendErrorCode[]> Grants => new()
    {
        // Off by default: not even a small amount.
        { false, [20], [BackendErrorCode.APINotEnabledForGameClientAccess] },
        { true, [1_000_000], [BackendErrorCode.InvalidParams] },
        { true, [1_000, 1_001], [BackendErrorCode.Success, BackendErrorCode.InvalidParams] },
        // 5,000 a day: the sixth thousand is refused.
        { true, [1_000, 1_000, 1_000, 1_000, 1_000, 1], [.. Enumerable.Repeat(BackendErrorCode.Success, 5), BackendErrorCode.InvalidParams] },
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public async Task Clients_add_currency_only_when_the_title_allows_and_within_the_caps_per_call_and_per_day(bool allowed, int[] amounts, BackendErrorCode[] expected)
    {
        // Four hours before midnight UTC, so that a short advance crosses into the next day.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 30, 20, 0, 0, TimeSpan.Zero));
        await using var server = await LocalServer.StartAsync(o => o with { Title = new TitleSettings { ClientAddsCurrency = allowed } }, clock: clock);
        using var harness = new ClientHarness(server.Address);
        var me = harness.Login().PlayFabId!;

        // ToArray makes the calls run once and in order. Left lazy, each later use of the sequence
        // would send them all again.
        var seen = amounts.Select(a => harness.Run<ModifyUserVirtualCurrencyResult>((c, ok, fail) => c.AddUserVirtualCurrency(new() { VirtualCurrency = "CO", Amount = a }, ok, fail)).Error?.Error ?? BackendErrorCode.Success).ToArray();

        Assert.Equal(expected, seen);
        // 1,200 is the balance before any grant, and only accepted amounts are added to it. The
        // third row ends at 2,200.
        Assert.Equal(1_200 + amounts.Zip(seen).Where(x => x.Second == BackendErrorCode.Success).Sum(x => x.First), server.Store.Balances(me)["CO"]);
        // Only the last row of the data gets in here: allowed, refused at the end and with more
        // than two amounts.
        if (allowed && seen[^1] != BackendErrorCode.Success && amounts.Length > 2)
        {
            // The next day (UTC) starts a new allowance.
            clock.Advance(TimeSpan.FromHours(5));
            // It is now 01:00 on the 31st, only five hours after the refusal, so the allowance
            // follows the calendar day and not a sliding 24 hours.
            var (next, error) = harness.Run<ModifyUserVirtualCurrencyResult>((c, ok, fail) => c.AddUserVirtualCurrency(new() { VirtualCurrency = "CO", Amount = 1 }, ok, fail));
            Assert.True(error is null, error?.ToString());
            // 1,200 at the start, 5,000 from the day before and 1 now.
            Assert.Equal(6_201, next!.Balance);
        }
    }

    /// <summary>Counts the logins and the calls that go out, and fails the logins after the first when asked.</summary>
    private sealed class CountingHandler() : DelegatingHandler(new SocketsHttpHandler())
    {
        /// <summary>
        /// The last path segment of each request in sending order, including logins that are
        /// answered here and never reach the server. It also serves as the lock for its own
        /// updates.
        /// </summary>
        public List<string> Sent { get; } = [];

        /// <summary>
        /// The first login still goes through, because the test needs a real ticket that can
        /// expire.
        /// </summary>
        public bool FailLaterLogins { get; init; }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var call = request.RequestUri!.Segments[^1];
            int logins;
            // Adding and counting happen under one lock, so two requests at once cannot both take
            // themselves for the first login.
            lock (Sent)
            {
                Sent.Add(call);
                logins = Sent.Count(c => c.StartsWith("Login", StringComparison.Ordinal));
            }

            // The 503 is made up here without asking the server, so the store keeps the time of
            // the first login.
            if (FailLaterLogins && logins > 1 && call.StartsWith("Login", StringComparison.Ordinal))
            {
                return new HttpResponseMessage(System.Net.HttpStatusCode.ServiceUnavailable) { Content = new StringContent("") };
            }

            return await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// At 23 hours the ticket still works. At 25 the refused call is followed by one login and one
    /// repeat of the call, or by nothing more if that login fails.
    /// </summary>
    [Theory]
    [InlineData(23, false, new[] { "LoginWithAndroidDeviceID", "GetUserInventory" })]
    [InlineData(25, false, new[] { "LoginWithAndroidDeviceID", "GetUserInventory", "LoginWithAndroidDeviceID", "GetUserInventory" })]
    [InlineData(25, true, new[] { "LoginWithAndroidDeviceID", "GetUserInventory", "LoginWithAndroidDeviceID" })]
    public async Task A_session_expires_after_24_hours_and_the_client_logs_in_again_once_before_it_gives_up(int hours, bool loginFails, string[] expected)
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 30, 8, 0, 0, TimeSpan.Zero));
        await using var server = await LocalServer.StartAsync(clock: clock);
        using var handler = new CountingHandler { FailLaterLogins = loginFails };
        using var harness = new ClientHarness(server.Address, handler: handler);
        var me = harness.Login().PlayFabId!;
        // Only the server has this clock. The client learns of the expiry from the refused call,
        // which is why GetUserInventory stands before the second login in the expected list.
        clock.Advance(TimeSpan.FromHours(hours));

        var (inventory, error) = harness.Run<GetUserInventoryResult>((c, ok, fail) => c.GetUserInventory(new(), ok, fail));

        Assert.Equal(expected, handler.Sent);
        // When the second login fails, the caller gets the error of its own call, not the 503 of
        // the login.
        Assert.Equal(loginFails ? BackendErrorCode.InvalidSessionTicket : BackendErrorCode.Success, error?.Error ?? BackendErrorCode.Success);
        Assert.Equal(!loginFails, inventory is not null);
        // The login again is the same account's, recorded at the later time.
        var lastLogin = DateTimeOffset.Parse(server.Store.Players().Single().LastLogin!, System.Globalization.CultureInfo.InvariantCulture);
        // Single also fails if the second login made another account.
        Assert.Equal(me, server.Store.Players().Single().PlayFabId);
        // The clock stands still between advances, so the times match exactly. With 25 hours and a
        // good login it is 09:00 on the 31st, otherwise still 08:00 on the 30th.
        Assert.Equal(hours > 24 && !loginFails ? clock.GetUtcNow() : clock.GetUtcNow() - TimeSpan.FromHours(hours), lastLogin);
    }

    /// <summary>
    /// Uses a bare HttpClient, since the game's client would log in again and hide the refusal.
    /// </summary>
    [Fact]
    public async Task An_expired_ticket_sent_by_hand_is_answered_invalid_session_ticket()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 30, 8, 0, 0, TimeSpan.Zero));
        await using var server = await LocalServer.StartAsync(o => o with { SessionHours = 2 }, clock: clock);
        var ticket = server.Store.LoginWithDevice("d", createAccount: true).SessionTicket!;
        using var http = new HttpClient { BaseAddress = server.Address };

        // Sends the ticket in a fresh request, as an HttpRequestMessage cannot be sent twice, and
        // returns the error code as a number, 0 for success.
        async Task<int> Status()
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/Client/GetUserInventory") { Content = new StringContent("{}") };
            // StringContent would otherwise label the body text/plain.
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            request.Headers.Add("X-Authorization", ticket);
            using var response = await http.SendAsync(request);
            var (_, error) = Envelope.Read<GetUserInventoryResult>(new BackendResponse((int)response.StatusCode, await response.Content.ReadAsStringAsync()));
            return (int)(error?.Error ?? BackendErrorCode.Success);
        }

        // The ticket has to work first, so that the refusal after 121 minutes, one past the two
        // hours, can be put down to its age.
        Assert.Equal(0, await Status());
        clock.Advance(TimeSpan.FromMinutes(121));
        Assert.Equal((int)BackendErrorCode.InvalidSessionTicket, await Status());
    }
}
