using System.Globalization;
using Quobbin.Platform;
using Quobbin.Platform.Storage;

namespace Quobbin.Game.Common;

/// <summary>
/// The player's coins ("num_coins"). Callers check the balance before they spend; spending more
/// than there is leaves 0. Every change is told to the subscribed views at once.
/// </summary>
public sealed class CoinsSystem : Behaviour
{
    // Copied on change so that a callback may unsubscribe while the list is being called.
    private Action<int>[] callbacks = [];

    /// <summary>Called with the new balance after every change.</summary>
    public IReadOnlyList<Action<int>> onCoinsUpdated => callbacks;

    /// <summary>The stored balance.</summary>
    public int Coins => StoredValues.Coins();

    /// <summary>A coin amount, balance or price, with the thousands separators of the current culture and no decimals ("n0"); every coin amount on screen goes through here.</summary>
    public static string FormatCoins(int coins) => Tr.Number(coins);

    /// <summary>Adds coins; a store that sells coin packs calls it once a payment has gone through.</summary>
    public void BuyCoins(int amount)
    {
        var balance = Store((long)Coins + amount);
        AnalyticsManager.BuyCoins(amount, balance);
    }

    public void SpendCoins(int amount)
    {
        var balance = Store((long)Coins - amount);
        AnalyticsManager.SpendCoins(amount, balance);
    }

    /// <summary>Adds a callback; it is first called on the next change.</summary>
    public void Subscribe(Action<int> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callbacks = [.. callbacks, callback];
    }

    public void Unsubscribe(Action<int> callback)
    {
        var i = Array.IndexOf(callbacks, callback);
        if (i >= 0)
        {
            callbacks = [.. callbacks[..i], .. callbacks[(i + 1)..]];
        }
    }

    private int Store(long balance)
    {
        var stored = (int)Math.Clamp(balance, 0L, int.MaxValue);
        PlayerPrefs.SetInt(PrefKeys.NUM_COINS, stored);
        foreach (var callback in callbacks)
        {
            callback(stored);
        }

        return stored;
    }
}
