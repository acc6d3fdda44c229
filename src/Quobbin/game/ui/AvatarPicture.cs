using System.Runtime.CompilerServices;
using Quobbin.Platform;
using Quobbin.Platform.UI;

namespace Quobbin.Game.UI;

/// <summary>
/// Puts a player's picture or a built-in avatar into an avatar's image. A picture is cut to its
/// centred square and drawn in a circle, so that it sits in the round frame as the built-in ones do.
/// </summary>
public static class AvatarPicture
{
    /// <summary>The ring's width as a share of the frame's size: the built-in avatars leave that much of the frame showing.</summary>
    public const float RING_SHARE = 0.05f;

    private static ConditionalWeakTable<Sprite, Sprite> Squares => GameApp.Current.AvatarSquares;

    public static void ShowPicture(Image image, AspectRatioFitter? fitter, Sprite picture)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(picture);
        image.sprite = CentreSquare(picture);
        image.shape = ImageShape.Circle;
        image.preserveAspect = false;
        if (fitter is not null)
        {
            fitter.aspectRatio = 1f;
        }

        // The fitter fills the frame, so the frame's ring is drawn over the picture's own edge.
        if (image.transform.parent is RectTransform frameRect && frameRect.gameObject.GetComponent<Image>() is { } frame)
        {
            var r = frameRect.LocalRect;
            image.outlineWidth = MathF.Min(r.width, r.height) * RING_SHARE;
            image.outlineColor = frame.color;
        }
    }

    public static void ShowBuiltIn(Image image, Sprite? avatar)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.sprite = avatar;
        image.shape = ImageShape.Rectangle;
        image.preserveAspect = true;
        image.outlineWidth = 0f;
    }

    /// <summary>The picture itself when it is square, else its centred square (made once per picture).</summary>
    public static Sprite CentreSquare(Sprite picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (picture.PixelWidth == picture.PixelHeight)
        {
            return picture;
        }

        return Squares.GetValue(picture, static source =>
        {
            var side = Math.Min(source.PixelWidth, source.PixelHeight);
            var left = (source.PixelWidth - side) / 2;
            var top = (source.PixelHeight - side) / 2;
            return new Sprite(source.name, side, side, source.pixelsPerUnit, () => Crop(source.Image, left, top, side));
        });
    }

    private static PixelImage Crop(PixelImage from, int left, int top, int side)
    {
        var square = new PixelImage(side, side);
        for (var y = 0; y < side; y++)
        {
            Array.Copy(from.Pixels, (((top + y) * from.Width) + left) * 4, square.Pixels, y * side * 4, side * 4);
        }

        return square;
    }
}
