using System.Numerics;
using Quobbin.Art;
using Quobbin.Core;
using Quobbin.Platform;
using Quobbin.Platform.UI;

namespace Quobbin.Templates;

/// <summary>Builders for the game's user-interface pieces in one style: panels, labels, icons and buttons.</summary>
public static class UiKit
{
    public static GameObject Node(string name, Transform parent) => new(name, parent, ui: true);

    /// <summary>A node anchored at one point of its parent with a fixed size.</summary>
    public static GameObject Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = Node(name, parent);
        obj.rectTransform.Place(anchor, position, size, pivot);
        return obj;
    }

    /// <summary>A node placed one way in a portrait window and another in a landscape one, following the window as it turns.</summary>
    public static GameObject Node(string name, Transform parent, UiPlacement portrait, UiPlacement landscape)
    {
        var obj = Node(name, parent);
        ByShape(obj, portrait, landscape);
        return obj;
    }

    /// <summary>Places an existing node by the window's shape from now on.</summary>
    public static void ByShape(GameObject obj, UiPlacement portrait, UiPlacement landscape)
    {
        var rect = obj.rectTransform;
        OnShape(obj, wide => (wide ? landscape : portrait).ApplyTo(rect));
    }

    /// <summary>Runs <paramref name="apply"/> now and whenever the window turns between portrait and landscape.</summary>
    public static void OnShape(GameObject obj, Action<bool> apply)
    {
        var layout = obj.AddComponent<ScreenShapeLayout>();
        layout.apply = apply;
        layout.Refresh();
    }

    public static GameObject Stretched(string name, Transform parent)
    {
        var obj = Node(name, parent);
        obj.rectTransform.Stretch();
        return obj;
    }

    /// <summary>A rounded panel with a soft shadow.</summary>
    public static Image Panel(GameObject obj, Color color, float radius = 36f, bool shadow = true, Color? gradientBottom = null)
    {
        var image = obj.AddComponent<Image>();
        image.shape = ImageShape.RoundedRectangle;
        image.cornerRadius = radius;
        image.color = color;
        image.shadow = shadow;
        image.gradientBottom = gradientBottom;
        return image;
    }

    public static Text Label(Transform parent, string name, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var obj = Stretched(name, parent);
        var label = obj.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        return label;
    }

    public static Text Label(GameObject obj, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = obj.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        return label;
    }

    public static Image Picture(GameObject obj, Sprite? sprite, Color? tint = null)
    {
        var image = obj.AddComponent<Image>();
        image.sprite = sprite;
        image.preserveAspect = true;
        image.color = tint ?? Color.white;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A rounded button with a label, a press animation and the 0.1 s action delay.</summary>
    public static AnimatedButton Button(GameObject obj, string label, Color color, Action onClick, float fontSize = 64f)
    {
        var face = Panel(obj, color, radius: obj.rectTransform.sizeDelta.Y * 0.45f);
        face.outlineWidth = 5f;
        ButtonFace.Of(color).ApplyTo(face);
        var text = Label(obj.transform, "Label", label, fontSize, Palette.TextLight);
        text.shadow = true;
        return Pressable(obj, onClick);
    }

    /// <summary>A round icon button.</summary>
    public static AnimatedButton IconButton(GameObject obj, Sprite icon, Color color, Action onClick)
    {
        var image = obj.AddComponent<Image>();
        image.shape = ImageShape.Circle;
        image.color = color;
        image.shadow = true;
        image.gradientBottom = Darker(color, 0.8f);
        var iconObj = Stretched("Icon", obj.transform);
        iconObj.rectTransform.sizeDelta = obj.rectTransform.sizeDelta * -0.3f;
        Picture(iconObj, icon);
        return Pressable(obj, onClick);
    }

    /// <summary>Makes a node an animated button.</summary>
    public static AnimatedButton Pressable(GameObject obj, Action onClick)
    {
        var animator = obj.AddComponent<Animator>();
        animator.AddState(Animations.Idle()).AddState(Animations.Pressed()).AddTrigger("Pressed", "Pressed");
        var button = obj.AddComponent<AnimatedButton>();
        button.onClick.Add(onClick);
        return button;
    }

    /// <summary>The open and close animations of a popup, on its root.</summary>
    public static void PopupAnimator(GameObject root)
    {
        root.AddComponent<CanvasGroup>();
        var animator = root.AddComponent<Animator>();
        animator.AddState(Animations.PopupOpen()).AddState(Animations.PopupShown()).AddState(Animations.PopupClose());
    }

    public static Color Darker(Color c, float factor) => ButtonFace.Darker(c, factor);
}
