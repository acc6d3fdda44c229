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
