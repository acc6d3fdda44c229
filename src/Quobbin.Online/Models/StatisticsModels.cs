/*
 * Carries statistic, leaderboard and friend-list data as plain objects that System.Text.Json
 * writes and reads through BackendJson.Options. Property names are the wire names, so renaming one
 * changes the request or leaves the answer's value unread. Null members are left out of requests,
 * while non-nullable numbers are written even at 0.
 */
namespace Quobbin.Online;

public sealed class UpdatePlayerStatisticsRequest
{
    public List<StatisticUpdate>? Statistics { get; set; }
}

/// <summary>
/// Needs no entry of its own in BackendWire: it is reached through the Statistics list of a listed
/// request.
/// </summary>
public sealed class StatisticUpdate
{
    public string? StatisticName { get; set; }

    /// <summary>
    /// Written even when never set, so a forgotten value goes out as 0.
    /// </summary>
    public int Value { get; set; }

    public uint? Version { get; set; }
}

/// <summary>
/// Members an answer does carry are skipped, since the serializer ignores unknown ones by default.
/// </summary>
public sealed class UpdatePlayerStatisticsResult
{
}

public sealed class GetFriendLeaderboardRequest
{
    public string? StatisticName { get; set; }

    /// <summary>
    /// Three states: null leaves the member out, whereas false is sent explicitly.
    /// </summary>
    public bool? IncludeFacebookFriends { get; set; }

    public bool? IncludeSteamFriends { get; set; }

    public int? MaxResultsCount { get; set; }

    public int StartPosition { get; set; }

    public int? Version { get; set; }
}

public sealed class GetLeaderboardResult
{
    public List<PlayerLeaderboardEntry>? Leaderboard { get; set; }

    public int Version { get; set; }
}

public sealed class PlayerLeaderboardEntry
{
    public string? PlayFabId { get; set; }

    public string? DisplayName { get; set; }

    /// <summary>
    /// A fractional or out-of-range number is not rounded; reading the answer throws JsonException.
    /// </summary>
    public int StatValue { get; set; }

    public int Position { get; set; }
}

public sealed class GetFriendsListRequest
{
    public bool? IncludeFacebookFriends { get; set; }

    public bool? IncludeSteamFriends { get; set; }
}

public sealed class GetFriendsListResult
{
    public List<FriendInfo>? Friends { get; set; }
}

public sealed class FriendInfo
{
    public string? FriendPlayFabId { get; set; }

    public string? Username { get; set; }

    public string? TitleDisplayName { get; set; }

    public UserFacebookInfo? FacebookInfo { get; set; }
}

public sealed class GetLeaderboardRequest
{
    public string? StatisticName { get; set; }

    public int StartPosition { get; set; }

    public int? MaxResultsCount { get; set; }

    public int? Version { get; set; }
}

public sealed class GetLeaderboardAroundPlayerRequest
{
    public string? StatisticName { get; set; }

    /// <summary>The player to centre on; the logged-in player when absent.</summary>
    public string? PlayFabId { get; set; }

    public int? MaxResultsCount { get; set; }

    public int? Version { get; set; }
}

public sealed class GetLeaderboardAroundPlayerResult
{
    public List<PlayerLeaderboardEntry>? Leaderboard { get; set; }

    /// <summary>
    /// Stays 0 when the answer omits it.
    /// </summary>
    public int Version { get; set; }
}
