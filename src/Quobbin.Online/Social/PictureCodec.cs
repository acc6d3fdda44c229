using Quobbin.Platform;
using StbImageSharp;
using StbImageWriteSharp;

namespace Quobbin.Online.Social;

/// <summary>Decodes pictures to pixels and encodes them as JPEG.</summary>
public static class PictureCodec
{
    public const int JPEG_QUALITY = 75;

    /// <summary>The width and height a picture says it has, without decoding it; none when it is not a picture.</summary>
    public static (int Width, int Height)? Measure(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            var info = StbImageSharp.ImageInfo.FromStream(stream);
            return info is { Width: > 0, Height: > 0 } i ? (i.Width, i.Height) : null;
        }
#pragma warning disable CA1031 // The decoder reports a damaged picture with a plain Exception.
        catch (Exception)
#pragma warning restore CA1031
        {
            return null;
        }
    }

    /// <summary>The picture's pixels (RGBA, top row first), or none when the bytes are not a picture it can read.</summary>
    public static PixelImage? Decode(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (Measure(bytes) is null)
        {
            return null;
        }

        ImageResult decoded;
        try
        {
            decoded = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
#pragma warning disable CA1031 // The decoder reports a damaged picture with a plain Exception.
        catch (Exception)
#pragma warning restore CA1031
        {
            return null;
        }

        if (decoded.Width <= 0 || decoded.Height <= 0 || decoded.Data.Length != decoded.Width * decoded.Height * 4)
        {
            return null;
        }

        var image = new PixelImage(decoded.Width, decoded.Height);
        decoded.Data.CopyTo(image.Pixels, 0);
        return image;
    }

    /// <summary>JPEG bytes of <paramref name="image"/> at <see cref="JPEG_QUALITY"/>.</summary>
    public static byte[] EncodeJpeg(PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        using var output = new MemoryStream();
        new ImageWriter().WriteJpg(image.Pixels, image.Width, image.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output, JPEG_QUALITY);
        return output.ToArray();
    }
}
