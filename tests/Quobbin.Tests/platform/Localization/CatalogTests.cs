/*
 * Checks the reading of PO translation catalogs and the lookups built on them. PluralExpression
 * turns a rule into a function from a count to a form number, PoCatalog parses a whole text and
 * uses that rule to pick a plural, and Translations puts a catalog and a culture behind the calls
 * that game code makes. The tests follow that order, from rule to catalog to translations, and
 * share the sample Catalog below. The last test covers the record that leads from a shown text
 * back to its source text.
 */
using Quobbin.Platform.Localization;
using Xunit;

namespace Quobbin.Tests.Platform.Localization;

public class CatalogTests
{
    /// <summary>
    /// Three forms, tried from left to right. 21 ends in 1 and gives 0, and 22 ends in 2 and gives
    /// 1. 111 ends in 1 but 111 % 100 is 11, so it falls through to 2, as does 12, whose last two
    /// digits lie between 10 and 19.
    /// </summary>
    private const string Russian = "nplurals=3; plural=(n%10==1 && n%100!=11 ? 0 : n%10>=2 && n%10<=4 && (n%100<10 || n%100>=20) ? 1 : 2);";
    /// <summary>
    /// The comparison itself is the form number: false is 0 and true is 1. Zero therefore takes the
    /// singular, unlike under the rule n != 1.
    /// </summary>
    private const string French = "nplurals=2; plural=(n > 1);";
    private const string Japanese = "nplurals=1; plural=0;";

    // The forms each language's rule gives, counted against the plural tables translators use.
    [Theory]
    [InlineData(Russian, new long[] { 1, 21, 101, 2, 3, 4, 22, 104, 0, 5, 11, 12, 14, 111, 25, 1000 }, new[] { 0, 0, 0, 1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 2, 2, 2 })]
    [InlineData(French, new long[] { 0, 1, 2, 100 }, new[] { 0, 0, 1, 1 })]
    [InlineData("nplurals=2; plural=n != 1;", new long[] { 0, 1, 2 }, new[] { 1, 0, 1 })]
    [InlineData(Japanese, new long[] { 0, 1, 7 }, new[] { 0, 0, 0 })]
    [InlineData("nplurals=3; plural=n==1 ? 0 : (n==0 || (n%100 > 0 && n%100 < 20)) ? 1 : 2;", new long[] { 1, 0, 19, 101, 20, 120 }, new[] { 0, 1, 1, 1, 2, 2 })]
    public void A_plural_rule_gives_each_count_its_form(string header, long[] counts, int[] forms)
    {
        var (rule, count) = PoCatalog.ParsePluralForms(header);
        // IndexOf finds the expected form by the count's place in the array, so a count must not
        // appear twice in one case with different forms.
        Assert.Equal(counts.Select(n => forms[Array.IndexOf(counts, n)]), counts.Select(n => rule.Evaluate(n)));
        // Holds the table to the number of forms in the header: nplurals=3 allows 0 to 2.
        Assert.All(forms, f => Assert.InRange(f, 0, count - 1));
    }

    /// <summary>
    /// The cases in turn: an operator without its right side, a choice without its second branch,
    /// an open bracket, a single equals sign, and a variable other than n.
    /// </summary>
    [Theory]
    [InlineData("n %")]
    [InlineData("n ? 1")]
    [InlineData("(n == 1")]
    [InlineData("n = 1")]
    [InlineData("x != 1")]
    public void A_malformed_rule_is_refused(string rule) => Assert.Throws<FormatException>(() => PluralExpression.Parse(rule));

    /// <summary>
    /// A raw string, so the backslashes reach the parser as they stand and it has to decode the
    /// escapes itself. The plural rule is split in the middle across two quoted lines and can be
    /// read only once they are joined. The entry with the empty msgid is the header. The other
    /// entries cover a context, continued strings, a fuzzy mark, an empty translation, plural forms
    /// and an obsolete entry.
    /// </summary>
    private const string Catalog = """
        # A translator's comment
        msgid ""
        msgstr ""
        "Language: ru\n"
        "Plural-Forms: nplurals=3; plural=(n%10==1 && n%100!=11 ? 0 : n%10>=2 && "
        "n%10<=4 && (n%100<10 || n%100>=20) ? 1 : 2);\n"

        #: popups
        msgid "Play"
        msgstr "Играть"

        msgctxt "booster"
        msgid "Play"
        msgstr "Запустить"

        msgid ""
        "Leaving already?\n"
        "Your lives keep refilling"
        msgstr ""
        "Уже уходите?\n"
        "Жизни \"копятся\"\tдальше"

        #, fuzzy
        msgid "Quit"
        msgstr "Выход"

        msgid "Save"
        msgstr ""

        msgid "{0} life"
        msgid_plural "{0} lives"
        msgstr[0] "{0} жизнь"
        msgstr[1] "{0} жизни"
        msgstr[2] "{0} жизней"

        #~ msgid "Old"
        #~ msgstr "Старое"
        """;

    [Fact]
    public void A_catalog_reads_contexts_continued_strings_escapes_and_plurals_and_leaves_out_fuzzy_and_empty_entries()
    {
        var catalog = PoCatalog.Parse(Catalog);

        Assert.Equal("ru", catalog.Header["Language"]);
        Assert.Equal(3, catalog.PluralCount);
        Assert.Equal("Играть", catalog.Find("Play"));
        Assert.Equal("Запустить", catalog.Find("Play", "booster"));
        // The key is the joined and decoded msgid, so a lookup passes real line breaks and not the
        // quoted pieces.
        Assert.Equal("Уже уходите?\nЖизни \"копятся\"\tдальше", catalog.Find("Leaving already?\nYour lives keep refilling"));
        // The three misses have different causes: Quit is marked fuzzy, Save has an empty msgstr,
        // and Old stands behind the obsolete mark.
        Assert.Null(catalog.Find("Quit"));
        Assert.Null(catalog.Find("Save"));
        Assert.Null(catalog.Find("Old"));
        // The lookup goes by the singular source text. Counts 1, 3, 5 and 11 give forms 0, 1, 2
        // and 2, so the last two share a text.
        Assert.Equal(["{0} жизнь", "{0} жизни", "{0} жизней", "{0} жизней"], new long[] { 1, 3, 5, 11 }.Select(n => catalog.FindPlural("{0} life", n)));
    }

    /// <summary>
    /// The cases in turn: a string left open on the second line, an escape the format lacks, an
    /// entry cut off by the next msgid, a translation with no source, and an unknown keyword. The
    /// message has to carry the given words, so rewording it breaks this test.
    /// </summary>
    [Theory]
    [InlineData("msgid \"a\"\nmsgstr \"b", "line 2")]
    [InlineData("msgid \"a\"\nmsgstr \"\\q\"", "unknown escape")]
    [InlineData("msgid \"a\"\nmsgid \"b\"\nmsgstr \"c\"", "no msgstr")]
    [InlineData("msgstr \"c\"", "without a msgid")]
    [InlineData("msgid \"a\"\nmsgtext \"c\"", "unknown keyword")]
    public void A_broken_catalog_is_refused_naming_the_fault(string text, string reason)
        => Assert.Contains(reason, Assert.Throws<FormatException>(() => PoCatalog.Parse(text)).Message, StringComparison.Ordinal);

    [Fact]
    public void Translations_fall_back_to_the_source_and_format_with_the_languages_numbers()
    {
        var translations = new Translations();
        // With no catalog in use the source text comes back, and a plural is chosen between the
        // two English forms.
        Assert.Equal("Play", translations.Get("Play"));
        Assert.Equal("1 minute", translations.FormatPlural("{0} minute", "{0} minutes", 1));
        Assert.Equal("2 minutes", translations.FormatPlural("{0} minute", "{0} minutes", 2));

        // Use must raise the version, so a holder of translated text can tell that its copy is out
        // of date.
        var version = translations.Version;
        translations.Use("ru", PoCatalog.Parse(Catalog), System.Globalization.CultureInfo.GetCultureInfo("ru"));
        Assert.True(translations.Version > version);
        Assert.Equal("Играть", translations.Get("Play"));
        Assert.Equal("Settings", translations.Get("Settings"));
        // 22 takes form 1 under the catalog's rule, where English would have only its one plural.
        Assert.Equal("22 жизни", translations.FormatPlural("{0} life", "{0} lives", 22));
        Assert.Equal("1\u00A0200", translations.Number(1200));
        // An empty catalog translates nothing, yet numbers still follow the culture given with it.
        translations.Use("de", PoCatalog.Empty, System.Globalization.CultureInfo.GetCultureInfo("de"));
        Assert.Equal("1.200", translations.Number(1200));
    }

    /// <summary>How a text came to be made, and the source text a check must find translated for it (none for a number).</summary>
    public static TheoryData<string, string?> MadeTexts => new()
    {
        { "format", "Level {0}" },
        { "plural", "{0} star" },
        { "number", null },
        { "source rewrapped", "Do you need help? Tap a group." },
        { "format rewrapped", "Level {0}" },
        { "plural rewrapped", "{0} star" },
    };

    [Theory]
    [MemberData(nameof(MadeTexts))]
    public void A_text_made_in_code_is_recorded_with_the_source_text_it_came_from(string how, string? expected)
    {
        var translations = new Translations();
        // Starts the recording that WasProduced and Asked read, so it comes before any text is
        // made.
        translations.RecordAsked();
        var shown = how switch
        {
            "format" => translations.Format("Level {0}", 12),
            "plural" => translations.FormatPlural("{0} star", "{0} stars", 5),
            "number" => translations.Number(1200),
            "source rewrapped" => translations.Rewrapped("Do you need help?\nTap a group.", "Do you need help? Tap a group."),
            "format rewrapped" => translations.Rewrapped("Level\n12", translations.Format("Level {0}", 12)),
            _ => translations.Rewrapped("5\nstars", translations.FormatPlural("{0} star", "{0} stars", 5)),
        };

        // A number counts as produced but comes from no source text, so its msgid is null.
        Assert.True(translations.WasProduced(shown, out var msgid));
        Assert.Equal(expected, msgid);

        // The text shown is no source text of its own.
        translations.Get(shown);
        // Asking for a text that was made in code must not add it to the texts that need a
        // translation.
        Assert.DoesNotContain(shown, translations.Asked);
    }
}
