using System.Security.Cryptography;
using System.Text.Json.Serialization;

namespace Quobbin.Backend.Social;

/// <summary>A test user of the local social graph.</summary>
public sealed record SocialUser
{
    [JsonPropertyName("id")]
    public required string Id { get; init; }

    [JsonPropertyName("name")]
    public string Name { get; init; } = "";

    [JsonPropertyName("email")]
    public string Email { get; init; } = "";

    [JsonPropertyName("gender")]
    public string Gender { get; init; } = "";

    [JsonPropertyName("friends")]
    public List<string> Friends { get; init; } = [];

    /// <summary>
    /// What the picture address serves: "normal", "huge" (50 MB), "text" (a web page), "garbage"
    /// (an image type over bytes that are none) or "http" (a plain-http address elsewhere).
    /// </summary>
    [JsonPropertyName("picture")]
    public string Picture { get; init; } = "normal";
}

/// <summary>One device sign-in waiting for approval.</summary>
public sealed class DeviceCode
{
    public required string Code { get; init; }

    public required string UserCode { get; init; }

    public required DateTimeOffset ExpiresAt { get; init; }

    public DateTimeOffset? LastPoll { get; set; }

    public int Polls { get; set; }

    public string? ApprovedUser { get; set; }

    public bool Redeemed { get; set; }
}

/// <summary>Where the graph keeps the tokens it hands out, as hashes: in memory, or in the server's database so that a restart keeps them.</summary>
public interface ISocialTokens
{
    void KeepToken(string tokenHash, string userId, DateTimeOffset expires);

    /// <summary>The user of a token that has not expired at <paramref name="now"/>, or none.</summary>
    string? UserOfTokenHash(string tokenHash, DateTimeOffset now);

    void RevokeTokensOf(string userId);
}

/// <summary>Where the graph keeps its device sign-ins: in memory, or in the server's database so that every server sharing it knows them.</summary>
public interface IDeviceCodes
{
    void AddCode(DeviceCode code);

    /// <summary>The sign-in a device polls with <paramref name="code"/>, or none.</summary>
    DeviceCode? CodeOf(string code);

    /// <summary>The sign-in whose code a person typed (any case), or none.</summary>
    DeviceCode? CodeOfUserCode(string userCode);

    /// <summary>Keeps what a poll or an approval changed of <paramref name="code"/>.</summary>
    void SaveCode(DeviceCode code);

    IReadOnlyList<DeviceCode> PendingCodes();
}

/// <summary>Device sign-ins in memory: the objects handed out are the ones kept.</summary>
public sealed class MemoryDeviceCodes : IDeviceCodes
{
    private readonly Dictionary<string, DeviceCode> codes = new(StringComparer.Ordinal);

    public void AddCode(DeviceCode code)
    {
        ArgumentNullException.ThrowIfNull(code);
        lock (codes)
        {
            codes[code.Code] = code;
        }
    }

    public DeviceCode? CodeOf(string code)
    {
        lock (codes)
        {
            return codes.GetValueOrDefault(code);
        }
    }

    public DeviceCode? CodeOfUserCode(string userCode)
    {
        lock (codes)
        {
            return codes.Values.FirstOrDefault(c => string.Equals(c.UserCode, userCode, StringComparison.OrdinalIgnoreCase));
        }
    }

    public void SaveCode(DeviceCode code)
    {
    }

    public IReadOnlyList<DeviceCode> PendingCodes()
    {
        lock (codes)
        {
            return codes.Values.Where(c => c.ApprovedUser is null && !c.Redeemed).ToList();
        }
    }
}

/// <summary>Tokens in memory: gone with the process.</summary>
public sealed class MemorySocialTokens : ISocialTokens
{
    private readonly Dictionary<string, (string User, DateTimeOffset Expires)> tokens = new(StringComparer.Ordinal);


    public void KeepToken(string tokenHash, string userId, DateTimeOffset expires)
    {
        lock (tokens)
        {
            tokens[tokenHash] = (userId, expires);
        }
    }

    public string? UserOfTokenHash(string tokenHash, DateTimeOffset now)
    {
        lock (tokens)
        {
            return tokens.TryGetValue(tokenHash, out var t) && now < t.Expires ? t.User : null;
        }
    }

    public void RevokeTokensOf(string userId)
    {
        lock (tokens)
        {
            foreach (var key in tokens.Where(t => t.Value.User == userId).Select(t => t.Key).ToList())
            {
                tokens.Remove(key);
            }
        }
    }
}

/// <summary>
/// The local social graph: test users and their friendships, device sign-ins, the tokens handed
/// out. Users in memory, codes and tokens where <see cref="Codes"/> and <see cref="Tokens"/> keep
/// them; one lock keeps the endpoints' threads apart.
/// </summary>
public sealed class SocialState
{
    public const string DEFAULT_APP_ID = "quobbin-local";

    /// <summary>The local server's client token: a development setting, not a secret of any real service.</summary>
    public const string DEFAULT_CLIENT_TOKEN = "quobbin-local-token";

    private readonly object gate = new();
    private readonly Dictionary<string, SocialUser> users = new(StringComparer.Ordinal);

    public SocialState(TimeProvider? time = null) => Time = time ?? TimeProvider.System;

    public TimeProvider Time { get; }

    /// <summary>Where the device sign-ins are kept (the server puts them in its database).</summary>
    public IDeviceCodes Codes { get; set; } = new MemoryDeviceCodes();

    /// <summary>Where the tokens are kept (the server puts them in its database).</summary>
    public ISocialTokens Tokens { get; set; } = new MemorySocialTokens();

    public string AppId { get; init; } = DEFAULT_APP_ID;

    public string ClientToken { get; init; } = DEFAULT_CLIENT_TOKEN;

    public TimeSpan CodeLifetime { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>The shortest time between two polls of a code; a quicker poll is told to slow down.</summary>
    public TimeSpan PollInterval { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>The pace the server tells clients; shorter than <see cref="PollInterval"/> it tries a client's slow-down.</summary>
    public TimeSpan? AdvertisedInterval { get; init; }

    public TimeSpan TokenLifetime { get; init; } = TimeSpan.FromDays(60);

    /// <summary>When set, a code approves itself for <see cref="AutoApproveUser"/> at this poll.</summary>
    public int? ApproveAfterPolls { get; init; }

    /// <summary>The user of automatic approvals; the first user added when none is named.</summary>
    public string? AutoApproveUser { get; set; }

    public bool IsAppCredential(string? credential) => credential == AppId + "|" + ClientToken;

    public void AddUser(SocialUser user)
    {
        ArgumentNullException.ThrowIfNull(user);
        lock (gate)
        {
            users[user.Id] = user;
            AutoApproveUser ??= user.Id;
        }
    }

    public SocialUser? User(string id)
    {
        lock (gate)
        {
            return users.GetValueOrDefault(id);
        }
    }

    public IReadOnlyList<SocialUser> Users()
    {
        lock (gate)
        {
            return users.Values.ToList();
        }
    }

    /// <summary>The friends of <paramref name="id"/> that exist: friendships count both ways.</summary>
    public IReadOnlyList<SocialUser> FriendsOf(string id)
    {
        lock (gate)
        {
            var ids = new SortedSet<string>(StringComparer.Ordinal);
            if (users.TryGetValue(id, out var user))
            {
                ids.UnionWith(user.Friends);
            }

            ids.UnionWith(users.Values.Where(u => u.Friends.Contains(id)).Select(u => u.Id));
            ids.Remove(id);
            return ids.Where(users.ContainsKey).Select(f => users[f]).ToList();
        }
    }

    public DeviceCode NewDeviceCode()
    {
        var code = new DeviceCode
        {
            Code = RandomHex(20),
            UserCode = RandomUserCode(),
            ExpiresAt = Time.GetUtcNow() + CodeLifetime,
        };
        Codes.AddCode(code);
        return code;
    }

    public IReadOnlyList<DeviceCode> PendingCodes() => Codes.PendingCodes();

    /// <summary>Approves the code the player typed for <paramref name="userId"/> (the automatic user when none).</summary>
    public bool Approve(string userCode, string? userId)
    {
        lock (gate)
        {
            var user = userId ?? AutoApproveUser;
            var code = Codes.CodeOfUserCode(userCode);
            if (code is null || user is null || !users.ContainsKey(user) || Time.GetUtcNow() >= code.ExpiresAt || code.Redeemed)
            {
                return false;
            }

            code.ApprovedUser = user;
            Codes.SaveCode(code);
            return true;
        }
    }

    /// <summary>The answer to a poll of <paramref name="code"/>.</summary>
    public PollAnswer Poll(string code)
    {
        lock (gate)
        {
            var now = Time.GetUtcNow();
            if (Codes.CodeOf(code) is not { } entry || entry.Redeemed)
            {
                return new PollAnswer(PollState.Unknown, null, 0);
            }

            if (now >= entry.ExpiresAt)
            {
                return new PollAnswer(PollState.Expired, null, 0);
            }

            var early = entry.LastPoll is { } last && now - last < PollInterval;
            entry.LastPoll = now;
            entry.Polls++;
            if (entry.ApprovedUser is null && ApproveAfterPolls is { } after && entry.Polls >= after && AutoApproveUser is { } auto && users.ContainsKey(auto))
            {
                entry.ApprovedUser = auto;
            }

            if (entry.ApprovedUser is null)
            {
                Codes.SaveCode(entry);
                return new PollAnswer(early ? PollState.SlowDown : PollState.Pending, null, 0);
            }

            entry.Redeemed = true;
            Codes.SaveCode(entry);
            return new PollAnswer(PollState.Approved, IssueToken(entry.ApprovedUser), (long)TokenLifetime.TotalSeconds);
        }
    }

    /// <summary>Hands out a token for <paramref name="userId"/> as an approved sign-in would.</summary>
    public string IssueToken(string userId)
    {
        var token = RandomHex(32);
        Tokens.KeepToken(HashOf(token), userId, Time.GetUtcNow() + TokenLifetime);
        return token;
    }

    /// <summary>The user a token belongs to, while it is valid.</summary>
    public SocialUser? UserOfToken(string? token)
        => string.IsNullOrEmpty(token) || Tokens.UserOfTokenHash(HashOf(token), Time.GetUtcNow()) is not { } id ? null : User(id);

    /// <summary>Ends every token of a user, as a revoked permission does.</summary>
    public void RevokeTokens(string userId) => Tokens.RevokeTokensOf(userId);

    private static string HashOf(string token) => Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token)));

    private static string RandomHex(int bytes) => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(bytes));

    /// <summary>Eight letters and digits that read well aloud (no 0/O, 1/I).</summary>
    private static string RandomUserCode()
    {
        const string Letters = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
        return string.Create(8, 0, (span, _) =>
        {
            for (var i = 0; i < span.Length; i++)
            {
                span[i] = Letters[RandomNumberGenerator.GetInt32(Letters.Length)];
            }
        });
    }
}

public enum PollState
{
    Pending,
    SlowDown,
    Expired,
    Unknown,
    Approved,
}

public readonly record struct PollAnswer(PollState State, string? Token, long ExpiresIn);
