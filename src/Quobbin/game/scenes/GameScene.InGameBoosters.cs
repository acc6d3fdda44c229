using Quobbin.Art;
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Game.UI;
using Quobbin.Platform;
using Quobbin.Platform.Storage;
using Quobbin.Platform.Tweening;

namespace Quobbin.Game.Scenes;

/// <summary>
/// The player's own boosters: the four HUD buttons with the stock, booster mode (the next press on
/// the board places one; see the per-frame step) with its dimming overlay, and the buy popup for
/// a type that has run out.
/// </summary>
public partial class GameScene
{
    public const string BUY_BOOSTERS_POPUP = "Popups/BuyBoostersPopup";

    public const float BOOSTER_OVERLAY_FADE_IN = 0.4f;

    public const float BOOSTER_OVERLAY_FADE_OUT = 0.2f;

    public const string BOOSTER_PLACE_HINT = "Tap a block to place it";

    public const string BOOSTER_CANCEL_HINT = "Tap elsewhere to cancel";

    /// <summary>The bar that holds the four buttons; hidden when the level offers none of them.</summary>
    public GameObject? boosterBar;

    public BuyBoosterButton? buyBooster1Button;
    public BuyBoosterButton? buyBooster2Button;
    public BuyBoosterButton? buyBooster3Button;
    public BuyBoosterButton? buyBooster4Button;

    /// <summary>The full-screen dimming panel of booster mode; it catches interface presses once it is fully shown.</summary>
    public CanvasGroup? ingameBoosterPanel;

    /// <summary>The hint of booster mode, fading with the panel.</summary>
    public CanvasGroup? ingameBoosterText;

    /// <summary>The picture and the name of the booster being placed, in the hint.</summary>
    public Image? ingameBoosterIcon;

    public Text? ingameBoosterHintText;

    /// <summary>Id of the overlay's running fade; a new fade cancels it so that two never fight over the alpha.</summary>
    public int ingameBoosterBgTweenId;

    private Action<float>? setOverlayAlpha;
    private Action? overlayShown;

    /// <summary>Shows the buttons of the boosters the level offers, each with its stock; hides the others.</summary>
    public void SetPurchasableBoostersData()
    {
        var any = false;
        for (var k = 0; k < StockBoosters.Types.Count; k++)
        {
            if (BoosterButton(k) is not { } button)
            {
                continue;
            }

            var type = StockBoosters.Types[k];
            var available = level.availableBoosters.GetValueOrDefault(type);
            if (available)
            {
                button.UpdateAmount(StoredValues.Boosters(type));
            }

            button.gameObject.SetActive(available);
            any |= available;
        }

        boosterBar?.SetActive(any);
    }

    public void OnBooster1ButtonPressed() => OnBoosterButtonPressed(buyBooster1Button);

    public void OnBooster2ButtonPressed() => OnBoosterButtonPressed(buyBooster2Button);

    public void OnBooster3ButtonPressed() => OnBoosterButtonPressed(buyBooster3Button);

    public void OnBooster4ButtonPressed() => OnBoosterButtonPressed(buyBooster4Button);

    /// <summary>
    /// With some in stock, the next press on the board places one; with none, the buy popup opens.
    /// Presses outside play (before the start, at the end of the level) do nothing, so the overlay
    /// can never be left over a finished level.
    /// </summary>
    public void OnBoosterButtonPressed(BuyBoosterButton? button)
    {
        if (button is null || !gameStarted || gameFinished || currentlyAwardingBoosters)
        {
            return;
        }

        if (StoredValues.Boosters(button.boosterType) > 0)
        {
            EnableBoosterMode(button);
        }
        else
        {
            OpenPopup<BuyBoostersPopup>(BUY_BOOSTERS_POPUP, popup => popup.SetBooster(button, false));
        }
    }

    public void EnableBoosterMode(BuyBoosterButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        currentBoosterButton = button;
        boosterMode = true;
        if (ingameBoosterIcon is not null)
        {
            ingameBoosterIcon.sprite = GameArt.Booster(button.boosterType);
        }

        if (ingameBoosterHintText is not null)
        {
            ingameBoosterHintText.text = BuyBoostersPopup.BoosterName(button.boosterType);
        }

        FadeInInGameBoosterOverlay();
    }

    public void FadeInInGameBoosterOverlay()
    {
        Engine.Current.Tweens.Cancel(ingameBoosterBgTweenId);
        ingameBoosterBgTweenId = Engine.Current.Tweens.Value(ingameBoosterPanel?.gameObject, OverlayAlpha, 1f, BOOSTER_OVERLAY_FADE_IN * (1f - OverlayAlpha))
            .SetEase(Ease.Linear)
            .SetOnUpdate(setOverlayAlpha ??= SetOverlayAlpha)
            .SetOnComplete(overlayShown ??= () => SetOverlayCatchesTaps(true))
            .id;
    }

    /// <summary>Fades the overlay out from wherever a fade-in has got to; the panel lets the interface have presses again at once.</summary>
    public void FadeOutInGameBoosterOverlay()
    {
        Engine.Current.Tweens.Cancel(ingameBoosterBgTweenId);
        SetOverlayCatchesTaps(false);
        ingameBoosterBgTweenId = Engine.Current.Tweens.Value(ingameBoosterPanel?.gameObject, OverlayAlpha, 0f, BOOSTER_OVERLAY_FADE_OUT * OverlayAlpha)
            .SetEase(Ease.Linear)
            .SetOnUpdate(setOverlayAlpha ??= SetOverlayAlpha)
            .id;
    }

    /// <summary>Leaves booster mode without placing anything (a board laid out afresh, a level that ends).</summary>
    public void CancelBoosterMode()
    {
        if (!boosterMode)
        {
            return;
        }

        boosterMode = false;
        currentBoosterButton = null;
        FadeOutInGameBoosterOverlay();
    }

    private float OverlayAlpha => ingameBoosterPanel?.alpha ?? 0f;

    private void SetOverlayAlpha(float alpha)
    {
        if (ingameBoosterPanel is not null)
        {
            ingameBoosterPanel.alpha = alpha;
        }

        if (ingameBoosterText is not null)
        {
            ingameBoosterText.alpha = alpha;
        }
    }

    private void SetOverlayCatchesTaps(bool catches)
    {
        if (ingameBoosterPanel is not null)
        {
            ingameBoosterPanel.blocksRaycasts = catches;
        }
    }

    private BuyBoosterButton? BoosterButton(int k) => k switch
    {
        0 => buyBooster1Button,
        1 => buyBooster2Button,
        2 => buyBooster3Button,
        _ => buyBooster4Button,
    };
}
