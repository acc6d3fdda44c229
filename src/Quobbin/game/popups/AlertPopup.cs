using System.Numerics;
using Quobbin.Core;
using Quobbin.Platform;
using Quobbin.Platform.UI;

namespace Quobbin.Game.Popups;

/// <summary>
/// A general message with a title, a text and an OK button; the opener sets both texts, and may
/// add a second button that does something (and then turns OK into a way to decline it).
/// </summary>
public sealed class AlertPopup : Popup
{
    public const string PATH = "Popups/AlertPopup";

    /// <summary>The title of an alert whose opener sets none.</summary>
    public const string DEFAULT_TITLE = "Sorry!";

    public Text? titleText;

    public Text? bodyText;

    /// <summary>The OK button and its label, and its place and width beside the action button.</summary>
    public GameObject? okButton;
    public Text? okText;
    public float pairedX = 185f;
    public float pairedWidth = 330f;

    /// <summary>The second button, in its place left of the OK button's paired place and hidden until <see cref="SetAction"/> shows it.</summary>
    public GameObject? actionButton;
    public Text? actionText;

    /// <summary>The action button's face, red for an action that destroys something.</summary>
    public Image? actionImage;
    public ButtonFace actionFace;
    public ButtonFace dangerFace;

    private Action? action;
    private float bodyFontSize;

    public void SetTitle(string text)
    {
        if (titleText is not null)
        {
            titleText.text = text;
        }
    }

    /// <summary>The message, broken into lines that fit the card, a little smaller when it is long.</summary>
    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (bodyText is null)
        {
            return;
        }

        if (bodyFontSize <= 0f)
        {
            bodyFontSize = bodyText.fontSize;
        }

        var room = bodyText.rectTransform.sizeDelta;
        var (wrapped, size) = TextWrap.Fit(Game.Common.Tr.Get(text), bodyFontSize, room.X, room.Y);
        bodyText.text = Game.Common.Tr.Rewrapped(wrapped, text);
        bodyText.fontSize = size;
    }

    /// <summary>
    /// Shows a second button labelled <paramref name="label"/> that closes the alert and runs
    /// <paramref name="onPressed"/>; OK then reads <paramref name="dismissLabel"/>. The keyboard
    /// starts on the action, unless it is <paramref name="destructive"/>: then it is red and the
    /// keyboard starts on the way out.
    /// </summary>
    public void SetAction(string label, Action onPressed, string dismissLabel, bool destructive = false)
    {
        action = onPressed;
        if (actionButton is null || okButton is null)
        {
            return;
        }

        actionButton.SetActive(true);
        firstFocus = destructive ? okButton : actionButton;
        if (actionImage is not null)
        {
            (destructive ? dangerFace : actionFace).ApplyTo(actionImage);
        }

        if (actionText is not null)
        {
            actionText.text = label;
        }

        if (okText is not null)
        {
            okText.text = dismissLabel;
        }

        var ok = okButton.rectTransform;
        ok.anchoredPosition = new Vector2(pairedX, ok.anchoredPosition.Y);
        ok.sizeDelta = new Vector2(pairedWidth, ok.sizeDelta.Y);
    }

    public void OnButtonPressed() => Close();

    public void OnCloseButtonPressed() => Close();

    /// <summary>Runs the action once, whatever is pressed while the alert closes.</summary>
    public void OnActionButtonPressed()
    {
        var run = action;
        action = null;
        Close();
        run?.Invoke();
    }
}
