namespace Quobbin.Platform;

/// <summary>
/// A picture (RGBA, or grey and alpha) followed by its smaller levels, each half the size of the one before down to
/// one pixel, laid out one after another as the graphics library uploads them. Made on the CPU,
/// beside the painting, rather than by the driver: a software renderer spends a tenth of a second
/// setting up mipmaps for each new picture size, which was most of the wait for the first frame.
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a mip chain down to one pixel has, as the library counts them.</summary>
    public static int Levels(int width, int height) => 1 + System.Numerics.BitOperations.Log2((uint)Math.Max(Math.Max(width, height), 1));

    /// <summary>Bytes for the picture and all its smaller levels, one after another, at <paramref name="channels"/> bytes a pixel.</summary>
    public static int Bytes(int width, int height, int channels = 4)
    {
        var bytes = 0;
        var levels = Levels(width, height);
        for (var level = 0; level < levels; level++)
        {
            bytes += width * height * channels;
            (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
        }

        return bytes;
    }

    /// <summary>
    /// Fills the smaller levels after the first in <paramref name="chain"/>, each pixel the mean of
    /// the 2 x 2 above it (the last row or column stands in for a missing one).
    /// </summary>
    public static void Fill(Span<byte> chain, int width, int height, int channels = 4)
    {
        var from = 0;
        var levels = Levels(width, height);
        for (var level = 1; level < levels; level++)
        {
            var w = Math.Max(1, width / 2);
            var h = Math.Max(1, height / 2);
            var to = from + (width * height * channels);
            for (var y = 0; y < h; y++)
            {
                var y0 = Math.Min(2 * y, height - 1);
                var y1 = Math.Min((2 * y) + 1, height - 1);
                for (var x = 0; x < w; x++)
                {
                    var x0 = Math.Min(2 * x, width - 1);
                    var x1 = Math.Min((2 * x) + 1, width - 1);
                    for (var c = 0; c < channels; c++)
                    {
                        var sum = chain[from + ((((y0 * width) + x0) * channels) + c)] + chain[from + ((((y0 * width) + x1) * channels) + c)]
                            + chain[from + ((((y1 * width) + x0) * channels) + c)] + chain[from + ((((y1 * width) + x1) * channels) + c)];
                        chain[to + ((((y * w) + x) * channels) + c)] = (byte)((sum + 2) / 4);
                    }
                }
            }

            from = to;
            (width, height) = (w, h);
        }
    }
}
