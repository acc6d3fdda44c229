/*
 * Drives the coin balance through an EconomyWorld, whose callback can fill the memory store before
 * the app root starts. Tests spend or buy through world.Coins, then compare the stored number with
 * what subscribers received or what the coins bar and popup display. Views learn of a new balance
 * through callbacks held in the coins system, so the popup test also follows that list while views
 * are destroyed.
 */
using System.Globalization;
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Platform;
using Quobbin.Platform.Storage;
using Quobbin.Templates;
using Xunit;

namespace Quobbin.Tests.Game.Common;

public class CoinsTests
{
    [Theory]
    [InlineData(250, 100, 150)]
    [InlineData(100, 100, 0)]
    [InlineData(60, 100, 0)]
    public void Spending_stores_the_balance_never_below_zero_and_tells_each_view_once(int coins, int price, int expected)
    {
        // In the row with 60 coins and a price of 100 the stored result is 0, not -40.
        var world = new EconomyWorld(w => w.Store.SetInt(PrefKeys.NUM_COINS, coins));
        var first = new List<int>();
        var second = new List<int>();
        var gone = new List<int>();
        world.Coins.Subscribe(first.Add);
        world.Coins.Subscribe(second.Add);
        world.Coins.Subscribe(gone.Add);
        // This gone.Add is a new delegate, but delegates with the same target and method compare
        // equal, so Unsubscribe can find the earlier one.
        world.Coins.Unsubscribe(gone.Add);

        world.Coins.SpendCoins(price);

        Assert.Equal(expected, world.StoredCoins);
        Assert.Equal([expected], first);
        Assert.Equal([expected], second);
        Assert.Empty(gone);
    }

    [Fact]
    public void Buying_adds_to_the_balance_and_subscribing_alone_calls_nothing()
    {
        var world = new EconomyWorld();
        var seen = new List<int>();
        world.Coins.Subscribe(seen.Add);
        Assert.Empty(seen);

        world.Coins.BuyCoins(1000);

        // A fresh store starts with 500 coins, so buying 1000 gives 1500.
        Assert.Equal(1500, world.StoredCoins);
        Assert.Equal([1500], seen);
    }

    [Theory]
    [InlineData("en-US", "1,000,000", "1,000,250")]
    [InlineData("de-DE", "1.000.000", "1.000.250")]
    public void Both_views_show_the_balance_with_the_cultures_thousands_separators(string culture, string million, string afterBuying)
    {
        var saved = CultureInfo.CurrentCulture;
        // Set before the views exist, because their texts follow the current culture; the finally
        // block restores it for later tests.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            var world = new EconomyWorld(w => w.Store.SetInt(PrefKeys.NUM_COINS, 1_000_000), frameTime: 1f / 60f);
            var scene = world.Scene();
            var bar = EconomyTemplates.CoinsBar(scene.canvas!.transform, scene);
            bar.OnBuyButtonPressed();
            var popup = world.OpenedPopup<BuyCoinsPopup>(scene);
            Assert.Equal((million, million), (bar.numCoinsText!.text, popup.numCoinsText!.text));

            // No frame runs between buying and the check, so both texts must change within this
            // call.
            world.Coins.BuyCoins(250);

            Assert.Equal((afterBuying, afterBuying), (bar.numCoinsText.text, popup.numCoinsText.text));
            Assert.Equal(["CoinsPopButton"], world.SoundsPlayed);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void The_coins_popup_says_plainly_that_coin_packs_are_not_sold_and_closes_with_its_buttons()
    {
        var world = new EconomyWorld(frameTime: 1f / 60f);
        var scene = world.Scene();
        var bar = EconomyTemplates.CoinsBar(scene.canvas!.transform, scene);
        world.Host.Step();
        bar.OnBuyButtonPressed();
        var popup = world.OpenedPopup<BuyCoinsPopup>(scene);
        var texts = new List<Text>();
        popup.gameObject.GetComponentsInChildren(texts);
        Assert.Contains(texts, t => t.text == "Coin packs are not sold in this edition.");

        world.Host.Advance(1f);
        world.Host.Click(popup.transform.Find("Card")!.Find("OkButton")!.gameObject);
        world.Host.Advance(1f);

        Assert.True(popup.IsDestroyed);
        Assert.False(scene.HasPopup());
        // The closed popup has dropped its callback; the one left is the bar's, until the bar is
        // destroyed too.
        Assert.Single(world.Coins.onCoinsUpdated);
        GameObject.Destroy(bar.gameObject);
        world.Host.Step();
        Assert.Empty(world.Coins.onCoinsUpdated);
    }
}
