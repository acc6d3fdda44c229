/*
 * Draws a square PNG whose colours depend only on the id: Png hashes the id to a hue, turns that
 * into a ground colour, fills an RGB buffer pixel by pixel and encodes it in memory. The same id
 * and size give the same picture, so none has to be stored.
 */
using StbImageWriteSharp;

namespace Quobbin.Backend.Social;

/// <summary>A profile picture made from the user id: a coloured ground and a lighter head and shoulders.</summary>
public static class GeneratedPicture
{
    public static byte[] Png(string id, int size)
    {
        ArgumentNullException.ThrowIfNull(id);
        var hue = StableHash(id) % 360;
        var (r, g, b) = FromHue(hue);
        var pixels = new byte[size * size * 3];
        var head = (X: size * 0.5, Y: size * 0.4, R: size * 0.2);
        // The centre lies on the bottom edge, so only the upper half of the circle shows, as
        // shoulders.
        var body = (X: size * 0.5, Y: size * 1.0, R: size * 0.38);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var inFigure = Inside(x, y, head) || Inside(x, y, body);
                // Three bytes per pixel, row by row: at size 256, x 2 and y 1 start at (256 + 2) *
                // 3 = 774.
                var i = ((y * size) + x) * 3;
                pixels[i] = inFigure ? Lighten(r) : r;
                pixels[i + 1] = inFigure ? Lighten(g) : g;
                pixels[i + 2] = inFigure ? Lighten(b) : b;
            }
        }

        using var output = new MemoryStream();
        new ImageWriter().WritePng(pixels, size, size, ColorComponents.RedGreenBlue, output);
        return output.ToArray();
    }

    private static bool Inside(int x, int y, (double X, double Y, double R) c)
        => ((x - c.X) * (x - c.X)) + ((y - c.Y) * (y - c.Y)) <= c.R * c.R;

    /// <summary>
    /// Goes three quarters of the way to 255, so it cannot overflow: 40 becomes 40 + 161 = 201.
    /// </summary>
    private static byte Lighten(byte v) => (byte)(v + ((255 - v) * 3 / 4));

    /// <summary>FNV-1a, so that ids one letter apart still get far-apart colours.</summary>
    private static uint StableHash(string s)
    {
        var h = 2166136261u;
        foreach (var c in s)
        {
            h = unchecked((h ^ c) * 16777619u);
        }

        return h ^ (h >> 16);
    }

    private static (byte R, byte G, byte B) FromHue(uint hue)
    {
        // The channel that ramps between sectors: hue 90 gives 80, and sector 1 makes it (80, 160,
        // 40).
        var x = (byte)(160 * (1 - Math.Abs((hue / 60.0 % 2) - 1)));
        return (hue / 60) switch
        {
            0 => (160, x, 40),
            1 => (x, 160, 40),
            2 => (40, 160, x),
            3 => (40, x, 160),
            4 => (x, 40, 160),
            _ => (160, 40, x),
        };
    }
}
