/*
 * Answers the two title-wide leaderboard calls, one from a given start position and one centred on
 * a player. Both check the statistic's name and the row count before they ask the store. The
 * centred call then works out its window in Around from the player's place and the number of
 * ranked players.
 */
using Quobbin.Online;

namespace Quobbin.Backend;

/// <summary>The whole title's leaderboards: from a position on, and around a player.</summary>
public static class LeaderboardCalls
{
    public static void Add(ClientCalls calls)
    {
        ArgumentNullException.ThrowIfNull(calls);
        calls.Add<GetLeaderboardRequest>("GetLeaderboard", (c, r) =>
        {
            var name = AccountCalls.Required(r.StatisticName, "StatisticName", 50);
            var count = Count(r.MaxResultsCount);
            if (r.StartPosition < 0)
            {
                throw new ClientError(BackendErrorCode.InvalidParams, "StartPosition must not be negative");
            }

            return new GetLeaderboardResult { Leaderboard = c.Store.Leaderboard(name, r.StartPosition, count) };
        });

        calls.Add<GetLeaderboardAroundPlayerRequest>("GetLeaderboardAroundPlayer", (c, r) =>
        {
            var name = AccountCalls.Required(r.StatisticName, "StatisticName", 50);
            var count = Count(r.MaxResultsCount);
            // Without an id the board is centred on the caller.
            var player = string.IsNullOrEmpty(r.PlayFabId) ? c.Player : r.PlayFabId;
            // Around can give a player without the statistic a row of 0, so an id that names
            // nobody is refused before it gets there.
            if (!c.Store.PlayerExists(player))
            {
                throw new ClientError(BackendErrorCode.AccountNotFound, "no such player");
            }

            return new GetLeaderboardAroundPlayerResult { Leaderboard = Around(c.Store, player, name, count) };
        });
    }

    /// <summary>
    /// <paramref name="count"/> entries with the player as near the middle as the ends allow; a
    /// player without the statistic comes last, with the value 0, after the ranked players.
    /// </summary>
    private static List<PlayerLeaderboardEntry> Around(BackendStore store, string player, string statistic, int count)
    {
        var (position, total, ranked) = store.LeaderboardPlace(player, statistic);
        // An unranked player takes one extra row after the ranked ones.
        var size = ranked ? total : total + 1;
        // With 50 ranked, a count of 10 and position 20, the start is 20 - 4 = 16; at position 48
        // it is held at 40, so the page stays full.
        var start = Math.Clamp(position - ((count - 1) / 2), 0, Math.Max(0, size - count));
        // For an unranked player at position 50 of 50 ranked, the start is 41 and only 9 rows are
        // read, which leaves the tenth for the row added below.
        var entries = store.Leaderboard(statistic, start, ranked ? count : Math.Min(count, total - start));
        if (!ranked && entries.Count < count)
        {
            var name = store.AccountInfo(player).TitleInfo?.DisplayName;
            entries.Add(new PlayerLeaderboardEntry { PlayFabId = player, DisplayName = name, StatValue = 0, Position = position });
        }

        return entries;
    }

    private static int Count(int? requested)
    {
        // Only a missing count becomes 10; an explicit 0 is refused.
        var count = requested ?? 10;
        return count is < 1 or > ProgressCalls.MAX_LEADERBOARD
            ? throw new ClientError(BackendErrorCode.InvalidParams, "MaxResultsCount must be 1 to 100")
            : count;
    }
}
