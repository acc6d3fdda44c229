using Quobbin.Core;

namespace Quobbin.Game.Popups;

/// <summary>Asks the player to rate the game; yes opens the game's store page.</summary>
public sealed class RatePopup : Popup
{
    public const string PATH = "Popups/RatePopup";

    public void OnYesButtonPressed()
    {
        Close();
        PlayfabManager.INSTANCE?.RateGame();
        AnalyticsManager.Rate("yes");
    }

    public void OnNoButtonPressed()
    {
        Close();
        AnalyticsManager.Rate("no");
    }

    public override void OnBackKey() => OnCloseButtonPressed();

    public void OnCloseButtonPressed()
    {
        Close();
        AnalyticsManager.Rate("cancel");
    }
}
