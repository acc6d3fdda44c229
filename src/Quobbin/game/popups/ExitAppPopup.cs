using Quobbin.Core;
using Quobbin.Platform;

namespace Quobbin.Game.Popups;

/// <summary>Asks whether to leave the app; its exit button quits without closing the popup first.</summary>
public sealed class ExitAppPopup : Popup
{
    public const string PATH = "Popups/ExitAppPopup";

    public void OnResumeButtonPressed() => Close();

    public void OnCloseButtonPressed() => Close();

    public void OnExitButtonPressed()
    {
        AnalyticsManager.ExitApp();
        Application.Quit();
    }
}
