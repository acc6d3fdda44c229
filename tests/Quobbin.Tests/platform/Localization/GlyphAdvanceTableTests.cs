/*
 * Reads the advance of each glyph from the installed font file and compares the result with
 * GlyphAdvances.Shipped, or writes it out as the new table. Two further tests need no font file:
 * one compares the widths of letter pairs, the other looks for the languages' letters in the sharp
 * glyph set.
 */
using Quobbin.Platform.UI;
using Xunit;

namespace Quobbin.Tests.Platform.Localization;

/// <summary>
/// The shipped letter widths equal the desktop font's, so that texts laid out without a window
/// fit as they are drawn. With QUOBBIN_WRITE_ADVANCES=1 the test writes the table anew from the
/// installed font instead of checking it.
/// </summary>
public class GlyphAdvanceTableTests
{
    private const string FontFile = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    [Fact]
    public void ShippedTableMatchesTheFontAsRasterised()
    {
        Assert.True(File.Exists(FontFile), $"the desktop font {FontFile} is not installed (apt-get install fonts-dejavu-core)");
        var font = File.ReadAllBytes(FontFile);
        var sharp = TrueTypeAdvances.Read(font, GlyphSets.Sharp(), GlyphAdvances.PixelSize);
        // Soft glyphs are read at a size smaller by SoftFactor, so their widths are multiplied by
        // it below to share the sharp glyphs' scale.
        var soft = TrueTypeAdvances.Read(font, GlyphSets.Soft(), GlyphAdvances.PixelSize / GlyphSets.SoftFactor);
        // ToDictionary throws on a repeated key, so no codepoint may be in both sets.
        var expected = sharp.Concat(soft.Select(p => KeyValuePair.Create(p.Key, p.Value * GlyphSets.SoftFactor))).ToDictionary();
        if (Environment.GetEnvironmentVariable("QUOBBIN_WRITE_ADVANCES") == "1")
        {
            // Returns straight after writing, so a run in this mode compares nothing.
            File.WriteAllText(Path.Combine(Checkout.Root, "src/Quobbin.Platform/UI/font-advances.txt"), GlyphAdvances.Write(expected));
            return;
        }

        // The font's values after a trip through the text format. The count at the end shows that
        // no codepoint was lost on the way.
        var shipped = GlyphAdvances.Parse(GlyphAdvances.Write(expected));
        var table = new GlyphAdvances(expected);
        foreach (var (codepoint, pixels) in expected)
        {
            // The table holds pixels at PixelSize, while Advance answers as a fraction of that
            // size.
            Assert.Equal(pixels / (float)GlyphAdvances.PixelSize, GlyphAdvances.Shipped.Advance(codepoint), 4);
            Assert.Equal(table.Advance(codepoint), GlyphAdvances.Shipped.Advance(codepoint), 4);
        }

        Assert.Equal(expected.Count, shipped.Count);
    }

    [Theory]
    [InlineData('W', 'i')]
    [InlineData('Ш', 'г')]
    [InlineData('M', '.')]
    public void WideLettersMeasureWiderThanNarrowOnes(int wide, int narrow)
        => Assert.True(GlyphAdvances.Shipped.Advance(wide) > GlyphAdvances.Shipped.Advance(narrow) * 1.5f);

    [Fact]
    public void EveryLetterOfTheShippedLanguagesIsInTheFont()
    {
        foreach (var c in "ÄÖÜäöüßàâçéèêëîïôœùûÿÁÉÍÓÚÑáéíóúñãõâêôçАБВГДЕЁЖЗИЙКЛМНОПРСТУФХЦЧШЩЪЫЬЭЮЯабвгдеёжзийклмнопрстуфхцчшщъыьэюя«»¡¿")
        {
            Assert.Contains((int)c, GlyphSets.Sharp());
        }
    }
}
