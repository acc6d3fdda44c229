/*
 * Builds the popup that shows a sign-in address and a code, and registers it under the popup's own
 * path. The builder draws the shared card, adds the popup component and hands it three texts, for
 * the address, the code and the validity. These are built empty, so the popup has to fill them
 * before they show anything.
 */
using System.Numerics;
using Quobbin.Art;
using Quobbin.Game.Popups;
using Quobbin.Platform;
using Quobbin.Platform.UI;

namespace Quobbin.Templates;

/// <summary>The social sign-in's code popup, in the small popups' card.</summary>
public static class SocialTemplates
{
    private const float WIDTH = 860f;

    public static void Register(ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterTemplate(DeviceCodePopup.PATH, DeviceCode());
    }

    public static Prefab DeviceCode() => new("DeviceCodePopup", obj =>
    {
        var (_, card) = PopupTemplates.Card(obj, new Vector2(WIDTH, 1000f), "Connect");
        var popup = obj.AddComponent<DeviceCodePopup>();
        PopupParts.CloseButton(card, popup.OnCloseButtonPressed);
        PopupParts.Body(card, "Open this address in a browser,\nsign in there and type the code:", 120f, 150f, 46f);

        // The parts follow one another down the card: address 290 to 360, code plate 390 to 590,
        // validity 610 to 670, then the buttons. A taller part means moving those after it.
        var address = UiKit.Node("Address", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 290f), new Vector2(WIDTH - 100f, 70f), new Vector2(0.5f, 0f));
        popup.addressText = UiKit.Label(address, "", 40f, Palette.TextMuted);

        // The code in large type on a dark plate, the one thing to read from across the desk.
        var plate = UiKit.Node("CodePlate", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 390f), new Vector2(WIDTH - 140f, 200f), new Vector2(0.5f, 0f));
        UiKit.Panel(plate, Palette.PanelDark, radius: 40f, shadow: false);
        // The label is a child of the plate, so moving the plate takes the code along.
        popup.codeText = UiKit.Label(plate.transform, "Code", "", 120f, Palette.TextDark);

        var validity = UiKit.Node("Validity", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 610f), new Vector2(WIDTH - 100f, 60f), new Vector2(0.5f, 0f));
        popup.validityText = UiKit.Label(validity, "", 38f, Palette.TextMuted);

        PopupParts.Button(card, "OpenBrowserButton", "Open in browser", Palette.ButtonPrimary, popup.OnOpenBrowserButtonPressed, 0f, 700f, new Vector2(560f, 120f), 52f);
        // Ends at 950 on a card 1000 high, so another line below it needs a taller card.
        PopupParts.Button(card, "CancelButton", "Cancel", Palette.ButtonSecondary, popup.OnCancelButtonPressed, 0f, 840f, new Vector2(360f, 110f), 52f);
    }, ui: true);
}
