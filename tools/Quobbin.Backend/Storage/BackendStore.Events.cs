using System.Text.Json;

namespace Quobbin.Backend;

/// <summary>One event as it was written, for the admin view.</summary>
public sealed record StoredEvent(long Seq, string PlayFabId, string Kind, string EventName, JsonElement Body, string Received);

/// <summary>Player and title events, kept in the order they arrived.</summary>
public sealed partial class BackendStore
{
    public string AddEvent(string player, string kind, string name, string bodyJson) => AddEventAsync(player, kind, name, bodyJson).GetAwaiter().GetResult();

    public Task<string> AddEventAsync(string player, string kind, string name, string bodyJson) => WriteAsync(() =>
    {
        var seq = Scalar("INSERT INTO events (player_id, kind, name, body, received) VALUES (@p, @k, @n, @b, @t) RETURNING seq",
            ("@p", player), ("@k", kind), ("@n", name), ("@b", bodyJson), ("@t", Now()));
        return Convert.ToString(seq, System.Globalization.CultureInfo.InvariantCulture)!;
    });

    public List<StoredEvent> Events(string? player) => Read(() => Rows(
        "SELECT seq, player_id, kind, name, body, received FROM events WHERE @p IS NULL OR player_id = @p ORDER BY seq",
        r =>
        {
            using var body = JsonDocument.Parse(r.GetString(4));
            return new StoredEvent(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), body.RootElement.Clone(), r.GetString(5));
        },
        ("@p", player)));

    /// <summary>Every account's id, device, names, times and friends, for the admin view (never tickets or passwords).</summary>
    public List<AdminPlayer> Players() => Read(() =>
    {
        var players = Rows("SELECT player_id, device_id, created, last_login, display_name, contact_email, username, social_id FROM accounts ORDER BY created, player_id",
            r => new AdminPlayer(r.GetString(0), NullableText(r, 1), r.GetString(2), NullableText(r, 3), NullableText(r, 4), NullableText(r, 5), NullableText(r, 6), NullableText(r, 7)));
        return players;
    });
}

/// <summary>An account as the admin view shows it.</summary>
public sealed record AdminPlayer(string PlayFabId, string? AndroidDeviceId, string Created, string? LastLogin, string? DisplayName, string? ContactEmail, string? Username, string? SocialId);
