/*
 * Carries the JSON bodies of the inventory, currency, purchase and consume calls. BackendJson
 * applies no naming policy, so each property name is the wire name and renaming one changes the
 * JSON. Null members are left out of a request, but plain numbers are written even when zero.
 */
namespace Quobbin.Online;

public sealed class GetUserInventoryRequest
{
}

public sealed class GetUserInventoryResult
{
    public List<ItemInstance>? Inventory { get; set; }

    public Dictionary<string, int>? VirtualCurrency { get; set; }
}

/// <summary>
/// Reached through the Inventory and Items lists, so a change here affects both answers.
/// </summary>
public sealed class ItemInstance
{
    public string? ItemId { get; set; }

    public string? ItemInstanceId { get; set; }

    public string? ItemClass { get; set; }

    public string? CatalogVersion { get; set; }

    /// <summary>
    /// Null when the answer leaves it out, which keeps "no count given" apart from a count of 0.
    /// </summary>
    public int? RemainingUses { get; set; }

    public int? UsesIncrementedBy { get; set; }

    /// <summary>
    /// Kept as text, so an unusual date format cannot make the whole answer unreadable.
    /// </summary>
    public string? PurchaseDate { get; set; }

    public uint UnitPrice { get; set; }

    public string? UnitCurrency { get; set; }
}

/// <summary>The request of both currency calls (add and subtract).</summary>
public sealed class VirtualCurrencyRequest
{
    public string? VirtualCurrency { get; set; }

    public int Amount { get; set; }
}

public sealed class ModifyUserVirtualCurrencyResult
{
    public string? PlayFabId { get; set; }

    public string? VirtualCurrency { get; set; }

    public int BalanceChange { get; set; }

    public int Balance { get; set; }
}

public sealed class PurchaseItemRequest
{
    public string? StoreId { get; set; }

    public string? ItemId { get; set; }

    public int Price { get; set; }

    public string? VirtualCurrency { get; set; }

    public string? CatalogVersion { get; set; }

    public string? CharacterId { get; set; }
}

public sealed class PurchaseItemResult
{
    public List<ItemInstance>? Items { get; set; }
}

public sealed class ConsumeItemRequest
{
    public string? ItemInstanceId { get; set; }

    public int ConsumeCount { get; set; }
}

public sealed class ConsumeItemResult
{
    public string? ItemInstanceId { get; set; }

    public int RemainingUses { get; set; }
}
