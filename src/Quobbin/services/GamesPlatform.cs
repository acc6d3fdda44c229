using Quobbin.Core;
using Quobbin.Game.Popups;

/// <summary>
/// The games service of the desktop, in the place of the phone's games library: the same
/// operations (sign-in, achievement progress and steps, scores, the screens), answered here.
/// The player is the backend account while it is logged in and a local profile otherwise;
/// achievements and bests live in the progress store (<see cref="GamesProgress"/>), and the
/// online-services manager carries them to the backend. Answers come at once, on the main thread.
/// </summary>
public sealed class GamesPlatform
{
    /// <summary>The user name of the profile used while the backend is not logged in.</summary>
    public const string LOCAL_PROFILE = "local profile";

    private readonly Func<string?> backendAccount;

    /// <param name="backendAccount">The logged-in backend account's player id, or none while logged out.</param>
    public GamesPlatform(Func<string?> backendAccount)
    {
        ArgumentNullException.ThrowIfNull(backendAccount);
        this.backendAccount = backendAccount;
    }

    /// <summary>An achievement was unlocked here just now (not one that arrived from the backend).</summary>
    public event Action<GamesAchievement>? AchievementUnlocked;

    /// <summary>Kept achievement steps rose; the manager carries them to the backend.</summary>
    public event Action? ProgressChanged;

    /// <summary>A leaderboard's best rose to the value given.</summary>
    public event Action<GamesLeaderboard, int>? BestRaised;

    public bool IsAuthenticated { get; private set; }

    /// <summary>The signed-in player: the backend account, or the local profile.</summary>
    public string UserName => backendAccount() is { Length: > 0 } account ? account : LOCAL_PROFILE;

    /// <summary>Signs in; the local profile is always there, so this never fails.</summary>
    public void Authenticate(bool silent, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        IsAuthenticated = true;
        done(true);
    }

    public void SignOut() => IsAuthenticated = false;

    /// <summary>Reports <paramref name="percent"/> of an achievement done; 100 unlocks it. An unknown id fails.</summary>
    public void ReportProgress(string id, double percent, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (!IsAuthenticated || GamesCatalogue.Achievement(id) is not { } achievement || double.IsNaN(percent))
        {
            done(false);
            return;
        }

        Raise(achievement, (int)Math.Floor(achievement.Steps * Math.Clamp(percent, 0d, 100d) / 100d));
        done(true);
    }

    /// <summary>Adds <paramref name="steps"/> to an achievement; it unlocks when they reach its count. An unknown id or fewer than one step fails.</summary>
    public void IncrementAchievement(string id, int steps, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (!IsAuthenticated || GamesCatalogue.Achievement(id) is not { } achievement || steps < 1)
        {
            done(false);
            return;
        }

        Raise(achievement, (int)Math.Min(achievement.Steps, (long)GamesProgress.Steps(achievement) + steps));
        done(true);
    }

    /// <summary>Reports a score to a leaderboard, which keeps the player's best. An unknown leaderboard fails.</summary>
    public void ReportScore(long value, string board, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (!IsAuthenticated || GamesCatalogue.Leaderboard(board) is not { } leaderboard || value < 0)
        {
            done(false);
            return;
        }

        if (GamesProgress.RaiseBest(leaderboard, value))
        {
            BestRaised?.Invoke(leaderboard, GamesProgress.Best(leaderboard));
        }

        done(true);
    }

    /// <summary>The screen of every achievement, over the current scene.</summary>
    public static void ShowAchievementsUI() => PlayfabManager.CurrentScene()?.OpenPopup<Popup>(AchievementsPopup.PATH);

    /// <summary>The leaderboards' screen; with <paramref name="board"/>, that leaderboard alone.</summary>
    public static void ShowLeaderboardUI(string? board)
        => PlayfabManager.CurrentScene()?.OpenPopup<LeaderboardsPopup>(LeaderboardsPopup.PATH, popup => popup.onlyBoard = board is null ? null : GamesCatalogue.Leaderboard(board));

    private void Raise(GamesAchievement achievement, int steps)
    {
        var before = GamesProgress.Steps(achievement);
        var unlocked = GamesProgress.Raise(achievement, steps);
        if (GamesProgress.Steps(achievement) != before)
        {
            ProgressChanged?.Invoke();
        }

        if (unlocked)
        {
            AchievementUnlocked?.Invoke(achievement);
        }
    }
}
