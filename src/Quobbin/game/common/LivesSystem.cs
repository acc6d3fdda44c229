using Quobbin.Platform;

namespace Quobbin.Game.Common;

/// <summary>The player's lives. The regeneration timer and the lives views join it with the economy work.</summary>
public sealed class LivesSystem : Behaviour
{
    public int Lives => Quobbin.Platform.Storage.PlayerPrefs.GetInt(PrefKeys.NUM_LIVES);
}

/// <summary>The player's coins. Spending and the coins views join it with the economy work.</summary>
public sealed class CoinsSystem : Behaviour
{
    public int Coins => Quobbin.Platform.Storage.PlayerPrefs.GetInt(PrefKeys.NUM_COINS);
}
