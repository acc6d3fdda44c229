using System.Numerics;

namespace Quobbin.Platform;

/// <summary>
/// The root of a user-interface tree, drawn over the world as a screen overlay. Canvases are
/// drawn by <see cref="sortingOrder"/>; within one, later children draw above earlier ones.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int sortingOrder { get; set; }

    public UiRect Rect => new(0f, 0f, Screen.CanvasWidth, Screen.CanvasHeight);

    protected internal override void OnEnable() => Engine.Current.Renderables.Canvases.Add(this);

    protected internal override void OnDisable() => Engine.Current.Renderables.Canvases.RemoveReference(this);

    /// <summary>Creates a canvas root object.</summary>
    public static Canvas Create(string name, int order = 0)
    {
        var obj = new GameObject(name, ui: true);
        var canvas = obj.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        return canvas;
    }
}

public enum ImageShape
{
    /// <summary>The sprite, or a plain rectangle without one.</summary>
    Rectangle,
    RoundedRectangle,
    Circle,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Something drawn on a canvas that may catch the pointer.</summary>
public abstract class Graphic : Behaviour
{
    public Color color { get; set; } = Color.white;

    /// <summary>Whether the pointer stops here (and does not reach what is behind).</summary>
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => gameObject.rectTransform;

    /// <summary>The alpha the graphic is drawn with: its own times its groups'.</summary>
    public float DrawnAlpha
    {
        get
        {
            var alpha = color.a;
            for (Transform? t = transform; t is not null; t = t.parent)
            {
                if (t.gameObject.GetComponent<CanvasGroup>() is { } group)
                {
                    alpha *= group.alpha;
                }
            }

            return alpha;
        }
    }

    public bool Hit(Vector2 canvasPoint) => rectTransform.CanvasRect.Contains(canvasPoint);
}

/// <summary>Fades a whole subtree and can stop it from catching the pointer.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha { get; set; } = 1f;

    public bool blocksRaycasts { get; set; } = true;
}

/// <summary>A picture, a plain or rounded rectangle, or a circle; may be partly filled.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite { get; set; }

    public ImageShape shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float cornerRadius { get; set; } = 24f;

    /// <summary>Draws a soft shadow under the shape.</summary>
    public bool shadow { get; set; }

    /// <summary>An outline of this width in <see cref="outlineColor"/>; 0 for none.</summary>
    public float outlineWidth { get; set; }

    public Color outlineColor { get; set; } = Color.black;

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle.</summary>
    public bool preserveAspect { get; set; }

    public bool filled { get; set; }

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    public float fillAmount { get; set; } = 1f;

    /// <summary>A second colour for a top-to-bottom gradient; none draws flat.</summary>
    public Color? gradientBottom { get; set; }
}

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A line or paragraph of text.</summary>
public sealed class Text : Graphic
{
    private string shownText = "";

    // A number waiting to be written out: made into a string only when the text is read.
    private bool valuePending;
    private long value;
    private string valuePrefix = "";
    private Func<long, string>? valueFormat;

    public Text() => raycastTarget = false;

    public string text
    {
        get
        {
            if (valuePending)
            {
                valuePending = false;
                var number = valueFormat!(value);
                shownText = valuePrefix.Length == 0 ? number : valuePrefix + number;
            }

            return shownText;
        }

        set
        {
            shownText = value;
            valuePending = false;
            valueFormat = null;
        }
    }

    /// <summary>
    /// Shows <paramref name="prefix"/> and <paramref name="number"/> as <paramref name="format"/>
    /// writes it. The string is made when the text is next read (as it is drawn), and not at all
    /// when the same number is shown again: a score that changes every move, on a host that draws
    /// nothing, makes no garbage.
    /// </summary>
    public void SetValue(long number, Func<long, string> format, string prefix = "")
    {
        ArgumentNullException.ThrowIfNull(format);
        ArgumentNullException.ThrowIfNull(prefix);
        if (ReferenceEquals(valueFormat, format) && value == number && ReferenceEquals(valuePrefix, prefix))
        {
            return;
        }

        value = number;
        valueFormat = format;
        valuePrefix = prefix;
        valuePending = true;
    }

    /// <summary>Letter height in canvas units.</summary>
    public float fontSize { get; set; } = 48f;

    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>A dark outline for legibility over pictures; none when clear.</summary>
    public Color outline { get; set; } = Color.clear;

    /// <summary>A soft drop shadow under the letters.</summary>
    public bool shadow { get; set; }

    /// <summary>False for a text that is the same in every language: a name, a code, an address.</summary>
    public bool translatable { get; set; } = true;

    private UI.FittedText fitted;
    private string? fittedSource;
    private float fittedFontSize;
    private float fittedWidth;
    private float fittedHeight;
    private int fittedVersion = -1;

    /// <summary>
    /// The text as drawn in a box of this size (in the units of <see cref="fontSize"/>): in the
    /// player's language when <see cref="text"/> is a source text, broken and shrunk to fit. Kept
    /// until the text, its size, the box or the language changes.
    /// </summary>
    public UI.FittedText Layout(float width, float height)
    {
        var engine = Engine.Current;
        var language = engine.Translations;
        if (!ReferenceEquals(fittedSource, text) || fittedFontSize != fontSize || fittedWidth != width || fittedHeight != height || fittedVersion != language.Version)
        {
            var shown = translatable && Localization.Translations.HasLetters(text) ? language.Get(text) : text;
            fitted = UI.TextFit.Fit(shown, fontSize, width, height, engine.TextMeasure);
            fittedSource = text;
            fittedFontSize = fontSize;
            fittedWidth = width;
            fittedHeight = height;
            fittedVersion = language.Version;
        }

        return fitted;
    }
}
