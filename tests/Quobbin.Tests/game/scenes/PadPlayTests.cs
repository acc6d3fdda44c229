/*
 * Drives a started level through gamepad buttons on the headless host and reads the outcome from
 * the scene. Start builds the one-level world and hands back both halves, the world to send input
 * through and the scene to check. Press delivers a button in a single frame, while PressAndWait
 * also runs the clock on, for presses whose effect comes only after the button's animation.
 */
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Platform;
using Xunit;

namespace Quobbin.Tests.Game.Scenes;

public class PadPlayTests
{
    private static (GameWorld World, GameScene Scene) Start()
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, ["1 1 2 1", "3 2 3 3", "2 2 2 2", "1 3 2 1"], limit: 10));
        // Stock has to be in place before play: pressing a booster with a count of zero opens the
        // purchase popup instead of picking it.
        foreach (var type in Enum.GetValues<BoosterType>())
        {
            world.Store.SetInt(PrefKeys.NumBoosters(type), 2);
        }

        return (world, world.Play(1));
    }

    private static void Press(GameWorld world, PadButton button)
    {
        world.Host.PressKey(PadButtons.Key(button));
        world.Host.Step();
    }

    /// <summary>A press, then the button's own animation before it acts.</summary>
    private static void PressAndWait(GameWorld world, PadButton button)
    {
        Press(world, button);
        world.Host.Advance(0.2f);
    }

    [Fact]
    public void The_shoulders_step_through_the_booster_buttons_and_past_either_end_put_the_booster_back()
    {
        var (world, scene) = Start();
        var shown = new[] { scene.buyBooster1Button, scene.buyBooster2Button, scene.buyBooster3Button, scene.buyBooster4Button }
            .Where(b => b is not null && b.gameObject.activeInHierarchy).ToList();
        Assert.True(shown.Count >= 2, "the level shows fewer than two booster buttons");

        var picked = new List<object?>();
        // One press more than there are buttons: with four shown, presses one to four pick them in
        // order and the fifth leaves booster mode, recorded as null.
        for (var i = 0; i <= shown.Count; i++)
        {
            PressAndWait(world, PadButton.RightShoulder);
            picked.Add(scene.boosterMode ? scene.currentBoosterButton : null);
        }

        Assert.Equal([.. shown, null], picked);

        // From no booster, stepping left enters at the last button, and one step right from there
        // leaves booster mode again.
        PressAndWait(world, PadButton.LeftShoulder);
        Assert.Same(shown[^1], scene.currentBoosterButton);
        PressAndWait(world, PadButton.RightShoulder);
        Assert.False(scene.boosterMode);
    }

    [Fact]
    public void Start_opens_the_in_game_settings_and_closes_them_again()
    {
        var (world, scene) = Start();

        Press(world, PadButton.Start);
        world.Host.RunUntil(() => scene.currentPopups.Count > 0, 2f);
        Assert.Equal(GameScene.IN_GAME_SETTINGS_POPUP, scene.currentPopups.Peek().GetComponent<Quobbin.Core.Popup>()!.popupPath);

        Press(world, PadButton.Start);
        Assert.Empty(scene.currentPopups);
    }

    [Fact]
    public void The_d_pad_and_south_play_the_board_as_the_arrows_and_enter_do()
    {
        var (world, scene) = Start();
        Press(world, PadButton.South); // shows the cursor
        var start = scene.cursorCell;

        Press(world, PadButton.Right);
        Press(world, PadButton.Down);

        // The expected cell is worked out from wherever the cursor first appeared, one column
        // right and then one row down, so the test assumes no starting cell.
        Assert.Equal(scene.MoveCursor(scene.MoveCursor(start, 1, 0), 0, 1), scene.cursorCell);
    }
}
