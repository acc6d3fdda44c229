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
    private static readonly ConditionalWeakTable<Sprite, Sprite> Squares = new();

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
    }

    public static void ShowBuiltIn(Image image, Sprite? avatar)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.sprite = avatar;
        image.shape = ImageShape.Rectangle;
        image.preserveAspect = true;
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
