using System.Security.Cryptography;
using Quobbin.Online;

namespace Quobbin.Backend;

/// <summary>Accounts by device id, their session tickets and profile fields.</summary>
public sealed partial class BackendStore
{
    /// <summary>Logs the device in, creating its account when asked; the new ticket is returned once and stored only as its hash.</summary>
    public LoginResult LoginWithDevice(string deviceId, bool createAccount) => LoginWithDeviceAsync(deviceId, createAccount).GetAwaiter().GetResult();

    public Task<LoginResult> LoginWithDeviceAsync(string deviceId, bool createAccount) => WriteAsync(() =>
    {
        var player = Scalar("SELECT player_id FROM accounts WHERE device_id = @d", ("@d", deviceId)) as string;
        var created = false;
        if (player is null)
        {
            if (!createAccount)
            {
                throw new ClientError(BackendErrorCode.AccountNotFound, "no account for this device");
            }

            player = CreateAccount("device_id", deviceId);
            created = true;
        }

        return StartSession(player, created);
    });

    /// <summary>A new account known by <paramref name="column"/> (a device or a social id), with the starting balances.</summary>
    private string CreateAccount(string column, string value)
    {
        var player = NewId(8);
        Execute("INSERT INTO accounts (player_id, " + column + ", created) VALUES (@p, @v, @n)", ("@p", player), ("@v", value), ("@n", Now()));
        foreach (var (code, initial) in Rows("SELECT code, initial FROM currencies", r => (r.GetString(0), r.GetInt32(1))))
        {
            Execute("INSERT INTO balances (player_id, code, balance) VALUES (@p, @c, @b)", ("@p", player), ("@c", code), ("@b", initial));
        }

        return player;
    }

    /// <summary>Records the login and hands out a new session ticket of <paramref name="player"/>.</summary>
    private LoginResult StartSession(string player, bool created)
    {
        var now = Now();
        var last = Scalar("SELECT last_login FROM accounts WHERE player_id = @p", ("@p", player)) as string;
        Execute("UPDATE accounts SET last_login = @n WHERE player_id = @p", ("@n", now), ("@p", player));
        var ticket = player + "-" + Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        Execute("DELETE FROM sessions WHERE player_id = @p AND created <= @c", ("@p", player), ("@c", SessionCutoff()));
        Execute("INSERT INTO sessions (ticket_hash, player_id, created) VALUES (@h, @p, @n)", ("@h", Hash(ticket)), ("@p", player), ("@n", now));
        return new LoginResult
        {
            PlayFabId = player,
            SessionTicket = ticket,
            NewlyCreated = created,
            LastLoginTime = last is null ? null : DateTime.Parse(last, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind),
        };
    }

    /// <summary>The player a session ticket belongs to, or none for a ticket unknown or older than <see cref="SessionLifetime"/>.</summary>
    public string? PlayerOfTicket(string ticket)
        => Read(() => Scalar("SELECT player_id FROM sessions WHERE ticket_hash = @h AND created > @c", ("@h", Hash(ticket)), ("@c", SessionCutoff())) as string);

    /// <summary>Sessions that started before this have expired (times are stored as round-trip text in UTC, which sorts as time does).</summary>
    private string SessionCutoff() => (clock.GetUtcNow() - SessionLifetime).ToString("O", System.Globalization.CultureInfo.InvariantCulture);

    public bool PlayerExists(string player) => Read(() => Scalar("SELECT 1 FROM accounts WHERE player_id = @p", ("@p", player)) is not null);

    public UserAccountInfo AccountInfo(string player) => Read(() => Rows(
        "SELECT player_id, device_id, username, display_name FROM accounts WHERE player_id = @p",
        r => new UserAccountInfo
        {
            PlayFabId = r.GetString(0),
            AndroidDeviceInfo = NullableText(r, 1) is { } device ? new UserAndroidDeviceInfo { AndroidDeviceId = device } : null,
            Username = NullableText(r, 2),
            TitleInfo = new UserTitleInfo { DisplayName = NullableText(r, 3) },
        },
        ("@p", player)).Single());

    public void SetContactEmail(string player, string email)
        => Write(() => Execute("UPDATE accounts SET contact_email = @e WHERE player_id = @p", ("@e", email), ("@p", player)));

    public void SetDisplayName(string player, string name)
        => Write(() => Execute("UPDATE accounts SET display_name = @n WHERE player_id = @p", ("@n", name), ("@p", player)));

    /// <summary>Gives the account a user name; the password is kept only as a salted hash.</summary>
    public void SetUsername(string player, string username, string email, string password) => Write(() =>
    {
        var owner = Scalar("SELECT player_id FROM accounts WHERE username = @u", ("@u", username)) as string;
        if (owner is not null && owner != player)
        {
            throw new ClientError(BackendErrorCode.InvalidParams, "the user name is taken");
        }

        var salt = RandomNumberGenerator.GetBytes(16);
        var hash = Rfc2898DeriveBytes.Pbkdf2(password, salt, 100_000, HashAlgorithmName.SHA256, 32);
        Execute("UPDATE accounts SET username = @u, username_email = @e, password_hash = @h WHERE player_id = @p",
            ("@u", username), ("@e", email), ("@h", Convert.ToHexString(salt) + ":" + Convert.ToHexString(hash)), ("@p", player));
    });
}
