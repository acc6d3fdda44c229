using Quobbin.Game.Common;
using Quobbin.Platform;
using Quobbin.Platform.Storage;

/// <summary>
/// The games service (sign-in, achievements, leaderboards and their screens) and the social
/// login as far as the home scene and the level map use them. This edition has neither client:
/// the games-service sign-in succeeds at once, reports and screens send nothing, and the social
/// login answers "not connected" at once so that no button stays busy.
/// </summary>
public sealed partial class PlayfabManager
{
    /// <summary>An achievement the game reported (short name, identifier); for tests and traces, nothing is sent.</summary>
    public static event Action<string, string>? AchievementUnlockRequested;

    /// <summary>A leaderboard score the game reported (short name, identifier, value); for tests and traces, nothing is sent.</summary>
    public static event Action<string, string, long>? LeaderboardUpdateRequested;

    public void ShowAchievements() => ShowScreen("ERROR: cannot show achievements (not logged in)", "ACHIEVEMENTS");

    public void ShowLeaderboards() => ShowScreen("ERROR: cannot show leaderboards (not logged in)", "LEADERBOARDS");

    /// <summary>The screen of one leaderboard; there is no screen to open in this edition.</summary>
    public void ShowLeaderboard(string leaderboard)
    {
        ArgumentNullException.ThrowIfNull(leaderboard);
        ShowScreen("ERROR: cannot show leaderboard (not logged in)", "LEADERBOARD");
    }

    /// <summary>Reports an unlocked achievement; only tests and traces hear of it in this edition.</summary>
    public void UnlockAchievement(string name, string achievement) => AchievementUnlockRequested?.Invoke(name, achievement);

    /// <summary>Reports a leaderboard score; only tests and traces hear of it in this edition.</summary>
    public void UpdateLeaderboard(string name, string leaderboard, int value) => LeaderboardUpdateRequested?.Invoke(name, leaderboard, value);

    /// <summary>Fetches the friends' progress into "progress_friends"; sends nothing while the backend is not logged in.</summary>
    public void PlayfabLeaderboard(int id)
    {
        if (!IsPlayfabAuthenticated())
        {
            return;
        }

        BackendCallRequested?.Invoke("PlayfabLeaderboard(" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");
    }

    private void ShowScreen(string refusal, string opening)
    {
        if (!IsGoogleAuthenticated())
        {
            Log.GOOGLE(refusal);
            GoogleLogin(false, null);
            return;
        }

        Log.GOOGLE(opening);
    }
}
