using Quobbin.Backend.Social;
using Quobbin.Online;

namespace Quobbin.Backend;

/// <summary>Linking a social login to an account and logging in with it; the token is checked against the local graph.</summary>
public static class SocialCalls
{
    public static void Add(ClientCalls calls)
    {
        ArgumentNullException.ThrowIfNull(calls);
        calls.Add<LinkFacebookAccountRequest>("LinkFacebookAccount", (c, r) =>
        {
            c.Store.LinkSocial(c.Player, SocialUserOf(c, r.AccessToken), r.ForceLink == true);
            return new LinkFacebookAccountResult();
        });

        calls.AddLogin<LoginWithFacebookRequest>("LoginWithFacebook", (c, r) =>
            Task.FromResult<object>(c.Store.LoginWithSocial(SocialUserOf(c, r.AccessToken), r.CreateAccount == true)));
    }

    /// <summary>The social ids of the graph friends of <paramref name="player"/>'s linked login; none without a link.</summary>
    public static IReadOnlyCollection<string> GraphFriends(BackendStore store, SocialState social, string player)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(social);
        return store.SocialIdOf(player) is { } id ? social.FriendsOf(id).Select(u => u.Id).ToList() : [];
    }

    private static string SocialUserOf(CallContext c, string? accessToken)
        => c.Social.UserOfToken(accessToken)?.Id ?? throw new ClientError(BackendErrorCode.InvalidFacebookToken, "the social access token is not valid");
}
