using System.Text;

namespace Quobbin.Platform.UI;

/// <summary>
/// Breaks a text into lines that fit a width, at spaces, from an estimate of the letters' width
/// (hosts draw with their own font, so the estimate errs on the wide side). Breaks already in the
/// text stay; a word longer than the width keeps a line of its own, broken after its slashes
/// where it has any (a file's path).
/// </summary>
public static class TextWrap
{
    /// <summary>Estimated advance of one letter of the bold sans font, with its spacing, in letter heights.</summary>
    public const float LETTER_WIDTH = 0.52f;

    /// <summary>Distance between two lines' tops, in letter heights (as the desktop host draws them).</summary>
    public const float LINE_SPACING = 1.12f;

    /// <summary>The smallest share of the first size that <see cref="Fit"/> shrinks a text to.</summary>
    public const float MIN_SCALE = 0.6f;

    /// <summary>
    /// Wraps the text to the width and, while its lines are taller than <paramref name="height"/>,
    /// takes a smaller size and wraps again, down to <see cref="MIN_SCALE"/> of the first.
    /// </summary>
    public static (string Text, float FontSize) Fit(string text, float fontSize, float width, float height)
    {
        var size = fontSize;
        while (true)
        {
            var wrapped = Wrap(text, size, width);
            var lines = 1 + wrapped.Count(c => c == '\n');
            var tall = size * (1f + (LINE_SPACING * (lines - 1)));
            if (tall <= height || size * 0.92f < fontSize * MIN_SCALE)
            {
                return (wrapped, size);
            }

            size *= 0.92f;
        }
    }

    /// <summary>The size, at most <paramref name="fontSize"/>, at which one line of text fits <paramref name="width"/>.</summary>
    public static float SizeToFit(string line, float fontSize, float width)
    {
        ArgumentNullException.ThrowIfNull(line);
        return Math.Min(fontSize, width / (Math.Max(1, line.Length) * LETTER_WIDTH));
    }

    public static string Wrap(string text, float fontSize, float width)
    {
        ArgumentNullException.ThrowIfNull(text);
        var perLine = Math.Max(1, (int)(width / (fontSize * LETTER_WIDTH)));
        var result = new StringBuilder(text.Length + 8);
        var paragraphs = text.Split('\n');
        for (var p = 0; p < paragraphs.Length; p++)
        {
            if (p > 0)
            {
                result.Append('\n');
            }

            var lineLength = 0;
            foreach (var word in paragraphs[p].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (word.Length > perLine && word.Contains('/', StringComparison.Ordinal))
                {
                    if (lineLength > 0)
                    {
                        result.Append('\n');
                    }

                    lineLength = AppendBrokenAtSlashes(result, word, perLine);
                    continue;
                }

                if (lineLength > 0 && lineLength + 1 + word.Length > perLine)
                {
                    result.Append('\n');
                    lineLength = 0;
                }
                else if (lineLength > 0)
                {
                    result.Append(' ');
                    lineLength++;
                }

                result.Append(word);
                lineLength += word.Length;
            }
        }

        return result.ToString();
    }

    /// <summary>Appends a long word in lines of at most <paramref name="perLine"/> letters, each ending after a slash where one allows; returns the last line's length.</summary>
    private static int AppendBrokenAtSlashes(StringBuilder result, string word, int perLine)
    {
        var start = 0;
        while (word.Length - start > perLine)
        {
            var cut = word.LastIndexOf('/', start + perLine - 1, perLine);
            if (cut < start)
            {
                // No slash within the line: break at the next one, or keep the rest whole.
                cut = word.IndexOf('/', start + perLine);
                if (cut < 0)
                {
                    break;
                }
            }

            result.Append(word, start, cut + 1 - start).Append('\n');
            start = cut + 1;
        }

        result.Append(word, start, word.Length - start);
        return word.Length - start;
    }
}
