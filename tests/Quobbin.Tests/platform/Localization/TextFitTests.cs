using Quobbin.Platform.UI;
using Xunit;

namespace Quobbin.Tests.Platform.Localization;

public class TextFitTests
{
    // Every letter one letter height wide, a space half of one: easy sums.
    private sealed class Even : ITextMeasure
    {
        public float Advance(int codepoint) => codepoint == ' ' ? 0.5f : 1f;
    }

    [Theory]
    // A text that fits stays as it is, at its size.
    [InlineData("abc def", 10f, 100f, 10f, "abc def", 10f)]
    // Too wide for one line, room for two: it breaks at a space, at its size.
    [InlineData("abc def", 10f, 40f, 25f, "abc\ndef", 10f)]
    // Too wide and no room for two lines: it shrinks on one line, step by step, until it fits.
    [InlineData("abcdef", 10f, 50f, 10f, "abcdef", 7.8f)]
    // A break of its own stays.
    [InlineData("ab\ncd", 10f, 100f, 30f, "ab\ncd", 10f)]
    public void A_text_breaks_at_spaces_and_shrinks_only_as_far_as_it_must(string text, float size, float width, float height, string lines, float shownSize)
    {
        var fitted = TextFit.Fit(text, size, width, height, new Even());
        Assert.Equal(lines, fitted.Text);
        Assert.Equal(shownSize, fitted.FontSize, 1);
        Assert.True(fitted.Width <= width + 0.5f && fitted.Height <= height + 0.5f, $"{fitted} fits {width}x{height}");
    }

    [Fact]
    public void A_text_that_fits_nowhere_stops_at_the_floor_size_and_says_how_big_it_is()
    {
        var fitted = TextFit.Fit("abcdefghij", 10f, 20f, 10f, new Even());
        Assert.InRange(fitted.FontSize, 10f * TextWrap.MIN_SCALE, 10f * TextWrap.MIN_SCALE / 0.92f);
        Assert.True(fitted.Width > 20f);
    }
}
