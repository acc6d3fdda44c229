/*
 * Checks what the title-wide leaderboard calls answer, with client harnesses talking to an
 * in-process server. RankedAsync builds eight players with known stars; the ranking tests ask for
 * a slice of the board, and Shown folds the entries into one string to compare. Ok sits between a
 * call and its assertions, so a refused call fails at once. The usings are declared server first
 * and players second, so the clients are disposed before the server they talk to.
 */
namespace Quobbin.Online.Tests;

/// <summary>The whole title's leaderboards: the client's calls against the local server.</summary>
public sealed class LeaderboardWireTests
{
    /// <summary>Players p0 .. p6 with the stars 70, 60, 60, 40, 30, 20, 10 (p1 before p2 on the tie), and p7 without any.</summary>
    private static async Task<(LocalServer Server, List<ClientHarness> Players, List<string> Ids)> RankedAsync()
    {
        var server = await LocalServer.StartAsync();
        var players = new List<ClientHarness>();
        var ids = new List<string>();
        int[] stars = [70, 60, 60, 40, 30, 20, 10, -1];
        for (var i = 0; i < stars.Length; i++)
        {
            var harness = new ClientHarness(server.Address);
            players.Add(harness);
            var id = harness.Login("device-" + i).PlayFabId!;
            ids.Add(id);
            // The name goes straight into the store, so that Shown can print p0 to p7 in place of
            // ids that differ from player to player.
            server.Store.SetDisplayName(id, "p" + i);
            // The -1 of p7 skips the write: that player has an account but no stars entry, which
            // the unranked case below needs.
            if (stars[i] >= 0)
            {
                Ok(harness.Run<UpdatePlayerStatisticsResult>((c, ok, fail) => c.UpdatePlayerStatistics(new() { Statistics = [new() { StatisticName = "stars", Value = stars[i] }] }, ok, fail)));
            }
        }

        return (server, players, ids);
    }

    /// <summary>
    /// Seven ranked players hold positions 0 to 6. Start 5 with count 10 therefore yields just two
    /// entries, and start 9 lies past the end and yields an empty list, not an error.
    /// </summary>
    [Theory]
    [InlineData(0, 3, "p0:70@0 p?:60@1 p?:60@2")]
    [InlineData(5, 10, "p5:20@5 p6:10@6")]
    [InlineData(9, 3, "")]
    public async Task GetLeaderboard_ranks_the_whole_title_from_a_position_on(int start, int count, string expected)
    {
        var (server, players, _) = await RankedAsync();
        await using var _s = server;
        using var _p = new All(players);

        var board = Ok(players[3].Run<GetLeaderboardResult>((c, ok, fail) => c.GetLeaderboard(new() { StatisticName = "stars", StartPosition = start, MaxResultsCount = count }, ok, fail)));

        Assert.Equal(expected, Shown(board.Leaderboard!));
    }

    /// <summary>
    /// Count 3 around position 3 gives 2 to 4. At the ends the window slides instead of shrinking:
    /// p0 gets 0 to 2, p6 gets 4 to 6. The unranked p7 is put at position 7 with value 0, but just
    /// when it asks itself: p4 with count 100 sees the seven ranked players.
    /// </summary>
    [Theory]
    [InlineData(3, 3, "p?:60@2 p3:40@3 p4:30@4")]
    [InlineData(0, 3, "p0:70@0 p?:60@1 p?:60@2")]
    [InlineData(6, 3, "p4:30@4 p5:20@5 p6:10@6")]
    [InlineData(6, 4, "p3:40@3 p4:30@4 p5:20@5 p6:10@6")]
    [InlineData(7, 3, "p5:20@5 p6:10@6 p7:0@7")]
    [InlineData(4, 100, "p0:70@0 p?:60@1 p?:60@2 p3:40@3 p4:30@4 p5:20@5 p6:10@6")]
    public async Task GetLeaderboardAroundPlayer_puts_the_player_in_the_middle_as_far_as_the_ends_allow_and_an_unranked_player_last(int player, int count, string expected)
    {
        var (server, players, _) = await RankedAsync();
        await using var _s = server;
        using var _p = new All(players);

        var board = Ok(players[player].Run<GetLeaderboardAroundPlayerResult>((c, ok, fail) => c.GetLeaderboardAroundPlayer(new() { StatisticName = "stars", MaxResultsCount = count }, ok, fail)));

        Assert.Equal(expected, Shown(board.Leaderboard!));
    }

    [Fact]
    public async Task Ties_keep_one_order_in_both_calls_so_a_player_shows_once_when_the_game_joins_them()
    {
        var (server, players, ids) = await RankedAsync();
        await using var _s = server;
        using var _p = new All(players);

        var top = Ok(players[0].Run<GetLeaderboardResult>((c, ok, fail) => c.GetLeaderboard(new() { StatisticName = "stars", StartPosition = 0, MaxResultsCount = 3 }, ok, fail)));
        var around = Ok(players[2].Run<GetLeaderboardAroundPlayerResult>((c, ok, fail) => c.GetLeaderboardAroundPlayer(new() { StatisticName = "stars", PlayFabId = ids[2], MaxResultsCount = 3 }, ok, fail)));

        // Whether p2 stands at 1 or 2, both answers cover positions 1 and 2. Each shared position
        // forms a group of two entries, and these must carry one id; a tie broken differently per
        // call would leave two.
        var both = top.Leaderboard!.Concat(around.Leaderboard!).GroupBy(e => e.Position).ToList();
        Assert.All(both, g => Assert.Single(g.Select(e => e.PlayFabId).Distinct()));
    }

    /// <summary>
    /// The count of -1 is never sent: it selects the unknown id NOBODY with a valid count of 5, so
    /// the refusal is about the player.
    /// </summary>
    [Theory]
    [InlineData("GetLeaderboard", 0, BackendErrorCode.InvalidParams)]
    [InlineData("GetLeaderboard", 101, BackendErrorCode.InvalidParams)]
    [InlineData("GetLeaderboardAroundPlayer", 0, BackendErrorCode.InvalidParams)]
    [InlineData("GetLeaderboardAroundPlayer", -1, BackendErrorCode.AccountNotFound)]
    public async Task Counts_out_of_range_and_unknown_players_are_refused(string call, int count, BackendErrorCode code)
    {
        await using var server = await LocalServer.StartAsync();
        using var harness = new ClientHarness(server.Address);
        harness.Login();

        var error = call == "GetLeaderboard"
            ? harness.Run<GetLeaderboardResult>((c, ok, fail) => c.GetLeaderboard(new() { StatisticName = "stars", MaxResultsCount = count }, ok, fail)).Error
            : harness.Run<GetLeaderboardAroundPlayerResult>((c, ok, fail) => c.GetLeaderboardAroundPlayer(
                new() { StatisticName = "stars", MaxResultsCount = count < 0 ? 5 : count, PlayFabId = count < 0 ? "NOBODY" : null }, ok, fail)).Error;

        Assert.Equal(code, error!.Error);
    }

    /// <summary>"name:value@position" of each entry; the order of the tie at 60 is the server's (by id), so it shows as "p?".</summary>
    private static string Shown(IEnumerable<PlayerLeaderboardEntry> entries)
        => string.Join(" ", entries.Select(e => (e.StatValue == 60 ? "p?" : e.DisplayName) + ":" + e.StatValue + "@" + e.Position));

    private static TResult Ok<TResult>((TResult? Result, BackendError? Error) answer)
    {
        Assert.Null(answer.Error);
        return answer.Result!;
    }

    /// <summary>
    /// Lets one using declaration dispose the whole list, also when an assertion throws.
    /// </summary>
    private sealed class All(List<ClientHarness> harnesses) : IDisposable
    {
        public void Dispose() => harnesses.ForEach(h => h.Dispose());
    }
}
