using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Platform;
using Quobbin.Platform.Storage;
using Quobbin.Platform.UI;

namespace Quobbin.Game.Popups;

/// <summary>
/// The settings opened from the home scene: default avatar, sound, music, notifications, the
/// Facebook and games-service accounts, the progress reset, help, about, licences and the version.
/// Sound and music apply as soon as their sliders move; avatar and notifications are stored on
/// save or close.
/// </summary>
public sealed class SettingsPopup : Popup
{
    public const string PATH = "Popups/SettingsPopup";

    public const string HELP_TITLE = "Help";
    public const string HELP_TEXT = "Do you need help?\nClick a group of two or more blocks of one colour to blast it. Arrow keys move a cursor over the board, Enter or Space blasts, 1 to 4 pick a booster. Tab moves among buttons, Escape goes back. The wheel or a drag scrolls the map. F11 is full screen, K saves a screenshot, F1 shows the frame rate.";
    public const string HELP_PAGE_BUTTON = "Help page";
    public const string ABOUT_TITLE = "About";
    public const string ABOUT_TEXT = "Quobbin\nBlast the blocks, beat the levels.\nMade with love by the Quobbin team.";

    public const string RESET_TITLE = "Reset progress";
    public const string RESET_TEXT = "Start again from level 1 and clear your stars? This happens when you save.";
    public const string RESET_CONFIRM = "Reset";
    public const string RESET_CANCEL = "Cancel";

    /// <summary>The help page, shipped beside the levels like the licences page.</summary>
    public const string HELP_FILE = "help.html";

    public const string LICENSES_TITLE = "Licences";

    /// <summary>Said, with the page's file, when no browser can be opened.</summary>
    public const string NO_BROWSER_TEXT = "No browser could be opened. The page is the file";

    /// <summary>What the alert says when no browser opens <paramref name="page"/>: its file (or address) on a line of its own, as it stands.</summary>
    public static string NoBrowserText(Uri page)
    {
        ArgumentNullException.ThrowIfNull(page);
        return Tr.Format(NO_BROWSER_TEXT + "\n{0}", page.IsFile ? page.LocalPath : page.AbsoluteUri);
    }

    /// <summary>The address of the shipped help page, set when the app is installed; none without a resources folder.</summary>
    public static string? helpPage => GameApp.CurrentOrNone?.HelpPage;

    public const string FACEBOOK_LOGIN = "Facebook Login";
    public const string FACEBOOK_LOGOUT = "Facebook Logout";
    public const string GOOGLE_LOGIN = "Google Login";
    public const string GOOGLE_LOGOUT = "Google Logout";

    /// <summary>The licences page, shipped beside the levels so that it opens without a network.</summary>
    public const string LICENSES_FILE = "licenses.html";

    /// <summary>The address of the shipped licences page, set when the app is installed; none without a resources folder.</summary>
    public static string? licensesPage => GameApp.CurrentOrNone?.LicensesPage;

    public ToggleGroup? avatarToggleGroup;

    /// <summary>The toggles of <see cref="avatarToggleGroup"/>, in the order of the stored values 0 and 1.</summary>
    public readonly List<Toggle> avatarToggles = new();

    public Slider? soundSlider;
    public Slider? musicSlider;
    public Toggle? notificationsToggle;

    public Toggle? reduceMotionToggle;

    public AnimatedButton? resetProgressButton;
    public Image? resetProgressImage;
    public Sprite? resetProgressDisabledSprite;

    public Sprite? disabledSprite;
    public Sprite? facebookSprite;
    public Sprite? googleSprite;

    public AnimatedButton? facebookButton;
    public Text? facebookText;
    public Image? facebookImage;
    public AnimatedButton? googleButton;
    public Text? googleText;
    public Image? googleImage;

    public Text? versionText;

    /// <summary>A fixed address from the app's own files; it is never built from anything the player typed.</summary>
    public string? licensesUrl = licensesPage;

    /// <summary>A fixed address from the app's own files, like <see cref="licensesUrl"/>.</summary>
    public string? helpUrl = helpPage;

    /// <summary>The player confirmed the reset of the progress; it is made on save.</summary>
    public bool resetPending;

    public int currentAvatar;
    public int currentSound;
    public int currentMusic;
    public int currentNotifications;
    public int currentReduceMotion;

    protected override void Start()
    {
        base.Start();

        // The working values start from the store: a control already in its stored position sends
        // no change, and a save must not then write 0 over the player's setting.
        currentAvatar = PlayerPrefs.GetInt(PrefKeys.AVATAR_SELECTED);
        currentSound = PlayerPrefs.GetInt(PrefKeys.SOUND_ENABLED);
        currentMusic = PlayerPrefs.GetInt(PrefKeys.MUSIC_ENABLED);
        currentNotifications = PlayerPrefs.GetInt(PrefKeys.NOTIFICATIONS_ENABLED);
        currentReduceMotion = PlayerPrefs.GetInt(PrefKeys.REDUCE_MOTION);

        for (var i = 0; i < avatarToggles.Count; i++)
        {
            avatarToggles[i].isOn = i == currentAvatar;
        }

        if (soundSlider is not null)
        {
            soundSlider.value = currentSound;
        }

        if (musicSlider is not null)
        {
            musicSlider.value = currentMusic;
        }

        if (notificationsToggle is not null)
        {
            notificationsToggle.isOn = currentNotifications == 1;
        }

        if (reduceMotionToggle is not null)
        {
            reduceMotionToggle.isOn = currentReduceMotion == 1;
        }

        var services = PlayfabManager.INSTANCE;
        UpdateFacebookText(services?.IsFacebookAuthenticated() ?? false);
        UpdateGoogleText(services?.IsGoogleAuthenticated() ?? false);
        if (versionText is not null)
        {
            versionText.text = Engine.Current.Translations.Format("Version {0}", AppVersion.Text);
        }
    }

    public void OnGirlAvatarSelected() => currentAvatar = 0;

    public void OnBoyAvatarSelected() => currentAvatar = 1;

    public void OnSoundSliderValueChanged()
    {
        if (soundSlider is not null)
        {
            currentSound = (int)MathF.Round(soundSlider.value);
            SoundSwitches.SetSoundEnabled(currentSound == 1);
        }
    }

    public void OnMusicSliderValueChanged()
    {
        if (musicSlider is not null)
        {
            currentMusic = (int)MathF.Round(musicSlider.value);
            SoundSwitches.SetMusicEnabled(currentMusic == 1);
        }
    }

    public void OnNotificationsToggleChanged()
    {
        if (notificationsToggle is not null)
        {
            currentNotifications = notificationsToggle.isOn ? 1 : 0;
        }
    }

    public void OnReduceMotionToggleChanged()
    {
        if (reduceMotionToggle is not null)
        {
            currentReduceMotion = reduceMotionToggle.isOn ? 1 : 0;
        }
    }

    public void OnSaveButtonPressed()
    {
        if (resetPending)
        {
            resetPending = false;
            ProgressReset.ResetLevelProgress();
        }

        PlayerPrefs.SetInt(PrefKeys.AVATAR_SELECTED, currentAvatar);
        PlayerPrefs.SetInt(PrefKeys.NOTIFICATIONS_ENABLED, currentNotifications);
        PlayerPrefs.SetInt(PrefKeys.REDUCE_MOTION, currentReduceMotion);
        SoundSwitches.SetSoundEnabled(currentSound == 1);
        SoundSwitches.SetMusicEnabled(currentMusic == 1);
        (parentScene as ISettingsAwareScene)?.UpdateButtons();
        Close();
    }

    public void OnCloseButtonPressed() => OnSaveButtonPressed();

    public override void OnBackKey() => OnCloseButtonPressed();

    /// <summary>
    /// Asks first: a confirmed reset is made when the settings are saved, and the button then
    /// stays disabled until the popup is opened again. Cancelling changes nothing.
    /// </summary>
    public void OnResetProgressButtonPressed()
    {
        if (resetProgressButton is { interactable: false } || resetPending)
        {
            return;
        }

        parentScene?.OpenPopup<AlertPopup>(AlertPopup.PATH, alert =>
        {
            alert.SetTitle(RESET_TITLE);
            alert.SetText(RESET_TEXT);
            alert.SetAction(RESET_CONFIRM, OnResetConfirmed, RESET_CANCEL, destructive: true);
        });
    }

    /// <summary>The confirmation's reset button: marks the reset for the save.</summary>
    public void OnResetConfirmed()
    {
        if (IsDestroyed)
        {
            return;
        }

        resetPending = true;
        if (resetProgressImage is not null)
        {
            resetProgressImage.sprite = resetProgressDisabledSprite;
        }

        if (resetProgressButton is not null)
        {
            resetProgressButton.interactable = false;
        }
    }

    /// <summary>The controls in short, and a button to the help page when the app has one.</summary>
    public void OnHelpButtonPressed()
        => parentScene?.OpenPopup<AlertPopup>(AlertPopup.PATH, alert =>
        {
            alert.SetTitle(HELP_TITLE);
            alert.SetText(HELP_TEXT);
            if (helpUrl is { } page)
            {
                alert.SetAction(HELP_PAGE_BUTTON, () => OpenPage(page, HELP_TITLE), "OK");
            }
        });

    public void OnInfoButtonPressed() => OpenAlert(ABOUT_TITLE, ABOUT_TEXT);

    public void OnLicensesClick()
    {
        if (licensesUrl is not null)
        {
            OpenPage(licensesUrl, LICENSES_TITLE);
        }
    }

    /// <summary>Opens a page shipped with the game; without a browser to open it, tells the player where its file is.</summary>
    private void OpenPage(string page, string title)
    {
        if (Application.OpenURL(page) == UrlOpening.NoOpener && Uri.TryCreate(page, UriKind.Absolute, out var uri))
        {
            OpenAlert(title, NoBrowserText(uri));
        }
    }

    public void OnFacebookClick()
    {
        if (PlayfabManager.INSTANCE is not { } services)
        {
            return;
        }

        ShowBusy(facebookButton, facebookImage);
        services.FacebookToggleConnection(UpdateFacebookText);
    }

    public void OnGoogleClick()
    {
        if (PlayfabManager.INSTANCE is not { } services)
        {
            return;
        }

        ShowBusy(googleButton, googleImage);
        services.GoogleToggleConnection(UpdateGoogleText);
    }

    public void UpdateFacebookText(bool status)
        => ShowReady(facebookButton, facebookImage, facebookSprite, facebookText, status ? FACEBOOK_LOGOUT : FACEBOOK_LOGIN);

    public void UpdateGoogleText(bool status)
        => ShowReady(googleButton, googleImage, googleSprite, googleText, status ? GOOGLE_LOGOUT : GOOGLE_LOGIN);

    private void OpenAlert(string title, string text)
        => parentScene?.OpenPopup<AlertPopup>(AlertPopup.PATH, alert =>
        {
            alert.SetTitle(title);
            alert.SetText(text);
        });

    private void ShowBusy(AnimatedButton? button, Image? image)
    {
        if (button is not null)
        {
            button.interactable = false;
        }

        if (image is not null)
        {
            image.sprite = disabledSprite;
        }
    }

    private void ShowReady(AnimatedButton? button, Image? image, Sprite? readySprite, Text? label, string text)
    {
        // The answer may come after the popup has closed.
        if (IsDestroyed)
        {
            return;
        }

        if (label is not null)
        {
            label.text = text;
        }

        if (button is not null)
        {
            button.interactable = true;
        }

        if (image is not null)
        {
            image.sprite = readySprite;
        }
    }
}
