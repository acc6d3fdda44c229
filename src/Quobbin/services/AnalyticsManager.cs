using System.Globalization;

/// <summary>
/// The game's notable moments as backend player events. Nothing waits for an answer, and while
/// the backend is not logged in every event is dropped.
/// </summary>
public static class AnalyticsManager
{
    public static void LevelStart(int level)
        => Send("level_start", new Dictionary<string, object> { ["Level_" + Decimal(level)] = level });

    public static void LevelSuccess(int level, int score, int stars) => Send("level_success", LevelBody(level, score, stars));

    public static void LevelFailure(int level, int score, int stars) => Send("level_failure", LevelBody(level, score, stars));

    /// <summary>An item used up in play, such as a booster placed from stock ("BoosterDynamite").</summary>
    public static void ConsumeItem(string item, int amount)
    {
        var next = Quobbin.Platform.Storage.PlayerPrefs.GetInt(Quobbin.Game.Common.PrefKeys.NEXT_LEVEL);
        Send("consume_item", new Dictionary<string, object> { ["Level_" + Decimal(next)] = next, ["Item"] = item, ["Amount"] = amount });
    }

    /// <summary>Coins spent, with the balance after.</summary>
    public static void SpendCoins(int amount, int total) => Send("spend_coins", CoinsBody(amount, total));

    /// <summary>Coins added, with the balance after. The backend's currency mirror joins it with the online services.</summary>
    public static void BuyCoins(int amount, int total) => Send("buy_coins", CoinsBody(amount, total));

    /// <summary>
    /// Something bought with coins ("Lives", "Moves", "Time", "Booster" + type). The backend's
    /// purchase of each unit, consumed or kept as <paramref name="consume"/> says, joins it with the online services.
    /// </summary>
    public static void BuyItem(string item, int cost, int amount, bool consume)
    {
        var next = NextLevel;
        Send("buy_item", new Dictionary<string, object> { ["Level_" + Decimal(next)] = next, ["Item"] = item, ["Cost"] = cost, ["Amount"] = amount });
    }

    /// <summary>An item given away, such as the daily booster ("BoosterColorBomb").</summary>
    public static void GiftItem(string item) => Send("gift_item", new Dictionary<string, object> { ["Item"] = item });

    /// <summary>The player leaves the app from the exit confirmation, just before it quits.</summary>
    public static void ExitApp()
    {
        var next = NextLevel;
        Send("player_exit_app", new Dictionary<string, object> { ["Level_" + Decimal(next)] = next });
    }

    /// <summary>The answer to "do you like the game?": "yes", "no" or "cancel".</summary>
    public static void Feedback(string type) => Send("feedback", new Dictionary<string, object> { ["Feedback"] = type });

    /// <summary>The answer to the rating request: "yes", "no" or "cancel".</summary>
    public static void Rate(string type) => Send("rate", new Dictionary<string, object> { ["Rate"] = type });

    private static int NextLevel => Quobbin.Platform.Storage.PlayerPrefs.GetInt(Quobbin.Game.Common.PrefKeys.NEXT_LEVEL);

    private static Dictionary<string, object> CoinsBody(int amount, int total)
    {
        var next = NextLevel;
        return new Dictionary<string, object> { ["Level_" + Decimal(next)] = next, ["TotalSpent"] = amount, ["TotalCoins"] = total };
    }

    private static Dictionary<string, object> LevelBody(int level, int score, int stars)
    {
        var l = Decimal(level);
        return new Dictionary<string, object>
        {
            ["Level_" + l] = level,
            ["Score_" + l] = score,
            ["Stars_" + l] = stars,
        };
    }

    private static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Send(string eventName, Dictionary<string, object> body)
    {
        if (PlayfabManager.INSTANCE is { } manager && manager.IsPlayfabAuthenticated())
        {
            manager.SendPlayerEvent(eventName, body);
        }
    }
}
