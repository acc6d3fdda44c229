namespace Quobbin.Platform;

/// <summary>
/// The size a picture is given on the GPU so that every texture is sampled alike. A software
/// renderer builds a separate shading program for each mix of texture format, filter, edge mode,
/// mip levels and whether each side is a power of two, and each program takes a tenth of a second
/// to build; with every picture in one format, one filter and sides that are never a power of two,
/// one program draws them all. A side that is a power of two grows by a column or row that repeats
/// the last one, so the picture samples as it would clamped at its edge.
/// </summary>
public static class UniformSize
{
    /// <summary><paramref name="side"/>, or the next length above it that is not a power of two (1 and 2 become 3).</summary>
    public static int Of(int side)
    {
        var n = Math.Max(1, side);
        while (System.Numerics.BitOperations.IsPow2(n))
        {
            n++;
        }

        return n;
    }

    /// <summary>
    /// Copies a <paramref name="width"/> x <paramref name="height"/> picture into the top left of a larger one
    /// and fills the extra columns and rows with copies of its last column and row.
    /// </summary>
    public static void CopyPadded(ReadOnlySpan<byte> source, int width, int height, Span<byte> target, int targetWidth, int targetHeight, int channels = 4)
    {
        if (targetWidth < width || targetHeight < height || width < 1 || height < 1)
        {
            throw new ArgumentException("the target must be at least as large as a picture of at least one pixel");
        }

        var row = width * channels;
        var targetRow = targetWidth * channels;
        for (var y = 0; y < targetHeight; y++)
        {
            var from = source.Slice(Math.Min(y, height - 1) * row, row);
            var to = target.Slice(y * targetRow, targetRow);
            from.CopyTo(to);
            var last = from.Slice(row - channels, channels);
            for (var x = width; x < targetWidth; x++)
            {
                last.CopyTo(to.Slice(x * channels, channels));
            }
        }
    }
}
