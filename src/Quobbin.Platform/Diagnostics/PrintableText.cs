using System.Globalization;
using System.Text;

namespace Quobbin.Platform;

/// <summary>
/// Makes outside text (a file's content, a file name) safe to put in a one-line message for a
/// terminal or a log: control characters, the escape character, line and paragraph separators and
/// lone surrogates are written as \uXXXX, so nothing in the text can move the cursor, clear the
/// screen or split the line.
/// </summary>
public static class PrintableText
{
    /// <summary>Most characters of outside text that a message quotes.</summary>
    public const int MAX_QUOTED = 80;

    /// <summary>The text cut to <see cref="MAX_QUOTED"/> characters (an ellipsis marks the cut), then escaped.</summary>
    public static string Quote(string? text)
    {
        text ??= "";
        if (text.Length <= MAX_QUOTED)
        {
            return Escape(text);
        }

        // Never cut a surrogate pair in two.
        var cut = char.IsHighSurrogate(text[MAX_QUOTED - 1]) ? MAX_QUOTED - 1 : MAX_QUOTED;
        return Escape(text[..cut]) + "…";
    }

    /// <summary>The whole text with every unsafe character as \uXXXX.</summary>
    public static string Escape(string? text)
    {
        text ??= "";
        var firstUnsafe = -1;
        for (var i = 0; i < text.Length; i++)
        {
            if (!IsSafeAt(text, i))
            {
                firstUnsafe = i;
                break;
            }
        }

        if (firstUnsafe < 0)
        {
            return text;
        }

        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, firstUnsafe);
        for (var i = firstUnsafe; i < text.Length; i++)
        {
            var c = text[i];
            if (IsSafeAt(text, i))
            {
                sb.Append(c);
                if (char.IsHighSurrogate(c))
                {
                    sb.Append(text[++i]);
                }
            }
            else
            {
                sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            }
        }

        return sb.ToString();
    }

    private static bool IsSafeAt(string text, int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c))
        {
            return i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
        }

        if (char.IsLowSurrogate(c))
        {
            // Reached only when not preceded by its high half (pairs are taken whole above).
            return i > 0 && char.IsHighSurrogate(text[i - 1]);
        }

        var category = char.GetUnicodeCategory(c);
        return category is not (UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator);
    }
}
