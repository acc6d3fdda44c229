/*
 * Runs the achievement and leaderboard code through OnlineWorld, whose backend is a recording
 * transport the tests answer by hand. A typical test starts or logs in the manager, reports
 * progress, answers the profile request through Merge, then reads back the requests sent, the log
 * lines and the progress kept in GamesProgress. Progress lives in the preference store, so handing
 * one world's store to a second world plays the next start of the same installation. LoggedIn
 * clears the request list and the log, so what is asserted afterwards comes only from the steps
 * that follow it.
 */
using Quobbin.Game.Common;
using Quobbin.Online;
using Quobbin.Platform;
using Xunit;

namespace Quobbin.Tests.Services;

public class GamesServiceTests
{
    private const string LEVEL_10 = GPGSIds.achievement_level_10;
    private const string STARS_10 = GPGSIds.achievement_10_stars;

    /// <summary>
    /// Cuts the fixed colour tag and channel prefix off the front and the closing tag off the end
    /// by length, so "&lt;color=red&gt;[ZEMQ][GOOGLE] Login&lt;/color&gt;" becomes "Login". The
    /// filter must run first, because lines of other channels have different prefixes and would be
    /// cut in the wrong place.
    /// </summary>
    private static IEnumerable<string> GoogleLines(OnlineWorld world) => world.Log.Lines.Select(l => l.Message)
        .Where(m => m.Contains("[GOOGLE]", StringComparison.Ordinal)).Select(m => m["<color=red>[ZEMQ][GOOGLE] ".Length..^"</color>".Length]);

    /// <summary>
    /// Builds the answer to the profile request. Null achievements leave the key out of the user
    /// data altogether, and a negative stars value leaves the statistic out, while 0 would be sent
    /// as a real statistic.
    /// </summary>
    private static object Profile(string? achievements, int stars = -1)
    {
        var statistics = new List<StatisticValue>();
        if (stars >= 0)
        {
            statistics.Add(new StatisticValue { StatisticName = "stars", Value = stars });
        }

        return new GetPlayerCombinedInfoResult
        {
            InfoResultPayload = new GetPlayerCombinedInfoResultPayload
            {
                UserData = achievements is null ? [] : new Dictionary<string, UserDataRecord> { ["achievements"] = new() { Value = achievements } },
                PlayerStatistics = statistics,
            },
        };
    }

    /// <summary>The login's profile request (sent again, since the world forgot the first) answered with <paramref name="profile"/>.</summary>
    private static void Merge(OnlineWorld world, object profile)
    {
        // Answer completes only requests still in the transport's list and does nothing when it
        // finds none, so without this call the merge would silently never run.
        world.Manager.PlayfabProfile(world.Manager.PlayfabId);
        world.Answer("GetPlayerCombinedInfo", profile);
    }

    /// <summary>
    /// Collects the achievement strings in the order they were sent, answered or not.
    /// UpdateUserData can carry other keys too, so calls without "achievements" are passed over
    /// instead of failing the lookup.
    /// </summary>
    private static List<string> AchievementUploads(OnlineWorld world) => world.Transport.Requests
        .Where(r => r.Call == "UpdateUserData" && r.Body.GetProperty("Data").TryGetProperty("achievements", out _))
        .Select(r => r.Body.GetProperty("Data").GetProperty("achievements").GetString()!).ToList();

    /// <summary>A run without a backend that unlocks the level-10 achievement; its store is the next start's.</summary>
    private static Quobbin.Platform.Storage.MemoryPreferenceStore OfflineUnlock()
    {
        var offline = new OnlineWorld(backend: false);
        offline.Start();
        offline.Manager.UnlockAchievement("level_10", LEVEL_10);
        Assert.Contains("Achievement level_10 unlocked!", GoogleLines(offline));
        // With backend set to false the target is null, so the unlock can only have gone into the
        // store that is returned.
        Assert.Empty(offline.Transport.Requests);
        return offline.Store;
    }

    /// <summary>
    /// Entries are joined by "#", each an id and a step count split by a comma. The installation
    /// always brings level_010 at 10, so a backend count of 4 is raised to 10. In the last row
    /// "junk" has no count and "x" is not a number, so both are dropped, while the well-formed but
    /// unknown future_001 survives behind the known ids.
    /// </summary>
    public static TheoryData<string?, string?, string> BackendCopies => new()
    {
        // The backend's copy, what the login's merge writes back (none: nothing), and why.
        { null, "QBach_level_010,10", "a new account has no copy" },
        { "QBach_stars_010,10", "QBach_level_010,10#QBach_stars_010,10", "another installation's unlock stays" },
        { "QBach_level_010,4", "QBach_level_010,10", "a lower count on the backend is raised" },
        { "QBach_level_010,10", null, "the backend holds it already" },
        { "QBach_level_010,10#QBach_future_001,3", null, "an achievement of a newer edition is no reason to write" },
        { "QBach_future_001,3#junk#QBach_stars_050,x", "QBach_level_010,10#QBach_future_001,3", "unknown entries are written back, junk is not" },
    };

    [Theory]
    [MemberData(nameof(BackendCopies))]
    public void An_achievement_unlocked_offline_reaches_the_backend_at_the_next_login_and_no_merge_loses_one(string? backend, string? written, string why)
    {
        // Reusing the offline run's store is what makes the second world a next start that already
        // holds the unlock.
        var store = OfflineUnlock();
        var world = new OnlineWorld(store: store);
        world.LoggedIn();
        Merge(world, Profile(backend));

        // A null expectation demands no achievement upload at all; otherwise exactly one upload
        // with exactly this text must exist, so a second, redundant write fails too.
        Assert.True(written is null ? AchievementUploads(world).Count == 0 : AchievementUploads(world).SequenceEqual([written]), why + ": " + string.Join(" | ", AchievementUploads(world)));
        var level10 = GamesCatalogue.Achievement(LEVEL_10)!;
        Assert.True(GamesProgress.IsUnlocked(level10), why);
        // A null backend compares as false here, so stars_10 must be unlocked exactly when the
        // backend's copy held it at its full count.
        Assert.Equal(backend?.Contains("QBach_stars_010,10", StringComparison.Ordinal) == true, GamesProgress.IsUnlocked(GamesCatalogue.Achievement(STARS_10)!));
    }

    [Fact]
    public void Unlocks_before_the_logins_merge_wait_for_it_and_later_ones_write_the_whole_set_with_what_the_merge_brought()
    {
        var world = new OnlineWorld();
        world.LoggedIn();
        world.Manager.UnlockAchievement("level_10", LEVEL_10);
        // Runs a frame so that an upload put off to the next update would show up before the list
        // is checked.
        world.Host.Step();
        Assert.Empty(AchievementUploads(world));

        Merge(world, Profile("QBach_stars_010,10#QBach_future_001,3"));
        // One write carries both sides: the unlock that waited, the backend's stars_010, and the
        // unknown future_001 last.
        Assert.Equal(["QBach_level_010,10#QBach_stars_010,10#QBach_future_001,3"], AchievementUploads(world));
        world.Answer("UpdateUserData", new UpdateUserDataResult());
        Assert.Contains("Achievements updated", world.PlayfabLines);

        // Forgets the merge's upload, so that the next two checks see only what the later unlocks
        // send.
        world.Transport.Requests.Clear();
        world.Manager.UnlockAchievement("level_10", LEVEL_10);
        // Repeating an unlock changes nothing in the set, so no request goes out.
        Assert.Empty(AchievementUploads(world));
        world.Manager.UnlockAchievement("level_20", GPGSIds.achievement_level_20);
        Assert.Equal(["QBach_level_010,10#QBach_level_020,20#QBach_stars_010,10#QBach_future_001,3"], AchievementUploads(world));
    }

    [Fact]
    public void Only_a_new_unlock_is_announced_not_a_repeat_nor_one_the_backend_brought()
    {
        var world = new OnlineWorld();
        world.LoggedIn();
        var announced = new List<string>();
        // The handler is attached after login and before the merge, so an announcement caused by
        // the backend's copy would be caught.
        world.Manager.Games.AchievementUnlocked += a => announced.Add(a.Name);

        Merge(world, Profile("QBach_stars_010,10"));
        world.Manager.UnlockAchievement("level_10", LEVEL_10);
        world.Manager.UnlockAchievement("level_10", LEVEL_10);
        world.Manager.UnlockAchievement("stars_10", STARS_10);

        Assert.Equal(["level_10"], announced);
        // The log and the event differ: each of the three unlock calls logs a line, though only
        // the first of them raised the event.
        Assert.Equal(3, GoogleLines(world).Count(l => l.EndsWith(" unlocked!", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Steps add up and stop at the achievement's count: 4 + 5 keeps 9, while 20 + 20 is held at 30
    /// and unlocks. A step of 0 is refused and leaves the earlier 4 as it was, and an id outside
    /// the catalogue is refused as well.
    /// </summary>
    public static TheoryData<string, int[], int, bool, string> Increments => new()
    {
        // Achievement, steps reported one after the other, steps kept, unlocked, last log line.
        { GPGSIds.achievement_level_30, [4, 5], 9, false, "Achievement a incremented by 5!" },
        { GPGSIds.achievement_level_30, [20, 20], 30, true, "Achievement a incremented by 20!" },
        { GPGSIds.achievement_level_30, [4, 0], 4, false, "ERROR: failed to increment achievement" },
        { "QBach_nothing", [1], 0, false, "ERROR: failed to increment achievement" },
    };

    [Theory]
    [MemberData(nameof(Increments))]
    public void Increments_add_steps_up_to_the_achievements_count_which_unlocks_it(string id, int[] steps, int kept, bool unlocked, string last)
    {
        var world = new OnlineWorld(backend: false);
        world.Start();
        foreach (var s in steps)
        {
            world.Manager.IncrementAchievement("a", id, s);
        }

        Assert.Equal(last, GoogleLines(world).Last());
        // The unknown id has no catalogue entry to read progress from, so for that row the log
        // line is the whole check.
        if (GamesCatalogue.Achievement(id) is { } achievement)
        {
            Assert.Equal((kept, unlocked), (GamesProgress.Steps(achievement), GamesProgress.IsUnlocked(achievement)));
        }
    }

    [Fact]
    public void Signed_out_every_report_is_refused_and_dropped_and_a_screen_button_signs_in_without_opening()
    {
        var world = new OnlineWorld(backend: false);
        world.Start();
        world.Manager.GoogleLogout(null);
        // Drops the lines written by the start and the logout, since the whole list of Google
        // lines is compared below.
        world.Log.Clear();

        world.Manager.UnlockAchievement("level_10", LEVEL_10);
        world.Manager.IncrementAchievement("level_20", GPGSIds.achievement_level_20, 3);
        world.Manager.UpdateLeaderboard("stars", GPGSIds.leaderboard_stars, 40);
        world.Manager.ShowAchievements();

        // The exact list also shows the order: ShowAchievements logs its refusal first and then
        // signs in, and no refused report is replayed after the connection.
        Assert.Equal(
            ["ERROR: cannot unlock achievement (not logged in)", "ERROR: cannot increment achievement (not logged in)", "ERROR: cannot update leaderboard (not logged in)",
             "ERROR: cannot show achievements (not logged in)", "Login", "CONNECTED: local profile"],
            GoogleLines(world));
        Assert.Equal("", GamesProgress.Serialize());
        // The 40 reported while signed out is gone for good; signing in again does not bring it
        // back.
        Assert.Equal(0, GamesProgress.Best(GamesCatalogue.StarBoard));
        Assert.Equal((1, 0), (world.Store.GetInt(PrefKeys.GOOGLE), world.Store.GetInt(PrefKeys.GOOGLE_BLOCK)));
    }

    [Fact]
    public void The_star_leaderboard_is_the_backend_statistic_stars_raised_only_and_the_level_leaderboard_sends_nothing_more()
    {
        var world = new OnlineWorld();
        world.LoggedIn();
        Assert.Equal("ME", world.Manager.Games.UserName);
        Merge(world, Profile(null));
        // Clears what the login and the merge sent, so that the single request found below must
        // come from the three reports.
        world.Transport.Requests.Clear();

        world.Manager.UpdateLeaderboard("stars", GPGSIds.leaderboard_stars, 12);
        world.Manager.UpdateLeaderboard("stars", GPGSIds.leaderboard_stars, 9);
        world.Manager.UpdateLeaderboard("progress", GPGSIds.leaderboard_level, 30);

        // Only the 12 is sent: 9 is below the best already held, and the level score of 30 is kept
        // locally without a request.
        var sent = Assert.Single(world.Transport.Requests);
        Assert.Equal("UpdatePlayerStatistics", sent.Call);
        Assert.Equal("""[{"StatisticName":"stars","Value":12}]""", sent.Body.GetProperty("Statistics").GetRawText());
        Assert.Equal((12, 30), (GamesProgress.Best(GamesCatalogue.StarBoard), GamesProgress.Best(GamesCatalogue.LevelBoard)));
    }

    /// <summary>
    /// The offline best is 12, so a backend value of 5 is raised, an equal 12 needs no write, and a
    /// higher 40 must not be lowered.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(12, false)]
    [InlineData(40, false)]
    public void A_star_best_made_offline_raises_the_backend_statistic_at_the_next_login(int backendStars, bool raised)
    {
        var offline = new OnlineWorld(backend: false);
        offline.Start();
        offline.Manager.UpdateLeaderboard("stars", GPGSIds.leaderboard_stars, 12);

        var world = new OnlineWorld(store: offline.Store);
        world.LoggedIn();
        Merge(world, Profile(null, backendStars));

        // One call may carry several statistics, so the values are flattened and only those named
        // "stars" are kept.
        var stars = world.Transport.Requests.Where(r => r.Call == "UpdatePlayerStatistics")
            .SelectMany(r => r.Body.GetProperty("Statistics").EnumerateArray()).Where(s => s.GetProperty("StatisticName").GetString() == "stars")
            .Select(s => s.GetProperty("Value").GetInt32()).ToList();
        Assert.Equal(raised ? [12] : [], stars);
    }

    [Fact]
    public void The_whole_titles_leaderboard_joins_its_top_and_the_entries_around_the_player_each_once_by_rank()
    {
        var world = new OnlineWorld();
        world.LoggedIn(playFabId: "ME");
        List<LeaderboardRow>? rows = null;
        world.Manager.FetchLeaderboard(GamesCatalogue.StarBoard, friends: false, r => rows = r, _ => Assert.Fail("no error expected"));

        var top = world.Transport.Single("GetLeaderboard").Body;
        var around = world.Transport.Single("GetLeaderboardAroundPlayer").Body;
        Assert.Equal(("stars", 0, 3), (top.GetProperty("StatisticName").GetString(), top.GetProperty("StartPosition").GetInt32(), top.GetProperty("MaxResultsCount").GetInt32()));
        Assert.Equal(("stars", "ME", 7), (around.GetProperty("StatisticName").GetString(), around.GetProperty("PlayFabId").GetString(), around.GetProperty("MaxResultsCount").GetInt32()));

        // Positions count from 0 as the backend sends them, while the rows expected below carry
        // ranks from 1.
        static PlayerLeaderboardEntry E(int position, string id, int value, string? name = null) => new() { Position = position, PlayFabId = id, StatValue = value, DisplayName = name };
        // Answered in the opposite order to the expected ranks, to show that nothing is delivered
        // until both halves are in and that sorting does not depend on arrival.
        world.Answer("GetLeaderboardAroundPlayer", new GetLeaderboardAroundPlayerResult { Leaderboard = [E(2, "C", 70), E(3, "ME", 60, "Me"), E(4, "D", 50)] });
        Assert.Null(rows);
        world.Answer("GetLeaderboard", new GetLeaderboardResult { Leaderboard = [E(0, "A1B2C3D4", 90), E(1, "B", 80, "Bob"), E(2, "C", 70)] });

        // C is in both answers but listed once. Without a display name the row shows "Player " and
        // at most six characters of the id, and the player's own row reads "You" even though the
        // entry is named "Me".
        Assert.Equal(
            [new LeaderboardRow(1, "A1B2C3D4", "Player A1B2C3", 90, false), new LeaderboardRow(2, "B", "Bob", 80, false), new LeaderboardRow(3, "C", "Player C", 70, false),
             new LeaderboardRow(4, "ME", "You", 60, true), new LeaderboardRow(5, "D", "Player D", 50, false)],
            rows);
    }

    [Fact]
    public void Offline_the_friends_tab_shows_the_player_and_the_friends_levels_last_fetched_ranked_among_themselves()
    {
        var world = new OnlineWorld(backend: false);
        world.Start();
        // A next level of 13 means 12 levels are done, which is the value in the player's row.
        world.Store.SetInt(PrefKeys.NEXT_LEVEL, 13);
        world.Store.SetString(PrefKeys.PROGRESS_FRIENDS, "F1,30#F2,4");

        Assert.Equal(
            [new LeaderboardRow(1, "F1", "Friend", 30, false), new LeaderboardRow(2, "", "You", 12, true), new LeaderboardRow(3, "F2", "Friend", 4, false)],
            LeaderboardRows.Local(GamesCatalogue.LevelBoard, friends: true, ""));
        // Without the friends tab only the player's own row is left, and its rank is 0 instead of
        // a place among others.
        Assert.Equal([new LeaderboardRow(0, "", "You", 12, true)], LeaderboardRows.Local(GamesCatalogue.LevelBoard, friends: false, ""));
    }

}
