/*
 * Checks how text is broken into lines and shrunk to fit a box. The wrapping rows give a fixed
 * size and width with the expected breaks. The fitting test works out the height itself and
 * compares the returned lines with those of Wrap at the returned size, so both methods must agree.
 */
using Quobbin.Platform.UI;
using Xunit;

namespace Quobbin.Tests.Platform;

public class TextWrapTests
{
    // 50-unit letters at 0.52 each: ten letters fit a width of 260.
    [Theory]
    [InlineData("short", "short")]
    [InlineData("one two three four", "one two\nthree four")]
    [InlineData("first line\nthe second line here", "first line\nthe second\nline here")]
    [InlineData("incomprehensibilities ok", "incomprehensibilities\nok")]
    [InlineData("  spaced   out  ", "spaced out")]
    [InlineData("", "")]

    // A path too long for a line breaks after its slashes; a part longer than a line stays whole.
    [InlineData("at /usr/share/game/help.html", "at\n/usr/\nshare/\ngame/\nhelp.html")]
    [InlineData("/opt/a/b/c/d/e/f.html", "/opt/a/b/\nc/d/e/\nf.html")]
    [InlineData("/verylongfolder/x", "/\nverylongfolder/\nx")]
    public void Lines_break_at_spaces_to_fit_and_keep_their_own_breaks(string text, string expected)
        => Assert.Equal(expected, TextWrap.Wrap(text, 50f, 260f));

    [Theory]
    [InlineData("short", false)]
    [InlineData("one two three four five six seven eight nine ten", false)]
    [InlineData("one two three four five six seven eight nine ten eleven twelve thirteen fourteen fifteen sixteen seventeen eighteen nineteen twenty", true)]
    public void A_text_too_tall_for_its_box_takes_the_largest_smaller_size_that_fits_down_to_a_floor(string text, bool atFloor)
    {
        const float height = 170f;
        // The first line is one size tall and each newline adds LINE_SPACING times the size.
        static float Tall(string wrapped, float size) => size * (1f + (TextWrap.LINE_SPACING * wrapped.Count(c => c == '\n')));

        var (wrapped, fitted) = TextWrap.Fit(text, 50f, 260f, height);
        Assert.Equal(TextWrap.Wrap(text, fitted, 260f), wrapped);
        Assert.True(fitted >= 50f * TextWrap.MIN_SCALE);
        // Sizes shrink by a factor of 0.92, so the floor is reached when one more step would pass
        // below it.
        Assert.Equal(atFloor, fitted * 0.92f < 50f * TextWrap.MIN_SCALE);
        // At the floor the text may still be too tall.
        if (!atFloor)
        {
            Assert.True(Tall(wrapped, fitted) <= height, "the lines fit");
        }

        if (fitted < 50f)
        {
            // Dividing undoes the last step, and that size must overflow.
            var larger = fitted / 0.92f;
            Assert.True(Tall(TextWrap.Wrap(text, larger, 260f), larger) > height, "one step larger would not fit");
        }
    }
}
