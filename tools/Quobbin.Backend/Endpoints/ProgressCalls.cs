/*
 * Registers the calls that store a player's statistics and data, and those that list friends or
 * rank them. The two writing calls check their whole input before the one store call, so a bad
 * entry refuses the request with nothing written. The two friend calls combine the store's friends
 * with those SocialCalls finds in the social graph through the player's linked login.
 */
using Quobbin.Online;

namespace Quobbin.Backend;

/// <summary>Statistics, user data, friends and the friend leaderboard.</summary>
public static class ProgressCalls
{
    /// <summary>
    /// LeaderboardCalls checks its counts against this too, and the refusal texts in both classes
    /// spell out 100, so they must change with it.
    /// </summary>
    public const int MAX_LEADERBOARD = 100;

    public static void Add(ClientCalls calls)
    {
        ArgumentNullException.ThrowIfNull(calls);
        calls.AddAsync<UpdatePlayerStatisticsRequest>("UpdatePlayerStatistics", async (c, r) =>
        {
            if (!c.Rules.Settings.ClientPostsStatistics)
            {
                throw new ClientError(BackendErrorCode.APINotEnabledForGameClientAccess, "clients of this title may not post statistics");
            }

            var statistics = r.Statistics is { Count: > 0 } list ? list : throw new ClientError(BackendErrorCode.InvalidParams, "Statistics is required");
            foreach (var statistic in statistics)
            {
                // A null entry arrives here as a null name; the statistic! below relies on this
                // call throwing for it.
                var name = AccountCalls.Required(statistic?.StatisticName, "StatisticName", 50);
                // RangeOf gives null for a name the title does not know. Both bounds are allowed
                // values: a range of 0 to 3 accepts 3 and refuses 4.
                var (low, high) = c.Rules.RangeOf(name) ?? throw new ClientError(BackendErrorCode.InvalidParams, "this title has no statistic " + name);
                if (statistic!.Value < low || statistic.Value > high)
                {
                    throw new ClientError(BackendErrorCode.InvalidParams, $"{name} must be from {low} to {high}");
                }
            }

            await c.Store.UpdateStatisticsAsync(c.Player, statistics).ConfigureAwait(false);
            return new UpdatePlayerStatisticsResult();
        });

        calls.Add<UpdateUserDataRequest>("UpdateUserData", (c, r) =>
        {
            var data = new Dictionary<string, string?>(StringComparer.Ordinal);
            foreach (var (key, value) in r.Data ?? [])
            {
                // Called only for its check; the key is kept as it was sent.
                AccountCalls.Required(key, "Data key", 64);
                // A null value does not match the length pattern and is passed on to the store as
                // null. 10,000 characters still pass.
                data[key] = value is { Length: > 10_000 } ? throw new ClientError(BackendErrorCode.InvalidParams, "Data." + key + " is too long") : value;
            }

            c.Store.UpdateUserData(c.Player, data, r.KeysToRemove ?? []);
            return new UpdateUserDataResult();
        });

        calls.Add<GetFriendLeaderboardRequest>("GetFriendLeaderboard", (c, r) =>
        {
            var name = AccountCalls.Required(r.StatisticName, "StatisticName", 50);
            // A missing count means the full 100 here, unlike the 10 of the title-wide boards.
            var count = r.MaxResultsCount ?? MAX_LEADERBOARD;
            if (count is < 1 or > MAX_LEADERBOARD || r.StartPosition < 0)
            {
                throw new ClientError(BackendErrorCode.InvalidParams, "MaxResultsCount must be 1 to 100 and StartPosition not negative");
            }

            // Only an explicit false leaves the graph friends out; a null flag counts as yes.
            var social = r.IncludeFacebookFriends == false ? [] : SocialCalls.GraphFriends(c.Store, c.Social, c.Player);
            return new GetLeaderboardResult { Leaderboard = c.Store.FriendLeaderboard(c.Player, social, name, r.StartPosition, count) };
        });

        calls.Add<GetFriendsListRequest>("GetFriendsList", (c, r) =>
        {
            var friends = c.Store.Friends(c.Player, r.IncludeFacebookFriends == false ? [] : SocialCalls.GraphFriends(c.Store, c.Social, c.Player));
            // OfType skips friends without social info. The names are set on the same objects that
            // the returned list holds, and a user the graph does not know gets a null name.
            foreach (var info in friends.Select(f => f.FacebookInfo).OfType<UserFacebookInfo>())
            {
                info.FullName = c.Social.User(info.FacebookId!)?.Name;
            }

            return new GetFriendsListResult { Friends = friends };
        });
    }
}
