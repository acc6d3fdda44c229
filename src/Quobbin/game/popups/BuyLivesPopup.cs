using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Platform;
using Quobbin.Platform.Effects;

namespace Quobbin.Game.Popups;

/// <summary>
/// The lives popup: up to five life pictures, the time to the next life (or "FULL") and a button
/// that refills every life for coins. Without enough coins it leads to the coins popup and
/// comes back when that one closes.
/// </summary>
public sealed class BuyLivesPopup : Popup
{
    public const string PATH = "Popups/BuyLivesPopup";

    public const string FULL_TEXT = "FULL";

    /// <summary>Life pictures beyond this many are never used.</summary>
    public const int MAX_LIFE_IMAGES = 5;

    public Sprite? lifeSprite;
    public readonly List<Image> lifeImages = new();
    public Text? refillCostText;
    public Text? timeToNextLifeText;

    /// <summary>The "Next life in" caption; it makes no sense over "FULL" and hides then.</summary>
    public GameObject? nextLifeCaption;
    public ParticleSystem? lifeParticles;
    public AnimatedButton? refillButton;
    public Image? refillButtonImage;
    public Sprite? refillButtonDisabledSprite;

    private readonly Action<TimeSpan, int> onUpdated;
    private readonly Action<int> onFinished;
    private LivesSystem? lives;

    public BuyLivesPopup()
    {
        onUpdated = OnLivesCountdownUpdated;
        onFinished = OnLivesCountdownFinished;
    }

    protected override void Start()
    {
        base.Start();
        if (PuzzleMatchManager.instance is not { livesSystem: { } system } root)
        {
            return;
        }

        lives = system;
        system.Subscribe(onUpdated, onFinished);
        var stored = system.Lives;
        if (stored >= root.gameConfig.maxLives)
        {
            DisableRefillButton();
        }

        UpdateLifeSprites(stored);
        if (refillCostText is not null)
        {
            refillCostText.text = CoinsSystem.FormatCoins(root.gameConfig.livesRefillCost);
        }
    }

    protected override void OnDestroy() => lives?.Unsubscribe(onUpdated, onFinished);

    public void OnLivesCountdownUpdated(TimeSpan timeSpan, int numLives)
    {
        if (timeToNextLifeText is not null)
        {
            timeToNextLifeText.text = LivesSystem.FormatTimeLeft(timeSpan);
        }

        nextLifeCaption?.SetActive(true);

        UpdateLifeSprites(numLives);
    }

    public void OnLivesCountdownFinished(int numLives)
    {
        if (timeToNextLifeText is not null)
        {
            timeToNextLifeText.text = FULL_TEXT;
        }

        nextLifeCaption?.SetActive(false);

        UpdateLifeSprites(numLives);

        // Lives that filled up while the popup is shown leave nothing to pay for.
        if (PuzzleMatchManager.instance is { } root && numLives >= root.gameConfig.maxLives)
        {
            DisableRefillButton();
        }
    }

    /// <summary>The first <paramref name="numLives"/> pictures (at most five) show a full life; the others keep theirs.</summary>
    public void UpdateLifeSprites(int numLives)
    {
        var n = Math.Min(Math.Min(numLives, MAX_LIFE_IMAGES), lifeImages.Count);
        for (var i = 0; i < n; i++)
        {
            lifeImages[i].sprite = lifeSprite;
        }
    }

    public void DisableRefillButton()
    {
        if (refillButtonImage is not null)
        {
            refillButtonImage.sprite = refillButtonDisabledSprite;
        }

        if (refillButton is not null)
        {
            refillButton.interactable = false;
        }
    }

    public void OnRefillButtonPressed()
    {
        if (PuzzleMatchManager.instance is not { livesSystem: { } system, coinsSystem: { } coins } root)
        {
            return;
        }

        if (coins.Coins < root.gameConfig.livesRefillCost)
        {
            if (parentScene is { } scene)
            {
                scene.CloseCurrentPopup();
                SoundManager.instance?.PlaySound("Button");
                scene.OpenPopup<BuyCoinsPopup>(BuyCoinsPopup.PATH, coinsPopup => coinsPopup.onClose.Add(() => scene.OpenPopup<BuyLivesPopup>(PATH)));
            }

            return;
        }

        system.RefillLives();
        lifeParticles?.Play();
        SoundManager.instance?.PlaySound("BuyPopButton");
        DisableRefillButton();
    }

    public void OnCloseButtonPressed() => Close();
}
