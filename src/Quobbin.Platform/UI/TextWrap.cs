using System.Text;

namespace Quobbin.Platform.UI;

/// <summary>
/// Breaks a text into lines that fit a width, at spaces, from an estimate of the letters' width
/// (hosts draw with their own font, so the estimate errs on the wide side). Breaks already in the
/// text stay; a word longer than the width keeps a line of its own.
/// </summary>
public static class TextWrap
{
    /// <summary>Estimated advance of one letter of the bold sans font, in letter heights.</summary>
    public const float LETTER_WIDTH = 0.62f;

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
}
