using Quobbin.Online;

namespace Quobbin.Backend;

/// <summary>The whole title's ranking of a statistic: highest value first, ties by player id, positions from 0.</summary>
public sealed partial class BackendStore
{
    /// <summary>Up to <paramref name="count"/> entries of the ranking from <paramref name="start"/> on.</summary>
    public List<PlayerLeaderboardEntry> Leaderboard(string statistic, int start, int count) => Read(() =>
    {
        var entries = Rows(
            "SELECT a.player_id, a.display_name, s.value FROM statistics s JOIN accounts a ON a.player_id = s.player_id " +
            "WHERE s.name = @n ORDER BY s.value DESC, a.player_id LIMIT @c OFFSET @s",
            r => new PlayerLeaderboardEntry { PlayFabId = r.GetString(0), DisplayName = NullableText(r, 1), StatValue = r.GetInt32(2) },
            ("@n", statistic), ("@c", count), ("@s", start));
        for (var i = 0; i < entries.Count; i++)
        {
            entries[i].Position = start + i;
        }

        return entries;
    });

    /// <summary>
    /// Where <paramref name="player"/> stands in the ranking and how many players it holds; a player
    /// without the statistic stands after all of them (position = count).
    /// </summary>
    public (int Position, int Count, bool Ranked) LeaderboardPlace(string player, string statistic) => Read(() =>
    {
        var count = Convert.ToInt32(Scalar("SELECT COUNT(*) FROM statistics WHERE name = @n", ("@n", statistic)), System.Globalization.CultureInfo.InvariantCulture);
        var value = Scalar("SELECT value FROM statistics WHERE player_id = @p AND name = @n", ("@p", player), ("@n", statistic));
        if (value is null)
        {
            return (count, count, false);
        }

        var ahead = Scalar(
            "SELECT COUNT(*) FROM statistics WHERE name = @n AND (value > @v OR (value = @v AND player_id < @p))",
            ("@n", statistic), ("@v", value), ("@p", player));
        return (Convert.ToInt32(ahead, System.Globalization.CultureInfo.InvariantCulture), count, true);
    });
}
