/*
 * Reads PO text into a dictionary of translated forms and answers look-ups from it. Parse feeds
 * trimmed lines one by one to a Reader, which gathers the strings of one entry in its fields and
 * stores the entry once it is known to be over; Finish must follow the last line. The entry with
 * an empty msgid and no context becomes the header, whose Plural-Forms field supplies the rule.
 * Find and FindPlural build the same key as the Reader did, and FindPlural asks the rule which
 * form to return. Nothing is added to a catalog after it is built.
 */
using System.Text;

namespace Quobbin.Platform.Localization;

/// <summary>
/// A gettext PO catalog read into memory: entries by msgctxt and msgid, singular or with plural
/// forms, the header's Plural-Forms rule. Fuzzy and obsolete entries and empty translations are
/// left out, so their texts fall back to the source language.
/// </summary>
public sealed class PoCatalog
{
    /// <summary>
    /// Keys come from Key. Each array holds at least one form, because the Reader stores an entry
    /// only after a msgstr; Find relies on that when it takes the first.
    /// </summary>
    private readonly Dictionary<string, string[]> entries;

    private PoCatalog(Dictionary<string, string[]> entries, PluralExpression plural, int pluralCount, IReadOnlyDictionary<string, string> header)
    {
        this.entries = entries;
        Plural = plural;
        PluralCount = pluralCount;
        Header = header;
    }

    /// <summary>A catalog with no translations: every text stays as the source has it.</summary>
    public static PoCatalog Empty { get; } = new(new Dictionary<string, string[]>(), PluralExpression.English, 2, new Dictionary<string, string>());

    public PluralExpression Plural { get; }

    /// <summary>nplurals of the header.</summary>
    public int PluralCount { get; }

    /// <summary>The header's fields ("Language", "Plural-Forms", ...).</summary>
    public IReadOnlyDictionary<string, string> Header { get; }

    public int Count => entries.Count;

    /// <summary>The msgids (with their context before a \u0004) that have a translation.</summary>
    public IEnumerable<string> Keys => entries.Keys;

    /// <summary>The translation of a text, or null when the catalog has none.</summary>
    public string? Find(string msgid, string? context = null)
        => entries.TryGetValue(Key(msgid, context), out var forms) ? forms[0] : null;

    /// <summary>The plural form for <paramref name="n"/> of a text, or null when the catalog has none.</summary>
    public string? FindPlural(string msgid, long n, string? context = null)
    {
        if (!entries.TryGetValue(Key(msgid, context), out var forms))
        {
            return null;
        }

        var index = Plural.Evaluate(n);
        // An index outside the forms falls back to the last one, so an entry with a single msgstr
        // still answers when the rule gives 1.
        return index >= 0 && index < forms.Length ? forms[index] : forms[^1];
    }

    public static string Key(string msgid, string? context) => context is null ? msgid : context + "\u0004" + msgid;

    /// <summary>Reads a catalog; a malformed one throws <see cref="FormatException"/> naming the line.</summary>
    public static PoCatalog Parse(string text) => Parse(text, untranslated: false);

    /// <summary>
    /// Reads a catalog; with <paramref name="untranslated"/> (for a template) entries without a
    /// translation are kept too, with empty forms.
    /// </summary>
    public static PoCatalog Parse(string text, bool untranslated)
    {
        ArgumentNullException.ThrowIfNull(text);
        var reader = new Reader(untranslated);
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            try
            {
                reader.Line(lines[i].Trim());
            }
            catch (FormatException e)
            {
                // Reader and Unquote know nothing of line numbers, so the position is added here,
                // counted from 1.
                throw new FormatException($"line {i + 1}: {e.Message}", e);
            }
        }

        // An entry is otherwise closed by what follows it, so without this call the last one would
        // be lost.
        reader.Finish();
        var header = ParseHeader(reader.HeaderText);
        // The English rule with two forms stands when the header, or its Plural-Forms field, is
        // missing.
        var plural = PluralExpression.English;
        var count = 2;
        if (header.TryGetValue("Plural-Forms", out var forms))
        {
            (plural, count) = ParsePluralForms(forms);
        }

        return new PoCatalog(reader.Entries, plural, count, header);
    }

    /// <summary>"nplurals=3; plural=(n%10==1 ? 0 : ...);" as its rule and its number of forms.</summary>
    public static (PluralExpression Rule, int Count) ParsePluralForms(string value)
    {
        int? count = null;
        PluralExpression? rule = null;
        foreach (var part in value.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Only the first "=" separates name from value, since the rule has its own:
            // "plural=n==1 ? 0 : 1" gives the body "n==1 ? 0 : 1".
            var eq = part.IndexOf('=', StringComparison.Ordinal);
            if (eq < 0)
            {
                continue;
            }

            var name = part[..eq].Trim();
            var body = part[(eq + 1)..].Trim();
            if (name == "nplurals")
            {
                count = int.Parse(body, System.Globalization.CultureInfo.InvariantCulture);
            }
            else if (name == "plural")
            {
                rule = PluralExpression.Parse(body);
            }
        }

        // Both fields are required, in either order; unknown fields were passed over above, and a
        // repeated one counts with its last value.
        if (count is not { } n || n < 1 || rule is null)
        {
            throw new FormatException($"Plural-Forms needs nplurals and plural: \"{value}\"");
        }

        return (rule, n);
    }

    /// <summary>
    /// Works on the unquoted msgstr, where each \n escape is already a line break that ends a
    /// field. Without a header entry the text is null and the result is empty.
    /// </summary>
    private static Dictionary<string, string> ParseHeader(string? text)
    {
        var header = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in (text ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            // Lines without a colon, or with nothing before it, are skipped. Later colons stay in
            // the value, and a repeated name keeps its last value.
            if (colon > 0)
            {
                header[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
        }

        return header;
    }

    /// <summary>Unquotes one PO string ("..."), turning its C escapes into characters.</summary>
    public static string Unquote(string quoted)
    {
        // The length check comes first because in a lone quote character the first and last
        // character are the same one and would pass as a pair.
        if (quoted.Length < 2 || quoted[0] != '"' || quoted[^1] != '"')
        {
            throw new FormatException($"expected a quoted string, not {quoted}");
        }

        var result = new StringBuilder(quoted.Length);
        for (var i = 1; i < quoted.Length - 1; i++)
        {
            var c = quoted[i];
            if (c == '"')
            {
                throw new FormatException("a quote inside a string must be written \\\"");
            }

            if (c != '\\')
            {
                result.Append(c);
                continue;
            }

            // The last character is the closing quote and cannot be escaped: in "a\" the backslash
            // at index 2 is followed only by the quote at index 3, so the string never closes.
            if (++i >= quoted.Length - 1)
            {
                throw new FormatException("a string ends in a lone backslash");
            }

            result.Append(quoted[i] switch
            {
                'n' => '\n',
                't' => '\t',
                'r' => '\r',
                'a' => '\a',
                'b' => '\b',
                'f' => '\f',
                'v' => '\v',
                '\\' => '\\',
                '"' => '"',
                '\'' => '\'',
                '?' => '?',
                var other => throw new FormatException($"unknown escape \\{other}"),
            });
        }

        return result.ToString();
    }

    /// <summary>Collects one entry's keywords and strings; an entry ends at the next msgctxt or msgid after its msgstr.</summary>
    private sealed class Reader(bool untranslated)
    {
        /// <summary>
        /// Text of the keyword named by target, growing over its continuation lines until Flush
        /// stores it.
        /// </summary>
        private readonly StringBuilder current = new();
        private string? context;
        private string? msgid;
        private string? plural;
        /// <summary>
        /// Sorted by msgstr index, so the stored array follows the indexes whatever order the file
        /// lists them in. Array position and index agree only when the indexes run from 0 without a
        /// gap.
        /// </summary>
        private readonly SortedDictionary<int, string> forms = new();
        private bool fuzzy;
        /// <summary>
        /// Set once the entry has a msgstr. It tells a msgid that follows its own msgctxt from one
        /// that begins a new entry.
        /// </summary>
        private bool sawString;
        /// <summary>
        /// The keyword whose string is still open, or null when a continuation line would have
        /// nothing to add to.
        /// </summary>
        private string? target;
        private int targetIndex;

        public Dictionary<string, string[]> Entries { get; } = new(StringComparer.Ordinal);

        public string? HeaderText { get; private set; }

        public void Line(string line)
        {
            if (line.Length == 0)
            {
                // A blank line does not end an entry; only a keyword, a flag line or Finish does.
                return;
            }

            if (line[0] == '#')
            {
                // "#," flags belong to the next entry; "#~" lines are obsolete entries, skipped whole.
                if (line.StartsWith("#,", StringComparison.Ordinal))
                {
                    // The entry above must be stored before the flag is set. Otherwise it would be
                    // dropped as fuzzy itself, and Close would clear the flag before the next
                    // entry is read.
                    Close();
                    fuzzy |= line.Contains("fuzzy", StringComparison.Ordinal);
                }

                return;
            }

            if (line[0] == '"')
            {
                if (target is null)
                {
                    throw new FormatException("a string continues nothing");
                }

                current.Append(Unquote(line));
                return;
            }

            var space = line.IndexOf(' ', StringComparison.Ordinal);
            if (space < 0)
            {
                throw new FormatException($"expected a keyword and a string: {line}");
            }

            var keyword = line[..space];
            var value = Unquote(line[(space + 1)..].Trim());
            if ((keyword == "msgctxt" || keyword == "msgid") && sawString)
            {
                Close();
            }

            // Stores the previous keyword's string before the checks below, which read msgid:
            // until now its text was only in current. With two msgid lines in a row, this is what
            // lets the second be refused.
            Flush();
            if (keyword == "msgid" && msgid is not null)
            {
                throw new FormatException($"msgid \"{msgid}\" has no msgstr");
            }

            current.Append(value);
            targetIndex = 0;
            if (keyword.StartsWith("msgstr[", StringComparison.Ordinal) && keyword.EndsWith(']'))
            {
                target = "msgstr[]";
                // The digits start after the 7 characters of "msgstr[" and end before the bracket:
                // "msgstr[2]" has 9 characters, which leaves 1, the "2".
                targetIndex = int.Parse(keyword.AsSpan(7, keyword.Length - 8), System.Globalization.CultureInfo.InvariantCulture);
            }
            else
            {
                target = keyword switch
                {
                    "msgctxt" or "msgid" or "msgid_plural" or "msgstr" => keyword,
                    _ => throw new FormatException($"unknown keyword {keyword}"),
                };
            }

            if (target.StartsWith("msgstr", StringComparison.Ordinal))
            {
                if (msgid is null)
                {
                    throw new FormatException("msgstr without a msgid");
                }

                sawString = true;
            }
        }

        public void Finish() => Close();

        /// <summary>
        /// Moves the collected text into the field for target and clears target, so a second call
        /// in a row does nothing. "msgstr[]" takes the default case and goes under targetIndex.
        /// </summary>
        private void Flush()
        {
            if (target is null)
            {
                return;
            }

            var text = current.ToString();
            current.Clear();
            switch (target)
            {
                case "msgctxt": context = text; break;
                case "msgid": msgid = text; break;
                case "msgid_plural": plural = text; break;
                case "msgstr": forms[0] = text; break;
                default: forms[targetIndex] = text; break;
            }

            target = null;
        }

        /// <summary>
        /// Stores the current entry if it qualifies, then resets the fields for the next. With no
        /// msgid read, as at the start of a file, it only resets.
        /// </summary>
        private void Close()
        {
            Flush();
            if (msgid is not null && sawString)
            {
                // The header goes to HeaderText even when marked fuzzy, and is not among the
                // entries, so Count and Keys leave it out. An empty msgid with a context is an
                // ordinary entry.
                if (msgid.Length == 0 && context is null)
                {
                    HeaderText = forms.GetValueOrDefault(0);
                }
                else if (untranslated || (!fuzzy && forms.Count > 0 && forms.Values.All(f => f.Length > 0)))
                {
                    // One empty form keeps the whole entry out, unless untranslated is set, which
                    // also lets fuzzy entries in. A later entry with the same key replaces the
                    // earlier one.
                    Entries[Key(msgid, context)] = forms.Values.ToArray();
                }
            }
            else if (msgid is not null)
            {
                // Reached when a flag line or the end of the text comes before any msgstr; a
                // second msgid is refused in Line.
                throw new FormatException($"msgid \"{msgid}\" has no msgstr");
            }

            context = null;
            msgid = null;
            plural = null;
            forms.Clear();
            fuzzy = false;
            sawString = false;
        }
    }
}
