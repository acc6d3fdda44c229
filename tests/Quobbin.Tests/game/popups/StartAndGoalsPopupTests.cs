/*
 * Checks the two popups around the start of a level: the one that previews a level before play and
 * the one that shows its goals once the level has started. Levels are added to a GameWorld as
 * JSON, with goals taken from the shared constants, and the popups are opened from a running
 * scene. The tests then read the popup fields and, where play follows, wait on the host until the
 * scene has changed or the game has started.
 */
using Quobbin.Art;
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Game.Scenes;
using Quobbin.Game.UI;
using Quobbin.Platform;
using Quobbin.Tests.Game.Scenes;
using Xunit;

namespace Quobbin.Tests.Game.Popups;

public class StartAndGoalsPopupTests
{
    /// <summary>
    /// Mixes two collecting goals with two score goals. The popups make counters for 12 and 4 only
    /// and show the score on its own; with two score goals, the first, 1500, is the one shown.
    /// </summary>
    private const string CollectAndScore = """
        {"$type": "Quobbin.Game.Common.CollectBlockGoal", "blockType": "Block2", "amount": 12},
        {"$type": "Quobbin.Game.Common.ReachScoreGoal", "score": 1500},
        {"$type": "Quobbin.Game.Common.CollectBlockerGoal", "blockerType": "Ice", "amount": 4},
        {"$type": "Quobbin.Game.Common.ReachScoreGoal", "score": 9000}
        """;

    /// <summary>
    /// No score goal here, so the popup must hide the score title and amount.
    /// </summary>
    private const string CollectOnly = """{"$type": "Quobbin.Game.Common.CollectBlockGoal", "blockType": "Ball", "amount": 3}""";

    /// <summary>
    /// Level 1 is always the one being played, because the popup needs a running scene to open in;
    /// the level argument only chooses what it previews. Callers must therefore add level 1 as
    /// well.
    /// </summary>
    private static StartGamePopup OpenStartPopup(GameWorld world, int level)
    {
        var scene = world.Play(1);
        scene.OpenPopup<StartGamePopup>(StartGamePopup.PATH, popup => popup.LoadLevelData(level));
        return Flow.WaitFor<StartGamePopup>(world, scene);
    }

    /// <summary>The goals, the stored stars (0: none); the counters shown, the stars lit, and the score goal's amount ("" when hidden).</summary>
    [Theory]
    [InlineData(CollectAndScore, 2, "12 4", 2, "1500")]
    [InlineData(CollectOnly, 3, "3", 3, "")]
    [InlineData(CollectOnly, 7, "3", 0, "")] // a value out of range lights nothing
    [InlineData(Flow.ScoreGoal20, 0, "", 0, "20")]
    public void The_start_popup_previews_the_level_number_its_stars_and_its_goals(string goals, int storedStars, string counters, int lit, string scoreAmount)
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, Flow.Pair));
        world.AddLevel(14, GameWorld.Level(14, Flow.Pair, goals: goals));
        // A stored count of 0 is tested as a missing key, the state of a level not yet won.
        if (storedStars != 0)
        {
            world.Store.SetInt(PrefKeys.LevelStars(14), storedStars);
        }

        var popup = OpenStartPopup(world, 14);

        Assert.Equal(14, popup.numLevel);
        Assert.Equal("Level 14", popup.levelText!.text);
        // Counts the lit stars by sprite, so 7 stored stars must give 0 and not 3.
        Assert.Equal(lit, new[] { popup.star1Image, popup.star2Image, popup.star3Image }.Count(s => s!.sprite == GameArt.Star));
        // One child per collecting goal, in the order of the level's list; the joined amounts "12
        // 4" therefore check count and order together.
        var elements = Enumerable.Range(0, popup.goalGroup!.childCount).Select(i => popup.goalGroup.GetChild(i).gameObject.GetComponent<GoalUiElement>()!);
        Assert.Equal(counters, string.Join(" ", elements.Select(e => e.targetAmount)));
        var hasScore = scoreAmount.Length > 0;
        // The general goal text and the score texts take turns: exactly one of the two is active.
        Assert.Equal(!hasScore, popup.goalText!.gameObject.activeSelf);
        Assert.Equal(hasScore, popup.scoreGoalTitleText!.gameObject.activeSelf);
        Assert.Equal(hasScore, popup.scoreGoalAmountText!.gameObject.activeSelf);
        if (hasScore)
        {
            Assert.Equal(scoreAmount, popup.scoreGoalAmountText.text);
        }
    }

    /// <summary>Window size and level width; whether the coming level is drawn scaled down.</summary>
    [Theory]
    [InlineData(1080, 2340, 9, true)]
    [InlineData(1080, 2340, 8, false)]
    [InlineData(1080, 1920, 9, false)]
    public void The_start_popup_sets_the_board_scaling_for_tall_screens_and_wide_levels(int width, int height, int columns, bool scaled)
    {
        var world = new GameWorld(width, height);
        world.AddLevel(1, GameWorld.Level(1, Flow.Pair));
        // A level of a single row with the wanted number of blocks. Only its width matters to the
        // scaling: 9 columns on 1080 x 2340 are scaled, while 8 columns, or the shorter 1920
        // screen, are not.
        world.AddLevel(2, GameWorld.Level(2, [string.Join(" ", Enumerable.Repeat("R", columns))]));

        OpenStartPopup(world, 2);

        // The flag is static, and opening the preview alone must set it, before the level itself
        // is played.
        Assert.Equal(scaled, GameScene.shouldScale);
    }

    [Fact]
    public void Play_stores_the_level_in_the_app_root_and_changes_to_the_game_scene_without_taking_a_life_and_close_only_closes()
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, Flow.Pair));
        world.AddLevel(6, GameWorld.Level(6, ["1 2 3 1 2", "3 1 2 3 1"]));
        var popup = OpenStartPopup(world, 6);
        // Kept to tell whether the scene was replaced: closing must leave it in place, pressing
        // play must not.
        var before = world.Scene;

        popup.OnCloseButtonPressed();
        world.Host.Advance(0.6f);
        Assert.Same(before, world.Scene);
        Assert.False(before.HasPopup());

        popup = OpenStartPopup(world, 6);
        Flow.Press(world, popup.playButton);
        // The level id is checked as well, since a different scene alone would not prove that
        // level 6 is the one being played.
        world.Host.RunUntil(() => world.Scene != before && world.Scene.level.id == 6, 5f);

        Assert.Equal(6, PuzzleMatchManager.instance!.lastSelectedLevel);
        Assert.Equal(5, Flow.Lives);
    }

    /// <summary>The stored avatar choice and whether a player picture is cached; the avatar shown (no social login in this edition).</summary>
    [Theory]
    [InlineData(0, false, "AvatarBoy")]
    [InlineData(1, false, "AvatarGirl")]
    [InlineData(1, true, "AvatarGirl")] // a cached picture is only used while logged in socially
    public void The_goals_popup_shows_the_chosen_avatar_and_closes_itself_to_start_play(int avatar, bool cached, string shown)
    {
        var world = new GameWorld();
        world.Store.SetInt(PrefKeys.AVATAR_SELECTED, avatar);
        world.AddLevel(1, GameWorld.Level(1, Flow.Pair, goals: CollectAndScore));
        // Its loader throws, so the test would fail if anything tried to load the picture's
        // pixels.
        var picture = new Sprite("me", 100, 50, 100f, () => throw new InvalidOperationException("not drawn headless"));
        GameApp.Current.PlayerPicture = () => cached ? picture : null;
        try
        {
            var scene = world.StartLevel(1);
            var popup = Flow.WaitFor<LevelGoalsPopup>(world, scene);
            Assert.Equal(shown, popup.avatarImage!.sprite!.name);
            Assert.Equal(2, popup.goalGroup!.childCount);
            Assert.False(popup.goalHeadline!.activeSelf);
            Assert.Equal("1500", popup.scoreGoalAmountText!.text);
            Assert.False(scene.gameStarted);

            // Timing starts once the popup has been found and ends when play begins, so the 0.05
            // tolerance covers the steps taken while waiting.
            var opened = world.Host.GameTime;
            world.Host.RunUntil(() => scene.gameStarted);
            Assert.Equal(LevelGoalsPopup.SHOW_TIME, world.Host.GameTime - opened, 0.05);
        }
        finally
        {
            // The property holds a function, so it is put back to one that returns null.
            GameApp.Current.PlayerPicture = static () => null;
        }
    }
}
