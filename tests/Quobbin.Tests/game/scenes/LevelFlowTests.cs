/*
 * Checks what happens once a level is decided: paying to continue, giving up, replaying, going on
 * to the next level, and the popups that must make way for the result. The Flow helpers play a
 * level to its end by win or by spent limit, wait for a popup of a given type, and press its
 * buttons. A test then follows the chain from the out-of-moves offer to the lose popup, or from
 * the win popup to the next level, and reads coins, lives and scene state after each link. Waiting
 * comes before pressing, since the popups open some time after the deciding move.
 */
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Game.Scenes;
using Quobbin.Game.UI;
using Quobbin.Platform;
using Xunit;

namespace Quobbin.Tests.Game.Scenes;

public class LevelFlowTests
{
    /// <summary>
    /// The move that uses up the limit collects the two Block1 and so completes the first goal,
    /// while the five Block3 stay open. The level is thus lost with one finished and one unfinished
    /// goal in its row.
    /// </summary>
    private const string TwoCollectGoals = """
        {"$type": "Quobbin.Game.Common.CollectBlockGoal", "blockType": "Block1", "amount": 2},
        {"$type": "Quobbin.Game.Common.CollectBlockGoal", "blockType": "Block3", "amount": 5}
        """;

    /// <summary>Limit kind; the offer's texts; the limit and its text right after continuing.</summary>
    [Theory]
    [InlineData(LimitType.Moves, "Out of moves!", "Add +5 extra moves to continue.", 5, "5")]
    [InlineData(LimitType.Time, "Out of time!", "Add +15 extra seconds to continue.", 14, "00:14")]
    public void Continuing_with_enough_coins_pays_and_resumes_on_the_same_board(LimitType type, string title1, string title2, int limitAfter, string textAfter)
    {
        var world = new GameWorld();
        var scene = Flow.RunOutOfLimit(world, type);
        var offer = Flow.WaitFor<NoMovesOrTimePopup>(world, scene);
        Assert.True(scene.gameFinished);
        Assert.Equal(title1, offer.title1Text!.text);
        Assert.Equal(title2, offer.title2Text!.text);
        // With a price of 90 and a balance of 500, continuing must leave 410.
        Assert.Equal("90", offer.costText!.text);
        Assert.Equal("500", offer.numCoinsText!.text);
        Assert.Equal(type == LimitType.Moves, offer.movesGroup!.activeSelf);
        Assert.Equal(type == LimitType.Time, offer.timeGroup!.activeSelf);
        // Taken before paying, so that the comparison below shows the level resumed and was not
        // laid out again.
        var board = Board.Codes(scene);

        Flow.Press(world, offer.playButton);

        Assert.Equal(410, world.Store.GetInt(PrefKeys.NUM_COINS));
        Assert.False(scene.gameFinished);
        // Five extra moves on a spent limit give 5. The fifteen extra seconds already read 14,
        // because the clock has run on while the offer closed.
        Assert.Equal(limitAfter, scene.currentLimit);
        Assert.Equal(textAfter, scene.gameUi!.limitText!.text);
        Assert.Equal(board, Board.Codes(scene));
        Assert.False(scene.HasPopup());
        Assert.True(scene.AcceptsTaps);
    }

    [Fact]
    public void A_second_press_while_the_offer_closes_pays_and_continues_only_once()
    {
        var world = new GameWorld();
        var scene = Flow.RunOutOfLimit(world);
        var offer = Flow.WaitFor<NoMovesOrTimePopup>(world, scene);

        Flow.Press(world, offer.playButton);
        // Puts the limit back to 0, so that a second continuation would show as 5 instead of
        // vanishing among the moves already granted.
        scene.currentLimit = 0;
        Flow.Press(world, offer.playButton);

        // One payment leaves 410; a second one would leave 320.
        Assert.Equal(410, world.Store.GetInt(PrefKeys.NUM_COINS));
        Assert.Equal(0, scene.currentLimit);
    }

    [Fact]
    public void Continuing_short_of_coins_spends_nothing_and_comes_back_through_the_coins_popup_with_the_new_balance()
    {
        var world = new GameWorld();
        // 50 coins are too few for the price of 90, so the press must lead to the coins popup and
        // not to a payment.
        world.Store.SetInt(PrefKeys.NUM_COINS, 50);
        var scene = Flow.RunOutOfLimit(world);
        world.RegisterSounds("Button");
        var offer = Flow.WaitFor<NoMovesOrTimePopup>(world, scene);

        Flow.Press(world, offer.playButton);
        var coinsPopup = Flow.WaitFor<BuyCoinsPopup>(world, scene);
        Assert.Equal(50, world.Store.GetInt(PrefKeys.NUM_COINS));
        // The offer has made way for the coins popup and does not wait beneath it, which is why a
        // new offer is expected later.
        Assert.Single(scene.currentPopups);
        Assert.Contains("Button", world.SoundsPlayed);

        // Adds 100 coins to the untouched 50 while the coins popup is open. Closing it then brings
        // a newly built offer that shows 150, and paying 90 from that leaves 60.
        PuzzleMatchManager.instance!.coinsSystem!.BuyCoins(100);
        coinsPopup.OnCloseButtonPressed();
        var again = Flow.WaitFor<NoMovesOrTimePopup>(world, scene);
        Assert.NotSame(offer, again);
        Assert.Equal("150", again.numCoinsText!.text);
        Assert.Equal("Out of moves!", again.title1Text!.text);

        Flow.Press(world, again.playButton);
        Assert.Equal(60, world.Store.GetInt(PrefKeys.NUM_COINS));
        Assert.Equal(5, scene.currentLimit);
    }

    [Fact]
    public void Giving_up_takes_one_life_and_the_lose_popup_copies_the_goal_row_with_ticks_and_crosses()
    {
        var world = new GameWorld();
        var scene = Flow.RunOutOfLimit(world, goal: TwoCollectGoals);
        var offer = Flow.WaitFor<NoMovesOrTimePopup>(world, scene);
        // Running out of moves has not cost a life yet; one is taken when the player gives up.
        Assert.Equal(5, Flow.Lives);

        Flow.Press(world, offer.exitButton);
        var lose = Flow.WaitFor<LosePopup>(world, scene);

        Assert.Equal(4, Flow.Lives);
        Assert.Equal("Level 1", lose.levelText!.text);
        Assert.Equal("20", lose.scoreText!.text);
        // Reads the copied goals in the order of the row, so the lists below also check that the
        // order was kept.
        var copies = Enumerable.Range(0, lose.goalGroup!.childCount).Select(i => lose.goalGroup.GetChild(i).gameObject.GetComponent<GoalUiElement>()!).ToList();
        Assert.Equal([true, false], copies.Select(c => c.isCompleted));
        Assert.Equal([true, false], copies.Select(c => c.tickImage!.activeSelf));
        Assert.Equal([false, true], copies.Select(c => c.crossImage!.activeSelf));
        Assert.Equal([BlockType.Block1, BlockType.Block3], copies.Select(c => ((CollectBlockGoal)c.currentGoal!).blockType));
        // The level has collect goals and no score goal, so that group must stay hidden.
        Assert.False(lose.scoreGoalGroup!.activeSelf);
    }

    /// <summary>With a life the replay lays the level out again for free; without, the lives popup opens over the result.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Replaying_lays_the_same_level_out_again_without_taking_a_life(bool hasLife)
    {
        var world = new GameWorld();
        var scene = Flow.RunOutOfLimit(world, goal: TwoCollectGoals);
        Assert.Contains(HudCounters(scene), c => c.isCompleted);
        Flow.Press(world, Flow.WaitFor<NoMovesOrTimePopup>(world, scene).exitButton);
        var lose = Flow.WaitFor<LosePopup>(world, scene);
        if (!hasLife)
        {
            // Emptied only now that the lose popup is up, since giving up has already taken its
            // life and left 4.
            world.Store.SetInt(PrefKeys.NUM_LIVES, 0);
        }

        // Counts how often a level is laid out during the replay: a doubled replay would show as
        // 2, and a refused one has to stay at 0.
        var laidOut = 0;
        void OnLaidOut(GameScene s) => laidOut++;
        GameApp.Current.Events.LevelLaidOut += OnLaidOut;
        try
        {
            Flow.Press(world, lose.replayButton);
            world.Host.Step(2);
        }
        finally
        {
            // Removed even when the press throws, so the handler does not stay attached to the
            // app's events after the test.
            GameApp.Current.Events.LevelLaidOut -= OnLaidOut;
        }

        if (hasLife)
        {
            Assert.Equal(1, laidOut);
            Assert.NotNull(Flow.Top<LevelGoalsPopup>(scene));
            Assert.All(HudCounters(scene), c => Assert.False(c.isCompleted));
            Assert.Single(scene.currentPopups);
            world.Host.RunUntil(() => scene.gameStarted);
            // The level's own limit of 1 is back, along with a score of 0 and unticked goals.
            // Lives stay at 4, the number left by giving up.
            Assert.Equal(1, scene.currentLimit);
            Assert.Equal(0, scene.gameState.score);
            Assert.False(scene.gameFinished);
            Assert.Equal(4, Flow.Lives);
        }
        else
        {
            Assert.Equal(0, laidOut);
            Assert.NotNull(Flow.Top<BuyLivesPopup>(scene));
            // The lives popup lies over the lose popup and does not replace it, so the result is
            // still there once the upper one closes.
            Assert.Equal(2, scene.currentPopups.Count);
            Assert.True(lose.gameObject.activeInHierarchy);
        }
    }

    /// <summary>
    /// Collects the live goal counters from the HUD. After a new layout the row can still hold
    /// destroyed children, which have to be passed over or the old ticks would be counted with the
    /// new ones.
    /// </summary>
    private static List<GoalUiElement> HudCounters(GameScene scene)
    {
        var row = scene.gameUi!.goalUi!.group!;
        return Enumerable.Range(0, row.childCount).Select(i => row.GetChild(i).gameObject)
            .Where(o => !o.IsDestroyed).Select(o => o.GetComponent<GoalUiElement>()).OfType<GoalUiElement>().ToList();
    }

    /// <summary>Whether level 2 is installed; the next button then plays it in the same scene, else the result stays.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_next_button_plays_the_next_level_in_the_same_scene(bool nextInstalled)
    {
        var world = new GameWorld();
        if (nextInstalled)
        {
            // Twelve cells with one hole, marked by a dot. The hole gets no background tile, hence
            // the 11 tiles expected below, and the limit of 12 tells this level from the first.
            world.AddLevel(2, GameWorld.Level(2, ["1 2 3 1", ". 2 3 1", "3 1 2 3"], limit: 12));
        }

        var scene = Flow.Win(world);
        var win = Flow.WaitFor<WinPopup>(world, scene);

        Flow.Press(world, win.nextButton);
        world.Host.Step(2);

        Assert.Same(scene, world.Scene);
        // The selected level moves on only if the next one exists; otherwise it stays at 1 and so
        // keeps matching the level in the scene.
        Assert.Equal(nextInstalled ? 2 : 1, PuzzleMatchManager.instance!.lastSelectedLevel);
        if (nextInstalled)
        {
            Assert.Equal(2, scene.level.id);
            Assert.Equal(12, scene.currentLimit);
            Assert.False(scene.gameFinished);
            Assert.NotNull(Flow.Top<LevelGoalsPopup>(scene));
            // Leaves out destroyed roots, so a single match means that the first level's tiles
            // were removed and not left beneath the new ones.
            var backgrounds = world.Host.Engine.Roots.Where(r => r.name == GameScene.BACKGROUND_TILES && !r.IsDestroyed).ToList();
            Assert.Single(backgrounds);
            Assert.Equal(11, backgrounds[0].transform.childCount);
            world.Host.RunUntil(() => scene.gameStarted);
        }
        else
        {
            Assert.Equal(1, scene.level.id);
            Assert.Same(win, Flow.Top<WinPopup>(scene));
        }
    }

    [Fact]
    public void With_a_map_scene_the_result_offers_to_leave_and_next_without_a_further_level_goes_there()
    {
        var world = new GameWorld();
        var scene = Flow.Win(world);
        var win = Flow.WaitFor<WinPopup>(world, scene);
        Assert.True(win.leaveButton!.activeSelf);

        Flow.Press(world, win.nextButton);
        // The change of scene takes a while, so the world runs until the map is active, for 3
        // seconds at most. The check after it reports a map that did not arrive.
        world.Host.RunUntil(() => world.Host.Engine.ActiveSceneName == Quobbin.Templates.SceneTemplates.LEVEL_SCENE, 3f);

        Assert.Equal(Quobbin.Templates.SceneTemplates.LEVEL_SCENE, world.Host.Engine.ActiveSceneName);
    }

    [Fact]
    public void The_next_level_after_the_last_one_changes_nothing_in_the_scene()
    {
        var world = new GameWorld();
        var scene = Flow.Win(world);
        Flow.WaitFor<WinPopup>(world, scene);
        // Pretends that the last level was just played, although level 1 is in the scene; NextGame
        // must then neither raise the number nor load anything.
        PuzzleMatchManager.instance!.lastSelectedLevel = SetupManager.MAX_LEVEL;

        scene.NextGame();

        Assert.Equal(SetupManager.MAX_LEVEL, PuzzleMatchManager.instance.lastSelectedLevel);
        Assert.Equal(1, scene.level.id);
        Assert.True(scene.gameFinished);
    }

    [Fact]
    public void The_settings_button_opens_the_in_game_settings_and_closes_the_top_popup_when_one_is_open()
    {
        var world = new GameWorld();
        // Registers a plain popup under the path the scene asks for, which is enough to test the
        // opening and closing without the real settings content.
        world.Host.Engine.Resources.RegisterTemplate(GameScene.IN_GAME_SETTINGS_POPUP, Flow.PlainPopup("InGameSettingsPopup"));
        world.AddLevel(1, GameWorld.Level(1, Flow.Pair));
        var scene = world.Play(1);
        // Waits out a popup's closing time after the level starts, so the click meets a scene with
        // nothing on top.
        world.Host.Advance(Popup.CLOSE_ANIMATION_TIME);
        var button = GameObject.Find(Quobbin.Templates.FlowTemplates.SETTINGS_BUTTON)!;

        world.Host.Click(button);
        world.Host.Advance(0.2f);
        Assert.Equal(GameScene.IN_GAME_SETTINGS_POPUP, scene.currentPopups.Peek().GetComponent<Popup>()!.popupPath);

        // The in-game settings lift the button above themselves and their panel, as that popup does when it starts.
        button.transform.SetParent(scene.canvas!.transform, false);
        // The same button now acts on the open popup and closes it; a second settings popup would
        // leave HasPopup true.
        world.Host.Click(button);
        world.Host.Advance(0.2f);
        Assert.False(scene.HasPopup());
    }

    /// <summary>A leave-level question or the settings, opened while the last move falls, give way to the level's end.</summary>
    [Theory]
    [InlineData(false, "back key")]
    [InlineData(true, "back key")]
    [InlineData(false, "settings")]
    [InlineData(true, "settings")]
    public void What_was_opened_during_the_deciding_move_closes_when_the_level_ends_and_costs_no_life(bool won, string opener)
    {
        var world = new GameWorld();
        // The deciding move has been made but its result popup is not open yet, which leaves a
        // short time in which the player can still open something.
        var scene = won ? Flow.Win(world) : Flow.RunOutOfLimit(world);
        if (opener == "back key")
        {
            world.Host.PressKey(KeyCode.Escape);
        }
        else
        {
            scene.OnSettingsButtonPressed();
        }

        world.Host.Step(3);
        Assert.Single(scene.currentPopups);

        if (won)
        {
            Flow.WaitFor<WinPopup>(world, scene);
        }
        else
        {
            Flow.WaitFor<NoMovesOrTimePopup>(world, scene);
        }

        // One popup means that the question or the settings closed before the result came up. The
        // five lives show that closing the question this way did not count as leaving the level.
        Assert.Single(scene.currentPopups);
        Assert.Equal(5, Flow.Lives);

        // Once the level is decided the settings button rests: the result popup stays.
        scene.OnSettingsButtonPressed();
        world.Host.Step(3);
        Assert.Single(scene.currentPopups);
    }
}
