/*
 * Keeps social tokens by hash with their user and expiry, relying on Time to make expiries
 * comparable as text.
 */
using Quobbin.Backend.Social;

namespace Quobbin.Backend;

/// <summary>The social graph's tokens, as hashes with their user and end, so that a restart (or another server) keeps them.</summary>
public sealed partial class BackendStore : ISocialTokens
{
    /// <summary>
    /// Keeping a known hash again replaces its user and expiry.
    /// </summary>
    public void KeepToken(string tokenHash, string userId, DateTimeOffset expires) => Write(() => Execute(
        "INSERT INTO social_tokens (token_hash, user_id, expires) VALUES (@h, @u, @e) ON CONFLICT (token_hash) DO UPDATE SET user_id = excluded.user_id, expires = excluded.expires",
        ("@h", tokenHash), ("@u", userId), ("@e", Time(expires))));

    /// <summary>
    /// Expects the hash, not the token; a token expiring exactly at now no longer counts.
    /// </summary>
    public string? UserOfTokenHash(string tokenHash, DateTimeOffset now)
        => Read(() => Scalar("SELECT user_id FROM social_tokens WHERE token_hash = @h AND expires > @n", ("@h", tokenHash), ("@n", Time(now))) as string);

    public void RevokeTokensOf(string userId) => Write(() => Execute("DELETE FROM social_tokens WHERE user_id = @u", ("@u", userId)));

    /// <summary>
    /// Converting to UTC first makes text order match time order: 12:00 at +02:00 is stored as
    /// 10:00 at +00:00.
    /// </summary>
    private static string Time(DateTimeOffset time) => time.ToUniversalTime().ToString("O", System.Globalization.CultureInfo.InvariantCulture);
}
