/*
 * Turns UTF-16 text into textured quads, placing each glyph by the same advances that are used to
 * measure it. Load must come first, because measuring and drawing read the font, glyph table and
 * spacing it sets. Draw splits the text into lines, measures each to align it, then sends it
 * through DrawRun once per shadow, outline and fill layer. Measure and DrawRun walk a line alike,
 * so a change to skipping, spacing or advances in one belongs in the other too, or aligned text
 * drifts.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Quobbin.Platform;
using Quobbin.Platform.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Quobbin.Desktop.Rendering;

/// <summary>
/// Lays out and draws text with one font: a bold sans TTF found through fontconfig, loaded once
/// at a large size and scaled down (mipmapped), or the library's built-in font when none is
/// found. Lines split at '\n'; glyphs are looked up in a table built at load, so drawing makes
/// no garbage.
/// </summary>
internal sealed unsafe class TextDrawer : IDisposable, ITextMeasure
{
    public const int AtlasSize = FontAtlas.Size;
    public const float LineSpacing = 1.12f;



    private readonly Dictionary<int, int> glyphIndex = new();
    private Font font;
    /// <summary>
    /// True only while font holds an atlas font that Dispose must unload; the built-in font belongs
    /// to the library.
    /// </summary>
    private bool ownsFont;
    /// <summary>
    /// Extra gap between letters as a share of the letter size: at 0.1, text of 20 pixels gets gaps
    /// of 2 pixels.
    /// </summary>
    private float spacingPerPixel;
    private int fallbackGlyph;

    // Glyphs from this index on are rasterised smaller (see FontAtlas.SoftFactor).
    private int sharpGlyphs;

    /// <summary>Takes the font made by <paramref name="atlas"/> to the GPU (or the built-in font without one); needs the window.</summary>
    public void Load(FontAtlas? atlas, ILogSink log)
    {
        if (atlas is not null)
        {
            font = atlas.Upload();
            // The texture comparison rejects a load that ended up with the built-in font, which
            // must not be taken as owned.
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                ownsFont = true;
                spacingPerPixel = 0f;
                sharpGlyphs = atlas.SharpGlyphs;
            }
        }

        if (!ownsFont)
        {
            log.Write(LogLevel.Warning, atlas is null
                ? "font: no TrueType font found, text uses the built-in font"
                : $"font: could not load {atlas.File}, text uses the built-in font");
            font = Raylib.GetFontDefault();
            spacingPerPixel = 0.1f;
            // With every index below this limit, Factor gives 1 for the whole built-in font.
            sharpGlyphs = font.GlyphCount;
        }

        glyphIndex.Clear();
        for (var i = 0; i < font.GlyphCount; i++)
        {
            // If a code point occurs twice, its first glyph wins.
            glyphIndex.TryAdd(font.Glyphs[i].Value, i);
        }

        fallbackGlyph = glyphIndex.GetValueOrDefault('?', 0);
    }

    public void Dispose()
    {
        if (ownsFont)
        {
            Raylib.UnloadFont(font);
            ownsFont = false;
        }
    }

    /// <summary>Width in pixels of text[start..end) at a letter size of <paramref name="size"/> pixels.</summary>
    public float Measure(string text, int start, int end, float size)
    {
        var scale = size / font.BaseSize;
        var spacing = size * spacingPerPixel;
        var width = 0f;
        var glyphs = 0;
        var span = text.AsSpan(start, end - start);
        while (!span.IsEmpty)
        {
            // A lone surrogate decodes to U+FFFD and still consumes a char, so the loop moves on.
            Rune.DecodeFromUtf16(span, out var rune, out var used);
            span = span[used..];
            if (rune.Value == '\r')
            {
                continue;
            }

            width += GlyphAdvance(Index(rune.Value)) * scale;
            glyphs++;
        }

        // Gaps lie only between glyphs: three glyphs with 2-pixel gaps add 4 pixels. Without
        // glyphs the result is 0, not a negative gap.
        return glyphs > 0 ? width + (spacing * (glyphs - 1)) : 0f;
    }

    /// <summary>A letter's advance in letter heights, as <see cref="Measure"/> counts it.</summary>
    public float Advance(int codepoint) => (GlyphAdvance(Index(codepoint)) + (font.BaseSize * spacingPerPixel)) / font.BaseSize;

    /// <summary>Draws a paragraph aligned in a rectangle (pixels), with an optional shadow and outline.</summary>
    public void Draw(string text, Rectangle rect, float size, TextAnchor anchor, Vector4 color, Vector4 outline, float shadowAlpha)
    {
        if (string.IsNullOrEmpty(text) || size < 0.5f)
        {
            return;
        }

        var lines = 1;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                lines++;
            }
        }

        var lineHeight = size * LineSpacing;
        // The last line counts only its letter size, without line spacing: three lines at size 20
        // take 20 + 2 × 22.4 = 64.8 pixels.
        var blockHeight = size + ((lines - 1) * lineHeight);
        var y = anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => rect.Y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.Y + rect.Height - blockHeight,
            _ => rect.Y + ((rect.Height - blockHeight) / 2f),
        };

        var start = 0;
        // Start may equal the length, so a trailing newline yields a last empty line, matching the
        // count above: "a\n" runs with start 0 and 2, then stops at 3.
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }

            var width = Measure(text, start, end, size);
            var x = anchor switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => rect.X,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => rect.X + rect.Width - width,
                _ => rect.X + ((rect.Width - width) / 2f),
            };

            // Whole pixels keep the letters crisp.
            var origin = new Vector2(MathF.Round(x), MathF.Round(y));
            if (shadowAlpha > 0f)
            {
                // The offset grows with the letters, 3 pixels at size 50, but stays at least 1 so
                // that small text keeps a shadow.
                var drop = MathF.Max(1f, size * 0.06f);
                var shade = ToColor(new Vector4(0f, 0f, 0f, shadowAlpha * 0.22f));
                DrawRun(text, start, end, origin + new Vector2(drop * 0.5f, drop), size, shade);
                DrawRun(text, start, end, origin + new Vector2(drop, drop * 1.6f), size, shade);
            }

            if (outline.W > 0f)
            {
                var t = MathF.Max(1f, size * 0.06f);
                var oc = ToColor(outline);
                // Eight copies, 45 degrees apart at distance t, form the outline; the fill comes
                // afterwards and covers their inner parts.
                for (var k = 0; k < 8; k++)
                {
                    var (sin, cos) = MathF.SinCos(k * MathF.PI / 4f);
                    DrawRun(text, start, end, origin + new Vector2(cos * t, sin * t), size, oc);
                }
            }

            DrawRun(text, start, end, origin, size, ToColor(color));
            // y itself stays unrounded, so rounding errors don't add up: steps of 22.4 from 0 land
            // on rows 0, 22, 45 and 67.
            y += lineHeight;
            start = end + 1;
        }
    }

    private void DrawRun(string text, int start, int end, Vector2 origin, float size, RlColor tint)
    {
        if (tint.A == 0)
        {
            return;
        }

        var scale = size / font.BaseSize;
        var spacing = size * spacingPerPixel;
        var pad = font.GlyphPadding;
        var x = origin.X;
        var span = text.AsSpan(start, end - start);
        while (!span.IsEmpty)
        {
            Rune.DecodeFromUtf16(span, out var rune, out var used);
            span = span[used..];
            if (rune.Value == '\r')
            {
                continue;
            }

            var i = Index(rune.Value);
            // Blank characters draw no quad but still move x below.
            if (!GlyphSets.IsBlank(rune.Value))
            {
                var g = font.Glyphs[i];
                var rec = font.Recs[i];
                // Glyphs stored smaller in the atlas are enlarged by their factor, so they match
                // the sharp ones in height.
                var k = scale * Factor(i);
                // Source and target grow by the same padding, and the offsets subtract it, so the
                // glyph stays in place while its soft edge isn't cut off.
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + (2 * pad), rec.Height + (2 * pad));
                var dst = new Rectangle(x + ((g.OffsetX - pad) * k), origin.Y + ((g.OffsetY - pad) * k), src.Width * k, src.Height * k);
                Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, tint);
            }

            x += (GlyphAdvance(i) * scale) + spacing;
        }
    }

    private int Index(int codepoint) => glyphIndex.TryGetValue(codepoint, out var i) ? i : fallbackGlyph;

    /// <summary>The glyph's advance at the font's base size.</summary>
    private float GlyphAdvance(int i)
    {
        var g = font.Glyphs[i];
        // A glyph with no advance of its own uses its picture's width plus its left offset.
        return (g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width + g.OffsetX) * Factor(i);
    }

    private int Factor(int glyph) => glyph < sharpGlyphs ? 1 : FontAtlas.SoftFactor;

    /// <summary>
    /// Adding 0.5 rounds to the nearest step, so 0.5 becomes 128; clamping keeps 1.2 at 255, where
    /// the bare cast would wrap 306 to 50.
    /// </summary>
    private static RlColor ToColor(Vector4 c) => new(
        (byte)Math.Clamp((int)((c.X * 255f) + 0.5f), 0, 255),
        (byte)Math.Clamp((int)((c.Y * 255f) + 0.5f), 0, 255),
        (byte)Math.Clamp((int)((c.Z * 255f) + 0.5f), 0, 255),
        (byte)Math.Clamp((int)((c.W * 255f) + 0.5f), 0, 255));
}
