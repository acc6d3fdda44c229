/*
 * Runs the client against a server started inside the test and checks linking a social login,
 * logging in with it, and friend lists. Each test starts its own LocalServer, fills the social
 * graph with AddUsers and gives each player a ClientHarness, which first logs in by device id.
 * Link and LoginWith wrap harness.Run and hand back what the client's callbacks received. Several
 * results are then compared with the server's store, so a change must be right at both ends of the
 * wire.
 */
using Quobbin.Backend.Social;

namespace Quobbin.Online.Tests;

/// <summary>The real client against the local server: linking a social login, logging in with it, and the social friends.</summary>
public sealed class SocialLinkWireTests
{
    /// <summary>
    /// The friendships are entered on ann alone, yet the friend test expects bob to see ann as
    /// well.
    /// </summary>
    private static void AddUsers(SocialState social)
    {
        social.AddUser(new SocialUser { Id = "ann", Name = "Ann Example", Friends = ["bob", "cid"] });
        social.AddUser(new SocialUser { Id = "bob", Name = "Bob Example" });
        social.AddUser(new SocialUser { Id = "cid", Name = "Cid Example" });
    }

    /// <summary>
    /// Gives the error alone: null means the account now holds the social login, newly or from
    /// before.
    /// </summary>
    private static BackendError? Link(ClientHarness harness, string token, bool force = false)
        => harness.Run<LinkFacebookAccountResult>((c, ok, fail) => c.LinkFacebookAccount(new LinkFacebookAccountRequest { AccessToken = token, ForceLink = force }, ok, fail)).Error;

    /// <summary>
    /// With create false, a token whose user has no linked account ends in AccountNotFound; with
    /// true a new account is made for it.
    /// </summary>
    private static (LoginResult? Result, BackendError? Error) LoginWith(ClientHarness harness, string token, bool create = false)
        => harness.Run<LoginResult>((c, ok, fail) => c.LoginWithFacebook(new LoginWithFacebookRequest { AccessToken = token, CreateAccount = create }, ok, fail));

    [Fact]
    public async Task A_social_login_links_to_one_account_and_logging_in_with_it_continues_as_that_account()
    {
        await using var server = await LocalServer.StartAsync();
        AddUsers(server.Social);
        var ann = server.Social.IssueToken("ann");
        using var first = new ClientHarness(server.Address);
        using var second = new ClientHarness(server.Address);
        var owner = first.Login("device-1").PlayFabId!;
        var other = second.Login("device-2").PlayFabId!;

        Assert.Null(Link(first, ann));
        Assert.Null(Link(first, ann)); // linking again to the same account is no fault
        Assert.Equal(BackendErrorCode.LinkedAccountAlreadyClaimed, Link(second, ann)?.Error);
        // The refused link must leave nothing behind: the second account still has no social id.
        Assert.Equal(("ann", null), (server.Store.SocialIdOf(owner), server.Store.SocialIdOf(other)));

        // The second installation logs in to the owner's account: its later calls are the owner's.
        var (login, error) = LoginWith(second, ann);
        Assert.Null(error);
        Assert.Equal((owner, false), (login!.PlayFabId, login.NewlyCreated));
        // The request names no player, so the id that comes back shows whose session the second
        // client now holds.
        var (info, _) = second.Run<GetPlayerCombinedInfoResult>((c, ok, fail) => c.GetPlayerCombinedInfo(
            new GetPlayerCombinedInfoRequest { InfoRequestParameters = new() { GetUserAccountInfo = true } }, ok, fail));
        Assert.Equal(owner, info!.PlayFabId);
    }

    /// <summary>
    /// The create column matters to the login rows alone; the switch below ignores it for both
    /// kinds of link.
    /// </summary>
    [Theory]
    [InlineData("link", "not-a-token", false, BackendErrorCode.InvalidFacebookToken)]
    [InlineData("login", "not-a-token", false, BackendErrorCode.InvalidFacebookToken)]
    [InlineData("login", "cid", false, BackendErrorCode.AccountNotFound)]
    [InlineData("login", "cid", true, BackendErrorCode.Success)]
    [InlineData("force link", "ann", false, BackendErrorCode.Success)]
    public async Task Refused_tokens_unknown_accounts_creation_and_a_forced_link(string call, string user, bool create, BackendErrorCode expected)
    {
        await using var server = await LocalServer.StartAsync();
        AddUsers(server.Social);
        using var owner = new ClientHarness(server.Address);
        var ownerId = owner.Login("device-1").PlayFabId!;
        // Links ann to the first account in each row, so the forced link has an owner to take her
        // from, while cid stays unlinked for the login rows.
        Assert.Null(Link(owner, server.Social.IssueToken("ann")));
        using var harness = new ClientHarness(server.Address);
        var playerId = harness.Login("device-2").PlayFabId!;
        var token = user == "not-a-token" ? "not-a-token" : server.Social.IssueToken(user);

        var error = call switch
        {
            "link" => Link(harness, token),
            "force link" => Link(harness, token, force: true),
            _ => LoginWith(harness, token, create).Error,
        };

        // A null error is mapped to Success, so one column can hold both outcomes.
        Assert.Equal(expected, error?.Error ?? BackendErrorCode.Success);
        if (call == "force link")
        {
            // A forced link moves the social id: the first account loses ann and the second gains
            // her.
            Assert.Equal((null, "ann"), (server.Store.SocialIdOf(ownerId), server.Store.SocialIdOf(playerId)));
        }
        else if (expected == BackendErrorCode.Success)
        {
            // Creation makes a further account that holds cid and no device id, although this
            // harness was already logged in; cid is not attached to the harness's own account.
            Assert.Contains(server.Store.Players(), p => p.SocialId == user && p.PlayFabId != playerId && p.AndroidDeviceId is null);
        }
    }

    [Fact]
    public async Task Friends_and_the_friend_leaderboard_include_the_graph_friends_who_linked_an_account()
    {
        await using var server = await LocalServer.StartAsync();
        AddUsers(server.Social);
        using var ann = new ClientHarness(server.Address);
        using var bob = new ClientHarness(server.Address);
        using var dan = new ClientHarness(server.Address);
        var annId = ann.Login("device-ann").PlayFabId!;
        var bobId = bob.Login("device-bob").PlayFabId!;
        var danId = dan.Login("device-dan").PlayFabId!;
        Assert.Null(Link(ann, server.Social.IssueToken("ann")));
        Assert.Null(Link(bob, server.Social.IssueToken("bob")));
        server.Store.AddFriends(annId, danId); // a friend made on the admin view, without a social login
        // The answers are not looked at here; an update that failed would show as a wrong entry in
        // the leaderboard below.
        foreach (var (player, value) in new[] { (ann, 3), (bob, 12), (dan, 30) })
        {
            player.Run<UpdatePlayerStatisticsResult>((c, ok, fail) => c.UpdatePlayerStatistics(new() { Statistics = [new() { StatisticName = "progress", Value = value }] }, ok, fail));
        }

        var (list, _) = ann.Run<GetFriendsListResult>((c, ok, fail) => c.GetFriendsList(new GetFriendsListRequest { IncludeFacebookFriends = true }, ok, fail));
        var (board, _) = ann.Run<GetLeaderboardResult>((c, ok, fail) => c.GetFriendLeaderboard(
            new GetFriendLeaderboardRequest { StatisticName = "progress", IncludeFacebookFriends = true, MaxResultsCount = 100 }, ok, fail));
        var (bobsList, _) = bob.Run<GetFriendsListResult>((c, ok, fail) => c.GetFriendsList(new GetFriendsListRequest { IncludeFacebookFriends = true }, ok, fail));

        // cid is ann's friend on the graph but has no account: not listed.
        var friends = list!.Friends!.ToDictionary(f => f.FriendPlayFabId!, f => (f.FacebookInfo?.FacebookId, f.FacebookInfo?.FullName));
        // dan has no social login, so his pair is (null, null) whether FacebookInfo itself or its
        // fields are null. Comparing dictionaries leaves the order of friends open.
        Assert.Equal(new Dictionary<string, (string?, string?)> { [bobId] = ("bob", "Bob Example"), [danId] = (null, null) }, friends);
        // The order matters here: highest value first, 30, 12, 3, with the caller on her own
        // board.
        Assert.Equal([(danId, 30), (bobId, 12), (annId, 3)], board!.Leaderboard!.Select(e => (e.PlayFabId!, e.StatValue)));
        // bob's own entry in the graph lists no friends, so ann appears because the friendship
        // counts from both sides. dan is missing, being a friend of ann and not of bob.
        Assert.Equal([(annId, "ann")], bobsList!.Friends!.Select(f => (f.FriendPlayFabId!, f.FacebookInfo!.FacebookId!)));
    }
}
