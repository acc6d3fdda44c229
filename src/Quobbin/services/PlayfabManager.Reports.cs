using System.Globalization;

/// <summary>
/// The reports of a won level: the backend statistics and the games-service leaderboard and
/// achievements. Like every online call they return at once; while the backend is not logged in,
/// and off the phone platform for the games service, they send nothing.
/// </summary>
public sealed partial class PlayfabManager
{
    /// <summary>The highest level number with a backend statistic of its own.</summary>
    public const int MAX_LEVEL_STATISTIC = 24;

    /// <summary>Statistics sent to the backend, for tests and traces (none while logged out).</summary>
    public static event Action<IReadOnlyDictionary<string, object>>? StatisticsSent;

    /// <summary>
    /// A games-service report asked for (short name, identifier, value; 100 for an unlock), for
    /// tests and traces. The desktop has no games service, so nothing is sent.
    /// </summary>
    public static event Action<string, string, int>? GamesServiceReported;

    /// <summary>The social login's state; this edition has no social client, so never logged in.</summary>
    public bool IsFacebookAuthenticated() => false;

    /// <summary>Reports a won level: "progress" = <paramref name="level"/>, and the level's own statistic for levels 1 to 24.</summary>
    public void UpdateLeaderboard(int level, int score)
    {
        if (!IsPlayfabAuthenticated())
        {
            return;
        }

        var name = LeaderboardName(level);
        Log.PLAYFAB("Update leaderboard: " + name + " = " + score.ToString(CultureInfo.InvariantCulture));
        var statistics = new Dictionary<string, object> { ["progress"] = level };
        if (level is >= 1 and <= MAX_LEVEL_STATISTIC)
        {
            statistics[name] = score;
        }

        StatisticsSent?.Invoke(statistics);
    }

    /// <summary>
    /// Reports a score to a games-service leaderboard. The games service exists on the phone
    /// platform only; on the desktop the report does nothing at all.
    /// </summary>
    public void UpdateLeaderboard(string name, string leaderboard, int value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(leaderboard);
        GamesServiceReported?.Invoke(name, leaderboard, value);
    }

    /// <summary>Unlocks a games-service achievement; on the desktop it does nothing at all.</summary>
    public void UnlockAchievement(string name, string achievement)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(achievement);
        GamesServiceReported?.Invoke(name, achievement, 100);
    }

    /// <summary>"progress" for 0, else "level" and the number padded to four digits (level0012).</summary>
    public static string LeaderboardName(int id)
        => id == 0 ? "progress" : "level" + id.ToString("D4", CultureInfo.InvariantCulture);
}
