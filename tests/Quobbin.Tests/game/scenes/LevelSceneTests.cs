/*
 * Opens the level map in a simulated world and checks what the player meets there: button faces
 * and stars, popups, achievement and leaderboard reports, friends' avatars, the avatar's walk and
 * scrolling. Most tests seed stored values through OpenMap, which starts the scene, and then read
 * the live map through world.Map and world.Button or the requests gathered in the world's lists.
 * Values must be stored before the scene starts, because the map is checked as it stands after
 * loading. A further world.Visit loads the map again in the same run, which separates what happens
 * once from what repeats. The parsing, naming and catch-up helpers are tested directly, without a
 * map.
 */
using System.Numerics;
using Quobbin.Art;
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Game.Scenes;
using Quobbin.Game.UI;
using Quobbin.Platform;
using Quobbin.Templates;
using Xunit;

namespace Quobbin.Tests.Game.Scenes;

public class LevelSceneTests
{
    /// <summary>
    /// Public because it is a parameter type of a public theory method, which C# does not allow to
    /// be less accessible than the method.
    /// </summary>
    public enum Face
    {
        Current,
        Played,
        Locked,
    }

    /// <summary>
    /// fill runs before the scene starts and seeds stored values; beforeStart is handed to Start
    /// for state on live singletons such as SetupManager.INSTANCE, which fill is too early for. The
    /// caller owns the returned world and disposes it.
    /// </summary>
    private static SceneWorld OpenMap(Action<SceneWorld>? fill = null, Action? beforeStart = null)
    {
        var world = new SceneWorld();
        // Marks the feedback question as already asked, so its popup does not turn up in
        // world.Popups when a test stores a next level of 5 or more. It is set before fill, so a
        // test can still override it.
        world.SetInt(PrefKeys.FEEDBACK, 1);
        fill?.Invoke(world);
        world.Start(SceneTemplates.LEVEL_SCENE, beforeStart);
        return world;
    }

    /// <summary>
    /// Tells the face from the sprite alone. Locked is the fallback for a sprite that is neither of
    /// the other two.
    /// </summary>
    private static Face FaceOf(LevelButton button)
    {
        var sprite = button.buttonImage!.sprite;
        return sprite == GameArt.LevelCurrent ? Face.Current : sprite == GameArt.LevelPlayed ? Face.Played : Face.Locked;
    }

    /// <summary>
    /// Both conditions matter: a played level with no stars still has its star objects active, only
    /// with a different sprite, and must count as 0.
    /// </summary>
    private static int LitStars(LevelButton button)
        => new[] { button.star1!, button.star2!, button.star3! }.Count(s => s.activeSelf && s.GetComponent<Image>()!.sprite == GameArt.Star);

    [Fact]
    public void A_new_player_sees_level_one_current_with_the_shine_everything_else_locked_and_no_star_report()
    {
        using var world = OpenMap();
        var map = world.Map;

        Assert.Equal(SetupManager.MAX_LEVEL, map.levelButtons.Count);
        Assert.Equal(Face.Current, FaceOf(world.Button(1)));
        Assert.True(world.Button(1).shineAnimation!.activeSelf);
        Assert.False(world.Button(1).star1!.activeSelf);
        Assert.All(map.levelButtons.Skip(1), b => Assert.Equal(Face.Locked, FaceOf(b)));
        Assert.All(map.levelButtons.Skip(1), b => Assert.False(b.shineAnimation!.activeSelf));
        // 300 levels with three stars each make the 900.
        Assert.Equal("0/900", map.starsText!.text);
        Assert.Empty(world.Leaderboards);
        Assert.Empty(world.Achievements);
        Assert.Same(world.Button(1), map.currentButton);
    }

    /// <summary>
    /// A next level of 0 counts as level 1, and 301 leaves level 300 played. In the last two rows
    /// unlockLevel 20 outranks the stored 8: level 20 becomes current, and level 12 shows three
    /// stars although none are stored for it.
    /// </summary>
    [Theory]
    [InlineData(8, 0, 3, Face.Played, 2)]
    [InlineData(8, 0, 5, Face.Played, 0)]
    [InlineData(8, 0, 7, Face.Played, 3)]
    [InlineData(8, 0, 8, Face.Current, 0)]
    [InlineData(8, 0, 9, Face.Locked, 0)]
    [InlineData(0, 0, 1, Face.Current, 0)]
    [InlineData(301, 0, 300, Face.Played, 0)]
    [InlineData(8, 20, 12, Face.Played, 3)]
    [InlineData(8, 20, 20, Face.Current, 0)]
    public void Each_button_shows_played_with_its_stars_current_or_locked(int nextLevel, int unlockLevel, int level, Face face, int lit)
    {
        using var world = OpenMap(
            w =>
            {
                w.SetInt(PrefKeys.NEXT_LEVEL, nextLevel);
                // The values go to level 1 onwards in order, so level 3 has 2 stars, level 5 has
                // none and level 7 has 3.
                w.SetStars(1, 1, 2, 3, 0, 1, 3);
            },
            () => SetupManager.INSTANCE!.unlockLevel = unlockLevel);

        var button = world.Button(level);
        Assert.Equal(face, FaceOf(button));
        Assert.Equal(lit, LitStars(button));
        // The star objects appear on played levels only, even when none of them is lit.
        Assert.Equal(face == Face.Played, button.star1!.activeSelf);
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), button.numLevelText!.text);
    }

    /// <summary>
    /// With 899 stars level 17 is the one short of three (299 x 3 + 2), so the map marks it. With
    /// 900 there is no challenge and the mark stays on the last level.
    /// </summary>
    [Theory]
    [InlineData(899, true, 17)]
    [InlineData(900, false, 300)]
    public void With_every_level_done_the_star_challenge_marks_the_first_level_below_three_stars(int stars, bool challenge, int marked)
    {
        using var world = OpenMap(w =>
        {
            // One past the last level, which is how the store says that every level is done.
            w.SetInt(PrefKeys.NEXT_LEVEL, 301);
            for (var level = 1; level <= 300; level++)
            {
                w.SetInt(PrefKeys.LevelStars(level), 3);
            }

            if (stars == 899)
            {
                w.SetInt(PrefKeys.LevelStars(17), 2);
            }
        });

        Assert.Equal(challenge, world.Map.starChallenge);
        Assert.Equal(challenge ? [StarChallengePopup.PATH] : [], world.Popups);
        Assert.Equal(challenge ? 1 : 0, world.GetInt(PrefKeys.STAR_CHALLENGE));
        // The marked level keeps its played face too; only currentButton and the avatar's place
        // single it out.
        Assert.All(world.Map.levelButtons, b => Assert.Equal(Face.Played, FaceOf(b)));
        Assert.Same(world.Button(marked), world.Map.currentButton);
        Assert.Equal(stars + "/900", world.Map.starsText!.text);
        Assert.Equal(world.Map.AvatarSpot(world.Button(marked)), world.Map.avatar!.gameObject.rectTransform.anchoredPosition);
    }

    [Fact]
    public void The_star_challenge_notice_shows_once_per_challenge()
    {
        using var world = OpenMap(w =>
        {
            w.SetInt(PrefKeys.NEXT_LEVEL, 301);
            w.SetStars(2);
        });
        world.Visit(SceneTemplates.LEVEL_SCENE);
        // The list spans both visits, so a single entry shows that the second one added no notice.
        Assert.Equal([StarChallengePopup.PATH], world.Popups);

        // All stars collected: the challenge is over and its notice may show again for a later one.
        for (var level = 1; level <= 300; level++)
        {
            world.SetInt(PrefKeys.LevelStars(level), 3);
        }

        // The flag is cleared as the map loads, not when the stars are stored, so another visit is
        // needed before reading it.
        world.Visit(SceneTemplates.LEVEL_SCENE);
        Assert.Equal(0, world.GetInt(PrefKeys.STAR_CHALLENGE));
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(301, true)]
    public void The_feedback_question_comes_once_after_level_four(int nextLevel, bool asked)
    {
        // Built without OpenMap, which would store the question as already asked.
        using var world = new SceneWorld();
        world.SetInt(PrefKeys.NEXT_LEVEL, nextLevel);
        world.Start(SceneTemplates.LEVEL_SCENE);
        world.Visit(SceneTemplates.LEVEL_SCENE);

        // Counts this popup alone, so another notice opened by the same progress does not disturb
        // the result.
        Assert.Equal(asked ? 1 : 0, world.Popups.Count(p => p == LevelScene.FEEDBACK_POPUP));
        Assert.Equal(asked ? 1 : 0, world.GetInt(PrefKeys.FEEDBACK));
    }

    [Fact]
    public void The_first_visit_catches_up_achievements_in_order_and_reports_a_changed_star_total_once()
    {
        using var world = OpenMap(w =>
        {
            w.SetInt(PrefKeys.NEXT_LEVEL, 35);
            for (var level = 1; level <= 34; level++)
            {
                w.SetInt(PrefKeys.LevelStars(level), level <= 18 ? 3 : 2);
            }
        });

        // 18 x 3 + 16 x 2 = 86 stars.
        Assert.Equal(
            ["level_10=" + GPGSIds.achievement_level_10, "level_20=" + GPGSIds.achievement_level_20, "level_30=" + GPGSIds.achievement_level_30,
             "stars_10=" + GPGSIds.achievement_10_stars, "stars_50=" + GPGSIds.achievement_50_stars,
             "stars_50=" + GPGSIds.achievement_50_stars],
            world.Achievements);
        // The changed total is reported on top of the catch-up, which is why stars_50 stands twice
        // in the list above: once as a catch-up step and once with this report.
        Assert.Equal(["stars=" + GPGSIds.leaderboard_stars + ":86"], world.Leaderboards);
        Assert.Equal(86, world.GetInt(PrefKeys.STARS));
        // Both checks are stored as done, and the next visit below repeats none of the catch-up.
        Assert.Equal(1, world.GetInt(LevelScene.LEVEL_CHECK));
        Assert.Equal(1, world.GetInt(LevelScene.STAR_CHECK));

        // The lists keep growing across visits, so they are emptied to see the next visit alone.
        world.Achievements.Clear();
        world.Leaderboards.Clear();
        world.Visit(SceneTemplates.LEVEL_SCENE);
        Assert.Empty(world.Achievements);
        Assert.Empty(world.Leaderboards);

        // Level 34 goes from 2 to 3 stars, so the total of 87 differs from the stored 86. That
        // brings one new report with stars_50, the highest step reached, but no second catch-up.
        world.SetInt(PrefKeys.LevelStars(34), 3);
        world.Visit(SceneTemplates.LEVEL_SCENE);
        Assert.Equal(["stars=" + GPGSIds.leaderboard_stars + ":87"], world.Leaderboards);
        Assert.Equal(["stars_50=" + GPGSIds.achievement_50_stars], world.Achievements);
    }

    [Theory]
    [InlineData(9, 9, "")]
    [InlineData(10, 10, "level_10 stars_10")]
    [InlineData(29, 149, "level_10 level_20 stars_10 stars_50 stars_100")]
    [InlineData(300, 900, "level_10 .. level_300 stars_10 stars_50 .. stars_900")]
    public void The_catch_ups_unlock_each_step_in_order_up_to_the_progress(int nextLevel, int starTotal, string expected)
    {
        var seen = new List<string>();
        // Kept under no name because only its construction matters: it sets up the engine that the
        // game object and GameApp.Current below rely on.
        _ = new Quobbin.Platform.Hosting.HeadlessHost(new Quobbin.Platform.EngineOptions { Seed = 1, DataPath = TestFolders.New() });
        var manager = new GameObject("Manager").AddComponent<PlayfabManager>();
        void Record(string name, string id) => seen.Add(name);
        GameApp.Current.OnlineEvents.AchievementUnlockRequested += Record;
        try
        {
            MapAchievements.CatchUpLevels(manager, nextLevel);
            MapAchievements.CatchUpStars(manager, starTotal);
        }
        finally
        {
            // Unsubscribes even when a catch-up throws, so the handler does not outlive the test.
            GameApp.Current.OnlineEvents.AchievementUnlockRequested -= Record;
        }

        // Level steps come before star steps, the same order as the two calls above.
        var all = MapAchievements.LEVEL_STEPS.Select(MapAchievements.LevelName).Concat(MapAchievements.STAR_STEPS.Select(MapAchievements.StarName));
        // Expected text with ".." stands for the full list of steps, and the names written around
        // it are not compared. Removing empty entries turns "" into an empty list instead of one
        // blank name.
        var wanted = expected.Contains("..", StringComparison.Ordinal) ? all.ToList() : expected.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
        Assert.Equal(wanted, seen);
    }

    /// <summary>
    /// Entries are split by '#', id and level by a comma. An entry without a comma, id or numeric
    /// level is dropped, while a third field is ignored: "c,3,extra" still gives c:3.
    /// </summary>
    [Theory]
    [InlineData("", new string[0])]
    [InlineData("a,12", new[] { "a:12" })]
    [InlineData("a,12#b,12#c,3", new[] { "a:12", "b:12", "c:3" })]
    [InlineData("a,12#broken#b,x#,5#c,3,extra#d,", new[] { "a:12", "c:3" })]
    [InlineData("#a,1#", new[] { "a:1" })]
    public void Friends_progress_reads_id_and_level_pairs_and_skips_bad_entries(string stored, string[] expected)
        => Assert.Equal(expected, FriendsProgress.Parse(stored).Select(f => f.PlayerId + ":" + f.LevelWon));

    [Fact]
    public void Friends_stand_on_the_level_after_their_best_and_bad_or_off_map_entries_are_skipped()
    {
        // ann and bob won 12 and stand on 13; fay won 0 and stands on 1. x has no level, zz is no
        // number, dan would need level 301 and eve's -1 is below the map.
        using var world = OpenMap(w => w.World.Store.SetString(PrefKeys.PROGRESS_FRIENDS, "ann,12#bob,12#x#cid,zz#dan,300#eve,-1#fay,0"));

        Assert.Equal(2, world.Button(13).friends!.childCount);
        Assert.Equal(1, world.Button(1).friends!.childCount);
        // The sum over all buttons proves that the skipped friends were not placed somewhere else.
        Assert.Equal(3, world.Map.levelButtons.Sum(b => b.friends!.childCount));
        Assert.All(
            Enumerable.Range(0, 2).Select(i => world.Button(13).friends!.GetChild(i).gameObject),
            avatar => Assert.True(avatar.activeSelf && avatar.GetComponent<LevelAvatar>()!.HasAvatar()));
    }

    [Fact]
    public void While_logged_in_socially_a_friend_without_a_picture_is_hidden_and_one_with_a_picture_shows_it()
    {
        var picture = Sprite.Solid("ann", Color.white);
        using var world = OpenMap(
            w => w.World.Store.SetString(PrefKeys.PROGRESS_FRIENDS, "ann,12#bob,12"),
            () =>
            {
                // Login and picture must be in place before the map starts, since the avatars are
                // judged as they were created.
                PlayfabManager.INSTANCE!.isFacebookAuthenticated = true;
                AvatarLoader.Store("ann", picture);
            });

        var avatars = Enumerable.Range(0, 2).Select(i => world.Button(13).friends!.GetChild(i).gameObject).ToList();
        // Children follow the stored order, so index 0 is ann and index 1 is bob.
        Assert.True(avatars[0].activeSelf);
        Assert.Same(picture, avatars[0].GetComponent<LevelAvatar>()!.avatarImage!.sprite);
        Assert.False(avatars[1].activeSelf);

        // The player's own avatar falls back to the chosen built-in one.
        Assert.Same(GameArt.AvatarBoy, world.Map.avatar!.avatarImage!.sprite);
    }

    [Fact]
    public void After_a_won_frontier_level_the_avatar_waits_then_walks_to_the_next_level_and_floats()
    {
        using var world = OpenMap(
            w => w.SetInt(PrefKeys.NEXT_LEVEL, 8),
            () =>
            {
                // The state left by winning level 7 for the first time: the map puts the avatar on
                // 7 and walks it to 8, the stored next level.
                PuzzleMatchManager.instance!.lastSelectedLevel = 7;
                PuzzleMatchManager.instance.unlockedNextLevel = true;
            });
        var avatar = world.Map.avatar!;
        var rect = avatar.gameObject.rectTransform;
        var from = world.Map.AvatarSpot(world.Button(7));
        var to = world.Map.AvatarSpot(world.Button(8));

        // The checks fall at 0.45 s (still waiting), 0.95 s (between the two spots) and 1.45 s
        // (arrived). Changing the delay or the walk time in the scene moves these windows.
        world.Host.Advance(0.45f);
        Assert.Equal(from, rect.anchoredPosition);
        Assert.False(avatar.floating);

        world.Host.Advance(0.5f);
        Assert.NotEqual(from, rect.anchoredPosition);
        Assert.NotEqual(to, rect.anchoredPosition);

        world.Host.Advance(0.5f);
        Assert.Equal(to, rect.anchoredPosition);
        Assert.True(avatar.floating);
        world.Host.Advance(0.5f);
        // Floating shows in animOffset, separate from the anchored position that was just compared
        // with the target.
        Assert.NotEqual(Vector2.Zero, rect.animOffset);
    }

    [Fact]
    public void The_friends_progress_is_refreshed_on_every_third_visit_of_a_run()
    {
        using var world = OpenMap();
        // The counter is read from the type, so it carries over from one load of the scene to the
        // next. Opening the map is the first visit, hence 1 at the start; every third visit brings
        // it back to 0.
        var counts = new List<int> { LevelScene.updateCounter };
        for (var i = 0; i < 5; i++)
        {
            world.Visit(SceneTemplates.LEVEL_SCENE);
            counts.Add(LevelScene.updateCounter);
        }

        Assert.Equal([1, 2, 0, 1, 2, 0], counts);
    }

    [Fact]
    public void The_map_opens_scrolled_to_the_level_to_play_and_the_wheel_and_a_drag_move_it()
    {
        // Level 150 is far from both ends of the map, so it can be brought to the middle of the
        // screen.
        using var world = OpenMap(w => w.SetInt(PrefKeys.NEXT_LEVEL, 150));
        var centre = world.Button(150).buttonImage!.rectTransform.CanvasRect.center;
        Assert.Equal(world.Host.Engine.Screen.CanvasHeight / 2f, centre.Y, 1f);

        var scroll = world.Map.scrollRect!;
        var before = scroll.Offset;
        // Puts the pointer over the map before the wheel turns.
        world.Host.Engine.Input.MovePointer(world.Host.Engine.Screen.CanvasToScreen(new Vector2(540f, 900f)));
        world.Host.Engine.Input.Wheel = 1f;
        world.Host.Advance(1f);
        Assert.Equal(before + scroll.wheelStep, scroll.Offset, 1f);

        var input = world.Host.Engine.Input;
        var screen = world.Host.Engine.Screen;
        input.PressPointer(screen.CanvasToScreen(new Vector2(100f, 1200f)));
        world.Host.Step();
        // Moves the held pointer 20 units per frame, so the scroll view sees a continuous drag
        // rather than a jump.
        for (var y = 1180f; y >= 800f; y -= 20f)
        {
            input.PressPointer(screen.CanvasToScreen(new Vector2(100f, y)));
            world.Host.Step();
        }

        input.ReleasePointer(screen.CanvasToScreen(new Vector2(100f, 800f)));
        world.Host.Step();
        // The drag covers 400 units, from 1200 to 800; asking for 350 leaves room for a small loss
        // at its start.
        Assert.True(scroll.Offset < before + scroll.wheelStep - 350f, "dragging up shows later levels");
    }

    [Theory]
    [InlineData(9, 5, true, LevelButton.PressOutcome.Locked)]
    [InlineData(8, 0, true, LevelButton.PressOutcome.BuyLives)]
    [InlineData(8, 5, false, LevelButton.PressOutcome.NotAvailable)]
    [InlineData(8, 5, true, LevelButton.PressOutcome.StartGame)]
    [InlineData(3, 5, true, LevelButton.PressOutcome.StartGame)]
    public void A_level_button_starts_its_level_unless_locked_out_of_lives_or_missing(int level, int lives, bool fileExists, LevelButton.PressOutcome outcome)
    {
        // Each refused case breaks one condition and keeps the others good, so the outcome can
        // only come from that condition. Level 3 shows that an already played level can be started
        // again.
        using var world = OpenMap(w =>
        {
            w.SetInt(PrefKeys.NEXT_LEVEL, 8);
            w.SetInt(PrefKeys.NUM_LIVES, lives);
            if (fileExists)
            {
                w.World.AddLevel(level, GameWorld.Level(level, ["1 2", "2 1"]));
            }
        });

        Assert.Equal(outcome, world.Button(level).Outcome());
    }

    [Fact]
    public void Tapping_a_visible_level_without_lives_opens_the_lives_popup_and_the_back_key_closes_it_then_leaves()
    {
        using var world = OpenMap(w =>
        {
            w.SetInt(PrefKeys.NEXT_LEVEL, 8);
            w.SetInt(PrefKeys.NUM_LIVES, 0);
        });

        // The map opens at the next level, so button 8 is on screen and can be clicked.
        world.Host.Click(world.Button(8).buttonImage!.gameObject);
        world.Host.Step(10);
        Assert.Equal([BuyLivesPopup.PATH], world.Popups);

        world.Host.PressKey(KeyCode.Escape);
        // Gives the popup time to close; the back key leaves the map only once no popup is open.
        world.Host.Step(40);
        Assert.False(world.Map.HasPopup());

        // Pressed twice in a row, and the map must still end up in the home scene.
        world.Host.PressKey(KeyCode.Escape);
        world.Host.PressKey(KeyCode.Escape);
        world.Host.Advance(1.5f);
        Assert.Equal(SceneTemplates.HOME_SCENE, world.Host.Engine.ActiveSceneName);
    }

    [Theory]
    [InlineData(9)] // locked
    [InlineData(8)] // open, but without a level file
    public void A_level_that_cannot_be_played_says_so_under_a_title(int level)
    {
        using var world = OpenMap(w => w.SetInt(PrefKeys.NEXT_LEVEL, 8));

        world.Host.Click(world.Button(level).buttonImage!.gameObject);
        world.Host.Advance(0.8f);

        var alert = world.Map.currentPopups.Peek().GetComponent<AlertPopup>()!;
        Assert.False(string.IsNullOrWhiteSpace(alert.titleText!.text), "the ribbon has a title");
        // The body text may be broken into lines to fit, so line breaks are turned back into
        // spaces before comparing.
        Assert.Equal(LevelButton.NOT_AVAILABLE_TEXT, alert.bodyText!.text.Replace('\n', ' '));
    }

    /// <summary>
    /// A newly known name replaces the stored one. Stored lines without a tab or an id are dropped,
    /// as are known pairs with a blank name or id. A tab or line break inside a name becomes a
    /// space, because those characters separate the fields and entries of the stored text.
    /// </summary>
    [Theory]
    [InlineData("", "ann=Ann Lee", "ann:Ann Lee")]
    [InlineData("ann\tAnn\n", "ann=Annabel|bob=Bob", "ann:Annabel bob:Bob")]
    [InlineData("ann\tAnn\nbroken\n\tnoid\n", "bob=  |=Nobody|cid=Cid\tTab\nLine", "ann:Ann cid:Cid Tab Line")]
    public void Friend_names_merge_by_id_and_keep_out_blanks_and_line_breaks(string stored, string known, string expected)
    {
        var pairs = known.Split('|').Select(p => p.Split('=')).Select(p => ((string?)p[0], (string?)p[1]));
        var merged = FriendNames.Merge(stored, pairs);
        // Parses the merged text again, so the test also covers that Merge writes what Parse can
        // read.
        Assert.Equal(expected, string.Join(" ", FriendNames.Parse(merged).Select(n => n.Key + ":" + n.Value)));
    }

    /// <summary>
    /// Seven letters still fit whole, as in Annabel; the eleven of Bartholomew are cut to seven and
    /// an ellipsis. Outer spaces are trimmed before the first word is taken.
    /// </summary>
    [Theory]
    [InlineData("Ann Lee", "Ann")]
    [InlineData("  Bob  ", "Bob")]
    [InlineData("Bartholomew Smith", "Barthol\u2026")]
    [InlineData("Annabel", "Annabel")]
    public void A_name_on_the_map_is_the_first_name_cut_short(string name, string shown)
        => Assert.Equal(shown, FriendNames.Short(name));

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void Friends_on_one_level_carry_their_names_under_their_pictures_and_no_two_names_overlap(int w, int h)
    {
        // In the first lambda w is the world and hides the width; in the second, w and h are the
        // screen size, set before the map is laid out.
        using var world = OpenMap(w =>
        {
            w.World.Store.SetString(PrefKeys.PROGRESS_FRIENDS, "ann,12#bob,12#cid,12#dan,3");
            w.World.Store.SetString(PrefKeys.FRIEND_NAMES, "ann\tAnnabel Lee\nbob\tBartholomew\ncid\tCid\n");
            // Puts the player on level 13 as well, beside the three friends whose best is 12,
            // which is the crowded case.
            w.SetInt(PrefKeys.NEXT_LEVEL, 13);
        }, () => Engine.Current.Screen.Resize(w, h));

        var avatars = Enumerable.Range(0, 3).Select(i => world.Button(13).friends!.GetChild(i).gameObject.GetComponent<LevelAvatar>()!).ToList();
        Assert.Equal(["Annabel", "Barthol\u2026", "Cid"], avatars.Select(a => a.nameText!.text));
        var tags = avatars.Select(a => a.nameTag!.rectTransform.CanvasRect).ToList();
        for (var i = 0; i < tags.Count; i++)
        {
            var picture = avatars[i].gameObject.rectTransform.CanvasRect;
            // Canvas y grows downwards: the tag must start at the picture's lower edge or below
            // it, give or take one unit, and share its centre.
            Assert.True(tags[i].y >= picture.yMax - 1f && Math.Abs(tags[i].center.X - picture.center.X) < 1f, $"name {i} under its picture");
            var text = avatars[i].nameText!;
            // Estimates the width as letters x font size x average letter width, with a hair of
            // tolerance for rounding.
            Assert.True(text.text.Length * text.fontSize * Quobbin.Platform.UI.TextWrap.LETTER_WIDTH <= text.rectTransform.CanvasRect.width + 0.01f, $"'{text.text}' fits its tag");
            Assert.True(text.fontSize >= 24f, "readable");
            for (var j = i + 1; j < tags.Count; j++)
            {
                // The friends stand in a row, so the names have to be apart horizontally; touching
                // edges are accepted.
                Assert.True(tags[i].xMax <= tags[j].x || tags[j].xMax <= tags[i].x, $"names {i} and {j} apart");
            }
        }

        // The row stands clear of its own level's button and of the player's avatar beside it.
        var own = world.Button(13).buttonImage!.gameObject.rectTransform.CanvasRect;
        var player = world.Map.avatar!.gameObject.rectTransform.CanvasRect;
        foreach (var part in tags.Concat(avatars.Select(a => a.gameObject.rectTransform.CanvasRect)))
        {
            // A negative gap means that the two rectangles overlap; zero, where they only touch,
            // passes.
            Assert.False(Apart(part, own) < 0f || Apart(part, player) < 0f, $"{part} clear of the level {own} and the player {player}");
        }

        // A friend without a known name carries no tag and stands as before.
        Assert.False(world.Button(4).friends!.GetChild(0).gameObject.GetComponent<LevelAvatar>()!.IsNamed);
    }

    /// <summary>
    /// Gives the larger of the horizontal and vertical gaps, so it is negative only when the
    /// rectangles overlap on both axes. With equal heights of 10, x ranges 0-10 and 12-20 give
    /// max(2, -10) = 2, while 0-10 and 6-14 give max(-4, -10) = -4.
    /// </summary>
    private static float Apart(UiRect a, UiRect b)
        => MathF.Max(MathF.Max(a.x - b.xMax, b.x - a.xMax), MathF.Max(a.y - b.yMax, b.y - a.yMax));
}
