/*
 * Checks that a label turns a number into text only when the text is read, and keeps that string
 * until the value changes. The test counts the calls of its own formatter, and compares references
 * to tell a kept string from an equal new one.
 */
using Quobbin.Platform;
using Quobbin.Platform.Hosting;
using Xunit;

namespace Quobbin.Tests.Platform;

public class TextValueTests
{
    public static TheoryData<string, long, string> Shown => new()
    {
        { "", 0, "0" },
        { "+", 45, "+45" },
        { "", -12, "-12" },
        { "+", 1234567, "+1234567" },
    };

    [Theory]
    [MemberData(nameof(Shown))]
    public void A_number_is_written_out_once_when_read_and_again_only_when_it_changes(string prefix, long number, string expected)
    {
        _ = new HeadlessHost();
        var label = new GameObject("label", ui: true).AddComponent<Text>();
        var made = 0;
        string Format(long n)
        {
            made++;
            return n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        Func<long, string> format = Format;
        label.SetValue(number, format, prefix);
        // Going to the next number and back ends on the first, and none of the three calls may
        // format.
        label.SetValue(number + 1, format, prefix);
        label.SetValue(number, format, prefix);
        Assert.Equal(0, made);

        var first = label.text;
        Assert.Equal(expected, first);
        label.SetValue(number, format, prefix);
        Assert.Same(first, label.text);
        Assert.Equal(1, made);

        // A plain text replaces the number; the same number shown again is written out anew.
        label.text = "Level 3";
        Assert.Equal("Level 3", label.text);
        label.SetValue(number, format, prefix);
        // The plain text dropped the kept string, so the count rises to two.
        Assert.Equal(expected, label.text);
        Assert.Equal(2, made);
    }
}
