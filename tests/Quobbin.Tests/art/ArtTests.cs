/*
 * Checks the painted pictures by measuring their pixels: size, coverage, clear corners, distinct
 * symbols, translucent ice and white icons. These tests read the shared sprites of GameArt and
 * judge them by thresholds, many through MeanAlpha and SymbolMask, not by stored reference
 * pictures. The painter and the PNG writer are tested on pictures made in the test; the PNG bytes
 * are decoded with separate checksum and filter code, BitwiseCrc and Unfilter, so a mistake in the
 * writer is not repeated in its check. When an environment variable names a file, the first test
 * also writes a contact sheet put together by ContactSheet, Put and Half.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Quobbin.Art;
using Quobbin.Game.Common;
using Quobbin.Platform;
using Quobbin.Platform.Hosting;
using Xunit;

namespace Quobbin.Tests.Art;

public class ArtTests
{
    /// <summary>Set to a file path to write a contact sheet of every picture there.</summary>
    private const string SheetVariable = "QUOBBIN_ART_SHEET";

    // Board pieces that fill their cell: transparent corners, an opaque middle.
    public static TheoryData<string> SolidPieces => new()
    {
        "Block1", "Block2", "Block3", "Block4", "Block5", "Block6", "Ball", "Stone", "Collectable",
        "HorizontalBomb", "VerticalBomb", "Dynamite", "ColorBomb",
        "GoalBlock1", "GoalBlock6", "GoalBall", "GoalStone", "GoalCollectable",
    };

    [Fact]
    public void EveryPicturePaintsItsDeclaredSizeAndShowsSomething()
    {
        Assert.NotEmpty(GameArt.All);
        foreach (var sprite in GameArt.All)
        {
            var img = sprite.Image;
            Assert.True(img.Width == sprite.PixelWidth && img.Height == sprite.PixelHeight, $"{sprite.name}: {img.Width} x {img.Height}");
            var coverage = MeanAlpha(img, 0, 0, img.Width, img.Height);
            // Empty is the exception that must paint nothing at all; the rest must average more
            // than 5 % alpha.
            if (sprite == GameArt.Empty)
            {
                Assert.Equal(0f, coverage);
            }
            else
            {
                Assert.True(coverage > 0.05f, $"{sprite.name} is nearly empty ({coverage:F3})");
            }
        }

        var piece = GameArt.Block(0);
        Assert.Equal(GameArt.PieceSize, piece.PixelWidth);
        Assert.Equal(1.1f, piece.size.X, 4);

        // An unset or empty variable skips the sheet, so an ordinary run writes no file.
        if (Environment.GetEnvironmentVariable(SheetVariable) is { Length: > 0 } path)
        {
            PngWriter.Write(ContactSheet(), path);
        }
    }

    [Theory]
    [MemberData(nameof(SolidPieces))]
    public void PiecesHaveClearCornersAndASolidMiddle(string name)
    {
        var img = GameArt.Find(name)!.Image;
        var w = img.Width;
        var h = img.Height;
        // The corners must be exactly 0, so even a faint shadow or glow that reaches them fails.
        foreach (var (x, y) in new[] { (0, 0), (w - 1, 0), (0, h - 1), (w - 1, h - 1) })
        {
            Assert.True(img.GetPixel(x, y).a == 0f, $"{name}: corner ({x}, {y}) is painted");
        }

        // The middle is the centred quarter of each side: on a 128 px picture, pixels 48 to 79.
        // The limit of 0.97 leaves room for a few soft pixels.
        Assert.True(MeanAlpha(img, w * 3 / 8, h * 3 / 8, w / 4, h / 4) > 0.97f, $"{name}: the middle is not opaque");
    }

    [Fact]
    public void TheSixBlocksCarryDifferentSymbols()
    {
        // The white mark of each block, found by lightness and lack of colour in the middle of the piece.
        var masks = Enumerable.Range(0, 6).Select(i => SymbolMask(GameArt.Block(i).Image)).ToArray();
        var area = masks[0].Length;
        for (var i = 0; i < 6; i++)
        {
            // The cast keeps integer division from giving 0. The lower bound catches a missing
            // mark, the upper one a block so pale that most of it counts as mark.
            var share = masks[i].Count(m => m) / (float)area;
            Assert.True(share is > 0.12f and < 0.6f, $"block {i}: symbol covers {share:P0} of the middle");
            for (var j = i + 1; j < 6; j++)
            {
                // union counts pixels marked in either block, differ those marked in just one.
                // With 1000 pixels in the union more than 300 must differ; measuring against the
                // union keeps the unmarked area that both share out of the comparison.
                var union = masks[i].Zip(masks[j], (a, b) => a || b).Count(m => m);
                var differ = masks[i].Zip(masks[j], (a, b) => a != b).Count(m => m);
                Assert.True(differ > union * 0.3f, $"blocks {i} and {j} have nearly the same symbol ({differ} of {union} pixels differ)");
            }
        }
    }

    [Fact]
    public void IceIsMostlySeeThroughWithBrightHighlights()
    {
        var img = GameArt.Ice.Image;
        // The margin of 8 px keeps the outer rim out of the average.
        var mean = MeanAlpha(img, 8, 8, img.Width - 16, img.Height - 16);
        Assert.True(mean is > 0.15f and < 0.5f, $"mean alpha {mean:F2}");
        var highlights = 0;
        for (var y = 0; y < img.Height; y++)
        {
            for (var x = 0; x < img.Width; x++)
            {
                var c = img.GetPixel(x, y);
                // A highlight is nearly opaque and bright in both red and blue; green is not
                // tested.
                highlights += c.a > 0.8f && c.r > 0.9f && c.b > 0.9f ? 1 : 0;
            }
        }

        // That is more than two highlight pixels per column on average.
        Assert.True(highlights > img.Width * 2, $"{highlights} highlight pixels");
        Assert.True(MeanAlpha(GameArt.GoalIce.Image, 8, 8, GameArt.GoalSize - 16, GameArt.GoalSize - 16) > mean, "goal ice should be denser than the overlay");
    }

    [Fact]
    public void IconsAreWhiteWhereOpaqueSoATintColoursThem()
    {
        Sprite[] icons = [GameArt.Settings, GameArt.SoundOn, GameArt.SoundOff, GameArt.MusicOn, GameArt.MusicOff, GameArt.Close, GameArt.Play, GameArt.Pause, GameArt.Lock];
        foreach (var icon in icons)
        {
            var img = icon.Image;
            var opaque = 0;
            for (var y = 0; y < img.Height; y++)
            {
                for (var x = 0; x < img.Width; x++)
                {
                    var c = img.GetPixel(x, y);
                    // Translucent edge pixels are passed over; whiteness is demanded of the opaque
                    // ones.
                    if (c.a > 0.99f)
                    {
                        opaque++;
                        Assert.True(c.r > 0.97f && c.g > 0.97f && c.b > 0.97f, $"{icon.name}: ({x}, {y}) is {c}");
                    }
                }
            }

            // Without this an icon that had no opaque pixels would pass the loop above with
            // nothing tested.
            Assert.True(opaque > img.Width * img.Height / 10, $"{icon.name}: only {opaque} opaque pixels");
        }

        // Muted pictures differ from their sounding ones.
        Assert.NotEqual(GameArt.SoundOn.Image.Pixels, GameArt.SoundOff.Image.Pixels);
        Assert.NotEqual(GameArt.MusicOn.Image.Pixels, GameArt.MusicOff.Image.Pixels);
    }

    [Fact]
    public void LookupsReturnTheCachedPictures()
    {
        for (var i = 0; i < 6; i++)
        {
            // The cast relies on the six colours being BlockType values 0 to 5, while the names
            // count from 1: i = 0 is "Block1".
            Assert.Same(GameArt.Block(i), GameArt.Piece((BlockType)i));
            Assert.Same(GameArt.Block(i), GameArt.Find("Block" + (i + 1)));
            Assert.Equal(GameArt.GoalSize, GameArt.Goal((BlockType)i).PixelWidth);
        }

        Assert.Same(GameArt.Dynamite, GameArt.Booster(BoosterType.Dynamite));
        Assert.NotSame(GameArt.Avatar(girl: true), GameArt.Avatar(girl: false));
        // Index 5 is the last block. RandomBlock has no piece and Empty no goal picture, so these
        // lookups must throw and not return some other sprite.
        Assert.Throws<ArgumentOutOfRangeException>(() => GameArt.Block(6));
        Assert.Throws<ArgumentOutOfRangeException>(() => GameArt.Piece(BlockType.RandomBlock));
        Assert.Throws<ArgumentOutOfRangeException>(() => GameArt.Goal(BlockType.Empty));

        var resources = new HeadlessHost().Engine.Resources;
        // Names under "Game/" lead to the goal pictures, while "Art/Ball" leads to the board
        // piece; the same short name can therefore mean two sprites.
        GameArt.RegisterResources(resources);
        Assert.Same(GameArt.Goal(BlockType.Block3), resources.LoadSprite("Game/Block3"));
        Assert.Same(GameArt.GoalCollectable, resources.LoadSprite("Game/Collectable"));
        Assert.Same(GameArt.GoalIce, resources.LoadSprite("Game/Ice"));
        Assert.Same(GameArt.Ball, resources.LoadSprite("Art/Ball"));
    }

    [Fact]
    public void PainterAntiAliasesAndCoversTheRightArea()
    {
        // A circle of radius 40 design units on a 256 px canvas: 2 px per unit, radius 80 px.
        var painter = new Painter(256, 256);
        painter.Draw(Shapes.Circle(64f, 64f, 40f), Color.white);
        var img = painter.ToImage();
        var area = 0f;
        var partial = 0;
        // Each pixel is four bytes with alpha last, hence the start at 3. Summing alpha / 255
        // counts a half-covered pixel as half a pixel of area.
        for (var i = 3; i < img.Pixels.Length; i += 4)
        {
            area += img.Pixels[i] / 255f;
            partial += img.Pixels[i] is > 0 and < 255 ? 1 : 0;
        }

        // The disc covers about 20106 px, and the sum may be off by 0.5 %, about 100 px.
        Assert.Equal(MathF.PI * 80f * 80f, area, MathF.PI * 80f * 80f * 0.005f);
        // The rim is about 503 px long (2π × 80). A hard edge would give no partial pixels, a
        // blurred one far too many.
        Assert.InRange(partial, 300, 1500);

        // A soft shadow fades outwards and keeps its offset.
        var soft = new Painter(128, 128);
        // This canvas has one pixel per unit: the offset of 10 moves the centre to y = 74 and the
        // lower edge to y = 94.
        soft.Shadow(Shapes.Circle(64f, 64f, 20f), 0f, 10f, 8f, Color.black);
        var shadow = soft.ToImage();
        Assert.True(shadow.GetPixel(64, 74).a > 0.99f);
        // On the edge itself the shadow is about half faded; at y = 110, 16 px further out or
        // twice the blur of 8, it must be gone entirely.
        Assert.True(shadow.GetPixel(64, 94).a is > 0.2f and < 0.8f);
        Assert.True(shadow.GetPixel(64, 99).a < shadow.GetPixel(64, 92).a);
        Assert.Equal(0f, shadow.GetPixel(64, 110).a);
    }

    [Fact]
    public void PngWriterRoundTrips()
    {
        // Gradients, noise and flat areas so that every row filter gets picked somewhere.
        var img = new PixelImage(37, 23);
        for (var y = 0; y < img.Height; y++)
        {
            for (var x = 0; x < img.Width; x++)
            {
                var noise = Noise.Hash(x, y, 4);
                // Alpha varies too, so a writer that dropped it or multiplied it into the colours
                // would fail the comparison of pixels.
                img.SetPixel(x, y, y < 6 ? new Color(x / 36f, y / 22f, 0.5f, 1f) : y < 12 ? new Color(noise, 0.2f, 1f - noise, noise) : Color.FromHex(0x336699, 0.5f));
            }
        }

        var png = PngWriter.Encode(img);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4e, 0x47, 0x0d, 0x0a, 0x1a, 0x0a }, png[..8]);

        var chunks = new List<(string Type, byte[] Data)>();
        // After the 8-byte signature each chunk is a 4-byte length, a 4-byte type, the data and a
        // 4-byte checksum, so the step is 12 + length.
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var typeAndData = png.AsSpan(at + 4, 4 + length);
            // The checksum covers type and data but not the length field.
            Assert.Equal(BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)), BitwiseCrc(typeAndData));
            chunks.Add((Encoding.ASCII.GetString(typeAndData[..4]), typeAndData[4..].ToArray()));
            at += 12 + length;
        }

        // The image data must come as a single IDAT chunk; the inflating below reads chunks[1]
        // alone.
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks.Select(c => c.Type));
        var header = chunks[0].Data;
        Assert.Equal(37, BinaryPrimitives.ReadInt32BigEndian(header));
        Assert.Equal(23, BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4)));
        // These are 8 bits per channel, colour type 6 (RGBA), the standard compression and filter
        // methods, and no interlacing.
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, header[8..]);
        Assert.Empty(chunks[2].Data);

        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress))
        {
            zlib.CopyTo(inflated);
        }

        var (pixels, filters) = Unfilter(inflated.ToArray(), img.Width, img.Height);
        Assert.Equal(img.Pixels, pixels);
        Assert.True(filters.Count > 1, "every row took the same filter");

        // This is the well-known CRC-32 check value for these nine digits, which ties the writer
        // to the standard and not just to BitwiseCrc.
        Assert.Equal(0xcbf43926u, PngWriter.Crc32("123456789"u8));
    }

    /// <summary>
    /// Averages alpha over the w × h pixels that start at (x0, y0). The rectangle must not be
    /// empty, since its area is the divisor.
    /// </summary>
    private static float MeanAlpha(PixelImage img, int x0, int y0, int w, int h)
    {
        var sum = 0f;
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                sum += img.GetPixel(x, y).a;
            }
        }

        return sum / (w * h);
    }

    /// <summary>
    /// Marks the light, nearly colourless pixels in a fixed window of 72 × 72, from 28 to 99 both
    /// ways. The row-by-row order is the same for each picture, so two masks can be compared index
    /// by index.
    /// </summary>
    private static bool[] SymbolMask(PixelImage img)
    {
        var mask = new List<bool>();
        for (var y = 28; y < 100; y++)
        {
            for (var x = 28; x < 100; x++)
            {
                var c = img.GetPixel(x, y);
                var max = MathF.Max(c.r, MathF.Max(c.g, c.b));
                var min = MathF.Min(c.r, MathF.Min(c.g, c.b));
                // White (1, 1, 1) passes; a pale yellow (1, 1, 0.6) fails, as its lowest channel
                // is below 0.72.
                mask.Add(min > 0.72f && max - min < 0.3f);
            }
        }

        return mask.ToArray();
    }

    /// <summary>
    /// Computes CRC-32 bit by bit without a table, starting from all ones and inverting at the end.
    /// </summary>
    private static uint BitwiseCrc(ReadOnlySpan<byte> data)
    {
        var crc = 0xffffffffu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                // The negation makes a mask of the low bit: 1 becomes all ones and mixes in the
                // polynomial, 0 stays 0 and leaves the plain shift.
                crc = (crc >> 1) ^ (0xedb88320u & (uint)-(int)(crc & 1));
            }
        }

        return ~crc;
    }

    /// <summary>
    /// Undoes the PNG row filters and also returns the filter types met. Each row is one filter
    /// byte followed by width × 4 bytes. Rows and bytes must be decoded in order, because the
    /// predictions read output already restored.
    /// </summary>
    private static (byte[] Pixels, HashSet<byte> Filters) Unfilter(byte[] data, int width, int height)
    {
        var stride = width * 4;
        var output = new byte[stride * height];
        var filters = new HashSet<byte>();
        // For 37 × 23 pixels this is (148 + 1) × 23 = 3427 bytes.
        Assert.Equal((stride + 1) * height, data.Length);
        for (var y = 0; y < height; y++)
        {
            var filter = data[y * (stride + 1)];
            filters.Add(filter);
            for (var i = 0; i < stride; i++)
            {
                var raw = data[(y * (stride + 1)) + 1 + i];
                // Neighbours are the same channel one pixel away, hence the 4; those outside the
                // picture count as 0.
                int left = i >= 4 ? output[(y * stride) + i - 4] : 0;
                int up = y > 0 ? output[((y - 1) * stride) + i] : 0;
                int upLeft = i >= 4 && y > 0 ? output[((y - 1) * stride) + i - 4] : 0;
                // Filter 4 (Paeth) takes the neighbour nearest to p, with ties going to left, then
                // up. For left 10, up 20 and upLeft 15, p is 15 and upLeft is chosen.
                var p = left + up - upLeft;
                var (pa, pb, pc) = (Math.Abs(p - left), Math.Abs(p - up), Math.Abs(p - upLeft));
                var predicted = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => pa <= pb && pa <= pc ? left : pb <= pc ? up : upLeft,
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // Filtering works modulo 256: 200 + 100 is 300, of which the cast keeps 44.
                output[(y * stride) + i] = (byte)(raw + predicted);
            }
        }

        return (output, filters);
    }

    /// <summary>Every picture on mid grey, the pieces again at half size, and a strip of board.</summary>
    private static PixelImage ContactSheet()
    {
        const int Cell = 140;
        const int Columns = 8;
        var sprites = GameArt.All.Where(s => s.PixelWidth > 1).ToList();
        var pieces = sprites.Where(s => s.PixelWidth == GameArt.PieceSize && s.pixelsPerUnit == GameArt.PiecePixelsPerUnit).ToList();
        // Rounds up, so 17 pictures take 3 rows.
        var rows = (sprites.Count + Columns - 1) / Columns;
        // Below the grid come 80 px for the half-size pieces and 150 px for the strip of board.
        var sheet = new PixelImage(Columns * Cell, (rows * Cell) + 80 + 150);
        for (var y = 0; y < sheet.Height; y++)
        {
            for (var x = 0; x < sheet.Width; x++)
            {
                sheet.SetPixel(x, y, y < rows * Cell + 80 ? Color.FromHex(0x808080) : Palette.BackgroundBottom);
            }
        }

        for (var i = 0; i < sprites.Count; i++)
        {
            var img = sprites[i].Image;
            // Halves until the picture fits its cell: 512 px becomes 256, then 128.
            while (img.Width > Cell || img.Height > Cell)
            {
                img = Half(img);
            }

            Put(sheet, img, (i % Columns * Cell) + ((Cell - img.Width) / 2), (i / Columns * Cell) + ((Cell - img.Height) / 2));
        }

        for (var i = 0; i < pieces.Count; i++)
        {
            Put(sheet, Half(pieces[i].Image), 8 + (i * 70), (rows * Cell) + 8);
        }

        var tile = Half(GameArt.BackgroundTile.Image);
        for (var i = 0; i < 16; i++)
        {
            for (var row = 0; row < 2; row++)
            {
                var (x, y) = (8 + (i * 68), (rows * Cell) + 86 + (row * 68));
                Put(sheet, tile, x, y);
                // Goes on after the tile, so the piece lies on top. The upper row repeats the six
                // blocks; the lower starts at the seventh piece and wraps round the list.
                Put(sheet, Half((row == 0 ? GameArt.Block(i % 6) : pieces[(i + 6) % pieces.Count]).Image), x, y);
            }
        }

        return sheet;
    }

    /// <summary>
    /// Blends img over what the sheet already holds, with its first pixel at (ox, oy), so the order
    /// of calls decides what lies on top.
    /// </summary>
    private static void Put(PixelImage sheet, PixelImage img, int ox, int oy)
    {
        for (var y = 0; y < img.Height; y++)
        {
            for (var x = 0; x < img.Width; x++)
            {
                sheet.Blend(ox + x, oy + y, img.GetPixel(x, y));
            }
        }
    }

    /// <summary>
    /// Makes each pixel from a 2 × 2 square; with an odd width or height the last column or row is
    /// dropped.
    /// </summary>
    private static PixelImage Half(PixelImage img)
    {
        var half = new PixelImage(img.Width / 2, img.Height / 2);
        for (var y = 0; y < half.Height; y++)
        {
            for (var x = 0; x < half.Width; x++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (var k = 0; k < 4; k++)
                {
                    // The low bit of k picks the column and the high bit the row. Colours are
                    // weighted by alpha so that clear pixels do not darken the edges.
                    var c = img.GetPixel((x * 2) + (k & 1), (y * 2) + (k >> 1));
                    (r, g, b, a) = (r + (c.r * c.a), g + (c.g * c.a), b + (c.b * c.a), a + c.a);
                }

                // One opaque white pixel among three clear ones gives white with alpha 0.25. When
                // all four are clear there is no weight to divide by.
                half.SetPixel(x, y, a > 0f ? new Color(r / a, g / a, b / a, a / 4f) : Color.clear);
            }
        }

        return half;
    }
}
