using System.Globalization;
using System.Runtime.CompilerServices;
using Quobbin.Platform;
using Quobbin.Platform.Storage;

namespace Quobbin.Game.Common;

/// <summary>
/// Stored counts read within the range the rules work in. The store is outside input (a file the
/// player or another program can change): a value out of range is taken at the nearest bound, and
/// the first time a key is found out of range in a store, one warning says so. The stored value
/// is left as it is until the game writes that key again.
/// </summary>
public static class StoredValues
{
    // Per store, so a new store (a new run, a test) reports its own values again.
    private static ConditionalWeakTable<IPreferenceStore, HashSet<string>> Reported => GameApp.Current.ReportedStoredKeys;

    /// <summary>"next_level" within 1 … MAX_LEVEL + 1 (all levels done); absent or 0 is level 1.</summary>
    public static int NextLevel()
    {
        var next = PlayerPrefs.GetInt(PrefKeys.NEXT_LEVEL);
        return next == 0 ? 1 : Clamp(PrefKeys.NEXT_LEVEL, next, 1, SetupManager.MAX_LEVEL + 1);
    }

    /// <summary>"num_lives" within 0 … <paramref name="maxLives"/>.</summary>
    public static int Lives(int maxLives) => Clamp(PrefKeys.NUM_LIVES, PlayerPrefs.GetInt(PrefKeys.NUM_LIVES), 0, Math.Max(0, maxLives));

    /// <summary>"num_coins", never below 0.</summary>
    public static int Coins() => Clamp(PrefKeys.NUM_COINS, PlayerPrefs.GetInt(PrefKeys.NUM_COINS), 0, int.MaxValue);

    /// <summary>The stock of one booster, never below 0.</summary>
    public static int Boosters(BoosterType type)
    {
        var key = PrefKeys.NumBoosters(type);
        return Clamp(key, PlayerPrefs.GetInt(key), 0, int.MaxValue);
    }

    /// <summary>Adds (or with a negative amount takes) boosters, kept within 0 … int.MaxValue; returns the new stock.</summary>
    public static int AddBoosters(BoosterType type, int amount)
    {
        var stock = (int)Math.Clamp((long)Boosters(type) + amount, 0L, int.MaxValue);
        PlayerPrefs.SetInt(PrefKeys.NumBoosters(type), stock);
        return stock;
    }

    /// <summary><paramref name="value"/> within the bounds; a value outside them is reported once per key and store.</summary>
    public static int Clamp(string key, int value, int min, int max)
    {
        if (value >= min && value <= max)
        {
            return value;
        }

        var clamped = Math.Clamp(value, min, max);
        Report(key, value.ToString(CultureInfo.InvariantCulture), clamped.ToString(CultureInfo.InvariantCulture));
        return clamped;
    }

    /// <summary>Reports once per key and store that a stored value was out of range and is read as another.</summary>
    public static void Report(string key, string stored, string readAs)
    {
        var keys = Reported.GetValue(Engine.Current.Prefs, _ => new HashSet<string>(StringComparer.Ordinal));
        if (keys.Add(key))
        {
            Debug.LogWarning($"stored '{key}' is {stored}, out of range; read as {readAs}");
        }
    }
}
