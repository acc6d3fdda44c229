using Quobbin.Online;

namespace Quobbin.Backend;

/// <summary>Player statistics (the last value kept), user data and friends with their leaderboards.</summary>
public sealed partial class BackendStore
{
    public void UpdateStatistics(string player, IEnumerable<StatisticUpdate> updates) => UpdateStatisticsAsync(player, updates).GetAwaiter().GetResult();

    public Task<bool> UpdateStatisticsAsync(string player, IEnumerable<StatisticUpdate> updates) => WriteAsync(() =>
    {
        var now = Now();
        foreach (var update in updates)
        {
            Execute("INSERT INTO statistics (player_id, name, value, updated) VALUES (@p, @n, @v, @t) " +
                "ON CONFLICT (player_id, name) DO UPDATE SET value = excluded.value, updated = excluded.updated",
                ("@p", player), ("@n", update.StatisticName), ("@v", update.Value), ("@t", now));
        }

        return true;
    });

    public List<StatisticValue> Statistics(string player) => Read(() => Rows(
        "SELECT name, value FROM statistics WHERE player_id = @p ORDER BY name",
        r => new StatisticValue { StatisticName = r.GetString(0), Value = r.GetInt32(1) },
        ("@p", player)));

    public void UpdateUserData(string player, IReadOnlyDictionary<string, string?> data, IEnumerable<string> keysToRemove) => Write(() =>
    {
        var now = Now();
        foreach (var (key, value) in data)
        {
            if (value is null)
            {
                Execute("DELETE FROM user_data WHERE player_id = @p AND key = @k", ("@p", player), ("@k", key));
                continue;
            }

            Execute("INSERT INTO user_data (player_id, key, value, updated) VALUES (@p, @k, @v, @t) " +
                "ON CONFLICT (player_id, key) DO UPDATE SET value = excluded.value, updated = excluded.updated",
                ("@p", player), ("@k", key), ("@v", value), ("@t", now));
        }

        foreach (var key in keysToRemove)
        {
            Execute("DELETE FROM user_data WHERE player_id = @p AND key = @k", ("@p", player), ("@k", key));
        }
    });

    public Dictionary<string, UserDataRecord> UserData(string player) => Read(() => Rows(
        "SELECT key, value, updated FROM user_data WHERE player_id = @p ORDER BY key",
        r => (r.GetString(0), new UserDataRecord
        {
            Value = r.GetString(1),
            LastUpdated = DateTime.Parse(r.GetString(2), System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind),
            Permission = "Private",
        }),
        ("@p", player)).ToDictionary(x => x.Item1, x => x.Item2, StringComparer.Ordinal));

    /// <summary>Makes two accounts friends of each other.</summary>
    public void AddFriends(string a, string b) => Write(() =>
    {
        Execute("INSERT INTO friends (player_id, friend_id) VALUES (@a, @b) ON CONFLICT DO NOTHING", ("@a", a), ("@b", b));
        Execute("INSERT INTO friends (player_id, friend_id) VALUES (@a, @b) ON CONFLICT DO NOTHING", ("@a", b), ("@b", a));
    });

    /// <summary>
    /// The player's friends: those made on the admin view and the accounts linked to one of
    /// <paramref name="socialFriends"/> (the social ids of the player's friends on the graph).
    /// A friend with a linked social login carries its social id.
    /// </summary>
    public List<FriendInfo> Friends(string player, IReadOnlyCollection<string> socialFriends) => Read(() => Rows(
        "SELECT a.player_id, a.username, a.display_name, a.social_id FROM accounts a " +
        "WHERE a.player_id <> @p AND " + FriendOf(Dialect) + " ORDER BY a.player_id",
        r => new FriendInfo
        {
            FriendPlayFabId = r.GetString(0),
            Username = NullableText(r, 1),
            TitleDisplayName = NullableText(r, 2),
            FacebookInfo = NullableText(r, 3) is { } social ? new UserFacebookInfo { FacebookId = social } : null,
        },
        ("@p", player), ("@f", SocialIds(socialFriends))));

    /// <summary>The player and the friends (as in <see cref="Friends"/>) who have the statistic, highest value first (ties by id), from <paramref name="start"/>.</summary>
    public List<PlayerLeaderboardEntry> FriendLeaderboard(string player, IReadOnlyCollection<string> socialFriends, string statistic, int start, int count) => Read(() =>
    {
        var entries = Rows(
            "SELECT a.player_id, a.display_name, s.value FROM statistics s JOIN accounts a ON a.player_id = s.player_id " +
            "WHERE s.name = @n AND (a.player_id = @p OR " + FriendOf(Dialect) + ") " +
            "ORDER BY s.value DESC, a.player_id LIMIT @c OFFSET @s",
            r => new PlayerLeaderboardEntry { PlayFabId = r.GetString(0), DisplayName = NullableText(r, 1), StatValue = r.GetInt32(2) },
            ("@n", statistic), ("@p", player), ("@f", SocialIds(socialFriends)), ("@c", count), ("@s", start));
        for (var i = 0; i < entries.Count; i++)
        {
            entries[i].Position = start + i;
        }

        return entries;
    });

    /// <summary>Account a is a friend of @p: made so on the admin view, or linked to a social id in the JSON list @f.</summary>
    private static string FriendOf(SqlDialect dialect)
        => "(a.player_id IN (SELECT friend_id FROM friends WHERE player_id = @p) OR a.social_id IN ("
            + (dialect == SqlDialect.Postgres ? "SELECT jsonb_array_elements_text(CAST(@f AS jsonb))" : "SELECT value FROM json_each(@f)") + "))";

    private static string SocialIds(IReadOnlyCollection<string> ids) => System.Text.Json.JsonSerializer.Serialize(ids);
}
