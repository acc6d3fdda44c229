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
    /// <summary>The last games-service sign-in outcome.</summary>
    public bool isGoogleAuthenticated;

    /// <summary>The last social sign-in outcome.</summary>
    public bool isFacebookAuthenticated;

    /// <summary>An achievement the game reported (short name, identifier); for tests and traces, nothing is sent.</summary>
    public static event Action<string, string>? AchievementUnlockRequested;

    /// <summary>A leaderboard score the game reported (short name, identifier, value); for tests and traces, nothing is sent.</summary>
    public static event Action<string, string, long>? LeaderboardUpdateRequested;

    public bool IsGoogleAuthenticated() => isGoogleAuthenticated;

    public bool IsFacebookAuthenticated() => isFacebookAuthenticated;

    public void GoogleToggleConnection(ConnectionStatus? connectionStatus)
    {
        if (IsGoogleAuthenticated())
        {
            GoogleLogout(connectionStatus);
        }
        else
        {
            GoogleLogin(false, connectionStatus);
        }
    }

    public void GoogleLogin(bool silentLogin, ConnectionStatus? connectionStatus)
    {
        if (IsGoogleAuthenticated())
        {
            Log.GOOGLE("Already authenticated");
            return;
        }

        Log.GOOGLE("Login");
        Log.GOOGLE("CONNECTED");
        GoogleConnection(true, connectionStatus);
    }

    public void GoogleLogout(ConnectionStatus? connectionStatus)
    {
        Log.GOOGLE("Logout");
        PlayerPrefs.SetInt(PrefKeys.GOOGLE_BLOCK, 1);
        GoogleConnection(false, connectionStatus);
    }

    public void GoogleConnection(bool connected, ConnectionStatus? connectionStatus)
    {
        isGoogleAuthenticated = connected;
        connectionStatus?.Invoke(connected);
        PlayerPrefs.SetInt(PrefKeys.GOOGLE, isGoogleAuthenticated ? 1 : 0);
        if (isGoogleAuthenticated)
        {
            PlayerPrefs.SetInt(PrefKeys.GOOGLE_BLOCK, 0);
        }
    }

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

    /// <summary>Opens the game's store page; this edition has no store page.</summary>
    public void RateGame()
    {
    }

    /// <summary>Fetches the friends' progress into "progress_friends"; sends nothing while the backend is not logged in.</summary>
    public void PlayfabLeaderboard(int id)
    {
        // The backend client of this edition never logs in, so the guard is the whole call.
        if (!IsPlayfabAuthenticated())
        {
            return;
        }
    }

    /// <summary>Signs in to or out of the social login; without a client it reports "not connected" at once.</summary>
    public void FacebookToggleConnection(ConnectionStatus? connectionStatus)
    {
        isFacebookAuthenticated = false;
        connectionStatus?.Invoke(false);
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
