using Quobbin.Platform;
using Quobbin.Platform.UI;

namespace Quobbin.Core;

/// <summary>The colours of a labelled button's face: its fill, the darker foot of its gradient and its outline.</summary>
public readonly record struct ButtonFace(Color Fill, Color Bottom, Color Outline)
{
    /// <summary>The face a labelled button of <paramref name="color"/> has.</summary>
    public static ButtonFace Of(Color color) => new(color, Darker(color, 0.82f), Darker(color, 0.6f));

    public static Color Darker(Color c, float factor) => new(c.r * factor, c.g * factor, c.b * factor, c.a);

    public void ApplyTo(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.color = Fill;
        image.gradientBottom = Bottom;
        image.outlineColor = Outline;
    }
}
