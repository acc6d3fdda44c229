/*
 * Turns an image into PNG bytes: the signature, then a header chunk, one chunk holding the whole
 * compressed picture, and an empty end chunk. Encode and the path overload both lead to the stream
 * overload, which has the rows filtered, deflates the result and frames each chunk with its length
 * and checksum. The only shared state is the checksum table, built once when the type is
 * initialised and only read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Quobbin.Platform;

/// <summary>Writes a <see cref="PixelImage"/> as a PNG file: 8-bit RGBA, not interlaced.</summary>
public static class PngWriter
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4e, 0x47, 0x0d, 0x0a, 0x1a, 0x0a];
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>The PNG bytes of <paramref name="image"/>.</summary>
    public static byte[] Encode(PixelImage image, CompressionLevel level = CompressionLevel.Optimal)
    {
        using var stream = new MemoryStream();
        Write(image, stream, level);
        return stream.ToArray();
    }

    /// <summary>Writes <paramref name="image"/> to a file, creating its folder when needed.</summary>
    public static void Write(PixelImage image, string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // The full path is taken first so that a bare file name still yields a folder, the current
        // one; a root path yields null and skips the creation.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        using var file = File.Create(path);
        Write(image, file, CompressionLevel.Optimal);
    }

    /// <summary>
    /// Writes strictly forwards without seeking, and leaves the stream open for the caller to
    /// dispose.
    /// </summary>
    public static void Write(PixelImage image, Stream output, CompressionLevel level = CompressionLevel.Optimal)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(output);

        output.Write(Signature);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // colour type: RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        WriteChunk(output, "IHDR", header);

        WriteChunk(output, "IDAT", Compress(FilteredRows(image), level));
        WriteChunk(output, "IEND", []);
    }

    /// <summary>The CRC-32 (ISO-HDLC polynomial, as PNG uses) of <paramref name="data"/>.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0)
    {
        // Inverting on entry undoes the inversion on return, so passing an earlier result as crc
        // continues it: Crc32(b, Crc32(a)) equals the checksum of a followed by b.
        crc = ~crc;
        foreach (var b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xff] ^ (crc >> 8);
        }

        return ~crc;
    }

    /// <summary>
    /// Every row with a filter byte in front. Each row takes the filter (none, sub, up, Paeth) whose
    /// output has the smallest sum of absolute values, which usually deflates best.
    /// </summary>
    private static byte[] FilteredRows(PixelImage image)
    {
        const int Bpp = 4;
        var stride = image.Width * Bpp;
        var src = image.Pixels;
        // One extra byte per row holds the filter type: a 2 x 3 picture needs (8 + 1) * 3 = 27
        // bytes.
        var outRows = new byte[(stride + 1) * image.Height];
        // One buffer per filter, overwritten for each row, so the winner can be copied without
        // computing it again.
        var candidate = new byte[4][];
        for (var f = 0; f < 4; f++)
        {
            candidate[f] = new byte[stride];
        }

        for (var y = 0; y < image.Height; y++)
        {
            var row = y * stride;
            var prev = row - stride;
            var bestFilter = 0;
            var bestScore = long.MaxValue;
            for (var f = 0; f < 4; f++)
            {
                var line = candidate[f];
                long score = 0;
                for (var i = 0; i < stride; i++)
                {
                    // Predictions use the unfiltered source bytes, which a decoder has already
                    // rebuilt by the time it reaches this one. Neighbours outside the picture
                    // count as 0, and left means the same channel one pixel back.
                    int cur = src[row + i];
                    var left = i >= Bpp ? src[row + i - Bpp] : 0;
                    var up = y > 0 ? src[prev + i] : 0;
                    var upLeft = y > 0 && i >= Bpp ? src[prev + i - Bpp] : 0;
                    var predicted = f switch
                    {
                        0 => 0,
                        1 => left,
                        2 => up,
                        _ => Paeth(left, up, upLeft),
                    };
                    // The difference wraps modulo 256 and is scored as a signed byte: 5 predicted
                    // as 10 stores 251 and adds 256 - 251 = 5 to the score.
                    var v = (byte)(cur - predicted);
                    line[i] = v;
                    score += v < 128 ? v : 256 - v;
                }

                // Strictly less, so a tie keeps the lower-numbered filter.
                if (score < bestScore)
                {
                    bestScore = score;
                    bestFilter = f;
                }
            }

            var dst = y * (stride + 1);
            // Indexes 0 to 2 equal the PNG filter types, but Paeth is type 4 there; type 3, the
            // average filter, is not tried.
            outRows[dst] = (byte)(bestFilter == 3 ? 4 : bestFilter);
            Array.Copy(candidate[bestFilter], 0, outRows, dst + 1, stride);
        }

        return outRows;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c. Ties go to left, then up, then upper left, an
    /// order decoders share, so changing it would corrupt pictures. With 10, 20 and 12 the estimate
    /// is 18, the distances are 8, 2 and 6, and 20 is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] Compress(byte[] data, CompressionLevel level)
    {
        using var buffer = new MemoryStream();
        // The compressor must be disposed before the buffer is read, since that writes its last
        // block and checksum; leaveOpen keeps the buffer usable afterwards.
        using (var zlib = new ZLibStream(buffer, level, leaveOpen: true))
        {
            zlib.Write(data);
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data but not the
    /// length.
    /// </summary>
    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);

        var typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);

        var crc = Crc32(data, Crc32(typeBytes));
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    /// <summary>
    /// Entry n is the effect of pushing byte n through eight single-bit steps, lowest bit first,
    /// letting Crc32 take a byte per lookup. For n = 128, seven shifts leave 1 and the eighth gives
    /// 0xedb88320.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xedb88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
