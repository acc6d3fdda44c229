/*
 * Checks the statistics a player reports and the friends' data that comes back. Tests log in to an
 * OnlineWorld, call the manager, and compare the exact JSON of the recorded request; then they
 * answer or fail it and look at the store and the log. The last two tests follow the merge after a
 * profile answer, where local progress that is ahead of the backend is sent up.
 */
using Quobbin.Online;
using Xunit;

namespace Quobbin.Tests.Services;

public class FriendsAndStatisticsTests
{
    /// <summary>
    /// Id 0 names the overall progress and not a level.
    /// </summary>
    [Theory]
    [InlineData(0, "progress")]
    [InlineData(7, "level0007")]
    [InlineData(24, "level0024")]
    [InlineData(300, "level0300")]
    [InlineData(1000, "level1000")]
    public void Statistic_names_pad_the_level_to_four_digits(int id, string name) => Assert.Equal(name, Utils.LeaderboardName(id));

    /// <summary>
    /// Level 24 is the last one whose score is sent as a statistic of its own; for level 25 only
    /// the progress goes out. Level 0 sends progress 0 and no level score.
    /// </summary>
    [Theory]
    [InlineData(25, 5000, """[{"StatisticName":"progress","Value":25}]""", "level0025")]
    [InlineData(24, 5000, """[{"StatisticName":"progress","Value":24},{"StatisticName":"level0024","Value":5000}]""", "level0024")]
    [InlineData(0, 0, """[{"StatisticName":"progress","Value":0}]""", "progress")]
    public void A_won_level_reports_progress_and_for_the_first_24_levels_its_score(int level, int score, string statistics, string name)
    {
        var world = new OnlineWorld();
        world.LoggedIn();
        world.Manager.UpdateLeaderboard(level, score);

        Assert.Equal(statistics, world.Transport.Single("UpdatePlayerStatistics").Body.GetProperty("Statistics").GetRawText());
        world.Transport.Single("UpdatePlayerStatistics").Fail(1000, "InvalidParams", "bad");
        world.Host.Step();
        // Both lines name the level's statistic, even for level 25, whose score is not part of the
        // request.
        Assert.Equal(["Update leaderboard: " + name + " = " + score, "ERROR: failed to update leaderboard " + name + " (bad)"], world.PlayfabLines);
    }

    /// <summary>
    /// The answer's order is kept and not sorted again: A with 12 stays ahead of B with 30.
    /// </summary>
    [Theory]
    [InlineData("A:12,ME:40,B:30", "A,12#B,30")]
    [InlineData("ME:40", "")]
    [InlineData("", "")]
    public void The_friends_progress_is_stored_in_ranking_order_without_the_players_own_entry(string entries, string stored)
    {
        var world = new OnlineWorld();
        // An old value is stored first, so the rows with an empty result show that it is
        // overwritten and not just left unset.
        world.Store.SetString("progress_friends", "OLD,1");
        // ME is the id that the player's own entry is recognised by.
        world.LoggedIn(playFabId: "ME");
        world.Manager.PlayfabLeaderboard(0);

        var request = world.Transport.Single("GetFriendLeaderboard").Body;
        Assert.Equal("""{"StatisticName":"progress","IncludeFacebookFriends":true,"IncludeSteamFriends":false,"MaxResultsCount":100,"StartPosition":0}""",
            request.GetRawText());
        world.Answer("GetFriendLeaderboard", new GetLeaderboardResult
        {
            Leaderboard = entries.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(e => e.Split(':'))
                .Select(p => new PlayerLeaderboardEntry { PlayFabId = p[0], StatValue = int.Parse(p[1]) }).ToList(),
        });

        Assert.Equal(stored, world.Store.GetString("progress_friends"));
        Assert.Equal(["Leaderboard: progress"], world.PlayfabLines);
    }

    [Fact]
    public void The_friends_list_is_logged_friend_by_friend_with_social_names_where_there_are_any()
    {
        var world = new OnlineWorld();
        world.LoggedIn();
        world.Manager.PlayfabFriends();
        Assert.Equal("""{"IncludeFacebookFriends":true,"IncludeSteamFriends":false}""", world.Transport.Single("GetFriendsList").Body.GetRawText());
        world.Answer("GetFriendsList", new GetFriendsListResult
        {
            Friends =
            [
                new() { FriendPlayFabId = "P2", FacebookInfo = new() { FullName = "Ann Lee", FacebookId = "fb2" } },
                new() { FriendPlayFabId = "P3", TitleDisplayName = "Bo" },
                new() { FriendPlayFabId = "P4" },
            ],
        });

        // A friend with a Facebook name is shown with the Facebook id. Otherwise the title's
        // display name is used, or "(no name)", both with the PlayFab id.
        Assert.Equal(["Friends list:", "Ann Lee (fb2)", "Bo (P3)", "(no name) (P4)"], world.PlayfabLines);
    }

    /// <summary>
    /// Only FacebookAPIError clears the stored facebook flag, whichever of the two requests it came
    /// from. The other errors, including a code with an unfamiliar name, are logged and leave the
    /// flag at 1.
    /// </summary>
    [Theory]
    [InlineData("GetFriendLeaderboard", 1143, "FacebookAPIError", 0, "ERROR: failed to get leaderboard info (graph down - FacebookAPIError)")]
    [InlineData("GetFriendsList", 1143, "FacebookAPIError", 0, "ERROR: failed to get friends list (graph down - FacebookAPIError)")]
    [InlineData("GetFriendLeaderboard", 1123, "ServiceUnavailable", 1, "ERROR: failed to get leaderboard info (graph down - ServiceUnavailable)")]
    [InlineData("GetFriendsList", 4321, "SomethingNew", 1, "ERROR: failed to get friends list (graph down - SomethingNew)")]
    public void A_social_error_from_either_friends_request_signs_out_of_the_social_login_and_keeps_the_stored_progress(
        string call, int code, string name, int facebookAfter, string line)
    {
        var world = new OnlineWorld();
        world.Store.SetString("progress_friends", "A,3");
        world.LoggedIn();
        // Set after the login, because a login with this flag sends both friends requests by
        // itself and the ones made below would no longer be single.
        world.Store.SetInt("facebook", 1);
        world.Manager.PlayfabLeaderboard(0);
        world.Manager.PlayfabFriends();
        world.Transport.Single(call).Fail(code, name, "graph down");
        world.Host.Step();

        Assert.Contains(line, world.PlayfabLines);
        Assert.Equal(facebookAfter, world.Store.GetInt("facebook"));
        // A failed request must not empty the friends' progress from an earlier answer.
        Assert.Equal("A,3", world.Store.GetString("progress_friends"));
    }

    /// <summary>
    /// Local progress (next level, best score of level 3) against the backend's ("-" none), and the
    /// statistics the login's merge then sends to raise the backend's.
    /// </summary>
    [Theory]
    [InlineData(6, 900, "-", "-", """[{"StatisticName":"progress","Value":5},{"StatisticName":"level0003","Value":900}]""")]
    [InlineData(6, 900, "2", "500", """[{"StatisticName":"progress","Value":5},{"StatisticName":"level0003","Value":900}]""")]
    [InlineData(6, 900, "5", "500", """[{"StatisticName":"level0003","Value":900}]""")]
    [InlineData(6, 900, "9", "950", null)]
    [InlineData(6, 400, "-", "900", """[{"StatisticName":"progress","Value":5}]""")]
    [InlineData(0, 0, "-", "-", null)]
    [InlineData(400, 0, "-", "-", """[{"StatisticName":"progress","Value":300}]""")]
    public void After_the_merge_the_backends_statistics_are_raised_to_the_local_progress_and_never_lowered(
        int nextLevel, int score3, string progress, string level3, string? raised)
    {
        var world = new OnlineWorld();
        world.AddLevel(3, 500, 800, 1000);
        // The highest level won is one below the next level: 6 stands for progress 5. Next level
        // 400 reports 300 and not 399, and next level 0 reports nothing.
        world.Store.SetInt("next_level", nextLevel);
        world.Store.SetInt("level_score_3", score3);
        world.LoggedIn();
        var statistics = new List<StatisticValue>();
        // A "-" leaves the statistic out of the answer altogether, as for an account that never
        // reported it.
        foreach (var (name, value) in new[] { ("progress", progress), ("level0003", level3) }.Where(s => s.Item2 != "-"))
        {
            statistics.Add(new StatisticValue { StatisticName = name, Value = int.Parse(value) });
        }

        world.Manager.PlayfabProfile("ME");
        world.Answer("GetPlayerCombinedInfo", new GetPlayerCombinedInfoResult { InfoResultPayload = new() { PlayerStatistics = statistics } });
        // The raise is sent only after the merge, so the frames have to run first. By then the
        // store holds the better of both sides: with 400 here and 900 there, level 3 needs no
        // raise.
        world.Host.Step(4);

        var sent = world.Transport.Requests.Where(r => r.Call == "UpdatePlayerStatistics").Select(r => r.Body.GetProperty("Statistics").GetRawText()).ToList();
        // Equal values are not sent again, and when nothing is ahead there is no request at all,
        // not one with an empty list.
        Assert.Equal(raised is null ? [] : [raised], sent);
    }

    /// <summary>A new account of an installation with wins gets its progress from the raise alone: a 0 sent beside it could land after it.</summary>
    [Theory]
    [InlineData(0, """[{"StatisticName":"progress","Value":0}]""")]
    [InlineData(4, """[{"StatisticName":"progress","Value":3}]""")]
    public void A_new_account_reports_the_progress_made_before_it_existed(int nextLevel, string raised)
    {
        var world = new OnlineWorld();
        world.Store.SetInt("next_level", nextLevel);
        world.Start();
        world.Transport.Single("LoginWithAndroidDeviceID").Ok(new LoginResult { PlayFabId = "ME", SessionTicket = OnlineWorld.TICKET, NewlyCreated = true });
        world.Host.Step();
        // Answers the profile request that the login sent by itself. The empty list says that the
        // backend has no progress yet, so next level 4 is raised to 3.
        world.Answer("GetPlayerCombinedInfo", new GetPlayerCombinedInfoResult { InfoResultPayload = new() { PlayerStatistics = [] } });
        world.Host.Step(2);

        // The whole run may hold just one statistics request. With next level 0 it is the 0 sent
        // for the new account, and the merge adds none.
        Assert.Equal([raised], world.Transport.Requests.Where(r => r.Call == "UpdatePlayerStatistics").Select(r => r.Body.GetProperty("Statistics").GetRawText()));
    }
}
