using System.Numerics;
using Quobbin.Art;
using Quobbin.Core;
using Quobbin.Platform;
using Quobbin.Platform.UI;

namespace Quobbin.Templates;

/// <summary>Pieces shared by the settings and the small popups: close buttons, texts, switches and button faces.</summary>
public static class PopupParts
{
    public static readonly Vector2 SwitchSize = new(200f, 96f);

    /// <summary>The red round close button in the card's top right corner.</summary>
    public static AnimatedButton CloseButton(GameObject card, Action onClick)
    {
        ArgumentNullException.ThrowIfNull(card);
        var close = UiKit.Node("CloseButton", card.transform, new Vector2(1f, 0f), new Vector2(20f, -20f), new Vector2(110f, 110f), new Vector2(1f, 0f));
        return UiKit.IconButton(close, GameArt.Close, Palette.ButtonDanger, onClick);
    }

    /// <summary>The text of the card's title ribbon.</summary>
    public static Text? Title(GameObject card)
        => card?.transform.Find("Ribbon")?.Find("Title")?.gameObject.GetComponent<Text>();

    /// <summary>A centred block of text, one line per '\n', placed from the top of the card.</summary>
    public static Text Body(GameObject card, string text, float top, float height, float fontSize = 50f, Color? color = null)
    {
        ArgumentNullException.ThrowIfNull(card);
        var width = card.rectTransform.sizeDelta.X - 100f;
        var node = UiKit.Node("Text", card.transform, new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(width, height), new Vector2(0.5f, 0f));
        return UiKit.Label(node, text, fontSize, color ?? Palette.TextDark);
    }

    /// <summary>A labelled button placed from the top of the card, centred at <paramref name="x"/> from the card's middle.</summary>
    public static AnimatedButton Button(GameObject card, string name, string label, Color color, Action onClick, float x, float top, Vector2 size, float fontSize = 60f)
    {
        ArgumentNullException.ThrowIfNull(card);
        var node = UiKit.Node(name, card.transform, new Vector2(0.5f, 0f), new Vector2(x, top), size, new Vector2(0.5f, 0f));
        return UiKit.Button(node, label, color, onClick, fontSize);
    }

    /// <summary>A round button with a letter or sign on it, for small actions such as help.</summary>
    public static AnimatedButton RoundTextButton(GameObject node, string sign, Color color, Action onClick)
    {
        ArgumentNullException.ThrowIfNull(node);
        var image = node.AddComponent<Image>();
        image.shape = ImageShape.Circle;
        image.color = color;
        image.shadow = true;
        image.gradientBottom = UiKit.Darker(color, 0.8f);
        image.outlineWidth = 5f;
        image.outlineColor = UiKit.Darker(color, 0.6f);
        var text = UiKit.Label(node.transform, "Label", sign, node.rectTransform.sizeDelta.Y * 0.6f, Palette.TextLight);
        text.shadow = true;
        return UiKit.Pressable(node, onClick);
    }

    /// <summary>
    /// A rounded button face whose fill is a sprite, so that swapping the sprite shows the button
    /// busy or ready; the label sits on top.
    /// </summary>
    public static (Image Face, Text Label) SpriteButtonFace(GameObject node, Sprite face, string label, float fontSize = 52f)
    {
        ArgumentNullException.ThrowIfNull(node);
        var image = UiKit.Panel(node, Color.white, radius: node.rectTransform.sizeDelta.Y * 0.45f, gradientBottom: new Color(0.82f, 0.82f, 0.82f, 1f));
        image.sprite = face;
        image.outlineWidth = 5f;
        image.outlineColor = new Color(0f, 0f, 0f, 0.25f);
        var text = UiKit.Label(node.transform, "Label", label, fontSize, Palette.TextLight);
        text.shadow = true;
        return (image, text);
    }

    /// <summary>
    /// A two-position slider drawn as a switch: a grey track, a green fill when on and a white
    /// knob; a press on either half moves it there.
    /// </summary>
    public static Slider SwitchSlider(GameObject node, Action onChanged)
    {
        ArgumentNullException.ThrowIfNull(node);
        var size = node.rectTransform.sizeDelta;
        UiKit.Panel(node, Palette.ButtonDisabled, radius: size.Y / 2f, shadow: false).gradientBottom = UiKit.Darker(Palette.ButtonDisabled, 0.85f);
        var fill = UiKit.Stretched("Fill", node.transform);
        var fillImage = UiKit.Panel(fill, Palette.ButtonPrimary, radius: size.Y / 2f, shadow: false, gradientBottom: Palette.ButtonPrimaryDark);
        var handleArea = UiKit.Stretched("HandleArea", node.transform);
        handleArea.rectTransform.sizeDelta = new Vector2(-size.Y, 0f);
        var handle = UiKit.Node("Handle", handleArea.transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(size.Y - 14f, size.Y - 14f));
        Knob(handle);

        var slider = node.AddComponent<Slider>();
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.wholeNumbers = true;
        slider.fillImage = fillImage;
        slider.handle = handle.rectTransform;
        slider.onValueChanged.Add(_ => onChanged());
        return slider;
    }

    /// <summary>An on/off toggle with the look of <see cref="SwitchSlider"/>: the green track and right knob are its checkmark.</summary>
    public static Toggle SwitchToggle(GameObject node, Action onChanged)
    {
        ArgumentNullException.ThrowIfNull(node);
        var size = node.rectTransform.sizeDelta;
        UiKit.Panel(node, Palette.ButtonDisabled, radius: size.Y / 2f, shadow: false).gradientBottom = UiKit.Darker(Palette.ButtonDisabled, 0.85f);
        var offKnob = UiKit.Node("OffKnob", node.transform, new Vector2(0f, 0.5f), new Vector2(size.Y / 2f, 0f), new Vector2(size.Y - 14f, size.Y - 14f));
        Knob(offKnob);
        var on = UiKit.Stretched("Checkmark", node.transform);
        UiKit.Panel(on, Palette.ButtonPrimary, radius: size.Y / 2f, shadow: false, gradientBottom: Palette.ButtonPrimaryDark);
        var onKnob = UiKit.Node("OnKnob", on.transform, new Vector2(1f, 0.5f), new Vector2(-size.Y / 2f, 0f), new Vector2(size.Y - 14f, size.Y - 14f));
        Knob(onKnob);
        on.SetActive(false);

        var toggle = node.AddComponent<Toggle>();
        toggle.checkmark = on;
        toggle.onValueChanged.Add(_ => onChanged());
        return toggle;
    }

    private static void Knob(GameObject node)
    {
        var knob = node.AddComponent<Image>();
        knob.shape = ImageShape.Circle;
        knob.color = Color.white;
        knob.gradientBottom = Palette.PanelDark;
        knob.shadow = true;
    }
}
