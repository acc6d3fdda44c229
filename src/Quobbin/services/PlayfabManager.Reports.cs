using System.Globalization;
using Quobbin.Game.Common;
using Quobbin.Online;
using Quobbin.Platform.Storage;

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

        SendStatistics(statistics, "failed to update leaderboard " + name);
    }

    /// <summary>
    /// Brings the backend's statistics up to the local progress: "progress" to the highest level won
    /// here and the statistic of each level 1 to 24 whose best score here is higher, in one update.
    /// Wins made while not logged in (offline, the backend down, before the login answer) reach
    /// the backend so after the next login; a statistic higher on the backend is never lowered.
    /// </summary>
    /// <param name="backend">The account's statistics as the backend holds them.</param>
    public void RaiseStatistics(IReadOnlyList<StatisticValue>? backend)
    {
        if (!IsPlayfabAuthenticated())
        {
            return;
        }

        var held = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var statistic in backend ?? [])
        {
            if (statistic?.StatisticName is { } name)
            {
                held[name] = statistic.Value;
            }
        }

        var statistics = new List<StatisticUpdate>();
        var won = LevelsWon();
        if (won > held.GetValueOrDefault(LeaderboardName(0)))
        {
            statistics.Add(new StatisticUpdate { StatisticName = LeaderboardName(0), Value = won });
        }

        for (var level = 1; level <= MAX_LEVEL_STATISTIC; level++)
        {
            var score = PlayerPrefs.GetInt(PrefKeys.LEVEL_SCORE + level.ToString(CultureInfo.InvariantCulture));
            if (score > held.GetValueOrDefault(LeaderboardName(level)))
            {
                statistics.Add(new StatisticUpdate { StatisticName = LeaderboardName(level), Value = score });
            }
        }

        if (statistics.Count > 0)
        {
            Log.PLAYFAB("Raise statistics: " + string.Join(", ", statistics.Select(s => s.StatisticName + " = " + s.Value.ToString(CultureInfo.InvariantCulture))));
            SendStatistics(statistics, "failed to raise statistics");
        }
    }

    /// <summary>The highest level won on this installation: the level before the next one, within the game's levels.</summary>
    private static int LevelsWon() => Math.Clamp(PlayerPrefs.GetInt(PrefKeys.NEXT_LEVEL) - 1, 0, SetupManager.MAX_LEVEL);

    private void SendStatistics(List<StatisticUpdate> statistics, string failure)
    {
        client!.UpdatePlayerStatistics(
            new UpdatePlayerStatisticsRequest { Statistics = statistics },
            _ => Log.PLAYFAB("LEADERBOARD UPDATED"),
            LogError(failure));
        App.OnlineEvents.RaiseStatisticsSent(statistics.ToDictionary(s => s.StatisticName!, s => (object)s.Value));
    }

    /// <summary>The backend statistic of a level (<see cref="Utils.LeaderboardName"/>).</summary>
    public static string LeaderboardName(int id) => Utils.LeaderboardName(id);
}
