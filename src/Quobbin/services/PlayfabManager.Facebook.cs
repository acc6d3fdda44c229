using System.Globalization;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Online;
using Quobbin.Online.Social;
using Quobbin.Platform;
using Quobbin.Platform.Storage;

/// <summary>
/// The social login: signing in through the graph client's device flow, linking the login to the
/// backend account (or switching to the account that already owns it), the profile and the
/// profile pictures that the map and the goals popup show.
/// </summary>
public sealed partial class PlayfabManager
{
    /// <summary>The read permissions asked for at login.</summary>
    public static readonly string[] FACEBOOK_PERMISSIONS = ["public_profile", "user_friends"];

    public const string PROFILE_REQUEST = "me?fields=name,gender,email";

    public const string PICTURE_FIELDS = "?fields=picture.height(256)";

    /// <summary>Last Facebook sign-in outcome; the answer of <see cref="IsFacebookAuthenticated"/> on the desktop.</summary>
    public bool isFacebookAuthenticated;

    /// <summary>Sent as the link's ForceLink.</summary>
    public bool forceLinkFacebook;

    public const string CONNECT_TITLE = "Connect";

    /// <summary>What Connect says when the social login's settings are missing.</summary>
    public const string NOT_CONNECTED_TEXT = "Not connected: the social login is not set up in this copy of the game.";

    private SocialClient? facebook;
    private DeviceCodePopup? deviceCodePopup;
    private bool deviceLoginShown;

    /// <summary>The graph client of this run, made on first use.</summary>
    public SocialClient Facebook
    {
        get
        {
            if (facebook is null)
            {
                facebook = App.Social.CreateClient(Engine.Current);
                facebook.DeviceCodeReady += ShowDeviceCode;
                facebook.DeviceLoginEnded += CloseDeviceCode;
                facebook.SessionEnded += OnFacebookSessionEnded;
            }

            return facebook;
        }
    }

    public bool IsFacebookAuthenticated() => isFacebookAuthenticated;

    /// <summary>Logs out when the graph client is signed in, otherwise logs in; <paramref name="connectionStatus"/> hears the new state.</summary>
    public void FacebookToggleConnection(ConnectionStatus? connectionStatus)
    {
        if (Facebook.IsLoggedIn)
        {
            FacebookLogout(connectionStatus);
        }
        else
        {
            FacebookLogin(connectionStatus);
        }
    }

    /// <summary>
    /// Signs in, initialising the graph client first when needed. A sign-in asked for by the
    /// player (with a callback) may show the device code; the start-up sign-in (no callback) only
    /// succeeds with a token kept from an earlier run and never opens a popup.
    /// </summary>
    public void FacebookLogin(ConnectionStatus? connectionStatus)
    {
        var graph = Facebook;
        if (!graph.IsInitialized)
        {
            Log.FACEBOOK("Initializing SDK");
            graph.Init(() =>
            {
                if (graph.IsInitialized)
                {
                    FacebookLogin(connectionStatus);
                    return;
                }

                Log.FACEBOOK("Failed to initialize the SDK");

                // A button waits for its answer: it must not stay busy for the rest of the run.
                connectionStatus?.Invoke(false);
                if (connectionStatus is not null)
                {
                    ShowNotConnected();
                }
            });
            return;
        }

        if (IsFacebookAuthenticated() && graph.IsLoggedIn)
        {
            Log.FACEBOOK("Already authenticated");
            FacebookProfile();
            FacebookProfilePicture("me", "me", "me", true);
            PlayfabFriends();
            PlayfabLeaderboard(0);
            return;
        }

        Log.FACEBOOK("Login");
        graph.LogInWithReadPermissions(FACEBOOK_PERMISSIONS, interactive: connectionStatus is not null, _ =>
        {
            if (graph.CurrentAccessToken is { } token)
            {
                Log.FACEBOOK("CONNECTED: " + token.UserId);
                FacebookConnection(true, connectionStatus);
            }
            else
            {
                Log.FACEBOOK("ERROR: failed to login");
                FacebookConnection(false, connectionStatus);
            }
        });
    }

    /// <summary>Signs out of the graph client; stored pictures stay.</summary>
    public void FacebookLogout(ConnectionStatus? connectionStatus)
    {
        Log.FACEBOOK("Logout");
        Facebook.LogOut();
        FacebookConnection(false, connectionStatus);
    }

    /// <summary>Records the outcome and, while the backend is logged in, links the login to its account and fetches the player's picture.</summary>
    public void FacebookConnection(bool connected, ConnectionStatus? connectionStatus)
    {
        isFacebookAuthenticated = connected;
        connectionStatus?.Invoke(connected);
        SetFacebookPreference(isFacebookAuthenticated);
        if (!isFacebookAuthenticated || !IsPlayfabAuthenticated() || Facebook.CurrentAccessToken is not { } token)
        {
            return;
        }

        var accessToken = token.TokenString;
        client!.LinkFacebookAccount(
            new LinkFacebookAccountRequest { AccessToken = accessToken, ForceLink = forceLinkFacebook },
            _ => OnFacebookLinked(),
            error => OnFacebookLinkFailed(accessToken, error));
        Log.FACEBOOK("Downloading profile picture");
        FacebookProfilePicture("me", "me", "me", true);
    }

    /// <summary>Asks the graph for the player's name, e-mail and gender and hands them to the backend profile.</summary>
    public void FacebookProfile() => Facebook.API(PROFILE_REQUEST, result =>
    {
        if (result.Failed)
        {
            Log.FACEBOOK("ERROR: failed to get profile information");
            return;
        }

        Log.FACEBOOK("Profile information received");
        PlayfabProfileUpdate(result.StringAt("name"), result.StringAt("email"), result.StringAt("gender"), null, null);
    });

    /// <summary>
    /// Downloads the picture of graph user <paramref name="id"/> into the file <paramref name="name"/> + ".jpg",
    /// unless that file exists already and <paramref name="forceUpdate"/> is false.
    /// </summary>
    public void FacebookProfilePicture(string id, string name, string fullname, bool forceUpdate)
    {
        // Both name a file or a graph path: anything but a plain id is refused.
        if (!AvatarLoader.IsPlainId(id) || !AvatarLoader.IsPlainId(name))
        {
            Log.FACEBOOK("ERROR: failed to download profile picture: " + fullname + " (not a plain id)");
            return;
        }

        var file = name + ".jpg";
        if (!forceUpdate && Utils.Exists(file))
        {
            Log.FACEBOOK("profile picture already exists: " + fullname);
            return;
        }

        Facebook.API(id + PICTURE_FIELDS, result =>
        {
            if (result.Failed)
            {
                Log.FACEBOOK("ERROR: failed to download profile picture: " + fullname + " (" + result.Error + ")");
                return;
            }

            Log.FACEBOOK("downloading profile picture: " + fullname);
            StartCoroutine(Utils.DownloadFile(result.StringAt("picture", "data", "url"), file));
        });
    }

    private void OnFacebookLinked()
    {
        Log.PLAYFAB("FACEBOOK ACCOUNT LINKED");
        FacebookProfile();
        PlayfabFriends();
        PlayfabLeaderboard(0);
    }

    private void OnFacebookLinkFailed(string accessToken, BackendError error)
    {
        if (error.Error != BackendErrorCode.LinkedAccountAlreadyClaimed)
        {
            Log.PLAYFAB("ERROR: failed to link facebook account (" + error.ErrorName + ")");
            SetFacebookPreference(false);
            return;
        }

        Log.PLAYFAB("Facebook already linked to another account, trying to login");
        client!.LoginWithFacebook(
            new LoginWithFacebookRequest { AccessToken = accessToken, CreateAccount = false, TitleId = client.TitleId },
            result => OnFacebookAccountSwitched(result.PlayFabId ?? ""),
            switchError =>
            {
                Log.PLAYFAB("ERROR: failed to login to facebook account (" + switchError.ErrorName + ")");
                SetFacebookPreference(false);
            });
    }

    /// <summary>
    /// The backend session is the other account's now (the login replaced the ticket): drop the
    /// local level progress, then load that account's friends, progress and boosters.
    /// </summary>
    private void OnFacebookAccountSwitched(string otherPlayfabId)
    {
        Log.PLAYFAB("FACEBOOK ACCOUNT LOGIN");
        PlayerPrefs.DeleteKey(PrefKeys.NEXT_LEVEL);
        for (var level = 1; level <= SetupManager.MAX_LEVEL; level++)
        {
            PlayerPrefs.DeleteKey(PrefKeys.LevelScore(level));
            PlayerPrefs.DeleteKey(PrefKeys.LevelStars(level));
        }

        ForgetGamesProgress();
        playfabId = otherPlayfabId;
        PlayfabFriends();
        PlayfabLeaderboard(0);
        PlayfabProfile(otherPlayfabId);
        PlayfabInventory(true);
    }

    /// <summary>
    /// An answer dropped when the account changed while it was on its way (the switch to the
    /// account of the social login), so that one account's progress, boosters or friends never
    /// land in the other's.
    /// </summary>
    private Action<T> ForThisAccount<T>(Action<T> answer)
    {
        var account = playfabId;
        return result =>
        {
            if (account == playfabId)
            {
                answer(result);
            }
        };
    }

    /// <summary>A routine of the current account that stops where the account changes.</summary>
    private System.Collections.IEnumerator WhileThisAccount(System.Collections.IEnumerator work)
    {
        var account = playfabId;
        while (account == playfabId && work.MoveNext())
        {
            yield return work.Current;
        }
    }

    private static void SetFacebookPreference(bool connected)
    {
        PlayerPrefs.SetInt(PrefKeys.FACEBOOK, connected ? 1 : 0);
        Quobbin.GameApp.Current.OnlineEvents.RaiseFacebookStateChanged();
    }

    /// <summary>The graph no longer takes the token (revoked or expired): signed out, and the next start asks again.</summary>
    private void OnFacebookSessionEnded()
    {
        Log.FACEBOOK("ERROR: the session has ended");
        FacebookLogout(null);
    }

    /// <summary>Tells the player who pressed Connect that this copy has no social login to connect with.</summary>
    private void ShowNotConnected()
        => CurrentScene()?.OpenPopup<AlertPopup>(AlertPopup.PATH, alert =>
        {
            alert.SetTitle(CONNECT_TITLE);
            alert.SetText(NOT_CONNECTED_TEXT);
        });

    private void ShowDeviceCode(DeviceLoginCode code)
    {
        var scene = CurrentScene();
        if (scene is null)
        {
            return;
        }

        deviceLoginShown = true;
        scene.OpenPopup<DeviceCodePopup>(DeviceCodePopup.PATH, popup =>
        {
            popup.Show(code, Facebook.CancelLogin);
            deviceCodePopup = popup;

            // The popup loads a frame later and the sign-in may have ended meanwhile; it is closed
            // once it stands on the scene's popup stack.
            if (!deviceLoginShown)
            {
                Invoke(CloseDeviceCode, 0f);
            }
        });
    }

    private void CloseDeviceCode()
    {
        deviceLoginShown = false;
        if (deviceCodePopup is { IsDestroyed: false } popup)
        {
            popup.Close();
        }

        deviceCodePopup = null;
    }

    /// <summary>The scene in view, whose popup stack the service's popups join.</summary>
    internal static BaseScene? CurrentScene()
    {
        foreach (var root in Engine.Current.Roots)
        {
            if (root.activeInHierarchy && root.GetComponent<BaseScene>() is { IsDestroyed: false } scene)
            {
                return scene;
            }
        }

        return null;
    }

    protected override void OnDestroy()
    {
        facebook?.Dispose();
        base.OnDestroy();
    }
}
