/*
 * Plays the game through key presses alone: a cursor on the board, number keys for boosters, and a
 * focus that moves among the buttons of popups and menus. Keys sends the presses one frame apart,
 * and the tests then read the cursor, the board text or the focused button's name. The first key
 * on a board only brings up the cursor, so most board tests spend one key on that and then set
 * cursorCell directly to the cell they need. Cells are numbered row by row from the top left, so
 * on a board four wide (2,1) is cell 6.
 */
using System.Numerics;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Game.UI;
using Quobbin.Platform;
using Xunit;

namespace Quobbin.Tests.Game.Scenes;

public class KeyboardPlayTests
{
    // (0,0)-(1,0) a red pair with ice on (0,0); (2,1)-(3,1) a blue pair; six greens around (1,2).
    private static readonly string[] Board5 = ["1* 1 2 1", "3 2 3 3", "2 2 2 2", "1 3 2 1"];

    /// <summary>
    /// Two dynamites are stored before the level starts, for the test that places one with the
    /// keyboard. The limit of 10 is the baseline for telling whether a key press cost a move.
    /// </summary>
    private static (GameWorld World, GameScene Scene) Start(string[] rows, int limit = 10)
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, rows, limit: limit));
        world.Store.SetInt(PrefKeys.NumBoosters(BoosterType.Dynamite), 2);
        return (world, world.Play(1));
    }

    /// <summary>
    /// Takes KeyCode names separated by spaces, spelled exactly as in the enum, since Enum.Parse
    /// throws on an unknown name. A frame runs after each key, so that repeated keys count as
    /// separate presses.
    /// </summary>
    private static void Keys(GameWorld world, string keys)
    {
        foreach (var key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            world.Host.PressKey(Enum.Parse<KeyCode>(key));
            world.Host.Step();
        }
    }

    /// <summary>
    /// In the first board, cells 0 to 3 are passed over: 0 is iced and 1 to 3 have no equal
    /// neighbour. Cell 4 matches the iced block above it, so ice rules out a cell as the cursor's
    /// start but not as a partner. In the second, H lies at row 2, column 2, which is 2 * 4 + 2 =
    /// 10.
    /// </summary>
    [Theory]
    [InlineData(new[] { "1* 2 3 1", "1 3 2 3", "2 1 2 3" }, 4)] // the first free block with a partner, not the iced one
    [InlineData(new[] { "1 2 1 2", "2 1 2 1", "1 2 H 2" }, 10)] // a booster is playable on its own
    [InlineData(new[] { "1 2 1", "2 1 2", "1 2 1" }, 4)] // nothing to play: the middle
    public void The_cursor_first_appears_on_the_first_playable_cell_and_the_first_key_does_not_press(string[] rows, int cell)
    {
        var (world, scene) = Start(rows);
        var board = Board.Codes(scene);

        // Enter is the telling key here, because on a visible cursor it would press the cell, and
        // in the second board set off the booster. The unchanged board and limit show that it only
        // revealed the cursor.
        Keys(world, "Enter");

        Assert.True(scene.cursorShown);
        Assert.Equal(cell, scene.cursorCell);
        Assert.Equal(board, Board.Codes(scene));
        Assert.Equal(10, scene.currentLimit);
    }

    [Fact]
    public void The_cursor_first_appears_on_the_hinted_move()
    {
        var (world, scene) = Start(Board5);
        world.Host.RunUntil(() => scene.suggestedMatch, 8f);
        // The expected cell is the first hinted block without a blocker, as an iced block may
        // belong to the hint but cannot be pressed.
        var hinted = scene.CellOf(scene.suggestedMatchBlocks.First(p => scene.blockers[scene.CellOf(p)] is null));

        Keys(world, "Down");

        Assert.Equal(hinted, scene.cursorCell);
    }

    /// <summary>
    /// Five times Down from cell 0 stops in the last row at 12, and Right then gives 13. The last
    /// case walks a square: 0, 4, 5, 1, 0.
    /// </summary>
    [Theory]
    [InlineData("Right", 1)]
    [InlineData("Right Right Right Right Right", 3)] // stops at the right edge
    [InlineData("Left Up", 0)] // stays in the corner
    [InlineData("Down Down Down Down Down Right", 13)]
    [InlineData("Down Right Up Left", 0)]
    public void Arrow_keys_move_the_cursor_one_cell_and_keep_it_on_the_board(string keys, int cell)
    {
        var (world, scene) = Start(Board5);
        Keys(world, "Left"); // shows the cursor
        // The cursor appears on a playable cell, not in the corner, so it is moved to a known
        // start before the keys under test.
        scene.cursorCell = 0;

        Keys(world, keys);

        Assert.Equal(cell, scene.cursorCell);
    }

    [Fact]
    public void Enter_or_space_presses_the_cell_under_the_cursor_as_a_tap()
    {
        var (world, scene) = Start(Board5);
        Keys(world, "Right");
        scene.cursorCell = scene.ToIndex(2, 1);

        Keys(world, "Space");

        Assert.Equal(9, scene.currentLimit);
        // Read one frame after the press, so the pair at (2,1) and (3,1) shows as two gaps that
        // the blocks above have not yet filled.
        Assert.Equal("1* 1 2 1|3 2 _ _|2 2 2 2|1 3 2 1", Board.Codes(scene));

        // An iced cell does nothing, as a tap on it.
        world.Settle(scene);
        scene.cursorCell = 0;
        Keys(world, "Enter");
        Assert.Equal(9, scene.currentLimit);
    }

    [Fact]
    public void A_number_key_picks_its_booster_and_enter_places_it_under_the_cursor()
    {
        var (world, scene) = Start(Board5);
        Keys(world, "Right");
        scene.cursorCell = scene.ToIndex(3, 3);

        Keys(world, "Alpha3");
        world.Host.Advance(0.2f);
        Assert.True(scene.boosterMode);
        Assert.Same(scene.buyBooster3Button, scene.currentBoosterButton);

        Keys(world, "Enter");

        // Placing the dynamite ends booster mode, turns the block at (3,3) into D and lowers the
        // stock from 2 to 1, but leaves the limit at 10, just as with the pointer.
        Assert.False(scene.boosterMode);
        Assert.Equal("D", Board.Code(scene, scene.ToIndex(3, 3)));
        Assert.Equal(1, world.Store.GetInt(PrefKeys.NumBoosters(BoosterType.Dynamite)));
        Assert.Equal(10, scene.currentLimit);
    }

    [Fact]
    public void Moving_the_mouse_hands_the_board_back_to_the_pointer()
    {
        var (world, scene) = Start(Board5);
        Keys(world, "Right");
        Assert.True(scene.cursorShown);

        world.Host.Engine.Input.MovePointer(new Vector2(3f, 4f));
        // The pointer's movement is picked up only when a frame runs, so the cursor is still shown
        // until this step.
        world.Host.Step();

        Assert.False(scene.cursorShown);
    }

    /// <summary>The cursor's cell; then how many pieces light up and which booster shows on the pressed cell.</summary>
    [Theory]
    [InlineData(2, 0, 0, null)] // a lone block
    [InlineData(0, 0, 0, null)] // iced
    [InlineData(2, 1, 2, null)]
    [InlineData(1, 2, 6, "Dynamite")]
    public void The_group_a_press_would_take_lights_up_with_the_booster_it_would_earn(int x, int y, int lit, string? preview)
    {
        var (world, scene) = Start(Board5);
        var hover = GameObject.Find("BoardHover")!.GetComponent<BoardHover>()!;
        Keys(world, "Right");
        scene.cursorCell = scene.ToIndex(x, y);
        // cursorCell was set directly, so a frame must pass before the hover works out the group
        // for the new cell. At (1,2) that group is the whole row of four, (1,1) above it and (2,3)
        // below it: six blocks, enough to earn a dynamite.
        world.Host.Step();

        Assert.Equal(lit, hover.Lit.Count);
        Assert.Equal(preview, hover.PreviewSprite?.name);
    }

    [Fact]
    public void Tab_and_the_arrows_move_the_focus_among_a_popups_buttons_and_enter_presses_it()
    {
        var (world, scene) = Start(Board5);
        var focus = GameObject.Find(Templates.KeyboardTemplates.FOCUS_CANVAS)!.GetComponent<PopupFocus>()!;
        Keys(world, "Escape");
        world.Host.Step(2);
        Assert.Single(scene.currentPopups);

        Keys(world, "Tab");
        Assert.Equal("CloseButton", focus.Focused?.name);
        Assert.True(focus.ring!.gameObject.activeSelf);
        Keys(world, "Tab");
        Assert.Equal("FirstButton", focus.Focused?.name);
        Keys(world, "Right");
        Assert.Equal("SecondButton", focus.Focused?.name);
        Keys(world, "Tab");
        Assert.Equal("CloseButton", focus.Focused?.name);
        // Shift goes straight to the input and is released only after Tab, because it has to be
        // held during the frame in which Tab is read.
        world.Host.Engine.Input.PressKey(KeyCode.Shift);
        Keys(world, "Tab");
        world.Host.Engine.Input.ReleaseKey(KeyCode.Shift);
        // Tab wraps from the last button to the first, and with Shift it goes the other way round,
        // from CloseButton back to SecondButton.
        Assert.Equal("SecondButton", focus.Focused?.name);
        Keys(world, "Left");
        Assert.Equal("FirstButton", focus.Focused?.name);

        Keys(world, "Enter");
        world.Host.Advance(0.8f);

        Assert.Empty(scene.currentPopups);
        Assert.False(focus.ring.gameObject.activeSelf);
        // Pressing FirstButton closes the popup without costing a life.
        Assert.Equal(5, world.Store.GetInt(PrefKeys.NUM_LIVES));
    }

    [Fact]
    public void On_a_menu_screen_without_a_popup_the_focus_reaches_its_buttons_and_enter_presses_them()
    {
        using var world = new SceneWorld();
        // Written before the scene starts, so that the home screen can read it while opening. The
        // test needs that screen free of popups, which the check on currentPopups confirms.
        world.World.Store.SetLong(PrefKeys.LAST_PLAYED, new DateTime(2026, 12, 23, 0, 0, 0, DateTimeKind.Local).Ticks);
        world.Start(Templates.SceneTemplates.HOME_SCENE);
        var focus = GameObject.Find(Templates.KeyboardTemplates.FOCUS_CANVAS)!.GetComponent<PopupFocus>()!;
        Assert.Empty(world.Home.currentPopups);

        Keys(world.World, "Tab");
        // Tabs on until the play button has the focus, so the test does not depend on the order of
        // the buttons. The bound of 12 makes an unreachable button fail the assertion below
        // instead of looping for ever.
        for (var i = 0; i < 12 && focus.Focused?.name != HomeScene.PLAY_BUTTON; i++)
        {
            Keys(world.World, "Tab");
        }

        Assert.Equal(HomeScene.PLAY_BUTTON, focus.Focused?.name);
        Keys(world.World, "Enter");
        world.Host.Advance(2f);

        Assert.Equal(Templates.SceneTemplates.LEVEL_SCENE, world.Host.Engine.ActiveSceneName);
    }
}
