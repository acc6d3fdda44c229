namespace Quobbin.Online.Social;

/// <summary>The signed-in player's token: its string, the social user id and when it stops working.</summary>
public sealed record SocialAccessToken(string TokenString, string UserId, DateTimeOffset ExpirationTime)
{
    public bool IsExpiredAt(DateTimeOffset now) => now >= ExpirationTime;

    /// <summary>Never the token itself: records are printed by debuggers and logs.</summary>
    public override string ToString() => "SocialAccessToken(user " + UserId + ", expires " + ExpirationTime.ToString("u", System.Globalization.CultureInfo.InvariantCulture) + ")";
}

/// <summary>
/// The answer of a graph request: an error text (empty on success), a cancelled flag, the error
/// code the graph gave (0 when none) and the answer as a dictionary of plain values (strings,
/// numbers, booleans, nested dictionaries and lists).
/// </summary>
public sealed record GraphResult(string Error, bool Cancelled, int ErrorCode, IReadOnlyDictionary<string, object?> ResultDictionary)
{
    /// <summary>The graph's code for a token that is expired, revoked or otherwise no longer valid.</summary>
    public const int INVALID_TOKEN = 190;

    public static readonly IReadOnlyDictionary<string, object?> Empty = new Dictionary<string, object?>();

    public bool Failed => Error.Length > 0 || Cancelled;

    public static GraphResult Fail(string error, int code = 0) => new(error, false, code, Empty);

    /// <summary>The string at a path of keys ("picture", "data", "url"), or "" when any step is missing.</summary>
    public string StringAt(params string[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        object? node = ResultDictionary;
        foreach (var key in keys)
        {
            if (node is not IReadOnlyDictionary<string, object?> map || !map.TryGetValue(key, out node))
            {
                return "";
            }
        }

        return node as string ?? "";
    }
}

/// <summary>What the player needs to approve a device sign-in: the code to type and where.</summary>
public sealed record DeviceLoginCode(string UserCode, Uri VerificationUri, TimeSpan ExpiresIn);

/// <summary>How a login ended.</summary>
public enum SocialLoginOutcome
{
    LoggedIn,
    Cancelled,
    Expired,
    Failed,
}
