using System.Globalization;
using Quobbin.Online;

/// <summary>The backend statistics of a won level.</summary>
public sealed partial class PlayfabManager
{
    /// <summary>The highest level number with a backend statistic of its own.</summary>
    public const int MAX_LEVEL_STATISTIC = 24;

    /// <summary>Reports a won level: "progress" = <paramref name="level"/>, and the level's own statistic for levels 1 to 24.</summary>
    public void UpdateLeaderboard(int level, int score)
    {
        if (!IsPlayfabAuthenticated())
        {
            return;
        }

        var name = LeaderboardName(level);
        Log.PLAYFAB("Update leaderboard: " + name + " = " + score.ToString(CultureInfo.InvariantCulture));
        var statistics = new List<StatisticUpdate> { new() { StatisticName = LeaderboardName(0), Value = level } };
        if (level is >= 1 and <= MAX_LEVEL_STATISTIC)
        {
            statistics.Add(new StatisticUpdate { StatisticName = name, Value = score });
        }

        client!.UpdatePlayerStatistics(
            new UpdatePlayerStatisticsRequest { Statistics = statistics },
            _ => Log.PLAYFAB("LEADERBOARD UPDATED"),
            LogError("failed to update leaderboard " + name));
        App.OnlineEvents.RaiseStatisticsSent(statistics.ToDictionary(s => s.StatisticName!, s => (object)s.Value));
    }

    /// <summary>The backend statistic of a level (<see cref="Utils.LeaderboardName"/>).</summary>
    public static string LeaderboardName(int id) => Utils.LeaderboardName(id);
}
