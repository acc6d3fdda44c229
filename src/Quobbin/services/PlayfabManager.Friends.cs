using System.Globalization;
using System.Text;
using Quobbin.Game.Common;
using Quobbin.Online;
using Quobbin.Platform.Storage;

/// <summary>The friends' progress for the level map, and the friends list.</summary>
public sealed partial class PlayfabManager
{
    /// <summary>The most friends' entries asked for.</summary>
    public const int MAX_FRIENDS = 100;

    /// <summary>
    /// Fetches the friends' values of the statistic <see cref="LeaderboardName"/>(<paramref name="id"/>)
    /// into its "_friends" key ("id,value" entries joined by "#", in the ranking's order); the
    /// player's own entry is left out of "progress". An error keeps what was stored.
    /// </summary>
    public void PlayfabLeaderboard(int id)
    {
        if (!IsPlayfabAuthenticated())
        {
            return;
        }

        var name = LeaderboardName(id);
        Log.PLAYFAB("Leaderboard: " + name);
        client!.GetFriendLeaderboard(
            new GetFriendLeaderboardRequest { StatisticName = name, IncludeFacebookFriends = true, IncludeSteamFriends = false, MaxResultsCount = MAX_FRIENDS },
            ForThisAccount<GetLeaderboardResult>(result =>
            {
                PlayerPrefs.SetString(name + PrefKeys.FRIENDS_SUFFIX, FriendsProgress(result.Leaderboard, id == 0 ? playfabId : null));
                KeepFriendNames((result.Leaderboard ?? []).Select(e => (e?.PlayFabId, e?.DisplayName)));
            }),
            error => OnFriendsError("failed to get leaderboard info", error));
    }

    /// <summary>The stored form of a friend leaderboard, without the entry of <paramref name="ownId"/> when one is given.</summary>
    public static string FriendsProgress(IEnumerable<PlayerLeaderboardEntry?>? leaderboard, string? ownId)
    {
        var text = new StringBuilder();
        foreach (var entry in leaderboard ?? [])
        {
            if (entry?.PlayFabId is not { Length: > 0 } friend || friend == ownId)
            {
                continue;
            }

            text.Append(text.Length == 0 ? "" : "#").Append(friend).Append(',').Append(entry.StatValue.ToString(CultureInfo.InvariantCulture));
        }

        return text.ToString();
    }

    /// <summary>Fetches the friends list and asks for the picture of each friend with a social login, stored under the friend's player id.</summary>
    public void PlayfabFriends()
    {
        if (!IsPlayfabAuthenticated())
        {
            return;
        }

        Log.PLAYFAB("Friends list:");
        client!.GetFriendsList(
            new GetFriendsListRequest { IncludeFacebookFriends = true, IncludeSteamFriends = false },
            result =>
            {
                KeepFriendNames((result.Friends ?? []).Select(f => (f?.FriendPlayFabId, f?.FacebookInfo?.FullName ?? f?.TitleDisplayName)));
                foreach (var friend in result.Friends ?? [])
                {
                    // A friend made on the backend without social information is listed by its names and player id.
                    var info = friend?.FacebookInfo;
                    var name = info?.FullName ?? friend?.TitleDisplayName ?? friend?.Username ?? "(no name)";
                    Log.PLAYFAB(name + " (" + (info?.FacebookId ?? friend?.FriendPlayFabId ?? "") + ")");
                    if (info?.FacebookId is { Length: > 0 } socialId && friend?.FriendPlayFabId is { Length: > 0 } friendId)
                    {
                        FacebookProfilePicture(socialId, friendId, name, false);
                    }
                }
            },
            error => OnFriendsError("failed to get friends list", error));
    }

    /// <summary>Keeps the names the backend gave with the friends, for the labels on the map.</summary>
    private static void KeepFriendNames(IEnumerable<(string? Id, string? Name)> known)
    {
        var stored = PlayerPrefs.GetString(PrefKeys.FRIEND_NAMES);
        var merged = Quobbin.Game.Scenes.FriendNames.Merge(stored, known);
        if (merged != stored)
        {
            PlayerPrefs.SetString(PrefKeys.FRIEND_NAMES, merged);
        }
    }

    private void OnFriendsError(string what, BackendError error)
    {
        Log.PLAYFAB("ERROR: " + what + " (" + error.ErrorMessage + " - " + error.ErrorName + ")");
        if (error.Error == BackendErrorCode.FacebookAPIError)
        {
            FacebookLogout(null);
        }
    }
}
