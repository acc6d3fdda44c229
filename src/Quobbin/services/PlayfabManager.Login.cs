using Quobbin.Game.Common;
using Quobbin.Online;
using Quobbin.Platform;
using Quobbin.Platform.Storage;

/// <summary>The anonymous device login and the requests a successful login sets off.</summary>
public sealed partial class PlayfabManager
{
    /// <summary>
    /// Logs in with the stored device id (or this installation's id when none is stored yet). On
    /// success the social sign-in (when connected last time), the games-service sign-in (unless the
    /// player signed out of it), the new account's "progress", the cloud progress and the
    /// inventory follow, in that order. Without a backend for this run nothing is sent.
    /// </summary>
    public void PlayfabLogin()
    {
        if (client is null)
        {
            // No backend this run: as after a failed login, the games service signs in to the local profile.
            if (PlayerPrefs.GetInt(PrefKeys.GOOGLE_BLOCK) == 0)
            {
                GoogleLogin(false, null);
            }

            return;
        }

        var deviceId = PlayerPrefs.GetString(PrefKeys.DEVICE_ID);
        if (string.IsNullOrEmpty(deviceId))
        {
            deviceId = AndroidInfo.AndroidId();
        }

        client.LoginWithAndroidDeviceID(
            new LoginWithAndroidDeviceIDRequest
            {
                AndroidDeviceId = deviceId,
                AndroidDevice = SystemInfo.deviceModel,
                OS = SystemInfo.operatingSystem,
                CreateAccount = true,
            },
            OnLoginSuccess,
            error =>
            {
                Log.PLAYFAB("ERROR: failed to login (" + error.ErrorMessage + ")");
                if (PlayerPrefs.GetInt(PrefKeys.GOOGLE_BLOCK) == 0)
                {
                    GoogleLogin(false, null);
                }
            });
    }

    private void OnLoginSuccess(LoginResult result)
    {
        var id = result.PlayFabId ?? "";
        Log.PLAYFAB("CONNECTED: " + id);
        playfabId = id;
        if (PlayerPrefs.GetInt(PrefKeys.FACEBOOK) == 1)
        {
            FacebookLogin(null);

            // Off the phone the social path does not fetch the friends itself.
            PlayfabLeaderboard(0);
            PlayfabFriends();
        }

        if (PlayerPrefs.GetInt(PrefKeys.GOOGLE_BLOCK) == 0)
        {
            GoogleLogin(false, null);
        }

        // A new account with wins made here gets its "progress" from the raise after the merge; a 0
        // sent beside it could land after it and undo it.
        if (result.NewlyCreated && PlayerPrefs.GetInt(PrefKeys.NEXT_LEVEL) <= 1)
        {
            UpdateLeaderboard(0, 0);
        }

        PlayfabProfile(id);
        PlayfabInventory(false);
    }

    /// <summary>Logs one failed request: the Part's text and the error's message.</summary>
    private static Action<BackendError> LogError(string what) => error => Log.PLAYFAB("ERROR: " + what + " (" + error.ErrorMessage + ")");
}
