using Quobbin.Core;
using Quobbin.Platform;

namespace Quobbin.Game.Popups;

/// <summary>A general message with a title, a text and one button; the opener sets both texts.</summary>
public sealed class AlertPopup : Popup
{
    public const string PATH = "Popups/AlertPopup";

    public Text? titleText;

    public Text? bodyText;

    public void SetTitle(string text)
    {
        if (titleText is not null)
        {
            titleText.text = text;
        }
    }

    public void SetText(string text)
    {
        if (bodyText is not null)
        {
            bodyText.text = text;
        }
    }

    public void OnButtonPressed() => Close();

    public void OnCloseButtonPressed() => Close();
}
