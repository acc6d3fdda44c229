/*
 * Tests what happens to local progress, boosters and friends when a player connects the social
 * login. Most tests use Fixture, which starts a local graph, a backend on top of it and a game
 * with known progress; its Connect waits for the device login to finish loading, signs in and
 * waits for the answers. The login ends in a fresh link, in a switch to the account that owns it,
 * or in a failure that leaves the progress alone. The last test answers the backend calls by hand
 * instead, because there the order of the answers matters.
 */
using Quobbin.Game.Common;
using Quobbin.Online;
using Xunit;

namespace Quobbin.Tests.Online;

/// <summary>
/// Connecting the social login on the headless game against the local backend server and graph:
/// the link, the switch to the account that already owns the login, and their failures.
/// </summary>
public sealed class AccountLinkTests
{
    /// <summary>
    /// Stored count of the booster that the inventory item BoosterDynamite is loaded into.
    /// </summary>
    private const string DYNAMITE = PrefKeys.NUM_BOOSTERS + "2";
    private const string ROW_BOMB = PrefKeys.NUM_BOOSTERS + "0";

    /// <summary>
    /// One running graph, backend and game per test. The values stored in the constructor are the
    /// starting point that ProgressKept and the booster asserts compare with.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// The graph comes first, since the backend and the world are both built on it. The
        /// optional function changes the backend's options, which is how a test plants a failing
        /// call.
        /// </summary>
        public Fixture(Func<Quobbin.Backend.BackendOptions, Quobbin.Backend.BackendOptions>? configure = null)
        {
            Graph = LocalGraph.Start();
            Backend = LocalBackend.Start(Graph, configure);
            World = new SocialWorld(Graph);

            // bob, ann's friend on the graph, plays on an account of his own with progress 4.
            BobId = Backend.LinkedAccount("device-bob", "bob");
            Backend.Store.UpdateStatistics(BobId, [new StatisticUpdate { StatisticName = "progress", Value = 4 }]);

            // Set before the game starts, so its own login uses this device and not one of the
            // accounts linked by the tests.
            Store.SetString(PrefKeys.DEVICE_ID, "device-here");
            Store.SetInt(PrefKeys.NEXT_LEVEL, 12);
            Store.SetInt(PrefKeys.LevelScore(5), 900);
            // Stars for 300 and 301 lie on either side of the last level: a switch removes the
            // first and leaves the second.
            Store.SetInt(PrefKeys.LevelStars(300), 2);
            Store.SetInt(PrefKeys.LevelStars(301), 1);
            Store.SetInt(ROW_BOMB, 5);
            // Level 3 is the one for which the owning account has a score in the cloud.
            World.World.AddLevel(3, GameWorld.Level(3, ["R R", "R R"]));
            Token = World.KeepToken("ann");
        }

        public LocalGraph Graph { get; }

        public LocalBackend Backend { get; }

        public SocialWorld World { get; }

        public string BobId { get; }

        public string Token { get; }

        public Quobbin.Platform.Storage.IPreferenceStore Store => World.World.Store;

        /// <summary>
        /// Compares with the 12, 900 and 2 stored by the constructor. The row bombs are not part of
        /// it and are asserted separately.
        /// </summary>
        public bool ProgressKept => Store.GetInt(PrefKeys.NEXT_LEVEL) == 12 && Store.GetInt(PrefKeys.LevelScore(5)) == 900 && Store.GetInt(PrefKeys.LevelStars(300)) == 2;

        /// <summary>Starts the game, waits for its own login's loads, then connects; <paramref name="done"/> says when the answers are in.</summary>
        public bool? Connect(Func<IReadOnlyList<string>, bool> done)
        {
            World.Start(backend: Backend.Target);
            // Both loads of the device account have to be in before the login, or their lines
            // could be taken for those of the account switched to.
            World.PumpUntil(() => Lines.Contains("Player inventory updated") && Lines.Contains("Player statistics loaded"));
            // Emptied so that a later wait for the same two lines is met only by loads that finish
            // after the login.
            World.World.Log.Clear();
            // Stays null until the callback comes, which keeps a login that never answered apart
            // from one that answered false.
            bool? heard = null;
            World.Manager.FacebookLogin(s => heard = s);
            World.PumpUntil(() => heard is not null && done(Lines));
            // Gives late answers time to arrive, so that asserts on what must not happen have
            // something to catch.
            World.PumpAWhile();
            return heard;
        }

        public List<string> Lines => World.FacebookLines.ToList();

        /// <summary>
        /// Stops in the reverse order of the start, so the game is gone before the servers it talks
        /// to.
        /// </summary>
        public void Dispose()
        {
            World.Dispose();
            Backend.Dispose();
            Graph.Dispose();
        }
    }

    [Fact]
    public void A_fresh_link_keeps_the_progress_and_fetches_the_friends_progress_and_pictures()
    {
        using var f = new Fixture();

        // The friends' progress and the pictures arrive separately from the link, so each is
        // waited for. A friend's picture is named after the backend id, the player's own is
        // me.jpg.
        var heard = f.Connect(l => l.Contains("FACEBOOK ACCOUNT LINKED") && f.Store.HasKey(PrefKeys.PROGRESS_FRIENDS)
            && File.Exists(Path.Combine(f.World.Folder, f.BobId + ".jpg")) && File.Exists(Path.Combine(f.World.Folder, "me.jpg")));

        Assert.True(heard);
        var me = f.World.Manager.PlayfabId;
        Assert.Equal("ann", f.Backend.Store.SocialIdOf(me));
        Assert.Equal(1, f.Store.GetInt(PrefKeys.FACEBOOK));
        Assert.True(f.ProgressKept);
        // An entry is the account id, a comma and the progress, here bob's 4 from the fixture.
        Assert.Equal(f.BobId + ",4", f.Store.GetString(PrefKeys.PROGRESS_FRIENDS));
        Assert.Contains("Bob Example (bob)", f.Lines);
        Assert.Equal("Bob Example", Quobbin.Game.Scenes.FriendNames.Parse(f.Store.GetString(PrefKeys.FRIEND_NAMES))[f.BobId]);
        Assert.Equal("Ann Example", f.Backend.Store.Players().Single(p => p.PlayFabId == me).DisplayName);
        // The login token must not show up in any log line written since Connect emptied the log.
        Assert.DoesNotContain(f.World.World.Log.Lines, l => l.Message.Contains(f.Token, StringComparison.Ordinal));
    }

    [Fact]
    public void A_login_owned_by_another_account_switches_to_it_replacing_progress_and_boosters()
    {
        using var f = new Fixture();
        // Ann's login already belongs to this account, so the link attempted from device-here is
        // refused and the game logs in as the owner.
        var owner = f.Backend.LinkedAccount("device-old", "ann");
        f.Backend.Store.UpdateStatistics(owner, [new StatisticUpdate { StatisticName = "progress", Value = 7 }, new StatisticUpdate { StatisticName = "level0003", Value = 1500 }]);
        // Three purchases of one item each give the count of 3 expected at the end.
        for (var i = 0; i < 3; i++)
        {
            f.Backend.Store.Purchase(owner, "Gifts", "BoosterDynamite", "GF", 0);
        }

        var heard = f.Connect(l => l.Contains("Player inventory updated") && l.Contains("Player statistics loaded") && f.Store.HasKey(PrefKeys.PROGRESS_FRIENDS));

        Assert.True(heard);
        // The filter ignores case and keeps the order, so it also proves that no line about a
        // finished link was written.
        Assert.Equal(["Facebook already linked to another account, trying to login", "FACEBOOK ACCOUNT LOGIN"],
            f.Lines.Where(l => l.Contains("account", StringComparison.OrdinalIgnoreCase)));
        Assert.Equal(owner, f.World.Manager.PlayfabId);
        Assert.Equal(1, f.Store.GetInt(PrefKeys.FACEBOOK));

        // The local levels were dropped and refilled from the owner's cloud progress; level 301 is no level.
        Assert.Equal((8, 1500, 3), (f.Store.GetInt(PrefKeys.NEXT_LEVEL), f.Store.GetInt(PrefKeys.LevelScore(3)), f.Store.GetInt(PrefKeys.LevelStars(3))));
        // Score 5 and the stars of 300 were local only, so nothing in the owner's cloud progress
        // brings them back.
        Assert.False(f.Store.HasKey(PrefKeys.LevelScore(5)) || f.Store.HasKey(PrefKeys.LevelStars(300)));
        Assert.Equal(1, f.Store.GetInt(PrefKeys.LevelStars(301)));
        // The 5 local row bombs become 0 because the owner has none: the counts are replaced, not
        // added up.
        Assert.Equal((0, 3), (f.Store.GetInt(ROW_BOMB), f.Store.GetInt(DYNAMITE)));

        // The owner has progress 7 and is on its own friend leaderboard: left out.
        Assert.Equal(f.BobId + ",4", f.Store.GetString(PrefKeys.PROGRESS_FRIENDS));
    }

    [Theory]
    [InlineData("LoginWithFacebook", BackendErrorCode.AccountNotFound, "ERROR: failed to login to facebook account (AccountNotFound)")]
    [InlineData("LinkFacebookAccount", BackendErrorCode.InvalidFacebookToken, "ERROR: failed to link facebook account (InvalidFacebookToken)")]
    public void A_failed_link_or_switch_leaves_the_progress_and_account_and_records_facebook_0(string failing, BackendErrorCode code, string line)
    {
        // The fault hits only the named call. In the first case the link is refused because of the
        // account below and the login that follows fails; in the second the link itself fails and
        // no switch is tried.
        using var f = new Fixture(o => o with { Fault = Quobbin.Backend.FaultKind.Error, FailWith = code, FailCall = failing });
        f.Backend.LinkedAccount("device-old", "ann");

        var heard = f.Connect(l => l.Contains(line));
        var me = f.World.Manager.PlayfabId;

        Assert.True(heard); // the graph sign-in itself succeeded
        Assert.Equal(0, f.Store.GetInt(PrefKeys.FACEBOOK));
        Assert.True(f.ProgressKept);
        Assert.Equal(5, f.Store.GetInt(ROW_BOMB));
        // The device account must not be left with a link on the server either.
        Assert.Null(f.Backend.Store.SocialIdOf(me));
        Assert.DoesNotContain("FACEBOOK ACCOUNT LOGIN", f.Lines);
        Assert.DoesNotContain("FACEBOOK ACCOUNT LINKED", f.Lines);
    }

    /// <summary>
    /// Answers of the first account that arrive after the switch (its cloud progress, boosters and
    /// friends, asked for before) are dropped; only the other account's land. The backend here is
    /// a recording transport, so the test sets the order of the answers.
    /// </summary>
    [Fact]
    public void Answers_for_the_account_before_the_switch_are_dropped()
    {
        using var graph = LocalGraph.Start();
        using var world = new SocialWorld(graph);
        var transport = new Quobbin.Tests.Services.RecordingTransport();
        world.World.Store.SetString(PrefKeys.DEVICE_ID, "device-here");
        world.World.AddLevel(3, GameWorld.Level(3, ["R R", "R R"]));
        world.KeepToken("ann");
        world.Start(backend: new BackendTarget { Transport = transport });
        // Answers the device login by hand; the step after it lets the game take the answer in and
        // send its own loads as FIRST.
        transport.Single("LoginWithAndroidDeviceID").Ok(new LoginResult { PlayFabId = "FIRST", SessionTicket = "ticket-first" });
        world.Host.Step();
        // Asks for the friends as FIRST too, so that this answer is also still open when the
        // account changes.
        world.Manager.PlayfabLeaderboard(0);

        world.Manager.FacebookLogin(_ => { });
        world.PumpUntil(() => transport.Calls.Contains("LinkFacebookAccount"));
        // This error tells the game that another account owns the login, which makes it call
        // LoginWithFacebook.
        transport.Single("LinkFacebookAccount").Fail(1012, "LinkedAccountAlreadyClaimed", "claimed");
        world.PumpUntil(() => transport.Calls.Contains("LoginWithFacebook"));
        transport.Single("LoginWithFacebook").Ok(new LoginResult { PlayFabId = "OWNER", SessionTicket = "ticket-owner" });
        // The owner's requests have to be out before they can be answered; the ticket tells them
        // from those of FIRST.
        world.PumpUntil(() => transport.Requests.Count(r => r.Request.SessionTicket == "ticket-owner") >= 4);

        // The owner's answers first, then the first account's late ones.
        foreach (var ticket in new[] { "ticket-owner", "ticket-first" })
        {
            var first = ticket == "ticket-first";
            // FIRST answers with progress 20, which would make the next level 21 if it were taken;
            // the owner's 7 makes it 8.
            Answer(transport, ticket, "GetPlayerCombinedInfo", new GetPlayerCombinedInfoResult
            {
                InfoResultPayload = new GetPlayerCombinedInfoResultPayload
                {
                    PlayerStatistics = first ? [new StatisticValue { StatisticName = "progress", Value = 20 }]
                        : [new StatisticValue { StatisticName = "progress", Value = 7 }, new StatisticValue { StatisticName = "level0003", Value = 1500 }],
                },
            });
            Answer(transport, ticket, "GetUserInventory", new GetUserInventoryResult { Inventory = [new ItemInstance { ItemId = "BoosterDynamite", RemainingUses = first ? 9 : 3 }] });
            Answer(transport, ticket, "GetFriendLeaderboard", new GetLeaderboardResult
            {
                Leaderboard = first ? [new PlayerLeaderboardEntry { PlayFabId = "FIRST", StatValue = 20 }, new PlayerLeaderboardEntry { PlayFabId = "OWNER", StatValue = 7 }]
                    : [new PlayerLeaderboardEntry { PlayFabId = "OWNER", StatValue = 7 }, new PlayerLeaderboardEntry { PlayFabId = "BOB", StatValue = 4 }],
            });
            // Pumped inside the loop, so the owner's answers are stored before those of FIRST are
            // given.
            world.PumpAWhile();
        }

        Assert.Equal("OWNER", world.Manager.PlayfabId);
        Assert.Equal((8, 1500), (world.World.Store.GetInt(PrefKeys.NEXT_LEVEL), world.World.Store.GetInt(PrefKeys.LevelScore(3))));
        Assert.Equal(3, world.World.Store.GetInt(DYNAMITE));
        // OWNER is left out as the player's own entry. Had the late list of FIRST been used, bob
        // would be missing.
        Assert.Equal("BOB,4", world.World.Store.GetString(PrefKeys.PROGRESS_FRIENDS));
    }

    /// <summary>
    /// Completes the open requests for one call under one ticket and does nothing if there are
    /// none. Requests already answered are skipped, as a task can be completed only once.
    /// </summary>
    private static void Answer(Quobbin.Tests.Services.RecordingTransport transport, string ticket, string call, object data)
    {
        // Copied to a list first, because an answer may lead the game to send more requests while
        // the loop runs.
        foreach (var request in transport.Requests.Where(r => r.Call == call && r.Request.SessionTicket == ticket && !r.Answer.Task.IsCompleted).ToList())
        {
            request.Ok(data);
        }
    }
}
