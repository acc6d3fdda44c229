/*
 * Holds colours as floats and pictures as bytes, and converts between the two. SetPixel rounds
 * each channel to a byte and GetPixel divides it by 255 again, so a colour read back can differ
 * slightly from the one written. Blend reads, mixes and writes a pixel through those two.
 */
namespace Quobbin.Platform;

/// <summary>An RGBA colour with channels from 0 to 1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1f, 1f, 1f);
    public static readonly Color black = new(0f, 0f, 0f);
    public static readonly Color clear = new(0f, 0f, 0f, 0f);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    /// <summary>
    /// Bits above the low 24 are masked off: 0xff8000 gives r 1, g 128/255 and b 0.
    /// </summary>
    public static Color FromHex(uint rgb, float alpha = 1f)
        => new(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f, alpha);

    /// <summary>
    /// The factor is not clamped, so t outside 0 to 1 extrapolates.
    /// </summary>
    public static Color Lerp(Color x, Color y, float t)
        => new(x.r + ((y.r - x.r) * t), x.g + ((y.g - x.g) * t), x.b + ((y.b - x.b) * t), x.a + ((y.a - x.a) * t));

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
}

/// <summary>A picture as RGBA bytes (row-major, top row first), painted by code.</summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    public void SetPixel(int x, int y, Color c)
    {
        var i = ((y * Width) + x) * 4;
        Pixels[i] = ToByte(c.r);
        Pixels[i + 1] = ToByte(c.g);
        Pixels[i + 2] = ToByte(c.b);
        Pixels[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>Paints <paramref name="c"/> over the pixel with its alpha (source-over).</summary>
    public void Blend(int x, int y, Color c)
    {
        // A negative coordinate cast to uint becomes huge, so one comparison per axis rejects both
        // sides.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || c.a <= 0f)
        {
            return;
        }

        var d = GetPixel(x, y);
        var a = c.a + (d.a * (1f - c.a));
        if (a <= 0f)
        {
            return;
        }

        // Colours are stored unpremultiplied, hence the division by the combined alpha. White at
        // alpha 0.5 over opaque black gives a = 1 and channels of 0.5, stored as 128.
        SetPixel(x, y, new Color(
            ((c.r * c.a) + (d.r * d.a * (1f - c.a))) / a,
            ((c.g * c.a) + (d.g * d.a * (1f - c.a))) / a,
            ((c.b * c.a) + (d.b * d.a * (1f - c.a))) / a,
            a));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
