namespace Quobbin.Backend;

/// <summary>
/// The catalog, stores and currencies the game expects, priced from its configuration: coins
/// ("CO", starting at the game's initial coins) buy boosters one at a time (a pack's cost shared
/// out), a refill of lives and extra moves or time in "Main"; "Gifts" gives boosters for 0 "GF".
/// </summary>
public static class EconomySeed
{
    public static IReadOnlyDictionary<string, int> Currencies(GameData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new Dictionary<string, int> { ["CO"] = data.InitialCoins, ["GF"] = 0 };
    }

    public static IEnumerable<StoreItem> Offers(GameData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        foreach (var (type, cost, amount) in data.Boosters)
        {
            yield return new StoreItem("Main", "Booster" + type, "CO", cost / Math.Max(1, amount), 1);
        }

        yield return new StoreItem("Main", "Lives", "CO", data.LivesRefillCost, 1);
        yield return new StoreItem("Main", "Moves", "CO", data.ExtraMovesCost, 1);
        yield return new StoreItem("Main", "Time", "CO", data.ExtraTimeCost, 1);
        foreach (var (type, _, _) in data.Boosters)
        {
            yield return new StoreItem("Gifts", "Booster" + type, "GF", 0, 1);
        }
    }
}
