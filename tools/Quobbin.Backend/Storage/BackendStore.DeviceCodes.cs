/*
 * Stores device sign-in codes and their progress in the device_codes table. AddCode inserts a code
 * unapproved and unpolled, the lookups find it by its hash or user code, and SaveCode writes back
 * polls, approval and redemption. The rows read all pass through ReadCode, so Code holds the hash,
 * not the device's code.
 */
using Quobbin.Backend.Social;

namespace Quobbin.Backend;

/// <summary>The social graph's device sign-ins, so that a code shown by one server is approved and redeemed on any (the device's code kept as its hash).</summary>
public sealed partial class BackendStore : IDeviceCodes
{
    /// <summary>
    /// ReadCode reads these by position, as columns 1 to 6 after code_hash, and AddCode's VALUES
    /// follow the same order.
    /// </summary>
    private const string CodeColumns = "user_code, expires, last_poll, polls, approved_user, redeemed";

    public void AddCode(DeviceCode code)
    {
        ArgumentNullException.ThrowIfNull(code);
        Write(() => Execute("INSERT INTO device_codes (code_hash, " + CodeColumns + ") VALUES (@h, @u, @e, NULL, 0, NULL, 0)",
            ("@h", Hash(code.Code)), ("@u", code.UserCode.ToUpperInvariant()), ("@e", Time(code.ExpiresAt))));
    }

    public DeviceCode? CodeOf(string code) => Read(() => Codes("code_hash = @k", Hash(code)));

    public DeviceCode? CodeOfUserCode(string userCode) => Read(() => Codes("user_code = @k", userCode.ToUpperInvariant()));

    /// <summary>
    /// The row is found by user code because Code, on an object read back, is already a hash and
    /// hashing it again would match nothing.
    /// </summary>
    public void SaveCode(DeviceCode code)
    {
        ArgumentNullException.ThrowIfNull(code);
        Write(() => Execute("UPDATE device_codes SET last_poll = @l, polls = @p, approved_user = @a, redeemed = @r WHERE user_code = @u",
            ("@l", code.LastPoll is { } last ? Time(last) : null), ("@p", code.Polls), ("@a", code.ApprovedUser), ("@r", code.Redeemed ? 1 : 0), ("@u", code.UserCode.ToUpperInvariant())));
    }

    /// <summary>
    /// Expiry is not checked, so codes past their end are listed too.
    /// </summary>
    public IReadOnlyList<DeviceCode> PendingCodes()
        => Read(() => Rows("SELECT code_hash, " + CodeColumns + " FROM device_codes WHERE approved_user IS NULL AND redeemed = 0 ORDER BY expires", ReadCode));

    private static DeviceCode? Codes(string where, string key)
        => Rows("SELECT code_hash, " + CodeColumns + " FROM device_codes WHERE " + where, ReadCode, ("@k", key)).SingleOrDefault();

    private static DeviceCode ReadCode(System.Data.Common.DbDataReader r) => new()
    {
        Code = r.GetString(0),
        UserCode = r.GetString(1),
        ExpiresAt = DateTimeOffset.Parse(r.GetString(2), System.Globalization.CultureInfo.InvariantCulture),
        LastPoll = NullableText(r, 3) is { } last ? DateTimeOffset.Parse(last, System.Globalization.CultureInfo.InvariantCulture) : null,
        Polls = r.GetInt32(4),
        ApprovedUser = NullableText(r, 5),
        Redeemed = r.GetInt32(6) != 0,
    };
}
