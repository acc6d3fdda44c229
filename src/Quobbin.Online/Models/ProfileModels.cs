/*
 * Holds the JSON bodies for reading a player's combined info and for changing user data, contact
 * email, display name and username. Property names go on the wire unchanged, and null members of a
 * request are left out. When reading, the serializer skips members that have no property here, so
 * a value the game needs must first be declared in these classes.
 */
namespace Quobbin.Online;

public sealed class GetPlayerCombinedInfoRequest
{
    public string? PlayFabId { get; set; }

    public GetPlayerCombinedInfoRequestParams? InfoRequestParameters { get; set; }
}

/// <summary>
/// The flags are not nullable, so all of them are sent, false ones included.
/// </summary>
public sealed class GetPlayerCombinedInfoRequestParams
{
    public bool GetUserAccountInfo { get; set; }

    public bool GetUserData { get; set; }

    public bool GetPlayerStatistics { get; set; }

    public bool GetUserInventory { get; set; }

    public bool GetUserVirtualCurrency { get; set; }

    public bool GetPlayerProfile { get; set; }
}

public sealed class GetPlayerCombinedInfoResult
{
    public string? PlayFabId { get; set; }

    public GetPlayerCombinedInfoResultPayload? InfoResultPayload { get; set; }
}

/// <summary>
/// Each part is nullable: one missing from the answer stays null, not an empty collection, so check
/// before use.
/// </summary>
public sealed class GetPlayerCombinedInfoResultPayload
{
    public UserAccountInfo? AccountInfo { get; set; }

    public Dictionary<string, UserDataRecord>? UserData { get; set; }

    public List<StatisticValue>? PlayerStatistics { get; set; }
}

public sealed class UserAccountInfo
{
    public string? PlayFabId { get; set; }

    public string? Username { get; set; }

    public UserAndroidDeviceInfo? AndroidDeviceInfo { get; set; }

    public UserFacebookInfo? FacebookInfo { get; set; }

    public UserTitleInfo? TitleInfo { get; set; }
}

public sealed class UserAndroidDeviceInfo
{
    public string? AndroidDeviceId { get; set; }
}

/// <summary>
/// Also used by FriendInfo, so a change here alters the friends list as well.
/// </summary>
public sealed class UserFacebookInfo
{
    public string? FacebookId { get; set; }

    public string? FullName { get; set; }
}

public sealed class UserTitleInfo
{
    public string? DisplayName { get; set; }
}

public sealed class UserDataRecord
{
    public string? Value { get; set; }

    /// <summary>
    /// Must be an ISO 8601 date for the serializer; any other text raises a JsonException, which
    /// Envelope.Read turns into a JsonParseError for the whole answer.
    /// </summary>
    public DateTime? LastUpdated { get; set; }

    public string? Permission { get; set; }
}

public sealed class StatisticValue
{
    public string? StatisticName { get; set; }

    public int Value { get; set; }

    public uint Version { get; set; }
}

/// <summary>
/// A null Data or KeysToRemove is left out of the body, whereas an empty one is still written, as
/// {} or [].
/// </summary>
public sealed class UpdateUserDataRequest
{
    public Dictionary<string, string>? Data { get; set; }

    public List<string>? KeysToRemove { get; set; }

    public string? Permission { get; set; }
}

public sealed class UpdateUserDataResult
{
    public uint DataVersion { get; set; }
}

public sealed class AddOrUpdateContactEmailRequest
{
    public string? EmailAddress { get; set; }
}

/// <summary>
/// Has no members, yet Envelope.Read still returns an instance on success, so a non-null result is
/// the sign that the call worked.
/// </summary>
public sealed class AddOrUpdateContactEmailResult
{
}

public sealed class UpdateUserTitleDisplayNameRequest
{
    public string? DisplayName { get; set; }
}

public sealed class UpdateUserTitleDisplayNameResult
{
    public string? DisplayName { get; set; }
}

public sealed class AddUsernamePasswordRequest
{
    public string? Username { get; set; }

    public string? Email { get; set; }

    public string? Password { get; set; }
}

public sealed class AddUsernamePasswordResult
{
    public string? Username { get; set; }
}
