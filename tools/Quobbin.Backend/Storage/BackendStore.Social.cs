using Quobbin.Online;

namespace Quobbin.Backend;

/// <summary>Social logins linked to accounts: one account per social id.</summary>
public sealed partial class BackendStore
{
    /// <summary>
    /// Links <paramref name="socialId"/> to <paramref name="player"/>. A social id that belongs to
    /// another account is refused with LinkedAccountAlreadyClaimed unless <paramref name="forceLink"/>
    /// moves it over.
    /// </summary>
    public void LinkSocial(string player, string socialId, bool forceLink) => Write(() =>
    {
        var owner = AccountOfSocial(socialId);
        if (owner is not null && owner != player)
        {
            if (!forceLink)
            {
                throw new ClientError(BackendErrorCode.LinkedAccountAlreadyClaimed, "this social login is linked to another account");
            }

            Execute("UPDATE accounts SET social_id = NULL WHERE player_id = @p", ("@p", owner));
        }

        Execute("UPDATE accounts SET social_id = @s WHERE player_id = @p", ("@s", socialId), ("@p", player));
    });

    /// <summary>Logs in to the account of <paramref name="socialId"/>, creating one when asked; AccountNotFound otherwise.</summary>
    public LoginResult LoginWithSocial(string socialId, bool createAccount) => Write(() =>
    {
        if (AccountOfSocial(socialId) is { } player)
        {
            return StartSession(player, created: false);
        }

        return createAccount
            ? StartSession(CreateAccount("social_id", socialId), created: true)
            : throw new ClientError(BackendErrorCode.AccountNotFound, "no account for this social login");
    });

    /// <summary>The social id linked to <paramref name="player"/>, or none.</summary>
    public string? SocialIdOf(string player)
        => Read(() => Scalar("SELECT social_id FROM accounts WHERE player_id = @p", ("@p", player)) as string);

    private string? AccountOfSocial(string socialId)
        => Scalar("SELECT player_id FROM accounts WHERE social_id = @s", ("@s", socialId)) as string;
}
