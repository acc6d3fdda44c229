/*
 * Exercises the booster buttons shown during a level, from the stock they display to a booster
 * landing on the board. Tests prepare a level and the stored counts first, because the scene is
 * started from them, then press a button and let game time run before reading the result. A
 * pressed button with stock puts the scene in booster mode, where the next press on the board
 * places the booster, leaves the mode or, on ice, changes nothing. Results are read from the
 * scene's fields, from the board written as text by Board.Codes, and from the booster count in the
 * store.
 */
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Game.Scenes;
using Quobbin.Game.UI;
using Quobbin.Platform;
using Xunit;

namespace Quobbin.Tests.Game.Scenes;

public class InGameBoosterTests
{
    // (1,1) is iced, (2,0) a ball, (2,1) a hole, (2,2) a dynamite.
    private static readonly string[] Board3x3 = ["1 2 B", "2 1* .", "3 1 D"];

    /// <summary>
    /// Board3x3 as Board.Codes writes it, with the rows joined by a bar. It must be edited together
    /// with Board3x3, or the presses that place nothing will seem to change the board.
    /// </summary>
    private const string Unchanged = "1 2 B|2 1* .|3 1 D";

    /// <summary>
    /// Only the horizontal bomb's stock is written, so button 2 serves in these tests as the button
    /// without stock. The level has a limit of 10 moves, which later assertions compare against to
    /// show that boosters cost no move.
    /// </summary>
    private static (GameWorld World, GameScene Scene) Start(int horizontal = 0, int coins = 500, string? availability = null)
    {
        var world = new GameWorld();
        var level = GameWorld.Level(1, Board3x3, limit: 10);
        if (availability is not null)
        {
            // Swaps the dynamite entry in the level's text for the given one. Replace returns the
            // text unchanged when it finds no match, so a change in how GameWorld.Level writes
            // that entry would leave dynamite on offer without any error here.
            level = level.Replace("\"Dynamite\": true", availability, StringComparison.Ordinal);
        }

        world.AddLevel(1, level);
        world.Store.SetInt(PrefKeys.NumBoosters(BoosterType.HorizontalBomb), horizontal);
        world.Store.SetInt(PrefKeys.NUM_COINS, coins);
        var scene = world.Play(1);

        // The goals popup's panel takes presses until it has faded out.
        world.Host.Advance(0.3f);
        return (world, scene);
    }

    /// <summary>
    /// Stops 0.15 seconds after the click on purpose: the overlay is then partly faded in, and two
    /// tests require its alpha to lie between 0.05 and 0.95 at this point. A longer wait would
    /// break them.
    /// </summary>
    private static void Press(GameWorld world, BuyBoosterButton? button)
    {
        world.Host.Click(button!.gameObject);
        world.Host.Advance(0.15f);
    }

    [Fact]
    public void The_buttons_show_the_stock_or_a_plus_and_only_the_boosters_the_level_offers()
    {
        // Dynamite is switched off, so button 3 must vanish while button 4 stays. Button 1 has a
        // stock of 2 and shows the number; button 2 has none and shows the plus.
        var (_, scene) = Start(horizontal: 2, availability: "\"Dynamite\": false");

        Assert.True(scene.buyBooster1Button!.amountGroup!.activeSelf);
        Assert.False(scene.buyBooster1Button.moreGroup!.activeSelf);
        Assert.Equal("2", scene.buyBooster1Button.amountText!.text);
        Assert.False(scene.buyBooster2Button!.amountGroup!.activeSelf);
        Assert.True(scene.buyBooster2Button.moreGroup!.activeSelf);
        Assert.False(scene.buyBooster3Button!.gameObject.activeSelf);
        Assert.True(scene.buyBooster4Button!.gameObject.activeSelf);
        Assert.True(scene.boosterBar!.activeSelf);
    }

    [Fact]
    public void A_level_without_boosters_hides_the_whole_bar()
    {
        var world = new GameWorld();
        // Turns each true in the level's text to false, not just those of the boosters, so a new
        // true flag in GameWorld.Level would be switched off here too.
        world.AddLevel(1, GameWorld.Level(1, Board3x3).Replace(": true", ": false", StringComparison.Ordinal));
        var scene = world.Play(1);

        Assert.False(scene.boosterBar!.activeSelf);
    }

    [Fact]
    public void A_button_with_stock_enters_booster_mode_and_the_overlay_fades_in_then_catches_presses()
    {
        var (world, scene) = Start(horizontal: 2);

        Press(world, scene.buyBooster1Button);

        Assert.True(scene.boosterMode);
        Assert.Same(scene.buyBooster1Button, scene.currentBoosterButton);
        Assert.InRange(scene.ingameBoosterPanel!.alpha, 0.05f, 0.95f);
        // Booster mode is already on, yet the panel lets presses through until its fade-in has
        // ended.
        Assert.False(scene.ingameBoosterPanel.blocksRaycasts);
        Assert.Equal("Horizontal bomb", scene.ingameBoosterHintText!.text);
        world.Host.Advance(0.4f);
        Assert.Equal(1f, scene.ingameBoosterPanel.alpha);
        Assert.Equal(1f, scene.ingameBoosterText!.alpha);
        Assert.True(scene.ingameBoosterPanel.blocksRaycasts);
        Assert.Empty(scene.currentPopups);

        // The panel now takes interface presses: another booster button cannot be pressed through it.
        Press(world, scene.buyBooster2Button);
        Assert.Empty(scene.currentPopups);
    }

    [Fact]
    public void Placing_a_booster_replaces_the_block_lowers_the_stored_stock_and_costs_no_move()
    {
        var (world, scene) = Start(horizontal: 2);
        Press(world, scene.buyBooster1Button);
        world.Host.Advance(0.5f);

        world.Tap(scene, 0, 0);

        // The block at (0,0) goes from 1 to H in place and its neighbours stay put. The stock
        // falls from 2 to 1 while the limit stays at 10.
        Assert.Equal("H 2 B|2 1* .|3 1 D", Board.Codes(scene));
        Assert.False(scene.boosterMode);
        Assert.Equal(1, world.Store.GetInt(PrefKeys.NumBoosters(BoosterType.HorizontalBomb)));
        Assert.Equal("1", scene.buyBooster1Button!.amountText!.text);
        Assert.Equal(10, scene.currentLimit);
        Assert.False(scene.ingameBoosterPanel!.blocksRaycasts);
        world.Host.Advance(0.3f);
        Assert.Equal(0f, scene.ingameBoosterPanel.alpha);
        Assert.Equal(0f, scene.ingameBoosterText!.alpha);
    }

    [Fact]
    public void The_last_booster_placed_turns_the_badge_into_a_plus_that_opens_the_buy_popup()
    {
        var (world, scene) = Start(horizontal: 1);
        Press(world, scene.buyBooster1Button);
        // The tap comes while the overlay is still fading in, so placing a booster does not depend
        // on the fade having finished.
        world.Tap(scene, 0, 2);
        world.Host.Advance(0.5f);

        Assert.True(scene.buyBooster1Button!.moreGroup!.activeSelf);
        Press(world, scene.buyBooster1Button);

        // With the stock down from 1 to 0, the same button no longer enters booster mode but opens
        // the popup, which keeps a reference to the button that opened it.
        Assert.False(scene.boosterMode);
        var popup = Assert.Single(scene.currentPopups).GetComponent<BuyBoostersPopup>();
        Assert.Same(scene.buyBooster1Button, popup!.buyButton);
    }

    /// <summary>Where the press lands in booster mode (a cell, or "off the board"); the board, booster mode and the stock afterwards.</summary>
    public static TheoryData<string, int, int, string, bool, int> PressesInBoosterMode => new()
    {
        { "iced cell", 1, 1, Unchanged, true, 2 },
        { "off the board", 0, 0, Unchanged, false, 2 },
        { "a ball", 2, 0, Unchanged, false, 2 },
        { "a hole", 2, 1, Unchanged, false, 2 },
        { "a booster", 2, 2, "1 2 B|2 1* .|3 1 H", false, 1 },
    };

    /// <summary>
    /// Ice keeps the mode on for another try, whereas a ball, a hole or empty space ends it at no
    /// cost. A booster already on the board can be replaced: D at (2,2) becomes H and the stock
    /// drops from 2 to 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(PressesInBoosterMode))]
    public void A_press_in_booster_mode(string where, int x, int y, string boardAfter, bool stillInBoosterMode, int stockAfter)
    {
        var (world, scene) = Start(horizontal: 2);
        Press(world, scene.buyBooster1Button);
        world.Host.Advance(0.5f);

        // The row's label also selects the branch, and its coordinates are ignored here. If the
        // label were reworded in only one place, the test would tap (0,0) and place a booster.
        if (where == "off the board")
        {
            // Above the board, below the HUD: no piece there.
            world.Host.TapWorld(new System.Numerics.Vector2(0f, 6f));
        }
        else
        {
            world.Tap(scene, x, y);
        }

        world.Host.Advance(0.5f);
        Assert.Equal(boardAfter, Board.Codes(scene));
        Assert.Equal(stillInBoosterMode, scene.boosterMode);
        Assert.Equal(stillInBoosterMode ? 1f : 0f, scene.ingameBoosterPanel!.alpha);
        Assert.Equal(stockAfter, world.Store.GetInt(PrefKeys.NumBoosters(BoosterType.HorizontalBomb)));
        Assert.Equal(10, scene.currentLimit);
    }

    [Fact]
    public void Leaving_booster_mode_during_the_fade_in_fades_out_from_where_it_got_to_and_ends_hidden()
    {
        var (world, scene) = Start(horizontal: 2);
        Press(world, scene.buyBooster1Button);
        var reached = scene.ingameBoosterPanel!.alpha;
        Assert.InRange(reached, 0.05f, 0.95f);

        world.Host.TapWorld(new System.Numerics.Vector2(0f, 6f));
        Assert.False(scene.boosterMode);
        // The fade-out must start from the alpha reached so far; jumping to full first would make
        // the panel flash.
        Assert.True(scene.ingameBoosterPanel.alpha <= reached);
        world.Host.Advance(0.5f);

        Assert.Equal(0f, scene.ingameBoosterPanel.alpha);
        Assert.False(scene.ingameBoosterPanel.blocksRaycasts);
    }

    [Fact]
    public void Laying_the_level_out_again_ends_booster_mode_without_using_a_booster()
    {
        var (world, scene) = Start(horizontal: 2);
        Press(world, scene.buyBooster1Button);

        // Called while the fade-in is still running, so the reset has to stop that fade as well as
        // the mode. The stock of 2 shows that no booster was spent.
        scene.ResetLevelData();
        world.Host.Advance(0.5f);

        Assert.False(scene.boosterMode);
        Assert.Equal(0f, scene.ingameBoosterPanel!.alpha);
        Assert.Equal(2, world.Store.GetInt(PrefKeys.NumBoosters(BoosterType.HorizontalBomb)));
    }

    [Fact]
    public void The_buttons_do_nothing_once_the_level_is_finished()
    {
        var (world, scene) = Start(horizontal: 2);
        scene.EndGame();

        // Both kinds of button are tried: button 1 has stock and would enter booster mode, button
        // 2 has none and would open the buy popup.
        Press(world, scene.buyBooster1Button);
        Press(world, scene.buyBooster2Button);

        Assert.False(scene.boosterMode);
        Assert.Empty(scene.currentPopups);
    }
}
