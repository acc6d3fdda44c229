/*
 * Keeps the title's currencies, catalog and store offers, and moves players' balances and items
 * against them. SeedEconomy fills the shared tables that Purchase later checks a request against.
 * ChangeBalance, Purchase and Consume each check first and write last within one unit of work,
 * throwing a ClientError when a check fails. They read the balance or uses with ForUpdate, so a
 * concurrent write can't change the row between check and update.
 */
using Quobbin.Online;

namespace Quobbin.Backend;

/// <summary>A store's offer of one item: its price in one currency, and the uses one purchase adds.</summary>
public sealed record StoreItem(string StoreId, string ItemId, string Currency, int Price, int Uses);

/// <summary>Currencies and balances, the catalog and stores, and the players' item instances with their remaining uses.</summary>
public sealed partial class BackendStore
{
    /// <summary>Writes the catalog, stores and currencies when the database has none yet; a later start keeps what is there.</summary>
    public void SeedEconomy(IReadOnlyDictionary<string, int> currencies, IEnumerable<StoreItem> offers) => Write(() =>
    {
        // Only store_items decides whether seeding is done; a seed without offers leaves it empty,
        // so the next call runs again and the ON CONFLICT clauses keep the rows already there.
        if (Number(Scalar("SELECT COUNT(*) FROM store_items")) > 0)
        {
            return;
        }

        foreach (var (code, initial) in currencies)
        {
            // The initial amount reaches a player only through CreateAccount, which copies it into
            // balances for a new account.
            Execute("INSERT INTO currencies (code, initial) VALUES (@c, @i) ON CONFLICT DO NOTHING", ("@c", code), ("@i", initial));
        }

        foreach (var offer in offers)
        {
            // Uses belong to the item, not to the store's offer: Purchase reads them from the
            // catalog whichever store sells it.
            Execute("INSERT INTO catalog (item_id, uses) VALUES (@i, @u) ON CONFLICT DO NOTHING", ("@i", offer.ItemId), ("@u", offer.Uses));
            Execute("INSERT INTO store_items (store_id, item_id, currency, price) VALUES (@s, @i, @c, @p) ON CONFLICT DO NOTHING",
                ("@s", offer.StoreId), ("@i", offer.ItemId), ("@c", offer.Currency), ("@p", offer.Price));
        }
    });

    public Dictionary<string, int> Balances(string player) => Read(() => Rows(
        "SELECT code, balance FROM balances WHERE player_id = @p ORDER BY code", r => (r.GetString(0), r.GetInt32(1)), ("@p", player))
        .ToDictionary(x => x.Item1, x => x.Item2, StringComparer.Ordinal));

    public List<ItemInstance> Inventory(string player) => Read(() => InventoryOf(player));

    /// <summary>
    /// Adds <paramref name="change"/> (negative to subtract) to a balance; a balance never goes
    /// below 0. With <paramref name="dailyCap"/>, what is added counts towards the player's total
    /// of that currency for the day (UTC), which may not pass the cap.
    /// </summary>
    public ModifyUserVirtualCurrencyResult ChangeBalance(string player, string currency, int change, int? dailyCap = null) => Write(() =>
    {
        // A missing row gives null and is refused, so this method never creates a balance for an
        // unknown player or currency.
        if (Number(Scalar("SELECT balance FROM balances WHERE player_id = @p AND code = @c" + ForUpdate, ("@p", player), ("@c", currency))) is not { } balance)
        {
            throw new ClientError(BackendErrorCode.InvalidParams, "no virtual currency " + currency);
        }

        // Number returns a long, so the sum can't wrap: 2,147,483,000 + 1,000 gives 2,147,484,000,
        // which the check against int.MaxValue then catches.
        var after = balance + change;
        if (after < 0)
        {
            throw new ClientError(BackendErrorCode.InsufficientFunds, "the balance of " + currency + " is " + balance);
        }

        if (after > int.MaxValue)
        {
            throw new ClientError(BackendErrorCode.InvalidParams, "the balance would overflow");
        }

        // Only additions count towards the cap; spending neither uses it up nor gives room back.
        if (dailyCap is { } cap && change > 0)
        {
            var day = clock.GetUtcNow().ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
            // No row yet means nothing was added today. With a cap of 100 and 80 added, a change
            // of 20 passes (100 is not above the cap) and 30 is refused whole, not cut down to
            // fit.
            var today = Number(Scalar("SELECT amount FROM currency_grants WHERE player_id = @p AND code = @c AND day = @d",
                ("@p", player), ("@c", currency), ("@d", day))) ?? 0;
            if (today + change > cap)
            {
                throw new ClientError(BackendErrorCode.InvalidParams, $"clients may add at most {cap} {currency} a day; {today} added today");
            }

            // The first grant of the day inserts the row and later ones add to it; excluded.amount
            // is the change just passed in.
            Execute("INSERT INTO currency_grants (player_id, code, day, amount) VALUES (@p, @c, @d, @a) " +
                "ON CONFLICT (player_id, code, day) DO UPDATE SET amount = currency_grants.amount + excluded.amount",
                ("@p", player), ("@c", currency), ("@d", day), ("@a", change));
        }

        // The checks above keep the value between 0 and int.MaxValue, so the casts lose nothing.
        Execute("UPDATE balances SET balance = @b WHERE player_id = @p AND code = @c", ("@b", (int)after), ("@p", player), ("@c", currency));
        return new ModifyUserVirtualCurrencyResult { PlayFabId = player, VirtualCurrency = currency, BalanceChange = change, Balance = (int)after };
    });

    /// <summary>Buys one item from a store at its price; the item's uses go onto the player's instance of it (one instance per item).</summary>
    public List<ItemInstance> Purchase(string player, string store, string item, string currency, int price) => Write(() =>
    {
        // Asked separately so that an unknown store and an item missing from a known store give
        // different errors; a store without offers counts as unknown.
        if (Scalar("SELECT 1 FROM store_items WHERE store_id = @s", ("@s", store)) is null)
        {
            throw new ClientError(BackendErrorCode.StoreNotFound, "no store " + store);
        }

        // A catalog item with NULL uses counts as one use per purchase.
        var offer = Rows("SELECT s.currency, s.price, c.uses FROM store_items s JOIN catalog c ON c.item_id = s.item_id WHERE s.store_id = @s AND s.item_id = @i",
            r => (Currency: r.GetString(0), Price: r.GetInt32(1), Uses: NullableInt(r, 2) ?? 1), ("@s", store), ("@i", item)).SingleOrDefault();
        // Without a row SingleOrDefault yields a default tuple, whose Currency is null; a row that
        // was read always has one.
        if (offer.Currency is null)
        {
            throw new ClientError(BackendErrorCode.ItemNotFound, "the store " + store + " has no item " + item);
        }

        // The caller's price is compared, never used to set the cost, so a client showing an
        // outdated price is refused instead of charged another amount.
        if (offer.Currency != currency || offer.Price != price)
        {
            throw new ClientError(BackendErrorCode.InvalidParams, $"{item} costs {offer.Price} {offer.Currency} in {store}");
        }

        // Unlike in ChangeBalance, a missing balance row counts as 0 and ends as InsufficientFunds
        // for any price above 0.
        var balance = Number(Scalar("SELECT balance FROM balances WHERE player_id = @p AND code = @c" + ForUpdate, ("@p", player), ("@c", currency))) ?? 0;
        if (balance < price)
        {
            throw new ClientError(BackendErrorCode.InsufficientFunds, "the balance of " + currency + " is " + balance);
        }

        Execute("UPDATE balances SET balance = balance - @x WHERE player_id = @p AND code = @c", ("@x", price), ("@p", player), ("@c", currency));
        var instance = Scalar("SELECT instance_id FROM inventory WHERE player_id = @p AND item_id = @i", ("@p", player), ("@i", item)) as string;
        if (instance is null)
        {
            instance = NewId(8);
            Execute("INSERT INTO inventory (instance_id, player_id, item_id, remaining_uses, unit_price, unit_currency, purchased) VALUES (@n, @p, @i, @u, @x, @c, @t)",
                ("@n", instance), ("@p", player), ("@i", item), ("@u", offer.Uses), ("@x", price), ("@c", currency), ("@t", Now()));
        }
        else
        {
            // Only the uses grow; unit price, currency and purchase time stay those of the first
            // purchase, and so does the instance id.
            Execute("UPDATE inventory SET remaining_uses = remaining_uses + @u WHERE instance_id = @n", ("@u", offer.Uses), ("@n", instance));
        }

        return InventoryOf(player).Where(i => i.ItemInstanceId == instance).ToList();
    });

    /// <summary>Uses up <paramref name="count"/> uses of an instance; one used up entirely leaves the inventory.</summary>
    public ConsumeItemResult Consume(string player, string instance, int count) => Write(() =>
    {
        // Matching on the player too makes another player's instance look absent. Rows is used
        // instead of Scalar to tell a missing instance (empty list) from one whose uses are NULL.
        var remaining = Rows("SELECT remaining_uses FROM inventory WHERE player_id = @p AND instance_id = @n" + ForUpdate, r => NullableInt(r, 0),
            ("@p", player), ("@n", instance));
        if (remaining.Count == 0)
        {
            throw new ClientError(BackendErrorCode.ItemNotFound, "no item instance " + instance);
        }

        // NULL uses are treated as none left. Asking for 5 of 3 is refused and takes nothing.
        if (remaining[0] is not { } uses || uses < count)
        {
            throw new ClientError(BackendErrorCode.NoRemainingUses, "the item instance has " + (remaining[0] ?? 0) + " uses left");
        }

        // Consuming 3 of 3 leaves 0 and deletes the row, so the next Purchase of the item starts a
        // new instance with a new id.
        var left = uses - count;
        Execute(left == 0 ? "DELETE FROM inventory WHERE instance_id = @n" : "UPDATE inventory SET remaining_uses = @u WHERE instance_id = @n",
            ("@u", left), ("@n", instance));
        return new ConsumeItemResult { ItemInstanceId = instance, RemainingUses = left };
    });

    /// <summary>
    /// Opens no unit of work itself: Inventory wraps it in Read, while Purchase calls it inside its
    /// write and so sees the row it just changed.
    /// </summary>
    private List<ItemInstance> InventoryOf(string player) => Rows(
        "SELECT instance_id, item_id, remaining_uses, unit_price, unit_currency, purchased FROM inventory WHERE player_id = @p ORDER BY purchased, instance_id",
        r => new ItemInstance
        {
            ItemInstanceId = r.GetString(0),
            ItemId = r.GetString(1),
            RemainingUses = NullableInt(r, 2),
            UnitPrice = (uint)r.GetInt32(3),
            UnitCurrency = r.GetString(4),
            PurchaseDate = r.GetString(5),
        },
        ("@p", player));
}
