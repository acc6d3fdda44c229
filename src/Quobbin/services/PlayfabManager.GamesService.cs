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
    public void ShowAchievements() => ShowScreen("ERROR: cannot show achievements (not logged in)", "ACHIEVEMENTS");

    public void ShowLeaderboards() => ShowScreen("ERROR: cannot show leaderboards (not logged in)", "LEADERBOARDS");

    /// <summary>The screen of one leaderboard; there is no screen to open in this edition.</summary>
    public void ShowLeaderboard(string leaderboard)
    {
        ArgumentNullException.ThrowIfNull(leaderboard);
        ShowScreen("ERROR: cannot show leaderboard (not logged in)", "LEADERBOARD");
    }

    /// <summary>Reports an unlocked achievement; only tests and traces hear of it in this edition.</summary>
    public void UnlockAchievement(string name, string achievement) => App.OnlineEvents.RaiseAchievementUnlockRequested(name, achievement);

    /// <summary>Reports a leaderboard score; only tests and traces hear of it in this edition.</summary>
    public void UpdateLeaderboard(string name, string leaderboard, int value) => App.OnlineEvents.RaiseLeaderboardUpdateRequested(name, leaderboard, value);

    /// <summary>Reports steps of an incremental achievement; off the phone nothing is sent, as with the other reports.</summary>
    public void IncrementAchievement(string name, string achievement, int value) => App.OnlineEvents.RaiseAchievementIncrementRequested(name, achievement, value);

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
