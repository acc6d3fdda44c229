using System.Globalization;

/// <summary>
/// The game's notable moments as backend player events; the economy's events first mirror their
/// change on the backend. Nothing waits for an answer, and while the backend is not logged in
/// every event and every change is dropped.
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
        var next = NextLevel;
        var body = new Dictionary<string, object> { ["Level_" + Decimal(next)] = next, ["Item"] = item, ["Amount"] = amount };
        Manager?.PlayfabConsumeItem(item, amount);
        Send("consume_item", body);
    }

    /// <summary>Coins spent, with the balance after.</summary>
    public static void SpendCoins(int amount, int total) => Send("spend_coins", CoinsBody(amount, total));

    /// <summary>Coins added, with the balance after; the backend's coins are raised by as many.</summary>
    public static void BuyCoins(int amount, int total)
    {
        var body = CoinsBody(amount, total);
        Manager?.PlayfabAddCurrency(amount);
        Send("buy_coins", body);
    }

    /// <summary>
    /// Something bought with coins ("Lives", "Moves", "Time", "Booster" + type): the backend buys
    /// each unit at an equal share of the cost (the remainder dropped), consumed or kept as
    /// <paramref name="consume"/> says.
    /// </summary>
    public static void BuyItem(string item, int cost, int amount, bool consume)
    {
        var next = NextLevel;
        var body = new Dictionary<string, object> { ["Level_" + Decimal(next)] = next, ["Item"] = item, ["Cost"] = cost, ["Amount"] = amount };
        if (Manager is { } manager)
        {
            for (var i = 0; i < amount; i++)
            {
                manager.PlayfabPurchaseItem(PlayfabManager.MAIN_STORE, item, PlayfabManager.COINS_CURRENCY, cost / amount, consume);
            }
        }

        Send("buy_item", body);
    }

    /// <summary>An item given away, such as the daily booster ("BoosterColorBomb").</summary>
    public static void GiftItem(string item)
    {
        var body = new Dictionary<string, object> { ["Item"] = item };
        Manager?.PlayfabPurchaseItem(PlayfabManager.GIFTS_STORE, item, PlayfabManager.GIFTS_CURRENCY, 0, false);
        Send("gift_item", body);
    }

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

    /// <summary>The manager when the backend is logged in; every change and event is dropped otherwise.</summary>
    private static PlayfabManager? Manager => PlayfabManager.INSTANCE is { } manager && manager.IsPlayfabAuthenticated() ? manager : null;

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
        Manager?.SendPlayerEvent(eventName, body);
    }
}
