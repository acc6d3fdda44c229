using System.Globalization;
using Quobbin.Game.Common;
using Quobbin.Online;
using Quobbin.Platform.Storage;

/// <summary>
/// The backend's mirror of the coins ("CO") and the booster stock, purchases and consumption of
/// items, and events. The local counts are only ever raised by the mirror, except for the reset
/// that <c>overwrite</c> asks for.
/// </summary>
public sealed partial class PlayfabManager
{
    public const string COINS_CURRENCY = "CO";
    public const string GIFTS_CURRENCY = "GF";
    public const string MAIN_STORE = "Main";
    public const string GIFTS_STORE = "Gifts";

    /// <summary>Loads the inventory and raises the local coins and booster counts to it; <paramref name="overwrite"/> first sets the four booster counts to 0.</summary>
    public void PlayfabInventory(bool overwrite)
    {
        if (!IsPlayfabAuthenticated())
        {
            return;
        }

        client!.GetUserInventory(new GetUserInventoryRequest(), ForThisAccount<GetUserInventoryResult>(result =>
        {
            MergeInventory(result, overwrite);
            Log.PLAYFAB("Player inventory updated");
        }), LogError("failed to get user inventory"));
    }

    /// <summary>
    /// The merge of an inventory answer into the store; an answer without "CO" or a booster without
    /// uses leaves that count alone, and so does a count above the configured ceiling.
    /// </summary>
    public static void MergeInventory(GetUserInventoryResult inventory, bool overwrite)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        var config = BackendLimits.Configuration();
        if (inventory.VirtualCurrency?.TryGetValue(COINS_CURRENCY, out var coins) == true && PlayerPrefs.GetInt(PrefKeys.NUM_COINS) < coins
            && BackendLimits.WithinCeiling("the coins", coins, config.coinsCeiling))
        {
            PlayerPrefs.SetInt(PrefKeys.NUM_COINS, coins);
        }

        if (overwrite)
        {
            foreach (var type in Enum.GetValues<BoosterType>())
            {
                PlayerPrefs.SetInt(BoosterKey(type), 0);
            }
        }

        foreach (var item in inventory.Inventory ?? [])
        {
            if (item is { RemainingUses: { } uses } && BoosterOf(item.ItemId) is { } type && PlayerPrefs.GetInt(BoosterKey(type)) < uses
                && BackendLimits.WithinCeiling("the stock of " + item.ItemId, uses, config.boostersCeiling))
            {
                PlayerPrefs.SetInt(BoosterKey(type), uses);
            }
        }
    }

    /// <summary>The booster an item id names ("Booster" and the type's name), or none.</summary>
    public static BoosterType? BoosterOf(string? itemId)
    {
        foreach (var type in Enum.GetValues<BoosterType>())
        {
            if (itemId == "Booster" + type)
            {
                return type;
            }
        }

        return null;
    }

    public void PlayfabAddCurrency(int amount)
    {
        if (!IsPlayfabAuthenticated())
        {
            return;
        }

        client!.AddUserVirtualCurrency(new VirtualCurrencyRequest { VirtualCurrency = COINS_CURRENCY, Amount = amount },
            r => Log.PLAYFAB(Decimal(r.BalanceChange) + " coins added, total " + Decimal(r.Balance)),
            LogError("failed to add virtual currency"));
    }

    public void PlayfabSubtractCurrency(int amount)
    {
        if (!IsPlayfabAuthenticated())
        {
            return;
        }

        client!.SubtractUserVirtualCurrency(new VirtualCurrencyRequest { VirtualCurrency = COINS_CURRENCY, Amount = amount },
            r => Log.PLAYFAB(Decimal(r.BalanceChange) + " coins spent, total " + Decimal(r.Balance)),
            LogError("failed to subtract virtual currency"));
    }

    /// <summary>Buys one <paramref name="item"/>; when <paramref name="consume"/>, the confirmed item is used up at once and reported as consumed.</summary>
    public void PlayfabPurchaseItem(string store, string item, string currency, int price, bool consume)
    {
        if (!IsPlayfabAuthenticated())
        {
            return;
        }

        client!.PurchaseItem(new PurchaseItemRequest { StoreId = store, ItemId = item, Price = price, VirtualCurrency = currency }, _ =>
        {
            Log.PLAYFAB(item + " " + (price != 0 ? "purchased" : "gifted") + " successfully");
            if (consume)
            {
                AnalyticsManager.ConsumeItem(item, 1);
            }
        }, LogError("failed to purchase item"));
    }

    /// <summary>Uses up <paramref name="amount"/> uses of the first inventory instance of <paramref name="name"/>; none found, nothing happens.</summary>
    public void PlayfabConsumeItem(string name, int amount)
    {
        if (!IsPlayfabAuthenticated())
        {
            return;
        }

        client!.GetUserInventory(new GetUserInventoryRequest(), result =>
        {
            var instance = result.Inventory?.FirstOrDefault(i => i?.ItemId == name);
            if (instance?.ItemInstanceId is not { } instanceId || !IsPlayfabAuthenticated())
            {
                return;
            }

            client.ConsumeItem(new ConsumeItemRequest { ItemInstanceId = instanceId, ConsumeCount = amount },
                _ => Log.PLAYFAB(name + " consumed successfully"),
                LogError("failed to consume item"));
        }, LogError("failed to retrieve item for consumption"));
    }

    public void SendTitleEvent(string eventName, IReadOnlyDictionary<string, object> body) => SendEvent(eventName, body, title: true);

    /// <summary>Writes one player event; the transport of every analytics event.</summary>
    public void SendPlayerEvent(string eventName, IReadOnlyDictionary<string, object> body) => SendEvent(eventName, body, title: false);

    private void SendEvent(string eventName, IReadOnlyDictionary<string, object> body, bool title)
    {
        if (!IsPlayfabAuthenticated())
        {
            return;
        }

        var request = new WriteEventRequest { EventName = eventName, Body = body };
        Action<WriteEventResponse> success = _ => Log.PLAYFAB("EVENT: " + eventName);
        if (title)
        {
            client!.WriteTitleEvent(request, success, LogError("failed to send title event"));
        }
        else
        {
            client!.WritePlayerEvent(request, success, LogError("failed to send player event"));
            App.OnlineEvents.RaisePlayerEventSent(eventName, body);
        }
    }

    private static string BoosterKey(BoosterType type) => PrefKeys.NUM_BOOSTERS + ((int)type).ToString(CultureInfo.InvariantCulture);
}
