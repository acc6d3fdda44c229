using Quobbin.Online;

namespace Quobbin.Backend;

/// <summary>The login and the account's own information and profile.</summary>
public static class AccountCalls
{
    public static void Add(ClientCalls calls)
    {
        ArgumentNullException.ThrowIfNull(calls);
        calls.AddLogin<LoginWithAndroidDeviceIDRequest>("LoginWithAndroidDeviceID", async (c, r) =>
            await c.Store.LoginWithDeviceAsync(Required(r.AndroidDeviceId, "AndroidDeviceId", 100), r.CreateAccount == true).ConfigureAwait(false));

        calls.Add<GetPlayerCombinedInfoRequest>("GetPlayerCombinedInfo", (c, r) =>
        {
            // A player reads its own combined information only.
            if (!string.IsNullOrEmpty(r.PlayFabId) && r.PlayFabId != c.Player)
            {
                throw new ClientError(BackendErrorCode.NotAuthorized, "only the player's own information can be read");
            }

            var parts = r.InfoRequestParameters ?? throw new ClientError(BackendErrorCode.InvalidParams, "InfoRequestParameters is required");
            return new GetPlayerCombinedInfoResult
            {
                PlayFabId = c.Player,
                InfoResultPayload = new GetPlayerCombinedInfoResultPayload
                {
                    AccountInfo = parts.GetUserAccountInfo ? c.Store.AccountInfo(c.Player) : null,
                    UserData = parts.GetUserData ? c.Store.UserData(c.Player) : null,
                    PlayerStatistics = parts.GetPlayerStatistics ? c.Store.Statistics(c.Player) : null,
                },
            };
        });

        calls.Add<AddOrUpdateContactEmailRequest>("AddOrUpdateContactEmail", (c, r) =>
        {
            var email = Required(r.EmailAddress, "EmailAddress", 254);
            if (!email.Contains('@', StringComparison.Ordinal))
            {
                throw new ClientError(BackendErrorCode.InvalidParams, "EmailAddress is not an e-mail address");
            }

            c.Store.SetContactEmail(c.Player, email);
            return new AddOrUpdateContactEmailResult();
        });

        calls.Add<UpdateUserTitleDisplayNameRequest>("UpdateUserTitleDisplayName", (c, r) =>
        {
            var name = Required(r.DisplayName, "DisplayName", 25);
            c.Store.SetDisplayName(c.Player, name);
            return new UpdateUserTitleDisplayNameResult { DisplayName = name };
        });

        calls.Add<AddUsernamePasswordRequest>("AddUsernamePassword", (c, r) =>
        {
            var username = Required(r.Username, "Username", 20);
            var password = Required(r.Password, "Password", 100);
            if (password.Length < 6)
            {
                throw new ClientError(BackendErrorCode.InvalidParams, "Password must have at least 6 characters");
            }

            c.Store.SetUsername(c.Player, username, Required(r.Email, "Email", 254), password);
            return new AddUsernamePasswordResult { Username = username };
        });
    }

    /// <summary>A text member that must be present, not empty and at most <paramref name="max"/> characters.</summary>
    public static string Required(string? value, string member, int max)
    {
        if (string.IsNullOrEmpty(value))
        {
            throw new ClientError(BackendErrorCode.InvalidParams, member + " is required");
        }

        // The limit is inclusive and counts UTF-16 units: with max 25, a text of 25 passes and one
        // of 26 is refused. The value comes back untrimmed, so a single space counts as present.
        return value.Length <= max ? value : throw new ClientError(BackendErrorCode.InvalidParams, member + " is longer than " + max + " characters");
    }
}
