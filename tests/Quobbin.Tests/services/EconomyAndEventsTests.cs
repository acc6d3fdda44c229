/*
 * Checks how the online manager and the static analytics calls turn game actions into backend
 * requests, and how the answers change stored coins and boosters. A test builds an OnlineWorld,
 * logs in (which also clears the requests and log lines recorded so far), triggers one action and
 * compares what the recording transport holds. Answer then completes the waiting requests of one
 * call and runs a frame, after which the store, PlayfabLines and any follow-up requests show the
 * effect. Stored values such as next_level have to be set before the action that reads them.
 */
using System.Text.Json;
using Quobbin.Online;
using Xunit;

namespace Quobbin.Tests.Services;

public class EconomyAndEventsTests
{
    /// <summary>
    /// The event's own payload sits in a nested Body property of the request. It is compared as raw
    /// JSON text, so property order and spacing count as well as the values.
    /// </summary>
    private static string Body(RecordingTransport.Exchange exchange) => exchange.Body.GetProperty("Body").GetRawText();

    /// <summary>
    /// Gathers the four purchase fields into one tuple, so a single Assert.Equal covers them.
    /// GetProperty throws when a field is missing, so an incomplete request fails the test too.
    /// </summary>
    private static (string Store, string Item, string Currency, int Price) Purchase(RecordingTransport.Exchange e)
        => (e.Body.GetProperty("StoreId").GetString()!, e.Body.GetProperty("ItemId").GetString()!, e.Body.GetProperty("VirtualCurrency").GetString()!,
            e.Body.GetProperty("Price").GetInt32());

    /// <summary>
    /// Coins end as the larger of the local and cloud amounts, even with overwrite: 50 against 80
    /// gives 80, 120 stays 120, and no cloud amount leaves 50. Without overwrite a booster also
    /// only rises: dynamite (slot 2) held at 5 ignores 2, and uses of 7, 9 and 8 leave 9. With
    /// overwrite the slots take the cloud's counts, so boosters it lacks drop from 5 to 0.
    /// </summary>
    [Theory]
    [InlineData(120, 80, false, "", 120, "5,5,5,5")]
    [InlineData(50, 80, false, "", 80, "5,5,5,5")]
    [InlineData(50, null, false, "", 50, "5,5,5,5")]
    [InlineData(50, 80, true, "", 80, "0,0,0,0")]
    [InlineData(50, 80, false, "BoosterDynamite:2", 80, "5,5,5,5")]
    [InlineData(50, 80, false, "BoosterDynamite:7,BoosterDynamite:9,BoosterDynamite:8", 80, "5,5,9,5")]
    [InlineData(50, 80, true, "BoosterHorizontalBomb:1,Lives:40,BoosterColorBomb:-", 80, "1,0,0,0")]
    public void The_inventory_merge_only_raises_coins_and_boosters_unless_asked_to_overwrite_the_boosters(
        int localCoins, int? cloudCoins, bool overwrite, string items, int coins, string boosters)
    {
        var world = new OnlineWorld();
        world.Store.SetInt("num_coins", localCoins);
        // All four slots start at 5, so a count that was raised, reset or left alone can be told
        // apart.
        for (var k = 0; k < 4; k++)
        {
            world.Store.SetInt("num_boosters_" + k, 5);
        }

        // Builds the cloud side from the row's text. A null cloudCoins gives an empty currency
        // table, and "-" gives an item without RemainingUses, which must not add a booster. The
        // 999 of GF is there to show up if the merge read the wrong currency, and Lives:40 if it
        // counted an item that is not a booster.
        var inventory = new GetUserInventoryResult
        {
            VirtualCurrency = cloudCoins is { } c ? new Dictionary<string, int> { ["CO"] = c, ["GF"] = 999 } : [],
            Inventory = items.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(i => i.Split(':'))
                .Select(p => new ItemInstance { ItemId = p[0], ItemInstanceId = "i" + p[0], RemainingUses = p[1] == "-" ? null : int.Parse(p[1]) }).ToList(),
        };
        world.LoggedIn();
        world.Manager.PlayfabInventory(overwrite);
        world.Answer("GetUserInventory", inventory);

        Assert.Equal(coins, world.Store.GetInt("num_coins"));
        Assert.Equal(boosters, string.Join(",", Enumerable.Range(0, 4).Select(k => world.Store.GetInt("num_boosters_" + k))));
        // LoggedIn cleared the log, so this one line comes from the merge itself.
        Assert.Equal(["Player inventory updated"], world.PlayfabLines);
    }

    [Fact]
    public void A_booster_pack_buys_each_unit_at_an_equal_share_of_the_cost_then_reports_the_purchase()
    {
        var world = new OnlineWorld();
        world.Store.SetInt("next_level", 12);
        world.LoggedIn();
        AnalyticsManager.BuyItem("BoosterDynamite", 100, 3, false);

        // The requests go out together, before any purchase is answered; the event does not wait
        // for a confirmation.
        Assert.Equal(["PurchaseItem", "PurchaseItem", "PurchaseItem", "WritePlayerEvent"], world.Transport.Calls);
        // The unit price is the cost divided by the amount in whole numbers: 100 / 3 gives 33, so
        // three units are bought for 99 in total.
        Assert.All(world.Transport.Requests.Take(3), r => Assert.Equal(("Main", "BoosterDynamite", "CO", 33), Purchase(r)));
        var evt = world.Transport.Single("WritePlayerEvent");
        Assert.Equal("buy_item", evt.Body.GetProperty("EventName").GetString());
        // The event carries the full cost of 100 rather than the 99 of the unit prices. The level
        // comes from next_level and appears both in the key and as the value.
        Assert.Equal("""{"Level_12":12,"Item":"BoosterDynamite","Cost":100,"Amount":3}""", Body(evt));

        // Completes the three waiting purchases in one go, which is why three success lines follow
        // in the same frame.
        world.Answer("PurchaseItem", new PurchaseItemResult());
        world.Answer("WritePlayerEvent", new WriteEventResponse { EventId = "1" });
        Assert.Equal(["BoosterDynamite purchased successfully", "BoosterDynamite purchased successfully", "BoosterDynamite purchased successfully", "EVENT: buy_item"],
            world.PlayfabLines);
        // With false as the last argument of BuyItem, a confirmed purchase sends nothing more: no
        // inventory lookup and no consumption.
        Assert.Equal(4, world.Transport.Requests.Count);
    }

    [Fact]
    public void A_lives_refill_is_bought_then_once_confirmed_consumed_from_the_first_matching_instance_and_reported()
    {
        var world = new OnlineWorld();
        world.Store.SetInt("next_level", 4);
        world.LoggedIn();
        // The last argument, true, asks for the item to be consumed once the purchase is
        // confirmed.
        AnalyticsManager.BuyItem("Lives", 60, 1, true);
        Assert.Equal(["PurchaseItem", "WritePlayerEvent"], world.Transport.Calls);
        // A single unit costs the whole price: 60 / 1 = 60.
        Assert.Equal(("Main", "Lives", "CO", 60), Purchase(world.Transport.Requests[0]));

        world.Answer("PurchaseItem", new PurchaseItemResult());
        // The confirmation triggers two requests: the inventory, needed to find the instance id to
        // consume, and the consume_item event, which goes out before the consumption itself is
        // requested.
        Assert.Equal(["PurchaseItem", "WritePlayerEvent", "GetUserInventory", "WritePlayerEvent"], world.Transport.Calls);
        // Two WritePlayerEvent requests exist by now, so Single would fail; the second event is
        // taken by its position.
        Assert.Equal("""{"Level_4":4,"Item":"Lives","Amount":1}""", Body(world.Transport.Requests[3]));
        Assert.Equal("consume_item", world.Transport.Requests[3].Body.GetProperty("EventName").GetString());

        // Moves comes first and Lives appears twice, so the instance has to be picked by ItemId,
        // and the first match must win.
        world.Answer("GetUserInventory", new GetUserInventoryResult
        {
            Inventory = [new() { ItemId = "Moves", ItemInstanceId = "m" }, new() { ItemId = "Lives", ItemInstanceId = "first" }, new() { ItemId = "Lives", ItemInstanceId = "second" }],
        });
        // ConsumeItem can only be sent after the inventory answer, because it needs the
        // ItemInstanceId found there.
        var consume = world.Transport.Single("ConsumeItem").Body;
        Assert.Equal(("first", 1), (consume.GetProperty("ItemInstanceId").GetString(), consume.GetProperty("ConsumeCount").GetInt32()));
        world.Answer("ConsumeItem", new ConsumeItemResult { ItemInstanceId = "first" });
        Assert.Contains("Lives consumed successfully", world.PlayfabLines);
    }

    [Theory]
    [InlineData("ok", "BoosterColorBomb gifted successfully")]
    [InlineData("error", "ERROR: failed to purchase item (the store is closed)")]
    public void A_gift_is_a_purchase_at_0_in_the_gift_store_and_consumes_nothing(string answer, string line)
    {
        var world = new OnlineWorld();
        world.LoggedIn();
        AnalyticsManager.GiftItem("BoosterColorBomb");
        Assert.Equal(("Gifts", "BoosterColorBomb", "GF", 0), Purchase(world.Transport.Single("PurchaseItem")));
        // Unlike a bought item, a gift is reported without level, cost or amount.
        Assert.Equal("""{"Item":"BoosterColorBomb"}""", Body(world.Transport.Single("WritePlayerEvent")));

        if (answer == "ok")
        {
            world.Answer("PurchaseItem", new PurchaseItemResult());
        }
        else
        {
            // Fail completes the request, but the client queues the answer for the next frame, so
            // the line appears only after the Step below. Answer runs that frame by itself.
            world.Transport.Single("PurchaseItem").Fail(1221, "StoreNotFound", "the store is closed");
            world.Host.Step();
        }

        Assert.Equal([line], world.PlayfabLines);
        // Nothing is added after the answer, so even a successful gift starts no inventory lookup
        // or consumption.
        Assert.Equal(["PurchaseItem", "WritePlayerEvent"], world.Transport.Calls);
    }

    /// <summary>
    /// level_success and level_start name the level passed in (12), while the coin and exit events
    /// take it from next_level (7). The rate event has no level at all.
    /// </summary>
    [Theory]
    [InlineData("level_success", """{"Level_12":12,"Score_12":3400,"Stars_12":2}""")]
    [InlineData("level_start", """{"Level_12":12}""")]
    [InlineData("buy_coins", """{"Level_7":7,"TotalSpent":250,"TotalCoins":900}""")]
    [InlineData("spend_coins", """{"Level_7":7,"TotalSpent":250,"TotalCoins":900}""")]
    [InlineData("player_exit_app", """{"Level_7":7}""")]
    [InlineData("rate", """{"Rate":"yes"}""")]
    public void Each_event_goes_out_with_its_body_in_order_and_buying_coins_first_raises_the_backend_coins(string name, string body)
    {
        var world = new OnlineWorld();
        world.Store.SetInt("next_level", 7);
        world.LoggedIn();
        Action send = name switch
        {
            "level_success" => () => AnalyticsManager.LevelSuccess(12, 3400, 2),
            "level_start" => () => AnalyticsManager.LevelStart(12),
            "buy_coins" => () => AnalyticsManager.BuyCoins(250, 900),
            "spend_coins" => () => AnalyticsManager.SpendCoins(250, 900),
            "player_exit_app" => AnalyticsManager.ExitApp,
            _ => () => AnalyticsManager.Rate("yes"),
        };
        send();

        var evt = world.Transport.Single("WritePlayerEvent");
        Assert.Equal((name, body), (evt.Body.GetProperty("EventName").GetString(), Body(evt)));
        // TryGetProperty proves that the field is absent from the JSON, not merely null.
        Assert.False(evt.Body.TryGetProperty("Timestamp", out _));
        // For bought coins the currency request must come before the event; spending coins sends
        // the event alone.
        var expected = name == "buy_coins" ? new[] { "AddUserVirtualCurrency", "WritePlayerEvent" } : ["WritePlayerEvent"];
        Assert.Equal(expected, world.Transport.Calls);
        if (name == "buy_coins")
        {
            var add = world.Transport.Single("AddUserVirtualCurrency");
            Assert.Equal("""{"VirtualCurrency":"CO","Amount":250}""", add.Body.GetRawText());
            // The logged total is the balance from the answer, 1450, not the 900 that the game
            // passed to BuyCoins.
            world.Answer("AddUserVirtualCurrency", new ModifyUserVirtualCurrencyResult { BalanceChange = 250, Balance = 1450 });
            Assert.Equal(["250 coins added, total 1450"], world.PlayfabLines);
        }
    }
}
