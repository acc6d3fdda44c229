/*
 * Registers the Client calls that read or change a player's items and currencies, and those that
 * record events. Add only stores handlers; ClientCalls later finds one by name, parses the body
 * into its request type and runs it with the calling player. The handlers check the request and
 * the title's settings, then leave the change itself to the store. A ClientError thrown on the way
 * becomes the call's error answer.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Quobbin.Online;

namespace Quobbin.Backend;

/// <summary>Inventory, currencies, purchases, consumption and events.</summary>
public static partial class EconomyCalls
{
    public static void Add(ClientCalls calls)
    {
        ArgumentNullException.ThrowIfNull(calls);
        calls.Add<GetUserInventoryRequest>("GetUserInventory", (c, _) => new GetUserInventoryResult
        {
            Inventory = c.Store.Inventory(c.Player),
            VirtualCurrency = c.Store.Balances(c.Player),
        });

        calls.Add<VirtualCurrencyRequest>("AddUserVirtualCurrency", (c, r) =>
        {
            var settings = c.Rules.Settings;
            if (!settings.ClientAddsCurrency)
            {
                throw new ClientError(BackendErrorCode.APINotEnabledForGameClientAccess, "clients of this title may not add currency");
            }

            var amount = Amount(r);
            // The limit is inclusive: with 500 a call, 500 passes and 501 is refused. The daily
            // limit goes to the store along with the change.
            return amount <= settings.MaxCurrencyPerCall
                ? c.Store.ChangeBalance(c.Player, Currency(r), amount, settings.MaxCurrencyPerDay)
                : throw new ClientError(BackendErrorCode.InvalidParams, $"clients may add at most {settings.MaxCurrencyPerCall} a call");
        });
        // Amount refuses negatives before the sign is turned, so 30 becomes -30 and a request for
        // -30 cannot end up adding currency. Negating a value from 0 to int.MaxValue cannot
        // overflow.
        calls.Add<VirtualCurrencyRequest>("SubtractUserVirtualCurrency", (c, r) => c.Store.ChangeBalance(c.Player, Currency(r), -Amount(r)));

        calls.Add<PurchaseItemRequest>("PurchaseItem", (c, r) => new PurchaseItemResult
        {
            Items = c.Store.Purchase(c.Player, AccountCalls.Required(r.StoreId, "StoreId", 64), AccountCalls.Required(r.ItemId, "ItemId", 64),
                AccountCalls.Required(r.VirtualCurrency, "VirtualCurrency", 2), r.Price),
        });

        calls.Add<ConsumeItemRequest>("ConsumeItem", (c, r) => r.ConsumeCount >= 1
            ? c.Store.Consume(c.Player, AccountCalls.Required(r.ItemInstanceId, "ItemInstanceId", 64), r.ConsumeCount)
            : throw new ClientError(BackendErrorCode.InvalidParams, "ConsumeCount must be at least 1"));

        // The async lambda is needed because a Task<WriteEventResponse> does not convert to the
        // Task<object> that AddAsync takes; awaiting it lets the result convert instead.
        calls.AddAsync<WriteEventRequest>("WritePlayerEvent", async (c, r) => await WriteEventAsync(c, r, "player").ConfigureAwait(false));
        calls.AddAsync<WriteEventRequest>("WriteTitleEvent", async (c, r) => await WriteEventAsync(c, r, "title").ConfigureAwait(false));
    }

    private static async Task<WriteEventResponse> WriteEventAsync(CallContext c, WriteEventRequest r, string kind)
    {
        var name = AccountCalls.Required(r.EventName, "EventName", 64);
        if (!EventName().IsMatch(name))
        {
            throw new ClientError(BackendErrorCode.InvalidParams, "EventName may hold only letters, digits and '_'");
        }

        // An event sent without a body is stored as an empty JSON object, not as null.
        var body = JsonSerializer.Serialize(r.Body ?? new Dictionary<string, object>(), ServerJson.Options);
        return new WriteEventResponse { EventId = await c.Store.AddEventAsync(c.Player, kind, name, body).ConfigureAwait(false) };
    }

    private static string Currency(VirtualCurrencyRequest r) => AccountCalls.Required(r.VirtualCurrency, "VirtualCurrency", 2);

    private static int Amount(VirtualCurrencyRequest r)
        => r.Amount >= 0 ? r.Amount : throw new ClientError(BackendErrorCode.InvalidParams, "Amount must not be negative");

    [GeneratedRegex("^[A-Za-z0-9_]+$")]
    private static partial Regex EventName();
}
