using Quobbin.Platform.UI;
using Xunit;

namespace Quobbin.Tests.Platform;

public class TextWrapTests
{
    // 50-unit letters at 0.62 each: ten letters fit a width of 310.
    [Theory]
    [InlineData("short", "short")]
    [InlineData("one two three four", "one two\nthree four")]
    [InlineData("first line\nthe second line here", "first line\nthe second\nline here")]
    [InlineData("incomprehensibilities ok", "incomprehensibilities\nok")]
    [InlineData("  spaced   out  ", "spaced out")]
    [InlineData("", "")]
    public void Lines_break_at_spaces_to_fit_and_keep_their_own_breaks(string text, string expected)
        => Assert.Equal(expected, TextWrap.Wrap(text, 50f, 310f));
}
