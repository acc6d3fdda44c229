/*
 * Builds the small confirmation popups as prefabs: alert, feedback, rating, quitting the app and
 * leaving a level. Register stores each prefab under the path of its popup class. The builders
 * share one pattern: make a card, add the popup component, then add the content and buttons bound
 * to that component's handlers. YesNo lays out the button pair and sets the popup's first focus;
 * Alert does this itself because its second button is optional.
 */
using System.Numerics;
using Quobbin.Art;
using Quobbin.Core;
using Quobbin.Game.Popups;
using Quobbin.Platform;
using Quobbin.Platform.UI;

namespace Quobbin.Templates;

/// <summary>The message, feedback, rating and leave confirmations.</summary>
public static class SmallPopupTemplates
{

    public const float EXIT_GAME_FADE = 1.0f;

    private const float WIDTH = 860f;
    /// <summary>
    /// Size of one button in a pair. Centred at -185 and 185, two of them span -350 to -20 and 20
    /// to 350, which leaves 40 between them and 80 to each side of the 860 card.
    /// </summary>
    private static readonly Vector2 PairButton = new(330f, 130f);

    /// <summary>
    /// A null store throws before any template is registered.
    /// </summary>
    public static void Register(ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterTemplate(AlertPopup.PATH, Alert());
        resources.RegisterTemplate(FeedbackPopup.PATH, Feedback());
        resources.RegisterTemplate(RatePopup.PATH, Rate());
        resources.RegisterTemplate(ExitAppPopup.PATH, ExitApp());
        resources.RegisterTemplate(ExitGamePopup.PATH, ExitGame());
    }

    public static Prefab Alert() => new("AlertPopup", obj =>
    {
        var (_, card) = PopupTemplates.Card(obj, new Vector2(WIDTH, 640f), AlertPopup.DEFAULT_TITLE);
        var popup = obj.AddComponent<AlertPopup>();
        popup.titleText = PopupParts.Title(card);
        PopupParts.CloseButton(card, popup.OnCloseButtonPressed);
        popup.bodyText = PopupParts.Body(card, "", 130f, 300f, 44f);
        // The template starts in its one-button form: OK is centred and 360 wide.
        var ok = PopupParts.Button(card, "OkButton", "OK", Palette.ButtonPrimary, popup.OnButtonPressed, 0f, 460f, new Vector2(360f, 130f));
        popup.okButton = ok.gameObject;
        popup.firstFocus = ok.gameObject;
        // The text is looked up by the child name "Label"; if no such child exists the field stays
        // null instead of the build failing.
        popup.okText = ok.transform.Find("Label")?.gameObject.GetComponent<Text>();
        // Measures for the two-button form: OK belongs at 185 with a width of 330, mirroring the
        // action button, which is already placed at -185.
        popup.pairedX = 185f;
        popup.pairedWidth = PairButton.X;
        var action = PopupParts.Button(card, "ActionButton", "", Palette.ButtonPrimary, popup.OnActionButtonPressed, -185f, 460f, PairButton, 52f);
        popup.actionButton = action.gameObject;
        popup.actionText = action.transform.Find("Label")?.gameObject.GetComponent<Text>();
        popup.actionImage = action.gameObject.GetComponent<Image>();
        // Both looks of the action button are prepared here, so the popup can dress actionImage as
        // an ordinary or a dangerous action without knowing the palette.
        popup.actionFace = ButtonFace.Of(Palette.ButtonPrimary);
        popup.dangerFace = ButtonFace.Of(Palette.ButtonDanger);
        // Hidden last, once its label and image have been stored, so an alert without a second
        // action shows OK alone.
        popup.actionButton.SetActive(false);
    }, ui: true);

    public static Prefab Feedback() => new("FeedbackPopup", obj =>
    {
        var (_, card) = PopupTemplates.Card(obj, new Vector2(WIDTH, 760f), "Feedback");
        var popup = obj.AddComponent<FeedbackPopup>();
        PopupParts.CloseButton(card, popup.OnCloseButtonPressed);
        Picture(card, GameArt.Heart, 130f);
        PopupParts.Body(card, "Are you enjoying Quobbin?", 340f, 150f, 56f);
        YesNo(popup, card, "Yes!", popup.OnYesButtonPressed, "Not really", popup.OnNoButtonPressed, 560f);
    }, ui: true);

    public static Prefab Rate() => new("RatePopup", obj =>
    {
        var (_, card) = PopupTemplates.Card(obj, new Vector2(WIDTH, 780f), "Rate us");
        var popup = obj.AddComponent<RatePopup>();
        PopupParts.CloseButton(card, popup.OnCloseButtonPressed);
        var stars = UiKit.Node("Stars", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(640f, 130f), new Vector2(0.5f, 0f));
        // The layout group spaces the stars, which is why each is created at position zero. Five
        // stars of 116 and four gaps of 8 take 612 of the 640 available.
        stars.AddComponent<LayoutGroup>().spacing = 8f;
        for (var i = 0; i < 5; i++)
        {
            // The stars are decoration: UiKit.Picture turns off their pointer hits and no handler
            // is attached, so the answer comes from the buttons below.
            UiKit.Picture(UiKit.Node("Star" + (i + 1), stars.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(116f, 116f)), GameArt.Star);
        }

        PopupParts.Body(card, "Glad you like it!\nWould you rate the game?", 320f, 200f, 52f);
        YesNo(popup, card, "Rate", popup.OnYesButtonPressed, "Later", popup.OnNoButtonPressed, 580f);
    }, ui: true);

    public static Prefab ExitApp() => new("ExitAppPopup", obj =>
    {
        var (_, card) = PopupTemplates.Card(obj, new Vector2(WIDTH, 700f), "Quit");
        var popup = obj.AddComponent<ExitAppPopup>();
        PopupParts.CloseButton(card, popup.OnCloseButtonPressed);
        PopupParts.Body(card, "Leaving already?\nYour lives keep refilling\nwhile you are away.", 140f, 280f, 50f);
        // Staying is passed first, so it gets the primary colour and the keyboard focus, while
        // quitting is the red second button.
        YesNo(popup, card, "Stay", popup.OnResumeButtonPressed, "Quit", popup.OnExitButtonPressed, 500f, secondDanger: true);
    }, ui: true);

    /// <summary>Leaving the level costs a life; the template's transition fades to the level map.</summary>
    public static Prefab ExitGame() => new("ExitGamePopup", obj =>
    {
        var (_, card) = PopupTemplates.Card(obj, new Vector2(WIDTH, 800f), "Leave level?");
        var popup = obj.AddComponent<ExitGamePopup>();
        // The transition shares the popup's root object and holds the destination, duration and
        // colour as data, so a change to where or how the level is left starts here.
        var transition = obj.AddComponent<SceneTransition>();
        transition.scene = SceneTemplates.LEVEL_SCENE;
        transition.duration = EXIT_GAME_FADE;
        transition.color = Color.black;
        PopupParts.CloseButton(card, popup.OnCloseButtonPressed);

        var heart = Picture(card, GameArt.Heart, 120f);
        // This Label overload makes a child stretched over the heart, so the "-1" is centred on
        // the picture and moves with it.
        var minus = UiKit.Label(heart.transform, "Minus", "-1", 64f, Palette.TextLight);
        minus.shadow = true;
        PopupParts.Body(card, "You will lose a life.", 350f, 110f, 54f);
        YesNo(popup, card, "Resume", popup.OnResumeButtonPressed, "Leave", popup.OnExitButtonPressed, 600f, secondDanger: true);
    }, ui: true);

    /// <summary>
    /// Returns the node so that a caller can put something on top, as ExitGame does with its "-1";
    /// Feedback ignores it.
    /// </summary>
    private static GameObject Picture(GameObject card, Sprite sprite, float top)
    {
        var node = UiKit.Node("Picture", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(190f, 190f), new Vector2(0.5f, 0f));
        UiKit.Picture(node, sprite);
        return node;
    }

    /// <summary>Two buttons side by side: the first in the primary colour, where the keyboard starts, the second grey or red.</summary>
    private static void YesNo(Popup popup, GameObject card, string first, Action onFirst, string second, Action onSecond, float top, bool secondDanger = false)
    {
        // The focus follows position, not meaning: whichever choice a caller passes first is where
        // the keyboard starts, so put the harmless one there.
        popup.firstFocus = PopupParts.Button(card, "FirstButton", first, Palette.ButtonPrimary, onFirst, -185f, top, PairButton).gameObject;
        PopupParts.Button(card, "SecondButton", second, secondDanger ? Palette.ButtonDanger : Palette.ButtonSecondary, onSecond, 185f, top, PairButton);
    }
}
