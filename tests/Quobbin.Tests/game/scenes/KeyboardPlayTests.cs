/*
 * Checks play by keyboard: the cell cursor on the game board, and the focus ring that walks over
 * the buttons of popups and menu screens. Board tests build a one-level world with Start, send
 * keys by name through Keys, and read the cursor, the board codes and the move limit. The first
 * key just makes the cursor appear, so many tests spend one key on that and then set cursorCell
 * directly. Cells are numbered row by row from the top left, so on a board four wide (x, y) is y *
 * 4 + x. Focus tests find the PopupFocus on its own canvas and follow its Focused control from key
 * to key.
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
    /// Builds a world with level 1 made of the given rows and starts it. The two Dynamite boosters
    /// let a test place one and see the stock fall to 1, and the default limit of 10 makes a spent
    /// move show as 9.
    /// </summary>
    private static (GameWorld World, GameScene Scene) Start(string[] rows, int limit = 10)
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, rows, limit: limit));
        world.Store.SetInt(PrefKeys.NumBoosters(BoosterType.Dynamite), 2);
        return (world, world.Play(1));
    }

    /// <summary>
    /// Sends keys written as KeyCode names with spaces between them. Each one gets a step of its
    /// own, so the scene handles them one after another; a name that KeyCode lacks makes Enum.Parse
    /// throw.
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
    /// Expected cells count row by row. In the first board cell 4 is the left block of the second
    /// row, whose partner is the iced block above it: ice bars a block from being pressed but not
    /// from counting as a partner. In the second, H stands at 2 * 4 + 2 = 10. The third is three
    /// wide, so its middle is 4.
    /// </summary>
    [Theory]
    [InlineData(new[] { "1* 2 3 1", "1 3 2 3", "2 1 2 3" }, 4)] // the first free block with a partner, not the iced one
    [InlineData(new[] { "1 2 1 2", "2 1 2 1", "1 2 H 2" }, 10)] // a booster is playable on its own
    [InlineData(new[] { "1 2 1", "2 1 2", "1 2 1" }, 4)] // nothing to play: the middle
    public void The_cursor_first_appears_on_the_first_playable_cell_and_the_first_key_does_not_press(string[] rows, int cell)
    {
        var (world, scene) = Start(rows);
        var board = Board.Codes(scene);

        Keys(world, "Enter");

        Assert.True(scene.cursorShown);
        Assert.Equal(cell, scene.cursorCell);
        // Enter would press a playable cell if the cursor were already showing; an unchanged board
        // and a limit still at 10 show that this first press was used up by the cursor's
        // appearance.
        Assert.Equal(board, Board.Codes(scene));
        Assert.Equal(10, scene.currentLimit);
    }

    [Fact]
    public void The_cursor_first_appears_on_the_hinted_move()
    {
        var (world, scene) = Start(Board5);
        // The hint comes after a spell without input, so the world runs until it shows, for at
        // most 8 seconds, and no key may be sent before that.
        world.Host.RunUntil(() => scene.suggestedMatch, 8f);
        // Picks the first hinted block without a blocker, since the cursor is not to appear on an
        // iced one even when it belongs to the hinted group.
        var hinted = scene.CellOf(scene.suggestedMatchBlocks.First(p => scene.blockers[scene.CellOf(p)] is null));

        Keys(world, "Down");

        Assert.Equal(hinted, scene.cursorCell);
    }

    /// <summary>
    /// Every row starts at cell 0 on a board of four by four. Five times Down stops in the last row
    /// at cell 12, and Right then gives 13; Down, Right, Up, Left visits 4, 5, 1 and returns to 0.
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
        // Puts the cursor in the corner whatever cell it first appeared on, so the expected cells
        // do not depend on that rule.
        scene.cursorCell = 0;

        Keys(world, keys);

        Assert.Equal(cell, scene.cursorCell);
    }

    [Fact]
    public void Enter_or_space_presses_the_cell_under_the_cursor_as_a_tap()
    {
        var (world, scene) = Start(Board5);
        Keys(world, "Right");
        // The right-hand blue pair begins here, at cell 1 * 4 + 2 = 6.
        scene.cursorCell = scene.ToIndex(2, 1);

        Keys(world, "Space");

        Assert.Equal(9, scene.currentLimit);
        // Read one step after the press: the pair has gone and its two cells are empty, while the
        // blocks above have not fallen yet.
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
        // The last cell, 15, holds an ordinary block, which the booster is going to replace.
        scene.cursorCell = scene.ToIndex(3, 3);

        Keys(world, "Alpha3");
        // Gives the booster mode time to come on before it is checked; Enter then places the
        // booster instead of pressing the block.
        world.Host.Advance(0.2f);
        Assert.True(scene.boosterMode);
        Assert.Same(scene.buyBooster3Button, scene.currentBoosterButton);

        Keys(world, "Enter");

        Assert.False(scene.boosterMode);
        Assert.Equal("D", Board.Code(scene, scene.ToIndex(3, 3)));
        // The stock goes from 2 to 1 while the limit remains 10, so placing a booster costs one of
        // its kind and no move.
        Assert.Equal(1, world.Store.GetInt(PrefKeys.NumBoosters(BoosterType.Dynamite)));
        Assert.Equal(10, scene.currentLimit);
    }

    [Fact]
    public void Moving_the_mouse_hands_the_board_back_to_the_pointer()
    {
        var (world, scene) = Start(Board5);
        Keys(world, "Right");
        Assert.True(scene.cursorShown);

        // The pointer is moved without a click; the step that follows lets the scene see the
        // movement and hide the cursor.
        world.Host.Engine.Input.MovePointer(new Vector2(3f, 4f));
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
        // The highlight follows the cursor from frame to frame, so one step must pass after the
        // cell is set.
        world.Host.Step();

        // At (1, 2) the count is 6: the whole third row gives four, (1, 1) above it one and (2, 3)
        // below it one. The iced block at (0, 0) lights nothing although it has a red partner.
        Assert.Equal(lit, hover.Lit.Count);
        Assert.Equal(preview, hover.PreviewSprite?.name);
    }

    [Fact]
    public void The_lit_group_follows_the_board_through_a_move_and_its_falls()
    {
        var (world, scene) = Start(Board5);
        var hover = GameObject.Find("BoardHover")!.GetComponent<BoardHover>()!;
        Keys(world, "Right");
        scene.cursorCell = scene.ToIndex(3, 1);
        world.Host.Step();
        Assert.Equal(2, hover.Lit.Count);

        // The greens under the lit blue pair go; the pair and the pieces above it fall, and the group changes as they do.
        scene.cursorCell = scene.ToIndex(1, 2);
        // Removes the six greens. The cursor goes back to the old spot right after, so different
        // blocks pass under it as the board falls.
        Keys(world, "Enter");
        scene.cursorCell = scene.ToIndex(3, 1);
        var expected = new List<TileEntity>();
        var changes = 0;
        // On each frame the lit list is compared with the group the scene itself reports,
        // including its order. While the scene takes no taps the expected list stays empty, so
        // nothing may be lit then.
        for (var frame = 0; frame < 90; frame++)
        {
            // A copy is taken because the hover may refill the same list during the step, and
            // comparing that list with itself would show no change.
            var before = hover.Lit.ToList();
            world.Host.Step();
            expected.Clear();
            if (scene.AcceptsTaps)
            {
                scene.GroupAt(scene.cursorCell, expected);
            }

            Assert.Equal(expected, hover.Lit);
            changes += before.SequenceEqual(hover.Lit) ? 0 : 1;
        }

        // Guards the loop above: if the group had stayed the same through all 90 frames, the
        // comparison would say nothing about following the falls.
        Assert.True(changes > 0);
    }

    [Fact]
    public void Tab_and_the_arrows_move_the_focus_among_a_popups_buttons_and_enter_presses_it()
    {
        var (world, scene) = Start(Board5);
        var focus = GameObject.Find(Templates.KeyboardTemplates.FOCUS_CANVAS)!.GetComponent<PopupFocus>()!;
        // The back key opens the question about leaving the level, whose two answers and close
        // button are walked through below.
        Keys(world, "Escape");
        world.Host.Step(2);
        Assert.Single(scene.currentPopups);

        // The ring starts on the popup's main action, not on its close button.
        Keys(world, "Tab");
        Assert.Equal("FirstButton", focus.Focused?.name);
        Assert.True(focus.ring!.gameObject.activeSelf);
        Keys(world, "Right");
        Assert.Equal("SecondButton", focus.Focused?.name);
        Keys(world, "Tab");
        Assert.Equal("CloseButton", focus.Focused?.name);
        // Shift is held down through the engine's input for the length of the Tab, which turns the
        // walk backwards from CloseButton to SecondButton, and it must be released before the next
        // key.
        world.Host.Engine.Input.PressKey(KeyCode.Shift);
        Keys(world, "Tab");
        world.Host.Engine.Input.ReleaseKey(KeyCode.Shift);
        Assert.Equal("SecondButton", focus.Focused?.name);
        Keys(world, "Left");
        Assert.Equal("FirstButton", focus.Focused?.name);

        Keys(world, "Enter");
        world.Host.Advance(0.8f);

        Assert.Empty(scene.currentPopups);
        Assert.False(focus.ring.gameObject.activeSelf);
        // The lives are still 5, so answering with the first button closed the question without
        // giving up the level.
        Assert.Equal(5, world.Store.GetInt(PrefKeys.NUM_LIVES));
    }

    [Fact]
    public void On_a_menu_screen_without_a_popup_the_focus_reaches_its_buttons_and_enter_presses_them()
    {
        using var world = new SceneWorld();
        // Without today's date the gift popup would open, and the focus would walk its buttons
        // instead of those of the screen.
        world.World.Store.SetLong(PrefKeys.LAST_PLAYED, new DateTime(2026, 12, 23, 0, 0, 0, DateTimeKind.Local).Ticks);
        world.Start(Templates.SceneTemplates.HOME_SCENE);
        var focus = GameObject.Find(Templates.KeyboardTemplates.FOCUS_CANVAS)!.GetComponent<PopupFocus>()!;
        Assert.Empty(world.Home.currentPopups);

        Keys(world.World, "Tab");
        // The order of the buttons is left open: Tab is pressed until the play button has the
        // focus. The limit of 12 makes an unreachable button fail the check below instead of
        // looping for ever.
        for (var i = 0; i < 12 && focus.Focused?.name != HomeScene.PLAY_BUTTON; i++)
        {
            Keys(world.World, "Tab");
        }

        Assert.Equal(HomeScene.PLAY_BUTTON, focus.Focused?.name);
        Keys(world.World, "Enter");
        // Leaves time for the fade from the home scene to the map.
        world.Host.Advance(2f);

        Assert.Equal(Templates.SceneTemplates.LEVEL_SCENE, world.Host.Engine.ActiveSceneName);
    }

    /// <summary>
    /// Pairs a popup's path with the name of the control that the first Tab must reach. A new row
    /// needs a popup that opens without any setup, as the test passes none.
    /// </summary>
    public static TheoryData<string, string> PopupStarts => new()
    {
        // Marked by the popup: the first of two answers, the plain alert's OK.
        { Quobbin.Game.Popups.ExitGamePopup.PATH, "FirstButton" },
        { Quobbin.Game.Popups.AlertPopup.PATH, "OkButton" },

        // Unmarked: the first control in reading order that is not the close button.
        { Quobbin.Game.Popups.BuyCoinsPopup.PATH, "OkButton" },
        { Quobbin.Game.Popups.SettingsPopup.PATH, "Avatar0" },
    };

    [Theory]
    [MemberData(nameof(PopupStarts))]
    public void The_focus_ring_starts_on_a_popups_main_action_so_tab_then_enter_never_just_closes_it(string path, string first)
    {
        var (world, scene) = Start(Board5);
        var focus = GameObject.Find(Templates.KeyboardTemplates.FOCUS_CANVAS)!.GetComponent<PopupFocus>()!;
        // Opened through the base type Popup, so one test body serves popups of different classes.
        scene.OpenPopup<Popup>(path);
        world.Host.Advance(0.6f);

        Keys(world, "Tab");
        Assert.Equal(first, focus.Focused?.name);
    }

    [Theory]
    [InlineData(false, "ActionButton")]
    [InlineData(true, "OkButton")]
    public void An_alerts_action_has_the_focus_first_unless_it_destroys_something_which_is_red_and_leaves_it_to_the_way_out(bool destructive, string first)
    {
        var (world, scene) = Start(Board5);
        var focus = GameObject.Find(Templates.KeyboardTemplates.FOCUS_CANVAS)!.GetComponent<PopupFocus>()!;
        // The two texts label the action and the way out, and the last argument marks the action
        // as destructive; the action itself does nothing because the test never presses it.
        scene.OpenPopup<Quobbin.Game.Popups.AlertPopup>(Quobbin.Game.Popups.AlertPopup.PATH, alert => alert.SetAction("Do it", () => { }, "Cancel", destructive));
        world.Host.Advance(0.6f);

        Keys(world, "Tab");
        Assert.Equal(first, focus.Focused?.name);
        var face = scene.currentPopups.Peek().transform.Find("Card")!.Find("ActionButton")!.gameObject.GetComponent<Image>()!;
        Assert.Equal(destructive ? Quobbin.Art.Palette.ButtonDanger : Quobbin.Art.Palette.ButtonPrimary, face.color);
        // The way out keeps the primary colour in both cases, so the danger colour marks the
        // action alone.
        Assert.Equal(Quobbin.Art.Palette.ButtonPrimary, scene.currentPopups.Peek().transform.Find("Card")!.Find("OkButton")!.gameObject.GetComponent<Image>()!.color);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void On_the_map_the_focus_starts_at_the_level_to_play_and_the_map_scrolls_to_keep_the_ring_in_view(int w, int h)
    {
        using var world = new SceneWorld();
        // The size is set before the map starts, so the map comes up in it; the two rows cover a
        // tall and a wide window.
        world.Host.Engine.Screen.Resize(w, h);
        world.SetInt(PrefKeys.FEEDBACK, 1);
        // Makes 40 the level to play, far enough up the map that the focus has levels below and
        // above it.
        world.SetInt(PrefKeys.NEXT_LEVEL, 40);
        world.Start(Templates.SceneTemplates.LEVEL_SCENE);
        var focus = GameObject.Find(Templates.KeyboardTemplates.FOCUS_CANVAS)!.GetComponent<PopupFocus>()!;

        Keys(world.World, "Tab");
        // The first Tab goes straight to this level's button and not to the first button on the
        // screen.
        Assert.Same(world.Button(40).buttonImage!.gameObject, focus.Focused?.gameObject);

        // Level after level upwards, well past what the first view showed.
        var view = world.Map.scrollRect!.gameObject.rectTransform.CanvasRect;
        var start = world.Map.scrollRect.Offset;
        for (var i = 0; i < 25; i++)
        {
            Keys(world.World, "Up");
            // Half a second lets the map scroll after the ring before the ring's place is
            // measured.
            world.Host.Advance(0.5f);
            var ring = focus.Focused!.gameObject.rectTransform.CanvasRect;
            // The header covers the top of the view, so a ring underneath it does not count as
            // visible; the upper bound is therefore moved down by the header's height.
            Assert.True(ring.y >= view.y + Templates.MapTemplates.HEADER_HEIGHT && ring.yMax <= view.yMax, $"the focused {focus.Focused.transform.parent!.gameObject.name} at {ring} is in view");
        }

        var reached = focus.Focused!.gameObject.transform.parent!.gameObject.GetComponent<LevelButton>()!.numLevel;
        // If each press climbed one level, 25 of them would lead from 40 to 65. Asking for 55
        // leaves room for presses that go to another control on the way.
        Assert.True(reached >= 55, $"the focus climbed to level {reached}");
        Assert.NotEqual(start, world.Map.scrollRect.Offset);
    }
}
