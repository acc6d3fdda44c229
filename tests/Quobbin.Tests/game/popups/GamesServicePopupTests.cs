/*
 * Runs the home and level scenes headless and checks what the achievements popup, the leaderboards
 * popup and the unlock card show. Each test puts its preferences in the world before the scene
 * starts, clears the popups the scene opened by itself, then clicks or opens something and
 * advances the clock before reading the result. The popup under test is read from the top of the
 * scene's stack, so leftovers there would spoil the check. Most tests run without a backend; the
 * last one installs the app with a recording transport and answers its calls by hand, to step
 * through the login.
 */
using Quobbin.Art;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Game.UI;
using Quobbin.Platform;
using Quobbin.Templates;
using Quobbin.Tests.Game.Scenes;
using Xunit;

namespace Quobbin.Tests.Game.Popups;

public class GamesServicePopupTests
{
    /// <summary>
    /// The last value is compared only when the opened popup has a LeaderboardsPopup component, so
    /// in the achievements case it only fills the column.
    /// </summary>
    public static TheoryData<string, string, string, bool> Buttons => new()
    {
        // Scene, the button pressed, the popup that opens, whether it shows both leaderboards.
        { SceneTemplates.HOME_SCENE, "AchievementsButton", AchievementsPopup.PATH, false },
        { SceneTemplates.HOME_SCENE, "LeaderboardsButton", LeaderboardsPopup.PATH, true },
        { SceneTemplates.LEVEL_SCENE, "StarCounter", LeaderboardsPopup.PATH, false },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void The_home_screens_buttons_and_the_maps_star_counter_open_the_games_service_screens(string scene, string button, string path, bool bothBoards)
    {
        using var world = new SceneWorld();
        world.SetInt(PrefKeys.LAST_PLAYED, 0);
        world.Start(scene);
        CloseAll(world);

        // The click only starts the opening; the 0.6 seconds after it let the popup arrive before
        // the stack is read.
        world.Host.Click(GameObject.Find(button)!);
        world.Host.Advance(0.6f);

        Assert.Equal(path, world.Popups.Last());
        // The cast gives both branches a common type, since the home scene and the map are
        // different classes.
        var top = (scene == SceneTemplates.HOME_SCENE ? (BaseScene)world.Home : world.Map).currentPopups.Peek();
        if (top.GetComponent<LeaderboardsPopup>() is { } boards)
        {
            // From the home screen the popup starts on the level board with the switch visible;
            // from the star counter it starts on the star board with the switch hidden.
            Assert.Equal(bothBoards, boards.boardSwitch!.activeSelf);
            Assert.Equal(bothBoards ? GamesCatalogue.LevelBoard : GamesCatalogue.StarBoard, boards.Board);
        }
    }

    [Fact]
    public void The_achievements_screen_lights_the_unlocked_ones_and_shows_how_far_the_locked_ones_have_come()
    {
        using var world = new SceneWorld();
        // Next level 18 means 17 levels done, and the stars add up to 3+3+3+2 = 11. The rows below
        // are worked out from these two numbers and the stored steps.
        world.SetInt(PrefKeys.NEXT_LEVEL, 18);
        world.SetStars(3, 3, 3, 2);
        world.SetInt(PrefKeys.ACHIEVEMENT_STEPS + GPGSIds.achievement_level_10, 10);
        // The stored 22 is above the 17 levels done, and the row shows 22/30: stored steps count
        // where they are ahead. Level 20 has none stored and shows 17/20.
        world.SetInt(PrefKeys.ACHIEVEMENT_STEPS + GPGSIds.achievement_level_30, 22);
        world.Start(SceneTemplates.HOME_SCENE);
        CloseAll(world);

        world.Home.OpenPopup<Popup>(AchievementsPopup.PATH);
        world.Host.Advance(0.6f);
        var popup = world.Home.currentPopups.Peek().GetComponent<AchievementsPopup>()!;

        Assert.Equal(GamesCatalogue.Achievements.Count, popup.rows.Count);
        // The 49 is the size of the catalogue, and the row numbers 30 and 31 below depend on its
        // order, so adding or moving achievements means updating these literals.
        Assert.Equal("1 of 49 unlocked", popup.summaryText!.text);
        Assert.Equal(AchievementsPopup.OFFLINE, popup.noticeText!.text);
        string Shown(int i) => (popup.rows[i].unlocked ? "+" : "-") + popup.rows[i].titleText!.text + " " + popup.rows[i].progressText!.text;
        Assert.Equal(["+Level 10 10/10", "-Level 20 17/20", "-Level 30 22/30"], Enumerable.Range(0, 3).Select(Shown));
        // 11 stars are capped at the goal of 10, yet that row stays locked: full progress made
        // locally does not light it, unlike Level 10 with its 10 stored steps.
        Assert.Equal(["-10 stars 10/10", "-50 stars 11/50"], new[] { 30, 31 }.Select(Shown));
        Assert.True(popup.rows[0].trophy!.activeSelf && !popup.rows[0].padlock!.activeSelf && popup.rows[1].padlock!.activeSelf);
    }

    [Fact]
    public void Offline_the_leaderboards_show_the_players_own_row_lit_and_say_the_rankings_need_the_backend()
    {
        using var world = new SceneWorld();
        world.SetInt(PrefKeys.NEXT_LEVEL, 6);
        world.SetStars(3, 2, 1);
        world.Start(SceneTemplates.HOME_SCENE);
        CloseAll(world);
        var shown = new List<string>();
        void Record(string board, string tab, IReadOnlyList<LeaderboardRow> rows) => shown.Add(board + "/" + tab + ":" + string.Join(",", rows.Select(r => r.Name + "=" + r.Value)));
        // Subscribed before the popup opens, because opening it already reports the first set of
        // rows.
        GameApp.Current.Events.LeaderboardRowsShown += Record;
        try
        {
            world.Home.OpenPopup<Popup>(LeaderboardsPopup.PATH);
            world.Host.Advance(0.6f);
            var popup = world.Home.currentPopups.Peek().GetComponent<LeaderboardsPopup>()!;
            Assert.Equal(LeaderboardsPopup.OFFLINE, popup.statusText!.text);
            Assert.True(popup.rows[0].row!.IsPlayer);
            Assert.Equal(Palette.GoldLight, popup.rows[0].background!.color);

            // Switching the board keeps the friends tab, and the tab click after it keeps the
            // stars board, which gives the three reports expected at the end, one per view.
            world.Host.Click(PopupWorld.Find(popup, "BoardSwitch", "StarsButton"));
            world.Host.Advance(0.2f);
            world.Host.Click(PopupWorld.Find(popup, "EveryoneTab"));
            world.Host.Advance(0.2f);
        }
        finally
        {
            // Runs even when an assertion above fails, so the handler does not stay on the app's
            // event.
            GameApp.Current.Events.LeaderboardRowsShown -= Record;
        }

        // Next level 6 gives 5 levels done, and 3+2+1 gives 6 stars.
        Assert.Equal(["progress/friends:You=5", "stars/friends:You=6", "stars/everyone:You=6"], shown);
    }

    [Fact]
    public void New_unlocks_show_one_card_above_the_scene_that_is_no_popup_takes_no_taps_and_goes_away()
    {
        using var world = new SceneWorld();
        world.Start(SceneTemplates.HOME_SCENE);
        CloseAll(world);
        var popups = world.Popups.Count;
        var manager = PlayfabManager.INSTANCE!;

        // All three unlocks come before the next step, so they share one card; the repeated
        // level_10 is dropped, leaving two names and "and 1 more".
        manager.UnlockAchievement("level_10", GPGSIds.achievement_level_10);
        manager.UnlockAchievement("level_20", GPGSIds.achievement_level_20);
        manager.UnlockAchievement("level_10", GPGSIds.achievement_level_10);
        world.Host.Step();

        var toast = GameObject.Find(AchievementToast.OBJECT_NAME)!.GetComponent<AchievementToast>()!;
        Assert.Equal(["level_10", "level_20"], toast.Showing.Select(a => a.Name));
        Assert.Equal("Level 10 and 1 more", toast.nameText!.text);
        Assert.Equal(popups, world.Popups.Count);
        Assert.False(world.Home.HasPopup());
        var graphics = new List<Image>();
        toast.gameObject.GetComponentsInChildren(graphics);
        // A graphic that is a raycast target would catch taps meant for the scene beneath.
        Assert.All(graphics, g => Assert.False(g.raycastTarget));

        // One slide in, the hold and one slide out, plus a margin of 0.1 seconds.
        world.Host.Advance(AchievementToast.SLIDE_TIME * 2 + AchievementToast.HOLD_TIME + 0.1f);
        Assert.False(toast.IsShowing);
        Assert.False(toast.card!.gameObject.activeSelf);
    }

    [Fact]
    public void A_row_shows_the_players_picture_where_one_is_kept_and_the_built_in_avatar_otherwise()
    {
        using var world = new SceneWorld();
        world.SetInt(PrefKeys.NEXT_LEVEL, 3);
        // Two kept friends with 30 and 1; the player, with 2 levels done, lands between them in
        // the rows.
        world.World.Store.SetString(PrefKeys.PROGRESS_FRIENDS, "F1,30#F2,1");
        world.Start(SceneTemplates.HOME_SCENE);
        CloseAll(world);
        // The drawing callback throws, so the test passes only while nothing paints the sprite; it
        // is compared by reference alone.
        var picture = new Sprite("F1", 8, 8, 100f, () => throw new InvalidOperationException("not drawn headless"));
        // The picture has to be kept before the popup opens and fills its rows.
        Assert.True(AvatarLoader.Store("F1", picture));

        world.Home.OpenPopup<Popup>(LeaderboardsPopup.PATH);
        world.Host.Advance(0.6f);
        var rows = world.Home.currentPopups.Peek().GetComponent<LeaderboardsPopup>()!.rows;

        Assert.Equal(["F1", "", "F2"], rows.Select(r => r.row!.PlayFabId));
        Assert.Same(picture, rows[0].avatarImage!.sprite);
        Assert.Equal(ImageShape.Circle, rows[0].avatarImage!.shape);
        Assert.All(rows.Skip(1), r => Assert.Same(GameArt.Avatar(girl: false), r.avatarImage!.sprite));
    }

    [Fact]
    public void Opened_before_the_login_answers_the_leaderboards_say_offline_then_show_the_backends_friends_with_the_player_lit()
    {
        using var world = new SceneWorld();
        var transport = new Quobbin.Tests.Services.RecordingTransport();
        // Installs the app directly instead of through the world's Start, so that the launch can
        // carry the recording transport as its backend.
        GameApp.Install(world.Host.Engine, new GameLaunch { Scene = SceneTemplates.HOME_SCENE, Backend = new BackendTarget { Transport = transport } });
        world.Host.Step(2);
        CloseAll(world);

        world.Home.OpenPopup<Popup>(LeaderboardsPopup.PATH);
        world.Host.Advance(0.6f);
        var popup = world.Home.currentPopups.Peek().GetComponent<LeaderboardsPopup>()!;
        Assert.Equal(LeaderboardsPopup.OFFLINE, popup.statusText!.text);
        Assert.DoesNotContain("GetFriendLeaderboard", transport.Calls);

        // The popup is still open here and must move from offline to loading by itself once the
        // login answers.
        transport.Single("LoginWithAndroidDeviceID").Ok(new Quobbin.Online.LoginResult { PlayFabId = "ME", SessionTicket = "T" });
        world.Host.Step(2);
        Assert.Equal(LeaderboardsPopup.LOADING, popup.statusText!.text);
        var ask = transport.Single("GetFriendLeaderboard");
        Assert.Equal("progress", ask.Body.GetProperty("StatisticName").GetString());
        // Positions count from 0 while the shown ranks count from 1. The id "ME" matches the
        // login's, so that row reads "You" instead of its display name "Me".
        ask.Ok(new Quobbin.Online.GetLeaderboardResult
        {
            Leaderboard = [new() { PlayFabId = "B", DisplayName = "Bob", StatValue = 30, Position = 0 }, new() { PlayFabId = "ME", DisplayName = "Me", StatValue = 12, Position = 1 }],
        });
        world.Host.Step(2);

        Assert.Equal("", popup.statusText!.text);
        // Inactive rows are left out, so the check covers just what is visible.
        Assert.Equal([("1", "Bob", false), ("2", "You", true)], popup.rows.Where(r => r.gameObject.activeSelf).Select(r => (r.rankText!.text, r.nameText!.text, r.row!.IsPlayer)));
        Assert.Equal(Palette.GoldLight, popup.rows[1].background!.color);
        Assert.Equal(Palette.Panel, popup.rows[0].background!.color);
    }

    /// <summary>Closes what the scene opened by itself (the daily gift, the feedback question).</summary>
    private static void CloseAll(SceneWorld world)
    {
        foreach (var scene in new[] { GameObject.Find(Quobbin.Game.Scenes.HomeScene.OBJECT_NAME), GameObject.Find(Quobbin.Game.Scenes.LevelScene.OBJECT_NAME) })
        {
            // A scene that is not loaded is null and skipped. The popup check is repeated after
            // each close, so several popups go one by one, each given 0.6 seconds to leave.
            while (scene?.GetComponent<BaseScene>() is { } s && s.HasPopup())
            {
                s.CloseCurrentPopup();
                world.Host.Advance(0.6f);
            }
        }
    }
}
