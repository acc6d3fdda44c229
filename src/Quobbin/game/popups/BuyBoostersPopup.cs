using System.Globalization;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.UI;
using Quobbin.Platform;
using Quobbin.Platform.Effects;
using Quobbin.Platform.Storage;

namespace Quobbin.Game.Popups;

/// <summary>
/// The booster popup of one booster type, in two forms: buying a pack for coins (from a HUD
/// button with none left; without enough coins it leads to the coins popup and comes back when
/// that one closes), and the daily gift of one booster (opened by the home scene).
/// </summary>
public sealed class BuyBoostersPopup : Popup
{
    public const string PATH = "Popups/BuyBoostersPopup";

    public const string GIFT_PATH = "Popups/GiftBoostersPopup";

    /// <summary>Letters of the description that fit on one line of the card.</summary>
    public const int MAX_LINE_CHARS = 36;

    public Sprite? horizontalBombSprite;
    public Sprite? verticalBombSprite;
    public Sprite? dynamiteSprite;
    public Sprite? colorBombSprite;

    public Text? boosterNameText;
    public Text? boosterDescriptionText;
    public Image? boosterImage;
    public Text? boosterAmountText;
    public Text? boosterCostText;
    public Text? numCoinsText;
    public ParticleSystem? coinParticles;

    /// <summary>The button the popup was opened for; its type is the one bought or gifted.</summary>
    public BuyBoosterButton? buyButton;

    // A closing popup stays on screen for its close animation; a second press then must not buy again.
    private bool answered;

    private bool giftForm;

    public static string BoosterName(BoosterType type) => type switch
    {
        BoosterType.HorizontalBomb => "Horizontal bomb",
        BoosterType.VerticalBomb => "Vertical bomb",
        BoosterType.Dynamite => "Dynamite",
        BoosterType.ColorBomb => "Color bomb",
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown booster."),
    };

    public static string BoosterDescription(BoosterType type) => type switch
    {
        BoosterType.HorizontalBomb => "Destroys all the blocks in the same row.",
        BoosterType.VerticalBomb => "Destroys all the blocks in the same column.",
        BoosterType.Dynamite => "Destroys all the adjacent blocks.",
        BoosterType.ColorBomb => "Destroys all the blocks of the same random color.",
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown booster."),
    };

    /// <summary>The analytics item name of a booster type ("BoosterDynamite").</summary>
    public static string ItemName(BoosterType type) => "Booster" + type.ToString();

    /// <summary>
    /// Shows the booster of <paramref name="button"/>. The buying form also shows the pack size, the
    /// price and the player's coins; the gift form keeps the texts of its template.
    /// </summary>
    public void SetBooster(BuyBoosterButton button, bool gift)
    {
        ArgumentNullException.ThrowIfNull(button);
        buyButton = button;
        giftForm = gift;
        var type = button.boosterType;
        if (boosterImage is not null)
        {
            boosterImage.sprite = Picture(type);
        }

        SetText(boosterNameText, BoosterName(type));
        SetText(boosterDescriptionText, Tr.Rewrapped(FitLine(Tr.Get(BoosterDescription(type))), BoosterDescription(type)));
        if (gift || PuzzleMatchManager.instance is not { } root)
        {
            return;
        }

        SetText(boosterAmountText, Decimal(root.gameConfig.ingameBoosterAmount.GetValueOrDefault(type)));
        SetText(boosterCostText, CoinsSystem.FormatCoins(root.gameConfig.ingameBoosterCost.GetValueOrDefault(type)));
        SetText(numCoinsText, CoinsSystem.FormatCoins(StoredValues.Coins()));
    }

    /// <summary>
    /// Buys one pack: the coins go, the stock rises by the pack size and the button shows it.
    /// Without enough coins nothing is spent and the coins popup opens; this popup comes back
    /// when it closes. Buying does not enter booster mode.
    /// </summary>
    public void OnBuyButtonPressed()
    {
        if (answered || buyButton is not { } button || PuzzleMatchManager.instance is not { coinsSystem: { } coins } root)
        {
            return;
        }

        answered = true;
        var type = button.boosterType;
        var scene = parentScene;
        Close();

        var cost = root.gameConfig.ingameBoosterCost.GetValueOrDefault(type);
        var amount = root.gameConfig.ingameBoosterAmount.GetValueOrDefault(type);
        if (coins.Coins < cost)
        {
            SoundManager.instance?.PlaySound("Button");
            scene?.OpenPopup<BuyCoinsPopup>(BuyCoinsPopup.PATH, coinsPopup => coinsPopup.onClose.Add(
                () => scene.OpenPopup<BuyBoostersPopup>(PATH, again => again.SetBooster(button, false))));
            return;
        }

        coins.SpendCoins(cost);
        coinParticles?.Play();
        SoundManager.instance?.PlaySound("CoinsPopButton");
        button.UpdateAmount(StoredValues.AddBoosters(type, amount));
        AnalyticsManager.BuyItem(ItemName(type), cost, amount, false);
    }

    /// <summary>Takes the daily gift: one booster of the button's type joins the stock.</summary>
    public void OnGiftButtonPressed()
    {
        if (answered || buyButton is not { } button)
        {
            return;
        }

        answered = true;
        var type = button.boosterType;
        Close();
        button.UpdateAmount(StoredValues.AddBoosters(type, 1));
        Scenes.DailyGift.Collected();
        AnalyticsManager.GiftItem(ItemName(type));
    }

    /// <summary>
    /// The back key answers as the popup's own buttons do: it closes the buying form, and takes
    /// the gift, whose only answer is Collect (the gift would otherwise come back at every visit).
    /// </summary>
    public override void OnBackKey()
    {
        if (giftForm)
        {
            OnGiftButtonPressed();
        }
        else
        {
            OnCloseButtonPressed();
        }
    }

    public void OnCloseButtonPressed()
    {
        if (!answered)
        {
            answered = true;
            Close();
        }
    }

    private Sprite? Picture(BoosterType type) => type switch
    {
        BoosterType.HorizontalBomb => horizontalBombSprite,
        BoosterType.VerticalBomb => verticalBombSprite,
        BoosterType.Dynamite => dynamiteSprite,
        _ => colorBombSprite,
    };

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.text = value;
        }
    }

    /// <summary>A text too long for one line of the card, broken at the space nearest its middle.</summary>
    public static string FitLine(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length <= MAX_LINE_CHARS)
        {
            return text;
        }

        var middle = text.Length / 2;
        var before = text.LastIndexOf(' ', middle);
        var after = text.IndexOf(' ', middle);
        var at = before < 0 ? after : after < 0 || middle - before <= after - middle ? before : after;
        return at < 0 ? text : string.Concat(text.AsSpan(0, at), "\n", text.AsSpan(at + 1));
    }

    private static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);
}
