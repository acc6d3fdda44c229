using System.Text;

namespace Quobbin.Tests.Game.Language;

/// <summary>Writes a PO template: the header, then each source text (a plural one as msgid and msgid_plural) with empty translations.</summary>
internal static class TemplateWriter
{
    public static string Write(IEnumerable<string> sources)
    {
        var text = new StringBuilder();
        text.Append("# Texts of Quobbin for translators. Written by the template command of the README; edit the .po files, not this one.\n");
        text.Append("msgid \"\"\nmsgstr \"\"\n\"Project-Id-Version: Quobbin\\n\"\n\"MIME-Version: 1.0\\n\"\n\"Content-Type: text/plain; charset=UTF-8\\n\"\n\"Content-Transfer-Encoding: 8bit\\n\"\n\"Plural-Forms: nplurals=2; plural=(n != 1);\\n\"\n");
        foreach (var source in sources.Select(s => s.Split('\u0000')).GroupBy(s => s[0]).Select(g => g.OrderByDescending(s => s.Length).First()).OrderBy(s => s[0], StringComparer.Ordinal))
        {
            text.Append('\n').Append("msgid ").Append(Quote(source[0])).Append('\n');
            if (source.Length > 1)
            {
                text.Append("msgid_plural ").Append(Quote(source[1])).Append('\n');
                text.Append("msgstr[0] \"\"\nmsgstr[1] \"\"\n");
            }
            else
            {
                text.Append("msgstr \"\"\n");
            }
        }

        return text.ToString();
    }

    /// <summary>A PO string: C escapes, and a text with line breaks split after each of them, as the gettext tools write it.</summary>
    private static string Quote(string value)
    {
        var escaped = value.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal).Replace("\t", "\\t", StringComparison.Ordinal);
        var lines = escaped.Split('\n');
        if (lines.Length == 1)
        {
            return "\"" + escaped + "\"";
        }

        var parts = lines.Select((l, i) => i < lines.Length - 1 ? l + "\\n" : l).Where(l => l.Length > 0);
        return "\"\"\n" + string.Join("\n", parts.Select(l => "\"" + l + "\""));
    }
}
