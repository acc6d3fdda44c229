using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Game.UI;
using Quobbin.Platform;
using Quobbin.Platform.Storage;
using Quobbin.Platform.UI;

namespace Quobbin.Game.Scenes;

/// <summary>
/// The title screen: the daily gift on the first start of each calendar day, the way to the map,
/// the settings, sound and music switches, the social login, rating, achievements and
/// leaderboards. The back key closes the top popup or asks whether to leave.
/// </summary>
public sealed class HomeScene : BaseScene, ISettingsAwareScene
{
    public const string OBJECT_NAME = "HomeScene";

    /// <summary>The button that leads on to the map.</summary>
    public const string PLAY_BUTTON = "PlayButton";

    public const string GIFT_POPUP = "Popups/GiftBoostersPopup";

    public const string SETTINGS_POPUP = "Popups/SettingsPopup";

    public const string EXIT_APP_POPUP = "Popups/ExitAppPopup";

    public AnimatedButton? soundButton;
    public AnimatedButton? musicButton;
    public AnimatedButton? facebookButton;
    public Image? facebookImage;
    public Sprite? disabledSprite;
    public Sprite? facebookSprite;
    public BuyBoosterButton? buyBooster1Button;
    public BuyBoosterButton? buyBooster2Button;
    public BuyBoosterButton? buyBooster3Button;
    public BuyBoosterButton? buyBooster4Button;

    /// <summary>The icons of the sound and music switches, showing whether each is on.</summary>
    public SpriteSwapper? soundIcon;
    public SpriteSwapper? musicIcon;

    /// <summary>The booster entry of the last gift offered; none when no gift came.</summary>
    public BuyBoosterButton? giftButton;

    /// <summary>A small line that says when progress cannot be saved; hidden otherwise.</summary>
    public Text? saveNotice;

    /// <summary>Says what became of a progress file that could not be read at the start; hidden otherwise.</summary>
    public Text? recoveryNotice;

    private StoreProblem shownProblem = StoreProblem.None;

    protected override void Start()
    {
        saveNotice?.gameObject.SetActive(false);
        UpdateSaveNotice();
        ShowRecoveryNotice();
        UpdateButtons();
        RefreshBoosterStock();

        // A sign-in or sign-out that ends while the home screen is open (a refused link, an ended session) shows at once.
        GameApp.Current.OnlineEvents.FacebookStateChanged += UpdateButtons;

        // A gift offered before and never collected comes first; no new one is drawn meanwhile.
        var decision = DailyGift.Decide(PlayerPrefs.GetLong(PrefKeys.LAST_PLAYED), Clock.Now);
        if (DailyGift.Owed() is { } owed)
        {
            OfferGift(BoosterButton(owed));
        }
        else if (decision.Gift)
        {
            DailyGifts(decision.Consecutive);
        }

        PlayerPrefs.SetLong(PrefKeys.LAST_PLAYED, decision.Today);
    }

    protected override void OnDestroy()
    {
        GameApp.Current.OnlineEvents.FacebookStateChanged -= UpdateButtons;
        base.OnDestroy();
    }

    /// <summary>The back key: the top popup closes, or the player is asked whether to leave.</summary>
    protected override void Update()
    {
        UpdateSaveNotice();

        // A gamepad's Start opens the settings.
        if (Input.GetKeyDown(KeyCode.PadStart) && !HasPopup())
        {
            OnSettingsButtonPressed();
        }

        if (BackKeyWithoutPopup())
        {
            OpenPopup<Popup>(EXIT_APP_POPUP);
        }
    }

    /// <summary>Opens the gift popup with one of the first three boosters: the second only on consecutive days, the third only after a gap.</summary>
    public void DailyGifts(bool consecutive)
    {
        var r = Rng.Gameplay.Range(0, 2);
        var button = r == 0 ? buyBooster1Button : consecutive ? buyBooster2Button : buyBooster3Button;
        if (button is not null)
        {
            DailyGift.Owe(button.boosterType);
        }

        OfferGift(button);
    }

    /// <summary>Opens the gift popup for the booster of <paramref name="button"/>; it stays owed until collected.</summary>
    private void OfferGift(BuyBoosterButton? button)
    {
        giftButton = button;
        if (button is null)
        {
            return;
        }

        OpenPopup<BuyBoostersPopup>(GIFT_POPUP, popup =>
        {
            popup.SetBooster(button, true);
            popup.onClose.Add(RefreshBoosterStock);
        });
    }

    private BuyBoosterButton? BoosterButton(BoosterType type)
    {
        foreach (var entry in (ReadOnlySpan<BuyBoosterButton?>)[buyBooster1Button, buyBooster2Button, buyBooster3Button, buyBooster4Button])
        {
            if (entry?.boosterType == type)
            {
                return entry;
            }
        }

        return null;
    }

    /// <summary>The social login button shows only while no social login is linked.</summary>
    public void UpdateButtons()
    {
        facebookButton?.gameObject.SetActive(PlayerPrefs.GetInt(PrefKeys.FACEBOOK) == 0);

        // The settings popup may have switched sound or music; the icons follow the store.
        RefreshSwitchIcons();
    }

    public void OnSettingsButtonPressed() => OpenPopup<Popup>(SETTINGS_POPUP);

    public void OnSoundButtonPressed()
    {
        SoundSwitches.ToggleSound();
        RefreshSwitchIcons();
    }

    public void OnMusicButtonPressed()
    {
        SoundSwitches.ToggleMusic();
        RefreshSwitchIcons();
    }

    /// <summary>Busy until the social login answers; then hidden when connected.</summary>
    public void OnFacebookButtonPressed()
    {
        if (facebookButton is null)
        {
            return;
        }

        facebookButton.interactable = false;
        if (facebookImage is not null)
        {
            facebookImage.sprite = disabledSprite;
        }

        if (PlayfabManager.INSTANCE is not { } manager)
        {
            OnFacebookConnection(false);
            return;
        }

        manager.FacebookToggleConnection(OnFacebookConnection);
    }

    public void OnRateButtonPressed() => PlayfabManager.INSTANCE?.RateGame();

    public void OnAchievementsButtonPressed() => PlayfabManager.INSTANCE?.ShowAchievements();

    public void OnLeaderboardsButtonPressed() => PlayfabManager.INSTANCE?.ShowLeaderboards();

    /// <summary>Shows the stock of each booster on its entry.</summary>
    public void RefreshBoosterStock()
    {
        foreach (var entry in (ReadOnlySpan<BuyBoosterButton?>)[buyBooster1Button, buyBooster2Button, buyBooster3Button, buyBooster4Button])
        {
            entry?.UpdateAmount(StoredValues.Boosters(entry.boosterType));
        }
    }

    private void OnFacebookConnection(bool connected)
    {
        if (facebookButton is null || facebookButton.IsDestroyed)
        {
            return;
        }

        facebookButton.gameObject.SetActive(!connected);
        facebookButton.interactable = true;
        if (facebookImage is not null)
        {
            facebookImage.sprite = facebookSprite;
        }
    }

    /// <summary>The notice for a store that cannot save, or null when there is nothing to tell (a lock passes by itself).</summary>
    public static string? SaveNoticeText(StoreProblem problem) => problem switch
    {
        StoreProblem.ReadOnly => "Progress can't be saved: the data folder is read-only",
        StoreProblem.DiskFull => "Progress can't be saved: the disk is full",
        StoreProblem.Unwritable or StoreProblem.Unavailable => "Progress can't be saved: the data folder can't be written",
        StoreProblem.NotOwned => "Progress can't be saved: its files belong to another user",
        StoreProblem.FileSizeLimit => "Progress can't be saved: the file size limit is reached",
        _ => null,
    };

    /// <summary>The notice for a progress file found unreadable at the start, in the player's language, or null when it was read.</summary>
    public static string? RecoveryNoticeText(StoreRecovery? recovery) => recovery switch
    {
        null => null,
        { MovedAside: false } => Tr.Format("Your saved progress could not be read. The file was left as it is: {0}", recovery.OldFile),
        { Recovered: 0 } => Tr.Format("Your saved progress could not be read. The old file is kept as {0}", recovery.OldFile),
        _ => Tr.Plural(
            "Your saved progress was damaged: {0} saved entry was recovered. The old file is kept as {1}",
            "Your saved progress was damaged: {0} saved entries were recovered. The old file is kept as {1}",
            recovery.Recovered,
            recovery.OldFile),
    };

    private void ShowRecoveryNotice()
    {
        if (recoveryNotice is null)
        {
            return;
        }

        // Broken into lines that fit: the old file's path is long.
        var text = RecoveryNoticeText((Engine.Current.Prefs as IStoreHealth)?.Recovery);
        recoveryNotice.gameObject.SetActive(text is not null);
        if (text is null)
        {
            return;
        }

        var room = recoveryNotice.rectTransform.sizeDelta;
        var (wrapped, size) = TextWrap.Fit(text, recoveryNotice.fontSize, room.X, room.Y);
        recoveryNotice.text = Tr.Rewrapped(wrapped, text);
        recoveryNotice.fontSize = size;
    }

    /// <summary>Shows or hides the notice when the store's state changes (saving may fail or work again at any change).</summary>
    private void UpdateSaveNotice()
    {
        var problem = (Engine.Current.Prefs as IStoreHealth)?.Problem ?? StoreProblem.None;
        if (problem == shownProblem || saveNotice is null)
        {
            return;
        }

        shownProblem = problem;
        var text = SaveNoticeText(problem);
        saveNotice.gameObject.SetActive(text is not null);
        saveNotice.text = text ?? "";
    }

    private void RefreshSwitchIcons()
    {
        soundIcon?.SetEnabled(SoundSwitches.SoundEnabled);
        musicIcon?.SetEnabled(SoundSwitches.MusicEnabled);
    }
}
