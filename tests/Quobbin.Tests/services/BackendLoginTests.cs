/*
 * Checks the login to the backend and what it sets off. OnlineWorld records the requests, and a
 * test answers them by hand with Ok or Fail, then steps the host and compares the calls and log
 * lines. Stored values have to be set before Start, which sends the login. Other tests cover the
 * silence while logged out, the choice of device id, the masking of the session ticket and the
 * parsing of the backend address.
 */
using Quobbin.Online;
using Xunit;

namespace Quobbin.Tests.Services;

public class BackendLoginTests
{
    /// <summary>
    /// The stored facebook flag puts the two friends requests in front, google_block keeps the
    /// games service signed out, and a newly created account reports its statistics first.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, new[] { "GetPlayerCombinedInfo", "GetUserInventory" }, true)]
    [InlineData(0, 1, true, new[] { "UpdatePlayerStatistics", "GetPlayerCombinedInfo", "GetUserInventory" }, false)]
    [InlineData(1, 0, false, new[] { "GetFriendLeaderboard", "GetFriendsList", "GetPlayerCombinedInfo", "GetUserInventory" }, true)]
    public void A_successful_login_sets_off_its_chain_in_order_each_request_carrying_the_ticket(
        int facebook, int googleBlock, bool newlyCreated, string[] expected, bool googleSignedIn)
    {
        var world = new OnlineWorld();
        world.Store.SetInt("facebook", facebook);
        world.Store.SetInt("google_block", googleBlock);
        world.Start();

        var login = world.Transport.Single("LoginWithAndroidDeviceID");
        // The ticket comes with the answer to this request, so there is none to send yet.
        Assert.Null(login.Request.SessionTicket);
        Assert.Equal("device-1", login.Body.GetProperty("AndroidDeviceId").GetString());
        Assert.Equal("QBTEST", login.Body.GetProperty("TitleId").GetString());
        Assert.True(login.Body.GetProperty("CreateAccount").GetBoolean());
        Assert.False(string.IsNullOrEmpty(login.Body.GetProperty("OS").GetString()));
        Assert.False(world.Manager.IsPlayfabAuthenticated());

        login.Ok(new LoginResult { PlayFabId = "P1", SessionTicket = OnlineWorld.TICKET, NewlyCreated = newlyCreated });
        world.Host.Step();

        Assert.True(world.Manager.IsPlayfabAuthenticated());
        Assert.Equal("P1", world.Manager.PlayfabId);
        Assert.Equal("CONNECTED: P1", world.PlayfabLines.First());
        // Leaves out the login itself; the rest stays in the order it was sent.
        var after = world.Transport.Requests.Skip(1).ToList();
        Assert.Equal(expected, after.Select(r => r.Call));
        Assert.All(after, r => Assert.Equal(OnlineWorld.TICKET, r.Request.SessionTicket));
        Assert.Equal(googleSignedIn, world.Manager.IsGoogleAuthenticated());
        if (newlyCreated)
        {
            var statistics = world.Transport.Single("UpdatePlayerStatistics").Body.GetProperty("Statistics");
            // No next level is stored in this world, so the new account starts with progress 0.
            Assert.Equal("""[{"StatisticName":"progress","Value":0}]""", statistics.GetRawText());
        }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_failed_login_logs_one_line_signs_in_to_the_games_service_as_remembered_and_sends_nothing_more(int googleBlock, bool googleSignedIn)
    {
        var world = new OnlineWorld();
        world.Store.SetInt("google_block", googleBlock);
        world.Start();
        world.Transport.Single("LoginWithAndroidDeviceID").Fail(1001, "AccountNotFound", "no such account");
        world.Host.Step();

        Assert.Equal(["ERROR: failed to login (no such account)"], world.PlayfabLines);
        Assert.Equal(googleSignedIn, world.Manager.IsGoogleAuthenticated());
        // Drops the line about the failed login, so that the check for no lines sees only what the
        // operations write.
        world.Log.Clear();
        CallEveryBackendOperation(world.Manager);
        world.Host.Step(3);
        // The one request is the failed login.
        Assert.Single(world.Transport.Requests);
        Assert.Empty(world.PlayfabLines);
    }

    [Theory]
    [InlineData("off")]
    [InlineData("login pending")]
    public void While_not_logged_in_no_operation_sends_or_logs_anything(string state)
    {
        // The two states differ in what was already sent: with the backend off there is no
        // request, and with a pending login there is one that stays unanswered. The last assertion
        // confirms that each row really reached its state.
        var world = new OnlineWorld(backend: state != "off");
        world.Start();
        var before = world.Transport.Requests.Count;
        world.Log.Clear();

        CallEveryBackendOperation(world.Manager);
        AnalyticsManager.BuyItem("Lives", 60, 1, true);
        AnalyticsManager.LevelStart(1);
        world.Host.Step(3);

        Assert.Equal(before, world.Transport.Requests.Count);
        Assert.Empty(world.Log.Lines);
        Assert.Equal(state == "off" ? 0 : 1, before);
    }

    /// <summary>
    /// Follows the device id through two starts. The first start makes an id, keeps it in a file
    /// and sends it; the profile answer then puts the account's own device id in the store. The
    /// second start has both and must send the stored one.
    /// </summary>
    [Fact]
    public void A_first_start_logs_in_with_a_private_installation_id_and_the_next_start_with_the_accounts_device_id()
    {
        var folder = Directory.CreateTempSubdirectory("quobbin-online-").FullName;
        try
        {
            var world = new OnlineWorld(dataPath: folder);
            // A new OnlineWorld otherwise logs in as device-1, so the key is removed to get an
            // installation without an id.
            world.Store.DeleteKey("device_id");
            world.Start();
            var sent = world.Transport.Single("LoginWithAndroidDeviceID").Body.GetProperty("AndroidDeviceId").GetString();
            var file = Path.Combine(folder, AndroidInfo.FILE_NAME);
            Assert.Equal(File.ReadAllText(file), sent);
            Assert.Matches("^[0-9a-f]{32}$", sent);
            // Unix file modes cannot be read on Windows. Elsewhere only the owner may read and
            // write the file.
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            }
            // The generated id lives in the file alone; the store is filled from the account's
            // answer below.
            Assert.Equal("", world.Store.GetString("device_id"));

            world.Transport.Requests[0].Ok(new LoginResult { PlayFabId = "P1", SessionTicket = OnlineWorld.TICKET });
            world.Host.Step();
            world.Answer("GetPlayerCombinedInfo", new GetPlayerCombinedInfoResult
            {
                InfoResultPayload = new() { AccountInfo = new() { AndroidDeviceInfo = new() { AndroidDeviceId = "the-accounts-device" } } },
            });
            Assert.Equal("the-accounts-device", world.Store.GetString("device_id"));

            var next = new OnlineWorld(dataPath: folder);
            // The file with the generated id is still in the folder, so this shows that the stored
            // id goes before the file.
            next.Store.SetString("device_id", "the-accounts-device");
            next.Start();
            Assert.Equal("the-accounts-device", next.Transport.Single("LoginWithAndroidDeviceID").Body.GetProperty("AndroidDeviceId").GetString());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_session_ticket_never_reaches_a_log_line_even_when_an_error_answer_echoes_it()
    {
        var world = new OnlineWorld();
        world.LoggedIn();
        world.Manager.PlayfabUserData("25,1");
        // The failure makes the client send a second login at once, before any step, which is why
        // the next statement picks the last login request and not the only one.
        world.Transport.Single("UpdateUserData").Fail(1100, "InvalidSessionTicket", "ticket " + OnlineWorld.TICKET + " expired");

        // The client logs in again once for an expired session; that failing too, the call's own error is what stays.
        world.Transport.Requests.Last(r => r.Call == "LoginWithAndroidDeviceID").Fail(1123, "ServiceUnavailable", "down");
        world.Host.Step();

        Assert.Equal(["ERROR: failed to update player data (ticket *** expired)"], world.PlayfabLines);
        // Looks at the whole log, not just the backend's lines, since the ticket could leak
        // through another logger.
        Assert.DoesNotContain(world.Log.Lines, l => l.Message.Contains(OnlineWorld.TICKET, StringComparison.Ordinal));
    }

    [Fact]
    public void A_login_answer_without_a_ticket_is_a_failure_and_leaves_the_guard_closed()
    {
        var world = new OnlineWorld();
        world.Start();
        // The transport reports success here, but without a ticket no later request could prove
        // the session, so the manager must stay unauthenticated and log an error.
        world.Transport.Single("LoginWithAndroidDeviceID").Ok(new LoginResult { PlayFabId = "P1" });
        world.Host.Step();

        Assert.False(world.Manager.IsPlayfabAuthenticated());
        Assert.Equal(["ERROR: failed to login (the login answer holds no session ticket)"], world.PlayfabLines);
    }

    [Theory]
    [InlineData("off", null)]
    [InlineData("https://backend.example.org", "https://backend.example.org/")]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/")]
    [InlineData("http://localhost:5080/base/", "http://localhost:5080/base/")]
    [InlineData("http://[::1]:5080", "http://[::1]:5080/")]
    [InlineData("http://backend.example.org", "error")]
    [InlineData("http://192.168.1.5:5080", "error")]
    [InlineData("ftp://127.0.0.1", "error")]
    [InlineData("backend", "error")]
    [InlineData("https://user:pw@backend.example.org", "error")]
    public void The_backend_flag_takes_https_anywhere_and_http_only_on_this_machine(string value, string? expected)
    {
        if (expected == "error")
        {
            Assert.Throws<FormatException>(() => BackendTarget.Parse(value));
            return;
        }

        // Either a null target or a target without an address gives null here.
        Assert.Equal(expected, BackendTarget.Parse(value)?.Address?.ToString());
    }

    /// <summary>
    /// Calls the manager's operations one after another for the tests that expect silence. The
    /// arguments are valid, so that a missing request is due to the login state and not to bad
    /// input. A new operation is covered by those tests only once it is added here.
    /// </summary>
    private static void CallEveryBackendOperation(PlayfabManager manager)
    {
        manager.UpdateLeaderboard(3, 100);
        manager.PlayfabLeaderboard(0);
        manager.PlayfabFriends();
        manager.PlayfabProfile("P1");
        manager.PlayfabUserData("25,1");
        manager.PlayfabProfileUpdate("name", "a@b.c", "male", "", "");
        manager.PlayfabUsername("user", "1");
        manager.PlayfabInventory(true);
        manager.PlayfabAddCurrency(5);
        manager.PlayfabSubtractCurrency(5);
        manager.PlayfabPurchaseItem("Main", "Lives", "CO", 60, true);
        manager.PlayfabConsumeItem("Lives", 1);
        manager.SendPlayerEvent("x", new Dictionary<string, object>());
        manager.SendTitleEvent("x", new Dictionary<string, object>());
    }
}
