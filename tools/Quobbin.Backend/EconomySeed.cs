using Quobbin.Game.Common;

namespace Quobbin.Backend;

/// <summary>
/// The catalog, stores and currencies the game expects, priced from its configuration: coins
/// ("CO", starting at the game's initial coins) buy boosters one at a time (a pack's cost shared
/// out), a refill of lives and extra moves or time in "Main"; "Gifts" gives boosters for 0 "GF".
/// </summary>
public static class EconomySeed
{
    public static IReadOnlyDictionary<string, int> Currencies(GameConfiguration config)
    {
        ArgumentNullException.ThrowIfNull(config);
        return new Dictionary<string, int> { ["CO"] = config.initialCoins, ["GF"] = 0 };
    }

    public static IEnumerable<StoreItem> Offers(GameConfiguration config)
    {
        ArgumentNullException.ThrowIfNull(config);
        foreach (var type in Enum.GetValues<BoosterType>())
        {
            var pack = Math.Max(1, config.ingameBoosterAmount.GetValueOrDefault(type, 1));
            yield return new StoreItem("Main", "Booster" + type, "CO", config.ingameBoosterCost.GetValueOrDefault(type) / pack, 1);
        }

        yield return new StoreItem("Main", "Lives", "CO", config.livesRefillCost, 1);
        yield return new StoreItem("Main", "Moves", "CO", config.extraMovesCost, 1);
        yield return new StoreItem("Main", "Time", "CO", config.extraTimeCost, 1);
        foreach (var type in Enum.GetValues<BoosterType>())
        {
            yield return new StoreItem("Gifts", "Booster" + type, "GF", 0, 1);
        }
    }
}
