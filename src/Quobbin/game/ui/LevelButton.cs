using System.Globalization;
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Game.Scenes;
using Quobbin.Platform;
using Quobbin.Platform.Storage;

namespace Quobbin.Game.UI;

/// <summary>One level on the map: played with its stars, the level to play with a shine, or locked with a padlock.</summary>
public sealed class LevelButton : Behaviour
{
    public const string ALERT_POPUP = "Popups/AlertPopup";

    public const string START_GAME_POPUP = "Popups/StartGamePopup";

    public const string NOT_AVAILABLE_TEXT = "This level is not available yet!";

    /// <summary>The animation trigger of the face that a press on a locked level fires.</summary>
    public const string LOCKED_TRIGGER = "Locked";

    public int numLevel;

    public Sprite? currentButtonSprite;
    public Sprite? playedButtonSprite;
    public Sprite? lockedButtonSprite;
    public Sprite? yellowStarSprite;
    public Image? buttonImage;
    public Text? numLevelText;
    public GameObject? star1;
    public GameObject? star2;
    public GameObject? star3;
    public GameObject? shineAnimation;

    /// <summary>The padlock shown on a level not reached yet.</summary>
    public GameObject? lockImage;

    /// <summary>The child named "Friends" that holds friends' avatars.</summary>
    public Transform? friends;

    /// <summary>Colours of the number on a locked and an open button.</summary>
    public Color lockedTextColor = Color.white;
    public Color openTextColor = Color.white;

    protected override void Start()
    {
        if (numLevelText is not null)
        {
            numLevelText.text = numLevel.ToString(CultureInfo.InvariantCulture);
        }

        var next = MapProgress.NextLevel();
        if (numLevel == next)
        {
            SetFace(currentButtonSprite, openTextColor);
            ShowStars(false);
            shineAnimation?.SetActive(true);
        }
        else if (numLevel < next)
        {
            SetFace(playedButtonSprite, openTextColor);
            shineAnimation?.SetActive(false);
            ShowStars(true);
            var stars = MapProgress.UnlockLevel != 0 ? 3 : MapProgress.StoredStars(numLevel);
            Light(star1, stars >= 1);
            Light(star2, stars >= 2);
            Light(star3, stars >= 3);
        }
        else
        {
            SetFace(lockedButtonSprite, lockedTextColor);
            shineAnimation?.SetActive(false);
            ShowStars(false);
        }

        lockImage?.SetActive(IsLocked);
    }

    public bool IsLocked => buttonImage is not null && buttonImage.sprite == lockedButtonSprite;

    /// <summary>What a press does now.</summary>
    public enum PressOutcome
    {
        /// <summary>No map around the button.</summary>
        Nothing,

        /// <summary>A locked level: the button shakes and the alert says so.</summary>
        Locked,

        /// <summary>No lives: the lives popup.</summary>
        BuyLives,

        /// <summary>No level file: the alert.</summary>
        NotAvailable,

        /// <summary>The start popup of the level.</summary>
        StartGame,
    }

    public PressOutcome Outcome()
    {
        if (GameObject.Find(LevelScene.OBJECT_NAME)?.GetComponent<LevelScene>() is null)
        {
            return PressOutcome.Nothing;
        }

        if (IsLocked)
        {
            return PressOutcome.Locked;
        }

        if (PlayerPrefs.GetInt(PrefKeys.NUM_LIVES) < 1)
        {
            return PressOutcome.BuyLives;
        }

        return FileUtils.FileExists("Levels/" + numLevel.ToString(CultureInfo.InvariantCulture)) ? PressOutcome.StartGame : PressOutcome.NotAvailable;
    }

    public void OnButtonPressed()
    {
        var outcome = Outcome();
        if (outcome == PressOutcome.Nothing || GameObject.Find(LevelScene.OBJECT_NAME)?.GetComponent<LevelScene>() is not { } scene)
        {
            return;
        }

        switch (outcome)
        {
            case PressOutcome.Locked:
                buttonImage?.GetComponent<Animator>()?.SetTrigger(LOCKED_TRIGGER);
                scene.OpenPopup<AlertPopup>(ALERT_POPUP, popup => popup.SetText(NOT_AVAILABLE_TEXT));
                break;
            case PressOutcome.BuyLives:
                scene.OpenPopup<BuyLivesPopup>(BuyLivesPopup.PATH);
                break;
            case PressOutcome.NotAvailable:
                scene.OpenPopup<AlertPopup>(ALERT_POPUP, popup => popup.SetText(NOT_AVAILABLE_TEXT));
                break;
            default:
                var level = numLevel;
                scene.OpenPopup<StartGamePopup>(START_GAME_POPUP, popup => popup.LoadLevelData(level));
                break;
        }
    }

    private void SetFace(Sprite? sprite, Color textColor)
    {
        if (buttonImage is not null)
        {
            buttonImage.sprite = sprite;
        }

        if (numLevelText is not null)
        {
            numLevelText.color = textColor;
        }
    }

    private void ShowStars(bool shown)
    {
        star1?.SetActive(shown);
        star2?.SetActive(shown);
        star3?.SetActive(shown);
    }

    private void Light(GameObject? star, bool earned)
    {
        if (earned && star?.GetComponent<Image>() is { } image)
        {
            image.sprite = yellowStarSprite;
        }
    }
}
