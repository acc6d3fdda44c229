/*
 * Checks which shipped language LocaleChoice.FromEnvironment picks for a given set of locale
 * variables. Each row fills a dictionary, and its lookup is passed in place of the real
 * environment, so the machine's own locale cannot change a result.
 */
using Quobbin.Platform.Localization;
using Xunit;

namespace Quobbin.Tests.Platform.Localization;

public class LocaleChoiceTests
{
    /// <summary>
    /// Only Portuguese is listed with a region, so pt_PT.UTF-8 finds no match and gives en, while
    /// de_AT@euro still gives de.
    /// </summary>
    private static readonly string[] Shipped = ["en", "de", "fr", "pt_BR", "ru"];

    // LANGUAGE, LC_ALL, LC_MESSAGES, LANG -> the language taken.
    [Theory]
    [InlineData(null, null, null, null, "en")]
    [InlineData(null, null, null, "de_DE.UTF-8", "de")]
    [InlineData(null, null, null, "de_AT@euro", "de")]
    [InlineData(null, null, null, "pt_BR.UTF-8", "pt_BR")]
    [InlineData(null, null, null, "pt_PT.UTF-8", "en")]
    [InlineData(null, null, null, "ja_JP.UTF-8", "en")]
    [InlineData(null, "fr_FR.UTF-8", "ru_RU.UTF-8", "de_DE.UTF-8", "fr")]
    [InlineData(null, null, "ru_RU.UTF-8", "de_DE.UTF-8", "ru")]
    [InlineData("sv:ru:de", null, null, "fr_FR.UTF-8", "ru")]
    [InlineData("sv", null, null, "fr_FR.UTF-8", "fr")]
    [InlineData("pt_BR:pt", null, null, "en_US.UTF-8", "pt_BR")]
    [InlineData("de", "C", null, null, "en")]
    [InlineData("de", null, null, "POSIX", "en")]
    [InlineData(null, "C.UTF-8", null, "ru_RU.UTF-8", "en")]
    [InlineData("C:de", null, null, "fr_FR", "en")]
    public void The_language_comes_from_the_locale_settings_in_gettexts_order(string? language, string? all, string? messages, string? lang, string expected)
    {
        // A null stands for an unset variable, and a name outside these four also reads as null.
        var variables = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, LocaleChoice.FromEnvironment(n => variables.GetValueOrDefault(n), Shipped));
    }
}
