using System.Globalization;
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Online;
using Quobbin.Platform.Storage;

/// <summary>
/// The games service on the backend: the achievements as the player data "achievements", merged
/// raise-only at each login and written back whole, and the star leaderboard as the statistic
/// "stars" (the level leaderboard is the backend's "progress").
/// </summary>
public sealed partial class PlayfabManager
{
    /// <summary>The user-data key of the achievements: "id,steps" entries joined by "#".</summary>
    public const string ACHIEVEMENTS_KEY = "achievements";

    /// <summary>
    /// Whether this account's achievements have been merged since its login. Until then a change
    /// is kept here only: written before the merge, the local set would replace the backend's and
    /// could drop what another installation of the account had unlocked.
    /// </summary>
    private bool achievementsMerged;

    /// <summary>The backend's entries of achievements this edition does not know, written back as they came.</summary>
    private readonly List<string> foreignAchievements = new();

    /// <summary>
    /// Raises the kept achievements to the backend's copy, writes the union back when the backend
    /// lacks any of it (achievements unlocked offline reach the backend so), and raises the
    /// star statistic to the best kept here.
    /// </summary>
    public void MergeGamesProgress(IReadOnlyDictionary<string, UserDataRecord>? data, IReadOnlyList<StatisticValue>? statistics)
    {
        var backend = data is not null && data.TryGetValue(ACHIEVEMENTS_KEY, out var record) ? record?.Value ?? "" : "";
        var skipped = GamesProgress.Merge(backend, foreignAchievements);
        if (skipped > 0)
        {
            Log.PLAYFAB("ERROR: " + skipped.ToString(CultureInfo.InvariantCulture) + " achievement entries skipped (not \"id,steps\")");
        }

        achievementsMerged = true;
        if (GamesProgress.Serialize(foreignAchievements) != backend)
        {
            PlayfabAchievements();
        }

        var stars = GamesCatalogue.StarBoard;
        var held = statistics?.FirstOrDefault(s => s?.StatisticName == stars.Statistic)?.Value ?? 0;
        if (GamesProgress.Best(stars) > held)
        {
            PlayfabGamesScore(stars, GamesProgress.Best(stars));
        }
    }

    /// <summary>Writes the kept achievements to the backend, once this login's merge has run.</summary>
    public void PlayfabAchievements()
    {
        if (!IsPlayfabAuthenticated() || !achievementsMerged)
        {
            return;
        }

        client!.UpdateUserData(
            new UpdateUserDataRequest { Data = new Dictionary<string, string> { [ACHIEVEMENTS_KEY] = GamesProgress.Serialize(foreignAchievements) } },
            _ => Log.PLAYFAB("Achievements updated"),
            LogError("failed to update achievements"));
    }

    /// <summary>Sends a leaderboard's best as its backend statistic; "progress" is sent by the level reports themselves.</summary>
    private void PlayfabGamesScore(GamesLeaderboard board, int best)
    {
        if (!IsPlayfabAuthenticated() || board.Statistic == LeaderboardName(0))
        {
            return;
        }

        Log.PLAYFAB("Update leaderboard: " + board.Statistic + " = " + best.ToString(CultureInfo.InvariantCulture));
        SendStatistics([new StatisticUpdate { StatisticName = board.Statistic, Value = best }], "failed to update leaderboard " + board.Statistic);
    }

    /// <summary>Entries asked for around the player on the whole title's leaderboard.</summary>
    public const int AROUND_PLAYER = 7;

    /// <summary>Entries asked for from the top of the whole title's leaderboard.</summary>
    public const int TOP_PLAYERS = 3;

    /// <summary>
    /// Fetches a leaderboard's friends (the player among them) or the whole title (its top and the
    /// entries around the player); <paramref name="failed"/> hears an error. Logged out, nothing is sent.
    /// </summary>
    public void FetchLeaderboard(GamesLeaderboard board, bool friends, Action<List<LeaderboardRow>> done, Action<string> failed)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(done);
        ArgumentNullException.ThrowIfNull(failed);
        if (!IsPlayfabAuthenticated())
        {
            return;
        }

        var me = playfabId;
        void Failed(BackendError error)
        {
            Log.PLAYFAB("ERROR: failed to get leaderboard " + board.Statistic + " (" + error.ErrorMessage + ")");
            failed(error.ErrorMessage);
        }

        if (friends)
        {
            client!.GetFriendLeaderboard(
                new GetFriendLeaderboardRequest { StatisticName = board.Statistic, IncludeFacebookFriends = true, IncludeSteamFriends = false, MaxResultsCount = MAX_FRIENDS },
                ForThisAccount<GetLeaderboardResult>(result => done(LeaderboardRows.FromEntries(result.Leaderboard ?? [], me))),
                Failed);
            return;
        }

        List<PlayerLeaderboardEntry>? top = null;
        List<PlayerLeaderboardEntry>? around = null;
        void Both()
        {
            if (top is not null && around is not null)
            {
                done(LeaderboardRows.FromEntries(top.Concat(around), me));
            }
        }

        client!.GetLeaderboard(
            new GetLeaderboardRequest { StatisticName = board.Statistic, StartPosition = 0, MaxResultsCount = TOP_PLAYERS },
            ForThisAccount<GetLeaderboardResult>(result =>
            {
                top = result.Leaderboard ?? [];
                Both();
            }),
            Failed);
        client.GetLeaderboardAroundPlayer(
            new GetLeaderboardAroundPlayerRequest { StatisticName = board.Statistic, PlayFabId = me, MaxResultsCount = AROUND_PLAYER },
            ForThisAccount<GetLeaderboardAroundPlayerResult>(result =>
            {
                around = result.Leaderboard ?? [];
                Both();
            }),
            Failed);
    }

    /// <summary>Another account took this installation's place: its achievements come with its own merge.</summary>
    private void ForgetGamesProgress()
    {
        achievementsMerged = false;
        foreignAchievements.Clear();
        GamesProgress.Clear();
    }
}

/// <summary>One row of a leaderboard screen: the rank (from 1; 0 when unknown), the player and the value.</summary>
public sealed record LeaderboardRow(int Rank, string PlayFabId, string Name, int Value, bool IsPlayer);

/// <summary>The leaderboards' rows: from the backend's answers, or from what this installation knows while offline.</summary>
public static class LeaderboardRows
{
    /// <summary>The name of the player's own row.</summary>
    public const string YOU = "You";

    /// <summary>The name of a friend known here by progress alone.</summary>
    public const string FRIEND = "Friend";

    /// <summary>The rows of the backend's entries, by rank, each player once; the player's own row is marked.</summary>
    public static List<LeaderboardRow> FromEntries(IEnumerable<PlayerLeaderboardEntry?> entries, string playerId)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var rows = new List<LeaderboardRow>();
        foreach (var entry in entries.OfType<PlayerLeaderboardEntry>().OrderBy(e => e.Position))
        {
            if (entry.PlayFabId is not { Length: > 0 } id || rows.Any(r => r.PlayFabId == id))
            {
                continue;
            }

            var isPlayer = id == playerId;
            rows.Add(new LeaderboardRow(entry.Position + 1, id, isPlayer ? YOU : NameOf(entry), entry.StatValue, isPlayer));
        }

        return rows;
    }

    /// <summary>
    /// What is known here: the player's own value and, on the level leaderboard's friends tab, the
    /// friends' levels as last fetched, ranked among themselves.
    /// </summary>
    public static List<LeaderboardRow> Local(GamesLeaderboard board, bool friends, string playerId)
    {
        ArgumentNullException.ThrowIfNull(board);
        var own = board == GamesCatalogue.LevelBoard ? GamesCatalogue.LevelsWon() : GamesCatalogue.StarTotal();
        var known = new List<(string Id, string Name, int Value, bool IsPlayer)> { (playerId, YOU, own, true) };
        if (friends && board == GamesCatalogue.LevelBoard)
        {
            foreach (var friend in FriendsProgress.Parse(PlayerPrefs.GetString(PrefKeys.PROGRESS_FRIENDS)))
            {
                known.Add((friend.PlayerId, FRIEND, friend.LevelWon, false));
            }
        }

        return known.OrderByDescending(k => k.Value).Select((k, i) => new LeaderboardRow(friends ? i + 1 : 0, k.Id, k.Name, k.Value, k.IsPlayer)).ToList();
    }

    /// <summary>The longest name a row shows; a longer one (the backend's names are any text) is cut.</summary>
    public const int MAX_NAME = 20;

    private static string NameOf(PlayerLeaderboardEntry entry)
    {
        var name = entry.DisplayName is { Length: > 0 } shown ? shown : "Player " + entry.PlayFabId![..Math.Min(6, entry.PlayFabId!.Length)];
        return name.Length <= MAX_NAME ? name : name[..(MAX_NAME - 1)] + "…";
    }
}
