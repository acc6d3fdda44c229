using Quobbin.Core;
using Quobbin.Online.Social;
using Quobbin.Platform;

namespace Quobbin.Game.Popups;

/// <summary>
/// The social sign-in's code: the player opens the address in a browser, types the code there and
/// approves; the game notices by itself and closes this popup. Closing it first cancels the sign-in.
/// </summary>
public sealed class DeviceCodePopup : Popup
{
    public const string PATH = "Popups/DeviceCodePopup";

    public Text? codeText;

    public Text? addressText;

    public Text? validityText;

    private Uri? address;
    private Action? cancel;

    /// <summary>Shows <paramref name="code"/>; <paramref name="onCancel"/> runs once when the popup closes.</summary>
    public void Show(DeviceLoginCode code, Action onCancel)
    {
        ArgumentNullException.ThrowIfNull(code);
        ArgumentNullException.ThrowIfNull(onCancel);
        address = code.VerificationUri;
        cancel = onCancel;
        if (codeText is not null)
        {
            codeText.text = code.UserCode;
            codeText.translatable = false;
        }

        if (addressText is not null)
        {
            addressText.text = code.VerificationUri.AbsoluteUri;
            addressText.translatable = false;
        }

        if (validityText is not null)
        {
            var minutes = Math.Max(1, (int)Math.Round(code.ExpiresIn.TotalMinutes));
            validityText.text = Game.Common.Tr.Plural("The code works for {0} minute.", "The code works for {0} minutes.", minutes);
        }

        onClose.Add(CancelOnce);
    }

    public void OnOpenBrowserButtonPressed()
    {
        if (address is not null)
        {
            Application.OpenURL(address.AbsoluteUri);
        }
    }

    public void OnCancelButtonPressed() => Close();

    public void OnCloseButtonPressed() => Close();

    private void CancelOnce()
    {
        var pending = cancel;
        cancel = null;
        pending?.Invoke();
    }
}
