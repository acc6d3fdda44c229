/*
 * Paints the player's life count, the countdown and the buy button from what the lives system
 * reports. Start shows the stored count first and then subscribes; after that the two callbacks
 * repaint the bar until OnDestroy unsubscribes. The button's sprite is only a look, so a press
 * checks the count again before it opens the popup.
 */
using System.Globalization;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Platform;

namespace Quobbin.Game.UI;

/// <summary>The lives bar of the level map: the count, the time to the next life or "FULL", and a button to the lives popup.</summary>
public sealed class BuyLivesBar : Behaviour
{
    public BaseScene? levelScene;
    public Sprite? enabledLifeSprite;
    public Sprite? disabledLifeSprite;
    public Image? lifeImage;
    public Text? numLivesText;
    public Text? timeToNextLifeText;
    public Image? buttonImage;
    public Sprite? enabledButtonSprite;
    public Sprite? disabledButtonSprite;

    /// <summary>
    /// Held in fields so that OnDestroy hands back the same delegates that Start subscribed.
    /// </summary>
    private readonly Action<TimeSpan, int> onUpdated;
    private readonly Action<int> onFinished;
    private LivesSystem? lives;

    public BuyLivesBar()
    {
        onUpdated = OnLivesCountdownUpdated;
        onFinished = OnLivesCountdownFinished;
    }

    /// <summary>
    /// Falls to 0 without a manager, which makes a count of 0 or more look full.
    /// </summary>
    private static int MaxLives => PuzzleMatchManager.instance?.gameConfig.maxLives ?? 0;

    protected override void Start()
    {
        if (PuzzleMatchManager.instance?.livesSystem is not { } system)
        {
            return;
        }

        lives = system;
        var stored = system.Lives;
        SetCount(stored);
        SetButton(stored);
        system.Subscribe(onUpdated, onFinished);
    }

    /// <summary>
    /// The field is still null when Start found no lives system, so nothing is unsubscribed then.
    /// </summary>
    protected override void OnDestroy() => lives?.Unsubscribe(onUpdated, onFinished);

    public void OnLivesCountdownUpdated(TimeSpan timeSpan, int numLives)
    {
        if (timeToNextLifeText is not null)
        {
            timeToNextLifeText.text = LivesSystem.FormatTimeLeft(timeSpan);
        }

        SetCount(numLives);
        SetButton(numLives);
    }

    /// <summary>
    /// Disables the button whatever the count, without comparing it to the maximum as SetButton
    /// does.
    /// </summary>
    public void OnLivesCountdownFinished(int numLives)
    {
        if (timeToNextLifeText is not null)
        {
            timeToNextLifeText.text = BuyLivesPopup.FULL_TEXT;
        }

        SetCount(numLives);
        if (buttonImage is not null)
        {
            buttonImage.sprite = disabledButtonSprite;
        }
    }

    public void OnBuyButtonPressed()
    {
        if (PuzzleMatchManager.instance?.livesSystem is { } system && system.Lives < MaxLives)
        {
            levelScene?.OpenPopup<BuyLivesPopup>(BuyLivesPopup.PATH);
        }
    }

    private void SetCount(int numLives)
    {
        if (numLivesText is not null)
        {
            numLivesText.text = numLives.ToString(CultureInfo.InvariantCulture);
        }

        if (lifeImage is not null)
        {
            lifeImage.sprite = numLives == 0 ? disabledLifeSprite : enabledLifeSprite;
        }
    }

    private void SetButton(int numLives)
    {
        if (buttonImage is not null)
        {
            // With a maximum of 5, 4 lives show the enabled sprite and 5 or more the disabled one.
            buttonImage.sprite = numLives >= MaxLives ? disabledButtonSprite : enabledButtonSprite;
        }
    }
}
