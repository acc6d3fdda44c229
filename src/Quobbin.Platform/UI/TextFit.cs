using System.Text;

namespace Quobbin.Platform.UI;

/// <summary>Widths of the font's letters, in letter heights.</summary>
public interface ITextMeasure
{
    float Advance(int codepoint);
}

/// <summary>A text as it is drawn in its box: broken into lines and at the size that fits.</summary>
public readonly record struct FittedText(string Text, float FontSize, float Width, float Height)
{
    public int Lines => 1 + Text.AsSpan().Count('\n');
}

/// <summary>
/// Fits a text into a box the way it is drawn: it stays on one line at its size when it fits;
/// otherwise it breaks at spaces and, while still too wide or too tall, shrinks step by step down
/// to <see cref="TextWrap.MIN_SCALE"/> of its size. What fits nowhere comes back at that floor size,
/// wider or taller than the box, for the caller (and the layout tests) to see.
/// </summary>
public static class TextFit
{
    // Measures are floats; a hair over the box is not an overflow.
    private const float Slack = 0.5f;

    public static FittedText Fit(string text, float fontSize, float width, float height, ITextMeasure measure)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measure);
        var size = fontSize;
        while (true)
        {
            var fitted = Wrap(text, size, width, measure);
            var fits = fitted.Width <= width + Slack && fitted.Height <= height + Slack;
            if (fits || size * 0.92f < fontSize * TextWrap.MIN_SCALE || size <= 0f)
            {
                return fitted;
            }

            size *= 0.92f;
        }
    }

    /// <summary>Breaks the text at spaces where a line would grow wider than the box; breaks already in it stay.</summary>
    public static FittedText Wrap(string text, float size, float width, ITextMeasure measure)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measure);
        var space = measure.Advance(' ') * size;
        var result = new StringBuilder(text.Length + 8);
        var broken = false;
        var widest = 0f;
        var lines = 0;
        foreach (var paragraph in text.Split('\n'))
        {
            if (lines++ > 0)
            {
                result.Append('\n');
            }

            var lineWidth = 0f;
            var first = true;
            foreach (var word in paragraph.Split(' '))
            {
                var w = Width(word, size, measure);
                if (!first && lineWidth + space + w > width + Slack)
                {
                    result.Append('\n');
                    broken = true;
                    widest = MathF.Max(widest, lineWidth);
                    lines++;
                    lineWidth = w;
                }
                else
                {
                    if (!first)
                    {
                        result.Append(' ');
                    }

                    lineWidth += (first ? 0f : space) + w;
                }

                result.Append(word);
                first = false;
            }

            widest = MathF.Max(widest, lineWidth);
        }

        var height = size * (1f + (TextWrap.LINE_SPACING * (lines - 1)));
        return new FittedText(broken ? result.ToString() : text, size, widest, height);
    }

    public static float Width(ReadOnlySpan<char> line, float size, ITextMeasure measure)
    {
        ArgumentNullException.ThrowIfNull(measure);
        var width = 0f;
        while (!line.IsEmpty)
        {
            System.Text.Rune.DecodeFromUtf16(line, out var rune, out var used);
            line = line[used..];
            if (rune.Value != '\r')
            {
                width += measure.Advance(rune.Value);
            }
        }

        return width * size;
    }
}
