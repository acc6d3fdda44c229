/*
 * Checks how progress from the backend is merged into the local store and how local scores are
 * uploaded. A test asks for a profile, answers with one built by Info, and steps the host, because
 * the merge runs as a coroutine over several frames. Scores from level 25 on travel in one string
 * of "level,score" pieces joined by "#"; the level below 25 used here arrives as a named
 * statistic. The tests then compare the store, the log and the recorded requests.
 */
using Quobbin.Online;
using Quobbin.Platform;
using Xunit;

namespace Quobbin.Tests.Services;

public class CloudProgressTests
{
    private static OnlineWorld World()
    {
        var world = new OnlineWorld();
        // The last three numbers are the scores for one, two and three stars: 900 on level 3
        // passes 500 and 800 and earns two. A level that is not added here has no level file,
        // which one of the tests relies on.
        world.AddLevel(3, 500, 800, 1000);
        world.AddLevel(25, 1000, 2000, 3000);
        world.AddLevel(27, 1000, 2000, 3000);
        world.AddLevel(28, 1000, 2000, 3000);
        world.LoggedIn();
        return world;
    }

    /// <summary>
    /// Builds a profile answer. With null scores the user data is empty, which differs from a
    /// "scores" entry with nothing in it.
    /// </summary>
    private static object Info(string? scores, params (string Name, int Value)[] statistics) => new GetPlayerCombinedInfoResult
    {
        InfoResultPayload = new GetPlayerCombinedInfoResultPayload
        {
            AccountInfo = new UserAccountInfo { AndroidDeviceInfo = new UserAndroidDeviceInfo { AndroidDeviceId = "cloud-device" } },
            UserData = scores is null ? [] : new Dictionary<string, UserDataRecord> { ["scores"] = new() { Value = scores } },
            PlayerStatistics = statistics.Select(s => new StatisticValue { StatisticName = s.Name, Value = s.Value }).ToList(),
        },
    };

    [Fact]
    public void The_cloud_progress_is_merged_a_frame_an_entry_and_the_merged_scores_from_level_25_are_uploaded()
    {
        var world = World();
        world.Manager.PlayfabProfile("ME");
        var request = world.Transport.Single("GetPlayerCombinedInfo").Body;
        Assert.Equal("ME", request.GetProperty("PlayFabId").GetString());
        var parts = request.GetProperty("InfoRequestParameters");
        Assert.True(parts.GetProperty("GetPlayerStatistics").GetBoolean() && parts.GetProperty("GetUserAccountInfo").GetBoolean() && parts.GetProperty("GetUserData").GetBoolean());
        Assert.False(parts.GetProperty("GetUserInventory").GetBoolean());

        world.Answer("GetPlayerCombinedInfo", Info("25,1200#27,3400", ("progress", 30), ("level0003", 900)));
        // The first entry is merged as soon as the answer arrives, while the second waits for the
        // next frame.
        Assert.Equal((1200, 0), (world.Store.GetInt("level_score_25"), world.Store.GetInt("level_score_27")));
        world.Host.Step(5);

        Assert.Equal("cloud-device", world.Store.GetString("device_id"));
        // 1200 passes only the first mark of 1000, and 3400 passes all three, so the stars are
        // worked out from the score and not sent by the backend.
        Assert.Equal((1200, 1), (world.Store.GetInt("level_score_25"), world.Store.GetInt("level_stars_25")));
        Assert.Equal((3400, 3), (world.Store.GetInt("level_score_27"), world.Store.GetInt("level_stars_27")));
        Assert.Equal((900, 2), (world.Store.GetInt("level_score_3"), world.Store.GetInt("level_stars_3")));
        // The progress statistic is the highest level won, so 30 makes 31 the next level.
        Assert.Equal(31, world.Store.GetInt("next_level"));
        var upload = world.Transport.Single("UpdateUserData").Body.GetProperty("Data");
        // Level 3 now has a score too but stays out, as the upload starts at level 25.
        Assert.Equal("""{"scores":"25,1200#27,3400"}""", upload.GetRawText());
        Assert.Equal(
            ["[STATS] level_score_25 = 1200", "[STATS] level_score_27 = 3400", "Player data loaded", "[STATS] level_score_3 = 900", "Player statistics loaded"],
            world.PlayfabLines);
    }

    /// <summary>
    /// In the first two rows level 28 comes after the bad piece and must stay at 0. In the third,
    /// "12", "1,2,3" and the empty piece do not split into two parts; they are passed over and the
    /// merge goes on to level 25.
    /// </summary>
    [Theory]
    [InlineData("25,1200#27,x#28,500", 1200, 0, "x")]
    [InlineData("25,1200#99,500#28,500", 1200, 0, "no level file")]
    [InlineData("12#1,2,3##25,1200", 1200, 0, "skipped pieces")]
    public void A_piece_that_is_not_a_number_or_names_no_level_ends_the_merge_and_nothing_is_uploaded(string scores, int score25, int score28, string why)
    {
        var world = World();
        world.Manager.PlayfabProfile("ME");
        world.Answer("GetPlayerCombinedInfo", Info(scores, ("progress", 30)));
        world.Host.Step(6);

        Assert.Equal(score25, world.Store.GetInt("level_score_25"));
        Assert.Equal(score28, world.Store.GetInt("level_score_28"));
        var ended = why != "skipped pieces";
        Assert.Equal(ended, world.Log.Lines.Any(l => l.Level == LogLevel.Error));
        // The statistics are merged after the scores, so a merge that ended early never gets to
        // progress 30.
        Assert.Equal(ended ? 0 : 31, world.Store.GetInt("next_level"));
        Assert.Equal(ended ? 0 : 1, world.Transport.Requests.Count(r => r.Call == "UpdateUserData"));
    }

    [Fact]
    public void A_statistic_name_that_is_not_a_number_ends_the_merge_after_what_came_before()
    {
        var world = World();
        world.Manager.PlayfabProfile("ME");
        // Progress comes first and counts, "levelX3" ends the merge, and the valid level0003
        // behind it is not reached.
        world.Answer("GetPlayerCombinedInfo", Info(null, ("progress", 27), ("levelX3", 900), ("level0003", 900)));
        world.Host.Step(5);

        Assert.Equal(28, world.Store.GetInt("next_level"));
        Assert.Equal(0, world.Store.GetInt("level_score_3"));
        Assert.DoesNotContain("Player statistics loaded", world.PlayfabLines);
        Assert.DoesNotContain(world.Transport.Requests, r => r.Call == "UpdateUserData");
    }

    /// <summary>
    /// The columns are local score and stars, the cloud's score, and the expected score and stars.
    /// In the third row 900 would earn only two stars by the marks, yet the three stored ones stay.
    /// In the last row 200 is a new best score but below the first mark of 500.
    /// </summary>
    [Theory]
    [InlineData(5000, 3, 900, 5000, 3)]
    [InlineData(100, 0, 900, 900, 2)]
    [InlineData(900, 3, 200, 900, 3)]
    [InlineData(0, 0, 200, 200, 0)]
    public void The_merge_only_ever_raises_scores_and_stars(int localScore, int localStars, int cloudScore, int score, int stars)
    {
        var world = World();
        world.Store.SetInt("level_score_3", localScore);
        world.Store.SetInt("level_stars_3", localStars);
        world.Store.SetInt("next_level", 40);
        world.Manager.PlayfabProfile("ME");
        world.Answer("GetPlayerCombinedInfo", Info(null, ("progress", 2), ("level0003", cloudScore)));
        world.Host.Step(3);

        Assert.Equal((score, stars), (world.Store.GetInt("level_score_3"), world.Store.GetInt("level_stars_3")));
        // The cloud's progress of 2 would give next level 3, which is lower than the stored 40.
        Assert.Equal(40, world.Store.GetInt("next_level"));
    }

    /// <summary>
    /// The next level itself is not included: 25 gives nothing and 26 gives level 25 only. Level 26
    /// has score 0 and is left out, and levels 3 and 24 are too low.
    /// </summary>
    [Theory]
    [InlineData(25, "")]
    [InlineData(26, "25,700")]
    [InlineData(31, "25,700#30,1")]
    [InlineData(400, "25,700#30,1#300,9")]
    public void The_upload_holds_the_levels_from_25_below_the_next_level_that_have_a_score(int nextLevel, string expected)
    {
        var world = World();
        foreach (var (level, score) in new[] { (3, 500), (24, 800), (25, 700), (26, 0), (30, 1), (300, 9) })
        {
            world.Store.SetInt("level_score_" + level, score);
        }

        world.Store.SetInt("next_level", nextLevel);
        Assert.Equal(expected, PlayfabManager.ScoresToUpload());
        // With null for the answer's parts there is nothing to merge, so the coroutine only has
        // the upload left to do.
        world.Manager.StartCoroutine(world.Manager.PlayfabProcessData(null, null, null));
        world.Host.Step(2);
        Assert.Equal(expected.Length == 0 ? 0 : 1, world.Transport.Requests.Count(r => r.Call == "UpdateUserData"));
    }

    [Fact]
    public void Profile_updates_send_only_what_is_given_and_a_user_name_needs_the_password_setting()
    {
        var world = World();
        world.Manager.PlayfabProfileUpdate("Ann", "", "Male", "1990", "here");
        // The empty email sends nothing, and the gender is handed to the analytics without a
        // backend request.
        Assert.Equal(["UpdateUserTitleDisplayName"], world.Transport.Calls);
        Assert.Equal(UserGender.Male, EngineAnalytics.Gender);

        GameApp.Current.Backend.UsernamePassword = "";
        world.Manager.PlayfabUsername("ann", "123");
        // The list of calls is unchanged, so the missing password stopped the request before it
        // was sent.
        Assert.Equal(["UpdateUserTitleDisplayName"], world.Transport.Calls);
        Assert.Contains("ERROR: failed to update username (no password is set)", world.PlayfabLines);

        GameApp.Current.Backend.UsernamePassword = "654321";
        try
        {
            world.Manager.PlayfabUsername("ann", "123");
            var body = world.Transport.Single("AddUsernamePassword").Body;
            // The email is made from the second argument and the configured domain, and the
            // password comes from the settings and not from the caller.
            Assert.Equal(("ann", "123@" + GameApp.Current.Backend.EmailDomain, "654321"),
                (body.GetProperty("Username").GetString(), body.GetProperty("Email").GetString(), body.GetProperty("Password").GetString()));
            world.Answer("AddUsernamePassword", new AddUsernamePasswordResult { Username = "ann" });
            Assert.Contains("Username updated: ann", world.PlayfabLines);
            Assert.DoesNotContain(world.Log.Lines, l => l.Message.Contains("654321", StringComparison.Ordinal));
        }
        finally
        {
            // The settings hang on the static GameApp.Current, so the password is cleared even
            // when an assertion fails.
            GameApp.Current.Backend.UsernamePassword = "";
        }
    }
}
