using System.Globalization;
using Quobbin.Game.Common;
using Quobbin.Game.UI;
using Quobbin.Platform.Storage;

/// <summary>
/// The games service: sign-in and sign-out, achievements, leaderboard scores and their screens,
/// through the desktop's own games platform (<see cref="GamesPlatform"/>). The sign-in is the
/// backend account, or the local profile while the backend is not logged in.
/// </summary>
public sealed partial class PlayfabManager
{
    private GamesPlatform? games;

    /// <summary>The games platform of this run, made on first use.</summary>
    public GamesPlatform Games
    {
        get
        {
            if (games is null)
            {
                games = new GamesPlatform(() => IsPlayfabAuthenticated() ? playfabId : null);
                games.ProgressChanged += PlayfabAchievements;
                games.BestRaised += PlayfabGamesScore;
                games.AchievementUnlocked += AchievementToast.Announce;
            }

            return games;
        }
    }

    /// <summary>Last games-service sign-in outcome.</summary>
    public bool isGoogleAuthenticated;

    /// <summary>The platform's own signed-in state.</summary>
    public bool IsGoogleAuthenticated() => Games.IsAuthenticated;

    /// <summary>Signs out when signed in, otherwise signs in; <paramref name="connectionStatus"/> hears the new state.</summary>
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
        Games.Authenticate(silentLogin, success =>
        {
            if (success)
            {
                Log.GOOGLE("CONNECTED: " + Games.UserName);
            }
            else
            {
                Log.GOOGLE("ERROR: failed to login");
            }

            GoogleConnection(success, connectionStatus);
        });
    }

    /// <summary>Signs out and blocks the automatic sign-in at the next start.</summary>
    public void GoogleLogout(ConnectionStatus? connectionStatus)
    {
        Log.GOOGLE("Logout");
        PlayerPrefs.SetInt(PrefKeys.GOOGLE_BLOCK, 1);
        Games.SignOut();
        GoogleConnection(false, connectionStatus);
    }

    /// <summary>
    /// Records the outcome. The games account is the backend account itself (or the local
    /// profile), so there is no other account to name or link to it; any successful sign-in,
    /// offline too, ends the player's standing sign-out.
    /// </summary>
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

    public void ShowAchievements()
    {
        if (ShowScreen("ERROR: cannot show achievements (not logged in)", "ACHIEVEMENTS"))
        {
            GamesPlatform.ShowAchievementsUI();
        }
    }

    public void ShowLeaderboards()
    {
        if (ShowScreen("ERROR: cannot show leaderboards (not logged in)", "LEADERBOARDS"))
        {
            GamesPlatform.ShowLeaderboardUI(null);
        }
    }

    /// <summary>The screen of one leaderboard (<see cref="GPGSIds"/>).</summary>
    public void ShowLeaderboard(string leaderboard)
    {
        ArgumentNullException.ThrowIfNull(leaderboard);
        if (ShowScreen("ERROR: cannot show leaderboard (not logged in)", "LEADERBOARD"))
        {
            GamesPlatform.ShowLeaderboardUI(leaderboard);
        }
    }

    /// <summary>Unlocks an achievement; while signed out the report is refused and dropped.</summary>
    public void UnlockAchievement(string name, string achievement)
    {
        App.OnlineEvents.RaiseAchievementUnlockRequested(name, achievement);
        if (!IsGoogleAuthenticated())
        {
            Log.GOOGLE("ERROR: cannot unlock achievement (not logged in)");
            return;
        }

        Games.ReportProgress(achievement, 100d, success => Log.GOOGLE(success ? "Achievement " + name + " unlocked!" : "ERROR: failed to unlock achievement"));
    }

    /// <summary>Adds steps to an incremental achievement; while signed out the report is refused and dropped.</summary>
    public void IncrementAchievement(string name, string achievement, int value)
    {
        App.OnlineEvents.RaiseAchievementIncrementRequested(name, achievement, value);
        if (!IsGoogleAuthenticated())
        {
            Log.GOOGLE("ERROR: cannot increment achievement (not logged in)");
            return;
        }

        Games.IncrementAchievement(achievement, value, success => Log.GOOGLE(success
            ? "Achievement " + name + " incremented by " + value.ToString(CultureInfo.InvariantCulture) + "!"
            : "ERROR: failed to increment achievement"));
    }

    /// <summary>Reports a score to a games-service leaderboard; while signed out the report is refused and dropped.</summary>
    public void UpdateLeaderboard(string name, string leaderboard, int value)
    {
        App.OnlineEvents.RaiseLeaderboardUpdateRequested(name, leaderboard, value);
        if (!IsGoogleAuthenticated())
        {
            Log.GOOGLE("ERROR: cannot update leaderboard (not logged in)");
            return;
        }

        Games.ReportScore(value, leaderboard, success => Log.GOOGLE(success
            ? "Leaderboard " + name + " updated with " + value.ToString(CultureInfo.InvariantCulture) + "!"
            : "ERROR: failed to update leaderboard"));
    }

    /// <summary>Logs the opening line and says yes when signed in; otherwise logs the refusal and starts a sign-in (the player taps again).</summary>
    private bool ShowScreen(string refusal, string opening)
    {
        if (!IsGoogleAuthenticated())
        {
            Log.GOOGLE(refusal);
            GoogleLogin(false, null);
            return false;
        }

        Log.GOOGLE(opening);
        return true;
    }
}
