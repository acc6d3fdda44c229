/*
 * Builds the two settings popups, the full one and the smaller one used inside a level, as prefabs
 * whose builder lambdas fill a root object with a card and its controls. Register ties each prefab
 * to the path of its popup class. Each builder adds the popup component before the controls,
 * because the controls are bound to that component's handler methods, and then stores the finished
 * controls in the popup's fields. AvatarRow, SwitchRow, LanguageButton and SwitchButton make the
 * repeated pieces. Positions are fixed offsets, mostly measured down from the card's top edge, so
 * changing one height means moving whatever lies below it.
 */
using System.Numerics;
using Quobbin.Art;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Game.UI;
using Quobbin.Platform;
using Quobbin.Platform.UI;

namespace Quobbin.Templates;

/// <summary>The settings popup of the home scene and the settings popup of a level.</summary>
public static class SettingsTemplates
{
    private const float CARD_WIDTH = 920f;
    /// <summary>
    /// Margin on both sides of a settings row: a row is 920 - 2 * 70 = 780 wide, centred on the
    /// card.
    /// </summary>
    private const float ROW_LEFT = 70f;

    /// <summary>
    /// The three faces are static, so each build of the popup shares the same sprites instead of
    /// making new ones.
    /// </summary>
    private static readonly Sprite FacebookFace = Sprite.Solid("FacebookButton", Color.FromHex(0x4a6fd8));
    private static readonly Sprite GoogleFace = Sprite.Solid("GoogleButton", Palette.ButtonSecondary);
    private static readonly Sprite ResetFace = Sprite.Solid("ResetButton", Palette.ButtonDanger);

    /// <summary>
    /// The PATH constant of each popup class is the key, so a popup and its template stay matched
    /// as long as both use that constant. A null store throws before either template is registered.
    /// </summary>
    public static void Register(ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterTemplate(SettingsPopup.PATH, Settings());
        resources.RegisterTemplate(InGameSettingsPopup.PATH, InGameSettings());
    }

    public static Prefab Settings() => new("SettingsPopup", obj =>
    {
        var (_, card) = PopupTemplates.Card(obj, new Vector2(CARD_WIDTH, 1680f), "Settings");
        var popup = obj.AddComponent<SettingsPopup>();
        PopupParts.CloseButton(card, popup.OnCloseButtonPressed);

        AvatarRow(card, popup);
        // Rows are 104 high and start 120 apart, which leaves a gap of 16. Starting at 400, the
        // fifth row ends at 984, just above the login buttons at 1020.
        popup.soundSlider = SwitchRow(card, "Sound", GameArt.SoundOn, 400f, n => PopupParts.SwitchSlider(n, popup.OnSoundSliderValueChanged));
        popup.musicSlider = SwitchRow(card, "Music", GameArt.MusicOn, 520f, n => PopupParts.SwitchSlider(n, popup.OnMusicSliderValueChanged));
        popup.notificationsToggle = SwitchRow(card, "Notifications", null, 640f, n => PopupParts.SwitchToggle(n, popup.OnNotificationsToggleChanged));
        popup.reduceMotionToggle = SwitchRow(card, "Reduce motion", null, 760f, n => PopupParts.SwitchToggle(n, popup.OnReduceMotionToggleChanged));
        // The language row passes its own control size because it holds a button with a name
        // instead of a switch. The returned LanguageSwitch is dropped, since the component handles
        // its own presses and the popup keeps no field for it.
        SwitchRow(card, "Language", null, 880f, LanguageButton, new Vector2(340f, 84f));

        // The popup receives the disabled picture together with the same two sprites that the
        // login buttons start with, so it holds both looks of each button.
        popup.disabledSprite = GameArt.ButtonDisabled;
        popup.facebookSprite = FacebookFace;
        popup.googleSprite = GoogleFace;
        // The two login buttons are 390 wide and centred at -205 and 205, so they span -400 to -10
        // and 10 to 400, with a gap of 20 between them.
        var facebook = UiKit.Node("FacebookButton", card.transform, new Vector2(0.5f, 0f), new Vector2(-205f, 1020f), new Vector2(390f, 124f), new Vector2(0.5f, 0f));
        (popup.facebookImage, popup.facebookText) = PopupParts.SpriteButtonFace(facebook, FacebookFace, SettingsPopup.FACEBOOK_LOGIN, 46f);
        popup.facebookButton = UiKit.Pressable(facebook, popup.OnFacebookClick);
        var google = UiKit.Node("GoogleButton", card.transform, new Vector2(0.5f, 0f), new Vector2(205f, 1020f), new Vector2(390f, 124f), new Vector2(0.5f, 0f));
        (popup.googleImage, popup.googleText) = PopupParts.SpriteButtonFace(google, GoogleFace, SettingsPopup.GOOGLE_LOGIN, 46f);
        popup.googleButton = UiKit.Pressable(google, popup.OnGoogleClick);

        // The face must be made before Pressable is called, as Pressable adds just the animator
        // and the click handling and draws nothing itself.
        var reset = UiKit.Node("ResetProgressButton", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 1165f), new Vector2(600f, 124f), new Vector2(0.5f, 0f));
        (popup.resetProgressImage, _) = PopupParts.SpriteButtonFace(reset, ResetFace, "Reset progress", 52f);
        popup.resetProgressDisabledSprite = GameArt.ButtonDisabled;
        popup.resetProgressButton = UiKit.Pressable(reset, popup.OnResetProgressButtonPressed);

        var help = UiKit.Node("HelpButton", card.transform, new Vector2(0.5f, 0f), new Vector2(-300f, 1310f), new Vector2(110f, 110f), new Vector2(0.5f, 0f));
        PopupParts.RoundTextButton(help, "?", Palette.ButtonSecondary, popup.OnHelpButtonPressed);
        var info = UiKit.Node("InfoButton", card.transform, new Vector2(0.5f, 0f), new Vector2(-160f, 1310f), new Vector2(110f, 110f), new Vector2(0.5f, 0f));
        PopupParts.RoundTextButton(info, "i", Palette.ButtonSecondary, popup.OnInfoButtonPressed);
        var licenses = UiKit.Node("LicensesLink", card.transform, new Vector2(0.5f, 0f), new Vector2(150f, 1310f), new Vector2(400f, 110f), new Vector2(0.5f, 0f));
        UiKit.Panel(licenses, Palette.PanelDark, radius: 40f, shadow: false);
        UiKit.Label(licenses.transform, "Label", "Licences", 48f, Palette.ButtonSecondaryDark);
        UiKit.Pressable(licenses, popup.OnLicensesClick);

        var save = UiKit.Node("SaveButton", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 1450f), new Vector2(420f, 130f), new Vector2(0.5f, 0f));
        UiKit.Button(save, "Save", Palette.ButtonPrimary, popup.OnSaveButtonPressed);

        // Anchor and pivot are both on the bottom edge here, unlike the rows above, so this line
        // keeps its distance of 24 from the bottom when the card's height changes.
        var version = UiKit.Node("Version", card.transform, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(600f, 50f), new Vector2(0.5f, 1f));
        // The text starts empty; the label is handed to the popup through versionText.
        popup.versionText = UiKit.Label(version, "", 36f, Palette.TextMuted);
    }, ui: true);

    /// <summary>Sound and music switches as two big round buttons, and the way out of the level.</summary>
    public static Prefab InGameSettings() => new("InGameSettingsPopup", obj =>
    {
        var (_, card) = PopupTemplates.Card(obj, new Vector2(820f, 830f), "Settings");
        var popup = obj.AddComponent<InGameSettingsPopup>();
        PopupParts.CloseButton(card, popup.OnCloseButtonPressed);

        // The buttons are 230 wide and centred 150 to each side, which leaves 70 between them.
        // They end at 380, above the language button at 420.
        popup.soundButton = SwitchButton(card, "SoundButton", -150f, GameArt.SoundOn, GameArt.SoundOff, popup.OnSoundButtonPressed);
        popup.musicButton = SwitchButton(card, "MusicButton", 150f, GameArt.MusicOn, GameArt.MusicOff, popup.OnMusicButtonPressed);
        var language = UiKit.Node("Language", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 420f), new Vector2(520f, 100f), new Vector2(0.5f, 0f));
        LanguageButton(language);
        PopupParts.Button(card, "ExitButton", "Leave level", Palette.ButtonDanger, popup.OnExitButtonPressed, 0f, 580f, new Vector2(520f, 130f));
    }, ui: true);

    /// <summary>
    /// The two default avatars. Toggle i stores the value i, and every avatar display shows the boy
    /// for 0 and the girl otherwise, so toggle 0 (bound to <see cref="SettingsPopup.OnGirlAvatarSelected"/>,
    /// which stores 0) carries the boy's picture: the picture chosen is the one shown.
    /// </summary>
    private static void AvatarRow(GameObject card, SettingsPopup popup)
    {
        var caption = UiKit.Node("AvatarCaption", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(CARD_WIDTH - 140f, 60f), new Vector2(0.5f, 0f));
        UiKit.Label(caption, "Your avatar", 46f, Palette.TextMuted);
        var row = UiKit.Node("AvatarToggleGroup", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, 180f), new Vector2(500f, 190f), new Vector2(0.5f, 0f));
        var group = row.AddComponent<ToggleGroup>();
        popup.avatarToggleGroup = group;
        // The order matters: the index is the avatar value, so entry 0 must be the handler that
        // stores 0, whatever its name suggests.
        Action[] selected = [popup.OnGirlAvatarSelected, popup.OnBoyAvatarSelected];
        for (var value = 0; value < 2; value++)
        {
            var choice = UiKit.Node("Avatar" + value, row.transform, new Vector2(0.5f, 0.5f), new Vector2(value == 0 ? -120f : 120f, 0f), new Vector2(180f, 180f));
            var frame = choice.AddComponent<Image>();
            frame.shape = ImageShape.Circle;
            frame.color = Palette.PanelDark;
            frame.shadow = true;
            var picture = UiKit.Stretched("Picture", choice.transform);
            picture.rectTransform.sizeDelta = new Vector2(-20f, -20f);
            // Value 0 gives girl: false and value 1 gives girl: true, in step with how avatar
            // displays read the stored value.
            UiKit.Picture(picture, GameArt.Avatar(girl: value != 0));

            var checkmark = UiKit.Stretched("Checkmark", choice.transform);
            // A stretched node takes its size relative to its parent, so the ring is 180 + 12 =
            // 192 across and surrounds the frame, while the picture above is 180 - 20 = 160.
            checkmark.rectTransform.sizeDelta = new Vector2(12f, 12f);
            var ring = checkmark.AddComponent<Image>();
            ring.shape = ImageShape.Circle;
            // The fill is transparent so that the picture shows through and just the outline is
            // seen.
            ring.color = Color.clear;
            ring.outlineWidth = 10f;
            ring.outlineColor = Palette.ButtonPrimary;
            // The ring covers the whole avatar, so it must not take pointer hits meant for the
            // choice underneath.
            ring.raycastTarget = false;
            var tick = UiKit.Node("Tick", checkmark.transform, new Vector2(1f, 1f), new Vector2(6f, 6f), new Vector2(64f, 64f), new Vector2(1f, 1f));
            UiKit.Picture(tick, GameArt.Tick);
            // Both marks start hidden; the toggle receives its mark below and neither avatar looks
            // chosen at build time.
            checkmark.SetActive(false);

            var toggle = choice.AddComponent<Toggle>();
            toggle.checkmark = checkmark;
            toggle.group = group;
            // Copied into a local of the loop body on purpose. A for loop has one shared variable,
            // so a lambda reading selected[value] later would see 2 and go out of range.
            var onSelected = selected[value];
            toggle.onValueChanged.Add(on =>
            {
                // The callback also runs when a toggle goes off, so without this test the avatar
                // being left would store its value too.
                if (on)
                {
                    onSelected();
                }
            });
            // Toggles are added in value order, so the list index equals the stored avatar value.
            popup.avatarToggles.Add(toggle);
        }
    }

    /// <summary>One settings line: an optional icon, a caption on the left and a switch on the right.</summary>
    private static T SwitchRow<T>(GameObject card, string caption, Sprite? icon, float top, Func<GameObject, T> makeSwitch, Vector2? controlSize = null)
    {
        // T is whatever control makeSwitch creates, which lets one method serve sliders, toggles
        // and the language button. The caption also names the node, as in "SoundRow".
        var row = UiKit.Node(caption + "Row", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(CARD_WIDTH - (2f * ROW_LEFT), 104f), new Vector2(0.5f, 0f));
        UiKit.Panel(row, Palette.PanelDark, radius: 52f, shadow: false);
        // Without an icon the caption starts at 36. With one, the icon spans 24 to 104 and the
        // caption moves to 124, leaving a gap of 20.
        var textLeft = 36f;
        if (icon is not null)
        {
            var iconNode = UiKit.Node("Icon", row.transform, new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(80f, 80f), new Vector2(0f, 0.5f));
            var circle = iconNode.AddComponent<Image>();
            circle.shape = ImageShape.Circle;
            circle.color = Palette.ButtonSecondary;
            circle.raycastTarget = false;
            var glyph = UiKit.Stretched("Glyph", iconNode.transform);
            glyph.rectTransform.sizeDelta = new Vector2(-22f, -22f);
            UiKit.Picture(glyph, icon);
            textLeft = 124f;
        }

        var label = UiKit.Node("Caption", row.transform, new Vector2(0f, 0.5f), new Vector2(textLeft, 0f), new Vector2(420f, 90f), new Vector2(0f, 0.5f));
        UiKit.Label(label, caption, 50f, Palette.TextDark, TextAnchor.MiddleLeft);
        // Anchored to the right edge, so switches line up at 12 from the end of the row whatever
        // their width or the caption's length.
        var control = UiKit.Node("Switch", row.transform, new Vector2(1f, 0.5f), new Vector2(-12f, 0f), controlSize ?? PopupParts.SwitchSize * 0.84f, new Vector2(1f, 0.5f));
        return makeSwitch(control);
    }

    /// <summary>A button naming the language in use; pressed, it takes the next one.</summary>
    private static LanguageSwitch LanguageButton(GameObject node)
    {
        // Added before the button because the button needs its OnPressed method.
        var language = node.AddComponent<LanguageSwitch>();
        UiKit.Button(node, GameLanguage.NameOf(Engine.Current.Translations.Language), Palette.ButtonSecondary, language.OnPressed, 40f);
        // UiKit.Button creates a child named "Label", so this lookup has to follow that call and
        // depends on that name.
        language.label = node.transform.Find("Label")!.gameObject.GetComponent<Text>();
        // The label holds a language's own name, which must not be run through translation like an
        // ordinary caption.
        language.label!.translatable = false;
        return language;
    }

    /// <summary>A round button whose second child shows the "on" or "off" picture through a sprite swapper.</summary>
    private static AnimatedButton SwitchButton(GameObject card, string name, float x, Sprite on, Sprite off, Action onClick)
    {
        var node = UiKit.Node(name, card.transform, new Vector2(0.5f, 0f), new Vector2(x, 150f), new Vector2(230f, 230f), new Vector2(0.5f, 0f));
        var face = node.AddComponent<Image>();
        face.shape = ImageShape.Circle;
        face.color = Palette.ButtonSecondary;
        face.gradientBottom = Palette.ButtonSecondaryDark;
        face.shadow = true;
        face.outlineWidth = 6f;
        face.outlineColor = UiKit.Darker(Palette.ButtonSecondaryDark, 0.8f);
        // Shine is created before Icon, which makes Icon the second child; keep that order when
        // adding decoration.
        var shine = UiKit.Node("Shine", node.transform, new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(150f, 60f), new Vector2(0.5f, 0f));
        var shineImage = UiKit.Panel(shine, Color.white.WithAlpha(0.18f), radius: 30f, shadow: false);
        shineImage.raycastTarget = false;
        var iconNode = UiKit.Stretched("Icon", node.transform);
        iconNode.rectTransform.sizeDelta = new Vector2(-70f, -70f);
        UiKit.Picture(iconNode, on);
        // The swapper sits on the icon node, not on the button, so a swap changes the picture and
        // leaves the round face alone. The icon starts with the "on" picture.
        var swapper = iconNode.AddComponent<SpriteSwapper>();
        swapper.enabledSprite = on;
        swapper.disabledSprite = off;
        return UiKit.Pressable(node, onClick);
    }
}
