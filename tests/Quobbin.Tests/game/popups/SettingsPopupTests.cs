/*
 * Exercises the settings popup from the outside: each popup test fills the preference store, opens
 * the popup in a PopupWorld, clicks controls by their object path and checks both the popup's
 * fields and the stored values. Sound and music are written as their sliders move, while the
 * avatar, notifications, reduce motion and a confirmed progress reset wait until the popup is
 * closed or saved. Alerts stacked on the settings need game time to open and close, so those tests
 * advance the host between clicks. Tests that set a page on GameApp.Current clear it again in a
 * finally block.
 */
using Quobbin.Art;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Platform;
using Quobbin.Platform.Storage;
using Quobbin.Platform.UI;
using Xunit;

namespace Quobbin.Tests.Game.Popups;

public class SettingsPopupTests
{
    /// <summary>
    /// Builds a world whose store already holds these four settings as ints; the tests pass 0 or 1
    /// for each. The other preferences are left unset.
    /// </summary>
    private static PopupWorld WithSettings(int avatar, int sound, int music, int notifications) => new(store =>
    {
        store.SetInt(PrefKeys.AVATAR_SELECTED, avatar);
        store.SetInt(PrefKeys.SOUND_ENABLED, sound);
        store.SetInt(PrefKeys.MUSIC_ENABLED, music);
        store.SetInt(PrefKeys.NOTIFICATIONS_ENABLED, notifications);
    });

    /// <summary>
    /// Reads the settings back in the same order WithSettings takes them, so one tuple comparison
    /// covers all four and shows an unwanted change in a neighbouring setting.
    /// </summary>
    private static (int Avatar, int Sound, int Music, int Notifications) Stored(IPreferenceStore store) => (
        store.GetInt(PrefKeys.AVATAR_SELECTED), store.GetInt(PrefKeys.SOUND_ENABLED),
        store.GetInt(PrefKeys.MUSIC_ENABLED), store.GetInt(PrefKeys.NOTIFICATIONS_ENABLED));

    /// <summary>
    /// Between them the rows use 0 and 1 for each setting and leave by both buttons. Nothing is
    /// touched in between, so any difference afterwards would come from opening or closing the
    /// popup.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, 1, "CloseButton")]
    [InlineData(1, 0, 0, 0, "SaveButton")]
    [InlineData(1, 1, 0, 1, "CloseButton")]
    [InlineData(0, 0, 1, 0, "SaveButton")]
    public void The_controls_show_the_stored_settings_and_closing_untouched_keeps_every_one(int avatar, int sound, int music, int notifications, string button)
    {
        var world = WithSettings(avatar, sound, music, notifications);
        var popup = world.Open<SettingsPopup>(SettingsPopup.PATH);

        // The toggle's index is the stored avatar value: a stored 1 must give [false, true].
        Assert.Equal([avatar == 0, avatar == 1], popup.avatarToggles.Select(t => t.isOn));
        Assert.Equal(sound, popup.soundSlider!.value);
        Assert.Equal(music, popup.musicSlider!.value);
        Assert.Equal(notifications == 1, popup.notificationsToggle!.isOn);

        // No time is advanced after this click, so both the store and the popup list must be up to
        // date as soon as it returns.
        world.Click(popup, button);
        Assert.Equal((avatar, sound, music, notifications), Stored(world.Store));
        Assert.False(world.Scene.HasPopup());
    }

    /// <summary>
    /// Separates the two kinds of setting: the store is compared once while the popup is still open
    /// and once after it closes.
    /// </summary>
    [Fact]
    public void Sound_and_music_switch_as_their_sliders_move_while_avatar_and_notifications_wait_for_the_close()
    {
        var world = WithSettings(0, 1, 1, 1);
        var popup = world.Open<SettingsPopup>(SettingsPopup.PATH);
        var musicSource = world.Music.audioSource!;
        Assert.False(musicSource.mute);

        world.Click(popup, "AvatarToggleGroup", "Avatar1");
        // 0.2 presses the switch on its off side, taking the slider from 1 to 0; the 0.8 used in a
        // later test presses the on side.
        world.ClickAt(popup, 0.2f, "SoundRow", "Switch");
        world.ClickAt(popup, 0.2f, "MusicRow", "Switch");
        world.Click(popup, "NotificationsRow", "Switch");

        // Only sound and music have reached the store. The avatar is still 0 although its toggle
        // already shows the second picture, and notifications are still 1.
        Assert.Equal((0, 0, 0, 1), Stored(world.Store));
        Assert.True(musicSource.mute);
        // Switching music off mutes the source and leaves it playing; stopping it instead would
        // fail here.
        Assert.True(musicSource.isPlaying);
        Assert.Equal([false, true], popup.avatarToggles.Select(t => t.isOn));

        // The close button stores the waiting choices too, so it does not act as a cancel: (0, 0,
        // 0, 1) becomes (1, 0, 0, 0).
        world.Click(popup, "CloseButton");
        Assert.Equal((1, 0, 0, 0), Stored(world.Store));
        Assert.True(musicSource.mute);
    }

    /// <summary>
    /// Both directions are tried, so a popup that wrote a fixed value or showed a fixed state would
    /// fail one of the rows.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void Reduce_motion_shows_its_stored_state_and_a_flip_is_kept_only_on_save(int stored, int flipped)
    {
        var world = new PopupWorld(store => store.SetInt(PrefKeys.REDUCE_MOTION, stored));
        var popup = world.Open<SettingsPopup>(SettingsPopup.PATH);
        Assert.Equal(stored == 1, popup.reduceMotionToggle!.isOn);

        world.Click(popup, "Reduce motionRow", "Switch");
        // The flip is visible only in the popup so far; the store must still hold the old value
        // until the save.
        Assert.Equal(stored, world.Store.GetInt(PrefKeys.REDUCE_MOTION));

        world.Click(popup, "SaveButton");
        Assert.Equal(flipped, world.Store.GetInt(PrefKeys.REDUCE_MOTION));
    }

    /// <summary>
    /// The counterpart of the switching-off test: it starts with sound and music at 0 and checks
    /// the store without closing the popup.
    /// </summary>
    [Fact]
    public void A_slider_pressed_on_its_on_side_switches_back_on_and_the_click_on_the_chosen_avatar_keeps_it()
    {
        var world = WithSettings(1, 0, 0, 0);
        var popup = world.Open<SettingsPopup>(SettingsPopup.PATH);

        world.ClickAt(popup, 0.8f, "SoundRow", "Switch");
        world.ClickAt(popup, 0.8f, "MusicRow", "Switch");
        // This avatar is already chosen. The click must not turn its toggle off, which would leave
        // the group with no avatar selected.
        world.Click(popup, "AvatarToggleGroup", "Avatar1");

        Assert.Equal(1f, popup.soundSlider!.value);
        // Read before any close or save, so the two 1s for sound and music come from the slider
        // presses alone.
        Assert.Equal((1, 1, 1, 0), Stored(world.Store));
        Assert.False(world.Music.audioSource!.mute);
        Assert.Equal([false, true], popup.avatarToggles.Select(t => t.isOn));
    }

    /// <summary>
    /// Ties the toggle order to the meaning of the stored value: if the two pictures were swapped,
    /// the player would pick one avatar and see the other elsewhere.
    /// </summary>
    [Fact]
    public void The_avatar_chosen_is_the_picture_every_avatar_display_shows_for_the_stored_value()
    {
        var world = WithSettings(0, 1, 1, 1);
        var popup = world.Open<SettingsPopup>(SettingsPopup.PATH);

        // The displays show the boy for 0 and the girl for anything else.
        for (var value = 0; value < 2; value++)
        {
            var picture = PopupWorld.Find(popup, "AvatarToggleGroup", "Avatar" + value, "Picture").GetComponent<Image>()!;
            // Assert.Same compares references, so this also relies on GameArt.Avatar handing out
            // the same sprite object each time for the same avatar.
            Assert.Same(GameArt.Avatar(girl: value != 0), picture.sprite);
        }
    }

    /// <summary>
    /// Follows one reset through its stages: asked, confirmed but not yet stored, stored on save,
    /// and then not repeated by a second press and save.
    /// </summary>
    [Fact]
    public void Reset_progress_clears_the_next_level_and_every_levels_stars_once_and_keeps_the_rest()
    {
        var world = new PopupWorld(store =>
        {
            store.SetInt(PrefKeys.NEXT_LEVEL, 157);
            // Stars are stored for each level from 1 to MAX_LEVEL, so a reset that stops one level
            // short leaves a key behind and is caught below.
            for (var level = 1; level <= SetupManager.MAX_LEVEL; level++)
            {
                store.SetInt(PrefKeys.LevelStars(level), 2);
            }

            // These four values belong to the player but are not part of what the reset clears;
            // each is read back at the end.
            store.SetInt(PrefKeys.LevelScore(12), 3400);
            store.SetInt(PrefKeys.NUM_COINS, 777);
            store.SetInt(PrefKeys.NUM_LIVES, 3);
            store.SetInt(PrefKeys.MUSIC_ENABLED, 0);
        });
        // The last selected level lives in the match manager and not in the store, so the reset
        // has to clear it separately. It starts at 1 to make the change to 0 visible.
        PuzzleMatchManager.instance!.lastSelectedLevel = 1;
        var popup = world.Open<SettingsPopup>(SettingsPopup.PATH);

        // A confirmed reset waits for the save.
        world.Click(popup, "ResetProgressButton");
        // The alert needs time to open before it can be found on top of the scene.
        world.Host.Advance(0.5f);
        var confirm = PopupWorld.Top<AlertPopup>(world.Scene);
        Assert.Equal(SettingsPopup.RESET_TITLE, confirm.titleText!.text);
        world.Click(confirm, "ActionButton");
        world.Host.Advance(0.6f);
        Assert.Equal(157, world.Store.GetInt(PrefKeys.NEXT_LEVEL));
        Assert.Equal(2, world.Store.GetInt(PrefKeys.LevelStars(1)));
        // The alert has gone and the settings popup is the only one left, so confirming the
        // question does not close the settings themselves.
        Assert.Same(popup.gameObject, Assert.Single(world.Scene.currentPopups));
        // Calls the handler directly instead of clicking; this is the step that carries out the
        // confirmed reset.
        popup.OnSaveButtonPressed();

        Assert.Equal(0, world.Store.GetInt(PrefKeys.NEXT_LEVEL));
        // The next level is written as 0 and its key stays, whereas the star keys below are
        // removed altogether. Reading the value alone would not show that difference.
        Assert.True(world.Store.HasKey(PrefKeys.NEXT_LEVEL));
        Assert.Equal(0, PuzzleMatchManager.instance!.lastSelectedLevel);
        Assert.DoesNotContain(Enumerable.Range(1, SetupManager.MAX_LEVEL), level => world.Store.HasKey(PrefKeys.LevelStars(level)));
        Assert.Equal(3400, world.Store.GetInt(PrefKeys.LevelScore(12)));
        Assert.Equal(777, world.Store.GetInt(PrefKeys.NUM_COINS));
        Assert.Equal(3, world.Store.GetInt(PrefKeys.NUM_LIVES));
        Assert.Equal(0, world.Store.GetInt(PrefKeys.MUSIC_ENABLED));

        // The button is spent until the popup opens again, and the reset is made once.
        Assert.False(popup.resetProgressButton!.interactable);
        Assert.Same(popup.resetProgressDisabledSprite, popup.resetProgressImage!.sprite);
        world.Host.Advance(0.6f);
        // 9 is a marker: if the second press and save reset anything, it would be back at 0.
        world.Store.SetInt(PrefKeys.NEXT_LEVEL, 9);
        popup.OnResetProgressButtonPressed();
        popup.OnSaveButtonPressed();
        Assert.Equal(9, world.Store.GetInt(PrefKeys.NEXT_LEVEL));

        // The spent state belongs to one opening of the popup, so a new one offers the reset
        // again.
        var again = world.Open<SettingsPopup>(SettingsPopup.PATH);
        Assert.True(again.resetProgressButton!.interactable);
    }

    /// <summary>
    /// Declining with OkButton and dismissing with CloseButton both count as no; only ActionButton
    /// confirms. The rows also cross the answers with both ways of leaving, and the confirmed row
    /// leaves by CloseButton to show that closing carries out the reset just as saving does.
    /// </summary>
    [Theory]
    [InlineData("OkButton", "CloseButton", false)]
    [InlineData("CloseButton", "SaveButton", false)]
    [InlineData("ActionButton", "CloseButton", true)]
    public void Reset_progress_asks_first_and_a_declined_question_changes_nothing(string answer, string leave, bool reset)
    {
        var world = new PopupWorld(store =>
        {
            store.SetInt(PrefKeys.NEXT_LEVEL, 12);
            store.SetInt(PrefKeys.LevelStars(3), 3);
        });
        var popup = world.Open<SettingsPopup>(SettingsPopup.PATH);

        world.Click(popup, "ResetProgressButton");
        world.Host.Advance(0.5f);
        var question = PopupWorld.Top<AlertPopup>(world.Scene);
        Assert.Equal(SettingsPopup.RESET_CONFIRM, PopupWorld.Text(question, "ActionButton", "Label"));
        Assert.Equal(SettingsPopup.RESET_CANCEL, PopupWorld.Text(question, "OkButton", "Label"));
        world.Click(question, answer);
        world.Host.Advance(0.6f);
        // Holds for all three answers: even a confirmed reset has stored nothing while the
        // settings are open.
        Assert.Equal(12, world.Store.GetInt(PrefKeys.NEXT_LEVEL));
        // The button is the only sign of a pending reset at this point: it is disabled after a yes
        // and stays usable after a no.
        Assert.Equal(reset, !popup.resetProgressButton!.interactable);

        world.Click(popup, leave);
        world.Host.Advance(0.6f);
        Assert.False(world.Scene.HasPopup());
        // A confirmed reset turns 12 into 0 and removes the star key; a declined one leaves both
        // as they were.
        Assert.Equal(reset ? 0 : 12, world.Store.GetInt(PrefKeys.NEXT_LEVEL));
        Assert.Equal(!reset, world.Store.HasKey(PrefKeys.LevelStars(3)));
    }

    /// <summary>
    /// The alert text is wrapped to fit its card, so the test compares words and measures lines
    /// instead of expecting the constant unchanged.
    /// </summary>
    [Theory]
    [InlineData("HelpButton", "Help", SettingsPopup.HELP_TEXT)]
    [InlineData("InfoButton", "About", SettingsPopup.ABOUT_TEXT)]
    public void Help_and_about_stack_an_alert_over_the_settings_which_stay_open_when_it_closes(string button, string title, string text)
    {
        var world = WithSettings(0, 1, 1, 1);
        var settings = world.Open<SettingsPopup>(SettingsPopup.PATH);

        world.Click(settings, button);
        world.Host.Advance(0.5f);

        // The alert is added to the settings rather than replacing them, and each of the two
        // popups has its own panel.
        Assert.Equal(2, world.Scene.currentPopups.Count);
        Assert.Equal(2, world.Scene.currentPanels.Count);
        var alert = PopupWorld.Top<AlertPopup>(world.Scene);
        Assert.Equal(title, alert.titleText!.text);

        // The same words, in lines that fit the card.
        var shown = alert.bodyText!.text;
        // Wrapping may only move line breaks, so the sequence of words must match exactly.
        Assert.Equal(Words(text), Words(shown));
        var room = alert.bodyText.rectTransform.sizeDelta;
        var size = alert.bodyText.fontSize;
        var lines = shown.Split('\n');
        // Estimates a line's width as its letters times the font size times LETTER_WIDTH, and
        // requires it to fit the text box.
        Assert.All(lines, line => Assert.True(line.Length * size * TextWrap.LETTER_WIDTH <= room.X, $"'{line}' fits {room.X}"));
        // The first line takes one font size of height and each further one adds LINE_SPACING
        // times the size, so three lines need size * (1 + 2 * LINE_SPACING).
        Assert.True(size * (1f + (TextWrap.LINE_SPACING * (lines.Length - 1))) <= room.Y, $"{lines.Length} lines at {size} fit {room.Y}");
        // The text's own first line must stay whole and end where it did. The added line break
        // lets the comparison work even if the shown text has only one line.
        Assert.StartsWith(text.Split('\n')[0] + "\n", shown + "\n", StringComparison.Ordinal);

        world.Click(alert, "OkButton");
        // No time passes after the click: the alert leaves the popup list at once and the settings
        // remain the only entry.
        Assert.Same(settings.gameObject, Assert.Single(world.Scene.currentPopups));
        Assert.Equal(1, world.Store.GetInt(PrefKeys.SOUND_ENABLED));
    }

    [Fact]
    public void The_licences_link_opens_the_shipped_page_in_the_browser_and_nothing_when_it_is_missing()
    {
        var world = WithSettings(0, 1, 1, 1);
        // A real file is needed because the popup behaves differently once it is missing. The GUID
        // keeps test runs from sharing a name.
        var page = Path.Combine(Path.GetTempPath(), $"licenses-{Guid.NewGuid():N}.html");
        File.WriteAllText(page, "<html></html>");
        try
        {
            GameApp.Current.LicensesPage = new Uri(page).AbsoluteUri;
            var popup = world.Open<SettingsPopup>(SettingsPopup.PATH);
            world.Click(popup, "LicensesLink");

            Assert.Equal(new Uri(page), Assert.Single(world.Shell.Opened));
            // Opening the browser leaves the settings on top; no alert is stacked over them.
            Assert.Same(popup.gameObject, world.Scene.currentPopups.Peek());

            // The address is still set but its file is gone, so the second click must add nothing
            // and the shell's list keeps its single entry.
            File.Delete(page);
            world.Click(popup, "LicensesLink");
            Assert.Single(world.Shell.Opened);
        }
        finally
        {
            // GameApp.Current is reached statically, so the page is cleared to keep it from
            // reaching another test. File.Delete accepts a file that is already gone, as it is
            // here when the test passes.
            GameApp.Current.LicensesPage = null;
            File.Delete(page);
        }
    }

    /// <summary>
    /// Covers both routes to a page: the licences open straight from the settings, the help page
    /// only through the help alert.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_browser_opener_the_licences_and_the_help_page_say_where_their_file_is(bool help)
    {
        var world = WithSettings(0, 1, 1, 1);
        world.Shell.HasOpener = false;
        // The file sits two folders deep, in a unique folder and then "pages", which is why the
        // cleanup goes up two levels to remove the whole tree.
        var page = Path.Combine(Path.GetTempPath(), $"page-{Guid.NewGuid():N}", "pages", help ? "help.html" : "licenses.html");
        Directory.CreateDirectory(Path.GetDirectoryName(page)!);
        File.WriteAllText(page, "<html></html>");
        try
        {
            // Both addresses point to the same file, but each row only follows one of them.
            GameApp.Current.LicensesPage = GameApp.Current.HelpPage = new Uri(page).AbsoluteUri;
            var settings = world.Open<SettingsPopup>(SettingsPopup.PATH);
            if (help)
            {
                world.Click(settings, "HelpButton");
                world.Host.Advance(0.5f);
                // Help takes a second click: the help alert opens first, and its action button
                // asks for the page.
                world.Click(PopupWorld.Top<AlertPopup>(world.Scene), "ActionButton");
            }
            else
            {
                world.Click(settings, "LicensesLink");
            }

            world.Host.Advance(0.6f);
            var alert = PopupWorld.Top<AlertPopup>(world.Scene);
            Assert.Equal(help ? SettingsPopup.HELP_TITLE : SettingsPopup.LICENSES_TITLE, alert.titleText!.text);
            var said = alert.bodyText!.text;
            // The path may be broken across lines to fit the alert, so line breaks are taken out
            // before looking for it.
            Assert.Contains(page, said.Replace("\n", "", StringComparison.Ordinal), StringComparison.Ordinal);
            // Only the first word is compared, which wrapping cannot split at a space.
            Assert.StartsWith(SettingsPopup.NO_BROWSER_TEXT.Split(' ')[0], said, StringComparison.Ordinal);
            Assert.Empty(world.Shell.Opened);
        }
        finally
        {
            GameApp.Current.LicensesPage = GameApp.Current.HelpPage = null;
            Directory.Delete(Path.GetDirectoryName(Path.GetDirectoryName(page))!, recursive: true);
        }
    }

    /// <summary>
    /// Checks the folder the tests run from, so a page that the build does not copy into resources
    /// fails here and not when a player clicks the link.
    /// </summary>
    [Theory]
    [InlineData(SettingsPopup.LICENSES_FILE)]
    [InlineData(SettingsPopup.HELP_FILE)]
    public void The_shipped_pages_are_where_the_app_looks_for_them(string file)
    {
        var resources = Path.Combine(AppContext.BaseDirectory, "resources");
        Assert.True(File.Exists(Path.Combine(resources, file)), file + " is not copied next to the program");
    }

    /// <summary>
    /// Opens the help twice, without and then with a page, in one world. The settings are closed in
    /// between and opened afresh once the page is set.
    /// </summary>
    [Fact]
    public void The_help_alert_offers_the_shipped_help_page_and_only_ok_without_one()
    {
        var world = WithSettings(0, 1, 1, 1);
        var page = Path.Combine(Path.GetTempPath(), $"help-{Guid.NewGuid():N}.html");
        File.WriteAllText(page, "<html></html>");
        try
        {
            GameApp.Current.HelpPage = null;
            var settings = world.Open<SettingsPopup>(SettingsPopup.PATH);
            world.Click(settings, "HelpButton");
            world.Host.Advance(0.5f);
            // The action button still exists in the alert but is inactive, which is why it can be
            // found.
            Assert.False(PopupWorld.Find(PopupWorld.Top<AlertPopup>(world.Scene), "ActionButton").activeSelf);
            world.Click(PopupWorld.Top<AlertPopup>(world.Scene), "OkButton");
            world.Host.Advance(0.6f);
            world.Click(settings, "CloseButton");
            world.Host.Advance(0.6f);

            GameApp.Current.HelpPage = new Uri(page).AbsoluteUri;
            settings = world.Open<SettingsPopup>(SettingsPopup.PATH);
            world.Click(settings, "HelpButton");
            world.Host.Advance(0.5f);
            var help = PopupWorld.Top<AlertPopup>(world.Scene);
            Assert.Equal(SettingsPopup.HELP_PAGE_BUTTON, PopupWorld.Text(help, "ActionButton", "Label"));
            world.Click(help, "ActionButton");
            world.Host.Advance(0.6f);
            Assert.Equal(new Uri(page), Assert.Single(world.Shell.Opened));
            // Going to the page closes the help alert as well, leaving the settings alone.
            Assert.Same(settings.gameObject, Assert.Single(world.Scene.currentPopups));
        }
        finally
        {
            GameApp.Current.HelpPage = null;
            File.Delete(page);
        }
    }

    /// <summary>
    /// Splits at spaces and line breaks alike and drops empty pieces, so "a b\nc" and "a\nb c" give
    /// the same three words.
    /// </summary>
    private static string[] Words(string text) => text.Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The Google button is followed through logout, login, logout and login again; a label must be
    /// right directly after its click, before any time is advanced.
    /// </summary>
    [Fact]
    public void The_account_buttons_answer_at_once_facebook_not_connected_and_games_sign_in_and_out()
    {
        var world = WithSettings(0, 1, 1, 1);
        var popup = world.Open<SettingsPopup>(SettingsPopup.PATH);
        Assert.Equal("Facebook Login", PopupWorld.Text(popup, "FacebookButton", "Label"));
        // Without a backend the games service signed in to the local profile at the start.
        Assert.Equal("Google Logout", PopupWorld.Text(popup, "GoogleButton", "Label"));
        world.Click(popup, "GoogleButton");
        Assert.Equal("Google Login", PopupWorld.Text(popup, "GoogleButton", "Label"));

        world.Click(popup, "FacebookButton");
        // The failed login leaves the button as it was: same label, still usable, same sprite and
        // nothing stored as connected.
        Assert.Equal("Facebook Login", PopupWorld.Text(popup, "FacebookButton", "Label"));
        Assert.True(popup.facebookButton!.interactable);
        Assert.Same(popup.facebookSprite, popup.facebookImage!.sprite);
        Assert.Equal(0, world.Store.GetInt(PrefKeys.FACEBOOK));

        // The player is told so over the settings.
        world.Host.Advance(0.5f);
        var notice = PopupWorld.Top<AlertPopup>(world.Scene);
        // The notice is wrapped for the alert, so its line breaks are turned back into spaces
        // before comparing.
        Assert.Equal(PlayfabManager.NOT_CONNECTED_TEXT, notice.bodyText!.text.Replace('\n', ' '));
        world.Click(notice, "OkButton");
        world.Host.Advance(0.6f);

        world.Click(popup, "GoogleButton");
        Assert.Equal("Google Logout", PopupWorld.Text(popup, "GoogleButton", "Label"));
        Assert.True(popup.googleButton!.interactable);
        Assert.Same(popup.googleSprite, popup.googleImage!.sprite);
        // Login and block move together: signed in is (1, 0), and signing out by hand turns it
        // into (0, 1).
        Assert.Equal((1, 0), (world.Store.GetInt(PrefKeys.GOOGLE), world.Store.GetInt(PrefKeys.GOOGLE_BLOCK)));

        world.Click(popup, "GoogleButton");
        Assert.Equal("Google Login", PopupWorld.Text(popup, "GoogleButton", "Label"));
        Assert.Equal((0, 1), (world.Store.GetInt(PrefKeys.GOOGLE), world.Store.GetInt(PrefKeys.GOOGLE_BLOCK)));

        // A second opening shows the state the services are in.
        world.Click(popup, "GoogleButton");
        world.Click(popup, "CloseButton");
        var again = world.Open<SettingsPopup>(SettingsPopup.PATH);
        Assert.Equal("Google Logout", PopupWorld.Text(again, "GoogleButton", "Label"));
    }

    /// <summary>
    /// The popup is opened over a probe scene, since only a scene that implements
    /// ISettingsAwareScene can be asked to refresh.
    /// </summary>
    [Fact]
    public void Saving_asks_a_scene_that_shows_settings_to_refresh_its_buttons()
    {
        var world = WithSettings(0, 1, 1, 1);
        var canvas = Canvas.Create("HomeCanvas", 50);
        var obj = new GameObject("HomeScene");
        // The object stays inactive until its canvas is set, so the probe never becomes active
        // without one.
        obj.SetActive(false);
        var home = obj.AddComponent<HomeProbe>();
        home.canvas = canvas;
        obj.SetActive(true);
        world.Host.Step();

        var popup = world.Open<SettingsPopup>(SettingsPopup.PATH, home);
        world.Click(popup, "SaveButton");

        // Exactly one refresh: none would leave the scene's buttons stale, and two would mean the
        // save notifies twice.
        Assert.Equal(1, home.refreshes);
    }

    /// <summary>
    /// Stands in for a scene with settings buttons and only counts the requests.
    /// </summary>
    private sealed class HomeProbe : BaseScene, ISettingsAwareScene
    {
        public int refreshes;

        public void UpdateButtons() => refreshes++;
    }
}
