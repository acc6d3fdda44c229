/*
 * Gathers the faults of a loaded game configuration in one list instead of stopping at the first,
 * so a designer sees them together. Single amounts, prices and times are tested first, then each
 * booster kind for its match threshold and its terms of sale.
 */
using Quobbin.Game.Common;

namespace Quobbin.LevelDesigner.Validation;

/// <summary>The sanity rules of the game configuration: an economy that can be played and boosters that can be earned.</summary>
internal static class ConfigurationRules
{
    public static IEnumerable<ValidationFault> Check(GameConfiguration config, string file)
    {
        ArgumentNullException.ThrowIfNull(config);
        var faults = new List<ValidationFault>();
        // Rejects 0 as well as negative values; the field's name becomes both the fault's place
        // and the start of its message.
        void Positive(string name, int value)
        {
            if (value <= 0)
            {
                faults.Add(new ValidationFault(file, name, $"{name} must be above 0, is {value}"));
            }
        }

        Positive(nameof(config.maxLives), config.maxLives);
        Positive(nameof(config.timeToNextLife), config.timeToNextLife);
        Positive(nameof(config.livesRefillCost), config.livesRefillCost);
        Positive(nameof(config.numExtraMoves), config.numExtraMoves);
        Positive(nameof(config.extraMovesCost), config.extraMovesCost);
        Positive(nameof(config.numExtraTime), config.numExtraTime);
        Positive(nameof(config.extraTimeCost), config.extraTimeCost);
        Positive(nameof(config.defaultTileScore), config.defaultTileScore);
        // Starting without coins is allowed, so 0 passes here where Positive would reject it.
        if (config.initialCoins < 0)
        {
            faults.Add(new ValidationFault(file, nameof(config.initialCoins), $"initialCoins must be 0 or more, is {config.initialCoins}"));
        }

        // A booster kind that no group earns has no threshold; one the player can own is sold.
        foreach (var booster in Enum.GetValues<BoosterType>())
        {
            var sold = StockBoosters.Types.Contains(booster);
            // A missing entry reads as 0: a sold booster without a threshold fails, an unsold one
            // without an entry is skipped, and an unsold one listed with 1 fails.
            if ((sold || config.boosterNeededMatches.ContainsKey(booster)) && config.boosterNeededMatches.GetValueOrDefault(booster) < 2)
            {
                faults.Add(new ValidationFault(file, nameof(config.boosterNeededMatches), $"{booster} must need a group of at least 2"));
            }

            // A missing amount or price reads as 0 and fails too; one fault covers both.
            if (sold && (config.ingameBoosterAmount.GetValueOrDefault(booster) <= 0 || config.ingameBoosterCost.GetValueOrDefault(booster) <= 0))
            {
                faults.Add(new ValidationFault(file, nameof(config.ingameBoosterCost), $"{booster} must sell at least 1 for a price above 0"));
            }
        }

        return faults;
    }
}
