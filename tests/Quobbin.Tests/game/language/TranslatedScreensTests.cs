using Quobbin.Game.Common;
using Quobbin.Platform.Localization;
using Xunit;

namespace Quobbin.Tests.Game.Language;

/// <summary>
/// Every screen and popup, laid out in every shipped language in a portrait and a landscape
/// window: each text fits its box, is translated, and its source is in the template.
/// </summary>
public class TranslatedScreensTests
{
    public static TheoryData<string, int, int> LanguagesAndWindows()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var code in GameLanguage.Codes)
        {
            data.Add(code, 540, 960);
            data.Add(code, 1280, 720);
        }

        return data;
    }

    public static TheoryData<string> Translated() => new(GameLanguage.Codes.Where(c => c != LocaleChoice.Source));

    [Theory]
    [MemberData(nameof(LanguagesAndWindows))]
    public void Every_text_fits_its_box(string language, int width, int height)
    {
        var overflows = new List<string>();
        foreach (var screen in ScreenTexts.Screens)
        {
            overflows.AddRange(ScreenTexts.LayOut(screen, language, width, height).Where(t => !t.Fits).Select(t => ScreenTexts.Name(screen) + ": " + t));
        }

        Assert.True(overflows.Count == 0, string.Join("\n", overflows));
    }

    [Theory]
    [MemberData(nameof(Translated))]
    public void Every_text_shows_in_the_language(string language)
    {
        var catalog = PoCatalog.Parse(GameLanguage.ReadCatalog(language));
        var template = Template();
        var untranslated = new List<string>();
        foreach (var screen in ScreenTexts.Screens)
        {
            var english = ScreenTexts.LayOut(screen, LocaleChoice.Source, 540, 960).ToLookup(t => t.Path, t => t.Shown);
            foreach (var text in ScreenTexts.LayOut(screen, language, 540, 960).Where(t => t.Translatable))
            {
                // A text made in code is translated when its format is; a plain one when it is in the catalog.
                var missing = text.MadeFrom is { } format
                    ? format.Length > 0 && catalog.Find(format) is null && catalog.FindPlural(format, 1) is null
                    : catalog.Find(text.Source) is null && (template.Contains(text.Source) || english[text.Path].Contains(text.Shown));
                if (missing)
                {
                    untranslated.Add($"{ScreenTexts.Name(screen)}: {text.Path}: \"{text.Shown}\"");
                }
            }
        }

        Assert.True(untranslated.Count == 0, string.Join("\n", untranslated.Distinct()));
    }

    [Fact]
    public void Every_catalog_reads_and_has_the_rule_of_its_language()
    {
        foreach (var code in GameLanguage.Codes.Where(c => c != LocaleChoice.Source))
        {
            var catalog = PoCatalog.Parse(GameLanguage.ReadCatalog(code));
            Assert.True(catalog.Count > 0, code);
            Assert.Equal(code, catalog.Header["Language"]);
            var expected = code == "ru" ? 3 : 2;
            Assert.Equal(expected, catalog.PluralCount);
        }
    }

    /// <summary>
    /// Every source text the screens look up is in the template. With QUOBBIN_WRITE_TEMPLATE=1 the
    /// test writes the template from what they looked up instead (see the README).
    /// </summary>
    [Fact]
    public void Every_text_the_player_sees_is_in_the_template()
    {
        var asked = new HashSet<string>(StringComparer.Ordinal);
        foreach (var screen in ScreenTexts.Screens)
        {
            ScreenTexts.LayOut(screen, LocaleChoice.Source, 540, 960, asked);
            ScreenTexts.LayOut(screen, LocaleChoice.Source, 1280, 720, asked);
        }

        asked.RemoveWhere(t => !Translations.HasLetters(t));
        if (Environment.GetEnvironmentVariable("QUOBBIN_WRITE_TEMPLATE") == "1")
        {
            var path = Path.Combine(Quobbin.Tests.Platform.Localization.Checkout.Root, "src/Quobbin/resources/locale/quobbin.pot");
            File.WriteAllText(path, TemplateWriter.Write(asked));
            return;
        }

        var template = Template();
        var missing = asked.Where(t => !template.Contains(t.Split('\u0000')[0])).ToList();
        Assert.True(missing.Count == 0, "not in quobbin.pot:\n" + string.Join("\n", missing));
    }

    private static HashSet<string> Template()
        => PoCatalog.Parse(GameLanguage.ReadCatalog("pot"), untranslated: true).Keys.ToHashSet(StringComparer.Ordinal);
}
