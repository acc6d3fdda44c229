/*
 * Drives the booster buying form, its gift variant and the detour through the coins popup inside a
 * simulated game scene. A test starts a level with a chosen coin balance, opens a popup, presses
 * its controls and lets simulated time pass before looking at the result. Outcomes are checked in
 * the preference store as well as in the scene's texts, sounds, popups and panels. The custom
 * configuration gives the four boosters different pack sizes and prices, so a mix-up between them
 * shows in the numbers.
 */
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Game.Scenes;
using Quobbin.Game.UI;
using Quobbin.Platform;
using Xunit;

namespace Quobbin.Tests.Game.Popups;

public class BuyBoostersPopupTests
{
    // Packs of 1, 2, 3 and 4 for 100, 120, 130 and 140 coins.
    private static readonly string Configuration = GameWorld.Configuration.Replace("\"defaultTileScore\"", """
        "ingameBoosterAmount": {"HorizontalBomb": 1, "VerticalBomb": 2, "Dynamite": 3, "ColorBomb": 4},
        "ingameBoosterCost": {"HorizontalBomb": 100, "VerticalBomb": 120, "Dynamite": 130, "ColorBomb": 140},
        "defaultTileScore"
        """, StringComparison.Ordinal);

    private static (GameWorld World, GameScene Scene) Start(int coins)
    {
        // Configuration is made by inserting text before "defaultTileScore" in the shared
        // configuration. If that key were renamed there, Replace would change nothing and the
        // packs and prices would be missing.
        var world = new GameWorld(configuration: Configuration);
        world.AddLevel(1, GameWorld.Level(1, ["1 2 3", "2 1 3", "3 1 2"], limit: 10));
        // The balance is stored before Play, so the scene starts with it.
        world.Store.SetInt(PrefKeys.NUM_COINS, coins);
        var scene = world.Play(1);
        world.RegisterSounds("Button", "CoinsPopButton");
        world.Host.Advance(0.3f);
        return (world, scene);
    }

    /// <summary>
    /// Requires a booster with no stock, since a press with stock enters booster mode instead of
    /// opening the form. The wait gives the popup time to open before it is fetched.
    /// </summary>
    private static BuyBoostersPopup OpenFromButton(GameWorld world, BuyBoosterButton button)
    {
        world.Host.Click(button.gameObject);
        world.Host.Advance(0.4f);
        return TopPopup<BuyBoostersPopup>(world.Scene);
    }

    /// <summary>
    /// Peek throws when no popup is open. A top popup of another type gives null here despite the
    /// "!", and the caller fails on first use.
    /// </summary>
    private static T TopPopup<T>(GameScene scene) where T : Popup => scene.currentPopups.Peek().GetComponent<T>()!;

    private static GameObject Control(Popup popup, string name) => popup.transform.Find("Card")!.Find(name)!.gameObject;

    /// <summary>
    /// Reads the raw stored count, so a wrong value is not hidden by the range limits of
    /// StoredValues.
    /// </summary>
    private static int Stock(GameWorld world, BoosterType type) => world.Store.GetInt(PrefKeys.NumBoosters(type));

    /// <summary>Button, type; the name, the description, the pack size and the price shown.</summary>
    public static TheoryData<int, BoosterType, string, string, string, string> Forms => new()
    {
        { 1, BoosterType.HorizontalBomb, "Horizontal bomb", "Destroys all the blocks in the same row.", "1", "100" },
        { 2, BoosterType.VerticalBomb, "Vertical bomb", "Destroys all the blocks in the same column.", "2", "120" },
        { 3, BoosterType.Dynamite, "Dynamite", "Destroys all the adjacent blocks.", "3", "130" },
        { 4, BoosterType.ColorBomb, "Color bomb", "Destroys all the blocks of the same random color.", "4", "140" },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void A_button_without_stock_opens_the_buying_form_of_its_booster(int k, BoosterType type, string name, string description,
        string amount, string cost)
    {
        var (world, scene) = Start(coins: 1250);
        // The row number picks the scene's button; the last arm serves row 4.
        var button = k switch { 1 => scene.buyBooster1Button, 2 => scene.buyBooster2Button, 3 => scene.buyBooster3Button, _ => scene.buyBooster4Button };

        var popup = OpenFromButton(world, button!);

        Assert.Equal(type, popup.buyButton!.boosterType);
        Assert.Equal(name, popup.boosterNameText!.text);
        // The description is wrapped with line breaks, so they are turned back into spaces to
        // compare the whole sentence. The next check holds each line to the maximum length, and
        // its lower bound of 1 rules out blank lines.
        Assert.Equal(description, popup.boosterDescriptionText!.text.Replace('\n', ' '));
        Assert.All(popup.boosterDescriptionText.text.Split('\n'), line => Assert.InRange(line.Length, 1, BuyBoostersPopup.MAX_LINE_CHARS));
        Assert.Equal(amount, popup.boosterAmountText!.text);
        Assert.Equal(cost, popup.boosterCostText!.text);
        Assert.Equal(CoinsSystem.FormatCoins(1250), popup.numCoinsText!.text);
        Assert.Same(Quobbin.Art.GameArt.Booster(type), popup.boosterImage!.sprite);
        Assert.False(scene.boosterMode);
    }

    [Theory]
    [InlineData("en-US", "12,345", "1,500")]
    [InlineData("de-DE", "12.345", "1.500")]
    public void Coin_balances_and_prices_read_in_the_current_cultures_format_like_every_other_coin_amount(string culture, string balance, string price)
    {
        // The culture outlives the test body on this thread, so it is restored in the finally
        // block even when an assertion fails.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo(culture);
        try
        {
            // The price is raised to 1500 because 140 has no group separator and would look the
            // same in both cultures. The replacement depends on the exact text "ColorBomb": 140 in
            // Configuration.
            var world = new GameWorld(configuration: Configuration.Replace("\"ColorBomb\": 140", "\"ColorBomb\": 1500", StringComparison.Ordinal));
            world.AddLevel(1, GameWorld.Level(1, ["1 2 3", "2 1 3", "3 1 2"], limit: 10));
            world.Store.SetInt(PrefKeys.NUM_COINS, 12_345);
            var scene = world.Play(1);
            world.Host.Advance(0.3f);

            var popup = OpenFromButton(world, scene.buyBooster4Button!);
            Assert.Equal((balance, price), (popup.numCoinsText!.text, popup.boosterCostText!.text));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Buying_spends_the_price_adds_the_pack_to_the_stock_and_does_not_enter_booster_mode()
    {
        var (world, scene) = Start(coins: 250);
        world.Store.SetInt(PrefKeys.NumBoosters(BoosterType.Dynamite), 0);
        var popup = OpenFromButton(world, scene.buyBooster3Button!);

        world.Host.Click(Control(popup, "BuyButton"));
        world.Host.Advance(0.2f);

        // 250 coins less the Dynamite price of 130 leave 120, and the pack of 3 goes onto a stock
        // of 0.
        Assert.Equal(120, world.Store.GetInt(PrefKeys.NUM_COINS));
        Assert.Equal(3, Stock(world, BoosterType.Dynamite));
        Assert.Equal("3", scene.buyBooster3Button!.amountText!.text);
        Assert.True(scene.buyBooster3Button.amountGroup!.activeSelf);
        // The list covers everything since the start, so opening the form and paying for it
        // together leave just this one entry.
        Assert.Equal(["CoinsPopButton"], world.SoundsPlayed);
        Assert.Empty(scene.currentPopups);
        Assert.False(scene.boosterMode);

        // The stock is there for the next press.
        world.Host.Advance(0.6f);
        // The same button now has a stock of 3, so this press enters booster mode rather than
        // opening the form again.
        world.Host.Click(scene.buyBooster3Button.gameObject);
        world.Host.Advance(0.2f);
        Assert.True(scene.boosterMode);
    }

    [Fact]
    public void A_buy_pressed_again_while_the_popup_closes_buys_once()
    {
        var (world, scene) = Start(coins: 1000);
        var popup = OpenFromButton(world, scene.buyBooster1Button!);

        // The handlers are called directly with no time passing between them, so the second press
        // and the close arrive while the first close is still under way. One purchase leaves 1000
        // - 100 = 900 coins; a second would leave 800.
        popup.OnBuyButtonPressed();
        popup.OnBuyButtonPressed();
        popup.OnCloseButtonPressed();
        world.Host.Advance(0.6f);

        Assert.Equal(900, world.Store.GetInt(PrefKeys.NUM_COINS));
        Assert.Equal(1, Stock(world, BoosterType.HorizontalBomb));
        Assert.Empty(scene.currentPopups);
        // A panel left behind by the repeated close would show up here.
        Assert.Empty(scene.currentPanels);
    }

    [Fact]
    public void Without_enough_coins_nothing_is_spent_and_the_coins_popup_leads_back_to_the_booster()
    {
        // 50 coins are less than the 120 that the vertical bomb pack costs.
        var (world, scene) = Start(coins: 50);
        var popup = OpenFromButton(world, scene.buyBooster2Button!);

        world.Host.Click(Control(popup, "BuyButton"));
        world.Host.Advance(0.4f);

        Assert.Equal(50, world.Store.GetInt(PrefKeys.NUM_COINS));
        Assert.Equal(0, Stock(world, BoosterType.VerticalBomb));
        Assert.Equal(["Button"], world.SoundsPlayed);
        // Single also proves that the buying form has gone: the coins popup takes its place and
        // does not lie on top of it.
        var coinsPopup = Assert.Single(scene.currentPopups).GetComponent<BuyCoinsPopup>();
        Assert.NotNull(coinsPopup);

        coinsPopup.OnCloseButtonPressed();
        world.Host.Advance(0.4f);

        var again = Assert.Single(scene.currentPopups).GetComponent<BuyBoostersPopup>();
        // The reopened form must hold the very same button, or a later purchase would go to
        // another booster.
        Assert.Same(scene.buyBooster2Button, again!.buyButton);
        Assert.Equal("Vertical bomb", again.boosterNameText!.text);
        Assert.Equal("50", again.numCoinsText!.text);
        // Passing through three popups must still leave a single panel, not one per popup.
        Assert.Single(scene.currentPanels);
    }

    [Fact]
    public void The_gift_adds_exactly_one_booster_and_costs_nothing()
    {
        var (world, scene) = Start(coins: 300);
        world.Store.SetInt(PrefKeys.NumBoosters(BoosterType.ColorBomb), 2);
        // The gift form is opened directly because a button with a stock of 2 would enter booster
        // mode. The true argument selects the gift variant.
        scene.OpenPopup<BuyBoostersPopup>(BuyBoostersPopup.GIFT_PATH, p => p.SetBooster(scene.buyBooster4Button!, true));
        world.Host.Advance(0.4f);
        var popup = TopPopup<BuyBoostersPopup>(scene);
        Assert.Equal("Color bomb", popup.boosterNameText!.text);
        // The note is read before the click, while the popup is still open.
        var templateNote = popup.boosterAmountText!.text;

        world.Host.Click(Control(popup, "GiftButton"));
        world.Host.Advance(0.2f);

        // The stock goes from 2 to 3. The configured ColorBomb pack is 4, so a result of 6 would
        // mean that the gift had used the pack size.
        Assert.Equal(3, Stock(world, BoosterType.ColorBomb));
        Assert.Equal(300, world.Store.GetInt(PrefKeys.NUM_COINS));
        Assert.Equal("3", scene.buyBooster4Button!.amountText!.text);
        Assert.Equal("One booster for you!", templateNote);
        Assert.Empty(scene.currentPopups);
    }

    [Fact]
    public void Closing_the_buying_form_changes_nothing()
    {
        // 500 coins would cover the price of 100, so an unchanged balance comes from closing the
        // form and not from a lack of money.
        var (world, scene) = Start(coins: 500);
        var popup = OpenFromButton(world, scene.buyBooster1Button!);

        world.Host.Click(Control(popup, "CloseButton"));
        world.Host.Advance(0.6f);

        Assert.Equal(500, world.Store.GetInt(PrefKeys.NUM_COINS));
        Assert.Equal(0, Stock(world, BoosterType.HorizontalBomb));
        Assert.Empty(scene.currentPopups);
        Assert.False(scene.boosterMode);
    }
}
