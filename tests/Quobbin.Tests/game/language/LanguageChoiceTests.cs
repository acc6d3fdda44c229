/*
 * Covers how the game's language is picked, switched and applied to numbers and plurals. The first
 * test clicks through the settings popups and checks the engine, the store and the drawn text
 * together. The second writes a stored choice before GameApp.Install, because the language is
 * settled during that call. The third switches a running engine with GameLanguage.Apply and reads
 * the results through Tr.
 */
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Platform;
using Quobbin.Tests.Game.Popups;
using Xunit;

namespace Quobbin.Tests.Game.Language;

/// <summary>The language chosen in the settings, kept in the progress store, over the one of the command line and the desktop.</summary>
public class LanguageChoiceTests
{
    /// <summary>
    /// The two popups place the button differently: under LanguageRow/Switch or directly as
    /// Language on the card. The first path is tried with null checks, the second must exist.
    /// </summary>
    private static GameObject LanguageButton(Popup popup)
        => popup.transform.Find("Card")!.Find("LanguageRow")?.Find("Switch")?.gameObject
            ?? popup.transform.Find("Card")!.Find("Language")!.gameObject;

    [Theory]
    [InlineData(SettingsPopup.PATH)]
    [InlineData(InGameSettingsPopup.PATH)]
    public void The_settings_button_takes_the_next_language_at_once_keeps_it_and_names_it_in_itself(string path)
    {
        var world = new PopupWorld();
        var popup = world.Open<Popup>(path);
        var button = LanguageButton(popup);
        var label = button.transform.Find("Label")!.gameObject.GetComponent<Text>()!;
        var title = popup.transform.Find("Card")!.Find("Ribbon")!.Find("Title")!.gameObject.GetComponent<Text>()!;
        Assert.Equal("English", label.text);

        world.Host.Click(button);
        world.Host.Advance(0.15f);

        var engine = world.Host.Engine;
        Assert.Equal("de", engine.Translations.Language);
        Assert.Equal("de", world.Store.GetString(PrefKeys.LANGUAGE));
        Assert.Equal("Deutsch", label.text);
        // The title is translated as it is laid out, so the drawn text is read from Layout. The
        // button's label already holds the language's own name, which layout must leave unchanged.
        Assert.Equal("Einstellungen", title.Layout(2000f, 200f).Text);
        Assert.Equal("Deutsch", label.Layout(2000f, 200f).Text);

        // One click is already done, so Count - 1 more complete the circle: with six codes, five
        // further clicks lead back to English.
        for (var i = 0; i < GameLanguage.Codes.Count - 1; i++)
        {
            world.Host.Click(button);
            world.Host.Advance(0.15f);
        }

        Assert.Equal("English", label.text);
        Assert.Equal("Settings", title.Layout(2000f, 200f).Text);
    }

    // Stored choice, --lang, LANG -> the language at start.
    [Theory]
    [InlineData("", null, "ru_RU.UTF-8", "ru")]
    [InlineData("fr", null, "ru_RU.UTF-8", "fr")]
    [InlineData("fr", "es", "ru_RU.UTF-8", "es")]
    [InlineData("", "pt_BR", null, "pt_BR")]
    [InlineData("", null, "C", "en")]
    [InlineData("xx", null, "de_DE.UTF-8", "de")]
    public void At_start_the_run_the_stored_choice_and_the_desktop_decide_in_that_order(string stored, string? commandLine, string? lang, string expected)
    {
        var world = new GameWorld();
        world.Store.SetString(PrefKeys.LANGUAGE, stored);
        world.AddLevel(1, GameWorld.Level(1, ["1 1 2", "3 2 1"]));
        // The lookup answers for LANG alone and gives null for other names, which keeps the locale
        // of the machine running the test out of the result. The stored "xx" is no known language,
        // so that case falls through to LANG and gives "de".
        GameApp.Install(world.Host.Engine, new GameLaunch { Level = 1, Language = commandLine, LocaleVariables = n => n == "LANG" ? lang : null });

        Assert.Equal(expected, world.Host.Engine.Translations.Language);
    }

    [Fact]
    public void Numbers_follow_the_language_and_the_source_language_keeps_its_digits()
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, ["1 1 2", "3 2 1"]));
        GameApp.Install(world.Host.Engine, new GameLaunch { Level = 1 });
        Assert.Equal("12345", Tr.Count(12345));

        // French groups digits with a narrow no-break space (U+202F) and Russian with a no-break
        // space (U+00A0); they are written as escapes because they look like plain spaces.
        var cases = new[] { ("de", "12.345", "Level 3"), ("fr", "12\u202F345", "Niveau 3"), ("ru", "12\u00A0345", "Уровень 3"), ("pt_BR", "12.345", "Fase 3") };
        foreach (var (code, number, level) in cases)
        {
            GameLanguage.Apply(world.Host.Engine, code);
            Assert.Equal((number, level), (Tr.Count(12345), Tr.Format("Level {0}", 3)));
        }

        // Russian has three forms here: 1 and 21 share one since both end in 1 (11 would not), 3
        // takes the second and 5 the third. A simple test for n == 1 would get 21 wrong.
        GameLanguage.Apply(world.Host.Engine, "ru");
        Assert.Equal(
            ["Добавь +1 ход и продолжай.", "Добавь +3 хода и продолжай.", "Добавь +5 ходов и продолжай.", "Добавь +21 ход и продолжай."],
            new long[] { 1, 3, 5, 21 }.Select(n => Tr.Plural("Add +{0} extra moves to continue.", "Add +{0} extra moves to continue.", n)));
    }
}
