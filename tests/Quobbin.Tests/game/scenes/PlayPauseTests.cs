/*
 * Checks which popups stop a level's clock and which of them the back key may close. Open raises a
 * popup by name over a level in play and returns once it is on the scene's stack, so a limit read
 * straight afterwards is the paused value. PlayTimeLevel supplies the timed level for the
 * countdown and penalty tests. The remaining tests press Escape and follow the popup stack, and
 * several also confirm that the stored lives are still five.
 */
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Game.Scenes;
using Quobbin.Online.Social;
using Quobbin.Platform;
using Xunit;

namespace Quobbin.Tests.Game.Scenes;

/// <summary>
/// A level stands still behind the popups that the player opens, and the back key closes them:
/// the countdown, the penalty steps and the gravity waits wait for the player to come back.
/// </summary>
public class PlayPauseTests
{
    /// <summary>How each of the player's popups is opened over a level in play.</summary>
    public static TheoryData<string> PlayersPopups => new() { "settings", "booster purchase", "leave level", "social code" };

    /// <summary>
    /// Expects an empty popup stack: the wait at the end is met by whatever popup is on it, so one
    /// left open earlier would end the wait before the new one arrived.
    /// </summary>
    private static void Open(GameWorld world, GameScene scene, string popup)
    {
        switch (popup)
        {
            case "settings":
                scene.OnSettingsButtonPressed();
                break;
            case "booster purchase":
                // Emptying the stock first makes the press lead to the purchase popup rather than
                // to booster mode.
                world.Store.SetInt(PrefKeys.NumBoosters(scene.buyBooster1Button!.boosterType), 0);
                scene.OnBoosterButtonPressed(scene.buyBooster1Button);
                break;
            case "leave level":
                // With nothing open, the back key raises the question about leaving the level. The
                // key takes effect in the frames run below.
                world.Host.PressKey(KeyCode.Escape);
                break;
            case "social code":
                scene.OpenPopup<DeviceCodePopup>(DeviceCodePopup.PATH, code =>
                    code.Show(new DeviceLoginCode("ABCD-EFGH", new Uri("https://example.org/device"), TimeSpan.FromMinutes(5)), () => { }));
                break;
            // Kept out of PlayersPopups because this notice does not pause play; it has a test of
            // its own.
            case "regeneration notice":
                scene.OpenPopup<RegenLevelPopup>(GameScene.REGEN_LEVEL_POPUP);
                break;
            // Names are matched by hand, so a new entry in PlayersPopups needs a case here or its
            // theory run throws.
            default:
                throw new ArgumentOutOfRangeException(nameof(popup), popup, null);
        }

        // Popups may take some frames to arrive, so wait up to two seconds, then run two more
        // frames before the caller reads the scene.
        world.Host.RunUntil(() => scene.currentPopups.Count > 0, 2f);
        world.Host.Step(2);
    }

    /// <summary>
    /// The default of 30 seconds must stay below the 60 that the countdown test lets pass, or that
    /// test could no longer tell a paused clock from a slow one.
    /// </summary>
    private static GameScene PlayTimeLevel(GameWorld world, int seconds = 30, int penalty = 1)
    {
        world.AddLevel(1, GameWorld.Level(1, Flow.Pair, limitType: "Time", limit: seconds, penalty: penalty));
        return world.Play(1);
    }

    [Theory]
    [MemberData(nameof(PlayersPopups))]
    public void The_countdown_stands_still_behind_a_popup_of_the_player_and_goes_on_once_the_back_key_closed_it(string popup)
    {
        var world = new GameWorld();
        var scene = PlayTimeLevel(world);
        world.Host.Advance(3f);

        Open(world, scene, popup);
        var left = scene.currentLimit;
        Assert.True(scene.PlayPaused);

        // Twice the time the level had: without the pause it would be out of time.
        world.Host.Advance(60f);
        Assert.Equal(left, scene.currentLimit);
        Assert.False(scene.gameFinished);
        Assert.Single(scene.currentPopups);

        world.Host.PressKey(KeyCode.Escape);
        world.Host.Step(2);
        Assert.Empty(scene.currentPopups);
        Assert.False(scene.PlayPaused);

        // Two seconds of play show as one or two ticks, depending on how much of the current
        // second had passed when the popup opened. With 27 left, both 26 and 25 are accepted.
        world.Host.Advance(2f);
        Assert.Empty(scene.currentPopups);
        Assert.InRange(scene.currentLimit, left - 2, left - 1);
        Assert.Equal(5, Flow.Lives);
    }

    [Fact]
    public void The_regeneration_notice_of_the_level_itself_lets_the_countdown_run()
    {
        var world = new GameWorld();
        var scene = PlayTimeLevel(world);
        Open(world, scene, "regeneration notice");
        var left = scene.currentLimit;

        Assert.False(scene.PlayPaused);
        world.Host.Advance(3f);
        // Three seconds give two or three ticks, as the reading of left may fall anywhere within a
        // second.
        Assert.InRange(scene.currentLimit, left - 3, left - 2);
    }

    [Fact]
    public void A_penalty_counting_the_time_down_waits_behind_the_settings_and_finishes_after()
    {
        var world = new GameWorld();
        var scene = PlayTimeLevel(world, penalty: 5);

        // (2, 0) is a lone block: the tap costs five seconds, one each tenth of a second.
        world.Tap(scene, 2, 0);
        Assert.True(scene.applyingPenalty);
        Open(world, scene, "settings");
        var left = scene.currentLimit;

        world.Host.Advance(10f);
        Assert.Equal(left, scene.currentLimit);
        // Still applying after ten seconds, where five steps of a tenth would have ended within
        // one: the penalty was caught midway and is held, not dropped.
        Assert.True(scene.applyingPenalty);

        world.Host.PressKey(KeyCode.Escape);
        world.Host.Advance(1f);
        Assert.False(scene.applyingPenalty);
        // Opening the settings takes a few frames, in which a step of the penalty may already
        // land. If one of the five did, the other four bring the limit to left - 4; the
        // countdown's own tick can only lower it further.
        Assert.True(scene.currentLimit <= left - 4, $"{scene.currentLimit} left of {left}: the penalty did not finish");
    }

    [Fact]
    public void A_move_made_before_the_settings_opened_lands_behind_them_while_the_time_stands_still()
    {
        var world = new GameWorld();
        var scene = PlayTimeLevel(world);

        world.Tap(scene, 0, 0);
        Open(world, scene, "settings");
        var left = scene.currentLimit;
        // Long enough for the fall and the refill to end with the settings still open. Only the
        // limit is held; the move itself must complete and score.
        world.Host.Advance(5f);

        Assert.True(scene.IsBoardSettled);
        Assert.All(scene.tileEntities, piece => Assert.NotNull(piece));
        Assert.Equal(20, scene.gameState.score);
        Assert.Equal(left, scene.currentLimit);
    }

    [Fact]
    public void The_back_key_goes_back_one_step_at_a_time_however_often_it_is_pressed()
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, Flow.Pair));
        var scene = world.Play(1);
        var seen = new List<string>();

        scene.OnSettingsButtonPressed();
        world.Host.Step(3);
        // The first press closes the settings, the second asks about leaving, the third withdraws
        // the question and the fourth asks again. The loop so ends with the question open, which
        // the fifth press below must close before the board takes taps.
        for (var press = 0; press < 4; press++)
        {
            world.Host.PressKey(KeyCode.Escape);
            world.Host.Step(3);
            seen.Add(scene.currentPopups.Count == 0 ? "none" : scene.currentPopups.Peek().GetComponent<Popup>()!.popupPath);
        }

        // Off the settings, then the leave question and back to the board, twice.
        Assert.Equal(["none", GameScene.EXIT_GAME_POPUP, "none", GameScene.EXIT_GAME_POPUP], seen);
        world.Host.PressKey(KeyCode.Escape);
        world.Host.Step(3);
        Assert.True(scene.AcceptsTaps);
        Assert.Equal(5, Flow.Lives);
    }

    /// <summary>The popups of the level's own course, which lead on by themselves or by their buttons.</summary>
    public static TheoryData<string> CoursePopups => new() { "goals", "out of moves", "win" };

    [Theory]
    [MemberData(nameof(CoursePopups))]
    public void The_back_key_leaves_the_popups_of_the_level_course_alone(string popup)
    {
        var world = new GameWorld();
        GameScene scene;
        Popup top;
        switch (popup)
        {
            case "goals":
                world.AddLevel(1, GameWorld.Level(1, Flow.Pair));
                // StartLevel returns while the goals popup is still to come, which lets WaitFor
                // catch it before play begins.
                scene = world.StartLevel(1);
                top = Flow.WaitFor<LevelGoalsPopup>(world, scene);
                break;
            case "out of moves":
                scene = Flow.RunOutOfLimit(world);
                top = Flow.WaitFor<NoMovesOrTimePopup>(world, scene);
                break;
            default:
                scene = Flow.Win(world);
                top = Flow.WaitFor<WinPopup>(world, scene);
                break;
        }

        world.Host.PressKey(KeyCode.Escape);
        world.Host.Step(3);
        world.Host.PressKey(KeyCode.Escape);
        world.Host.Step(3);

        // Checking both the top popup and the count rules out two failures: the key closing the
        // popup, and the key stacking the leave question over it.
        Assert.Same(top.gameObject, scene.currentPopups.Peek());
        Assert.Single(scene.currentPopups);
        if (popup == "goals")
        {
            // The goals still start play when their time is up.
            world.Host.RunUntil(() => scene.gameStarted, LevelGoalsPopup.SHOW_TIME + 1f);
        }
    }
}
