using System.Diagnostics;
using System.Runtime.InteropServices;
using Quobbin.Platform;
using Quobbin.Platform.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Quobbin.Desktop.Rendering;

/// <summary>
/// The game's font rasterised into an atlas on the CPU: a bold sans TTF found at its usual places
/// or through fontconfig, its glyphs at a large size, the atlas cut to the part they use, made
/// RGBA with its mip chain at its uniform size (<see cref="UniformTexture"/>). This needs no window,
/// so it runs on a worker while the window opens; <see cref="Upload"/> then hands it to the GPU.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>The letter size the glyphs are rasterised at; text is drawn scaled down from it.</summary>
    public const int Size = 96;

    // Pixels kept free around each glyph in the atlas, as the library's own loading keeps them.
    private const int GlyphPadding = 4;

    // The library's row packing: glyphs of a row sit apart by the row's height, so the smaller
    // mip levels never mix a glyph with the one below it.
    private const int AtlasPacking = 0;

    /// <summary>How much smaller than <see cref="Size"/> the rarely used letters are rasterised.</summary>
    public const int SoftFactor = GlyphSets.SoftFactor;

    private const string FontQuery = "DejaVu Sans:style=Bold";

    private static readonly string[] KnownFontFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
    ];

    private GlyphInfo* glyphs;
    private Rectangle* recs;
    private nint pixels;
    private int width;
    private int height;
    private readonly int glyphCount;

    private FontAtlas(string file, GlyphInfo* glyphs, Rectangle* recs, int glyphCount, int sharpCount, nint pixels, int width, int height)
    {
        File = file;
        SharpGlyphs = sharpCount;
        this.glyphs = glyphs;
        this.recs = recs;
        this.glyphCount = glyphCount;
        this.pixels = pixels;
        this.width = width;
        this.height = height;
    }

    /// <summary>The font file the atlas comes from.</summary>
    public string File { get; }

    /// <summary>
    /// How many glyphs, from the first, are rasterised at <see cref="Size"/>; the others are at
    /// <see cref="Size"/> / <see cref="SoftFactor"/>, so their measures count <see cref="SoftFactor"/> times.
    /// </summary>
    public int SharpGlyphs { get; }

    /// <summary>Starts rasterising the font on the thread pool; the task gives none when no font file is found.</summary>
    public static Task<FontAtlas?> StartRasterising() => Task.Run(Rasterise);

    /// <summary>
    /// The font with its texture on the GPU; the caller owns it (and unloads it with the library).
    /// An atlas whose glyphs could not be made gives the library's empty font.
    /// </summary>
    public Font Upload()
    {
        if (glyphs is null)
        {
            return default;
        }

        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = glyphCount,
            GlyphPadding = GlyphPadding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = UniformTexture.Upload(pixels, width, height),
        };
        UniformTexture.Free(pixels);
        Forget();
        return font;
    }

    /// <summary>Frees what was never uploaded.</summary>
    public void Dispose()
    {
        if (glyphs is not null)
        {
            Raylib.UnloadFontData(glyphs, glyphCount);
            Raylib.MemFree(recs);
            UniformTexture.Free(pixels);
            Forget();
        }
    }

    private void Forget()
    {
        glyphs = null;
        recs = null;
        pixels = 0;
    }

    private static FontAtlas? Rasterise()
    {
        var file = FindFontFile();
        if (file is null)
        {
            return null;
        }

        byte[] data;
        try
        {
            data = System.IO.File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FontAtlas(file, null, null, 0, 0, 0, 0, 0);
        }

        fixed (byte* bytes = data)
        {
            var sharp = RasteriseSet(bytes, data.Length, SharpCodepoints(), Size);
            var soft = RasteriseSet(bytes, data.Length, SoftCodepoints(), Size / SoftFactor);
            if (sharp.Glyphs is null || soft.Glyphs is null)
            {
                sharp.Free();
                soft.Free();
                return new FontAtlas(file, null, null, 0, 0, 0, 0, 0);
            }

            GiveBlanksTheirWidth(sharp, data, Size);
            GiveBlanksTheirWidth(soft, data, Size / SoftFactor);
            return Stack(file, sharp, soft);
        }
    }

    /// <summary>
    /// The rasteriser gives a blank glyph other than the space (the no-break spaces that group
    /// digits in French and Russian) no advance at all; it takes the font's own.
    /// </summary>
    private static void GiveBlanksTheirWidth(GlyphSet set, byte[] font, int size)
    {
        for (var i = 0; i < set.Count; i++)
        {
            ref var glyph = ref set.Glyphs[i];
            if (glyph.AdvanceX == 0 && GlyphSets.IsBlank(glyph.Value))
            {
                glyph.AdvanceX = TrueTypeAdvances.Read(font, [glyph.Value], size)[glyph.Value];
            }
        }
    }

    /// <summary>One set of glyphs at one size, packed into its own atlas cut to fit (RGBA).</summary>
    private static GlyphSet RasteriseSet(byte* bytes, int length, int[] codepoints, int size)
    {
        GlyphInfo* glyphs;
        fixed (int* wanted = codepoints)
        {
            glyphs = Raylib.LoadFontData(bytes, length, size, wanted, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return default;
        }

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, AtlasPacking);
        Raylib.ImageCrop(ref atlas, UsedArea(recs, codepoints.Length, atlas.Width, atlas.Height));
        Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedR8G8B8A8);
        return new GlyphSet(glyphs, recs, codepoints.Length, atlas);
    }

    /// <summary>The sharp set above the soft one in one atlas, with the glyph tables joined to match.</summary>
    private static FontAtlas Stack(string file, GlyphSet sharp, GlyphSet soft)
    {
        var count = sharp.Count + soft.Count;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (var i = 0; i < count; i++)
        {
            var fromSharp = i < sharp.Count;
            var j = fromSharp ? i : i - sharp.Count;
            glyphs[i] = fromSharp ? sharp.Glyphs[j] : soft.Glyphs[j];
            recs[i] = fromSharp ? sharp.Recs[j] : soft.Recs[j] with { Y = soft.Recs[j].Y + sharp.Atlas.Height };
        }

        // The glyph pictures now belong to the joined table; only the old tables go.
        Raylib.MemFree(sharp.Glyphs);
        Raylib.MemFree(soft.Glyphs);
        Raylib.MemFree(sharp.Recs);
        Raylib.MemFree(soft.Recs);

        var w = Math.Max(sharp.Atlas.Width, soft.Atlas.Width);
        var h = sharp.Atlas.Height + soft.Atlas.Height;
        // Native memory, freed at once: a managed copy this size would linger in the large-object heap.
        var joinedPixels = NativeMemory.AllocZeroed((nuint)(w * h * 4));
        var joined = new Span<byte>(joinedPixels, w * h * 4);
        CopyRows(sharp.Atlas, joined, w, 0);
        CopyRows(soft.Atlas, joined, w, sharp.Atlas.Height);
        Raylib.UnloadImage(sharp.Atlas);
        Raylib.UnloadImage(soft.Atlas);

        var chain = UniformTexture.Allocate(joined, w, h, out var pixels, out var uw, out var uh);
        NativeMemory.Free(joinedPixels);

        MipChain.Fill(chain, uw, uh);
        return new FontAtlas(file, glyphs, recs, count, sharp.Count, pixels, uw, uh);
    }

    private static void CopyRows(Image atlas, Span<byte> target, int targetWidth, int top)
    {
        var row = atlas.Width * 4;
        var source = new ReadOnlySpan<byte>(atlas.Data, row * atlas.Height);
        for (var y = 0; y < atlas.Height; y++)
        {
            source.Slice(y * row, row).CopyTo(target.Slice((top + y) * targetWidth * 4, row));
        }
    }

    /// <summary>The top-left part of the atlas that holds every glyph and the padding round it.</summary>
    private static Rectangle UsedArea(Rectangle* recs, int count, int width, int height)
    {
        float right = 1f, bottom = 1f;
        for (var i = 0; i < count; i++)
        {
            right = MathF.Max(right, recs[i].X + recs[i].Width + GlyphPadding);
            bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height + GlyphPadding);
        }

        return new Rectangle(0, 0, MathF.Min(width, MathF.Ceiling(right)), MathF.Min(height, MathF.Ceiling(bottom)));
    }

    private static int[] SharpCodepoints() => GlyphSets.Sharp();

    private static int[] SoftCodepoints() => GlyphSets.Soft();

    /// <summary>The bold sans font at one of its usual places, or the one fontconfig picks (asking costs a process start).</summary>
    private static string? FindFontFile()
    {
        foreach (var path in KnownFontFiles)
        {
            if (System.IO.File.Exists(path))
            {
                return path;
            }
        }

        return AskFontconfig();
    }

    private static string? AskFontconfig()
    {
        var start = new ProcessStartInfo("fc-match")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add(FontQuery);
        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromSeconds(3)))
            {
                process.Kill(entireProcessTree: true);
                return null;
            }

            var file = output.Result.Trim();
            var usable = file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            return process.ExitCode == 0 && usable && System.IO.File.Exists(file) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private readonly struct GlyphSet
    {
        public GlyphSet(GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas)
        {
            Glyphs = glyphs;
            Recs = recs;
            Count = count;
            Atlas = atlas;
        }

        public GlyphInfo* Glyphs { get; }

        public Rectangle* Recs { get; }

        public int Count { get; }

        public Image Atlas { get; }

        public void Free()
        {
            if (Glyphs is not null)
            {
                Raylib.UnloadFontData(Glyphs, Count);
                Raylib.MemFree(Recs);
                Raylib.UnloadImage(Atlas);
            }
        }
    }
}
