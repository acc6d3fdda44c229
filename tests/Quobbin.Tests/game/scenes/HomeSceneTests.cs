/*
 * Checks the home scene from its start to its handling of a damaged store. Most tests prepare a
 * preference store, start the scene in a SceneWorld, send clicks or keys, step the host by hand so
 * that popups and fades can run, and then read back both the scene and the store. The store must
 * be filled before Start, because the gift, the social button and the notices are settled from it
 * as the scene comes up. Tests that are not about the gift may write today's ticks to LAST_PLAYED,
 * which keeps the gift popup from lying on top. Tests about restarts and damage use a real SQLite
 * store in a temporary folder and delete the folder in a finally block.
 */
using Quobbin.Art;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Platform;
using Quobbin.Platform.Storage;
using Quobbin.Templates;
using Xunit;

namespace Quobbin.Tests.Game.Scenes;

public class HomeSceneTests
{
    /// <summary>
    /// Local midnight of the day the tests play on. A started home scene is expected to store
    /// exactly these ticks, so the clock inside SceneWorld has to stand on this same day; change
    /// one and the other must follow.
    /// </summary>
    private static readonly DateTime Today = new(2026, 12, 23, 0, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// The columns are the last played day relative to Today, the time of the start, and the two
    /// expected answers. The rows at 00:00 and 23:59 show that calendar days count and not elapsed
    /// hours. A last day in the future (3), as after a clock set back, gives no gift.
    /// </summary>
    [Theory]
    [InlineData(null, "10:00", true, false)]
    [InlineData(-1, "10:00", true, true)]
    [InlineData(-1, "00:00", true, true)]
    [InlineData(-1, "23:59", true, true)]
    [InlineData(-2, "10:00", true, false)]
    [InlineData(-30, "10:00", true, false)]
    [InlineData(0, "10:00", false, false)]
    [InlineData(3, "10:00", false, false)]
    public void The_gift_comes_on_the_first_start_of_a_day_and_is_consecutive_only_the_day_after(int? lastPlayedDay, string time, bool gift, bool consecutive)
    {
        // A null day becomes 0 ticks, which stands for a player with no stored day; -1 becomes
        // midnight of 22 December.
        var lastPlayed = lastPlayedDay is { } d ? Today.AddDays(d).Ticks : 0L;
        var now = Today + TimeSpan.Parse(time, System.Globalization.CultureInfo.InvariantCulture);

        var decision = DailyGift.Decide(lastPlayed, now);

        Assert.Equal(gift, decision.Gift);
        Assert.Equal(consecutive, decision.Consecutive);
        // The decision carries midnight and not the moment of the start, so a start at 23:59 still
        // yields the ticks of 23 December 00:00.
        Assert.Equal(Today.Ticks, decision.Today);
    }

    /// <summary>
    /// The second column is the full set of boosters that may come up. The day after the last one
    /// swaps Dynamite for VerticalBomb; a first start or a gap of two days draws from
    /// HorizontalBomb and Dynamite; the same day or a later one gives an empty set.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { BoosterType.HorizontalBomb, BoosterType.Dynamite })]
    [InlineData(-1, new[] { BoosterType.HorizontalBomb, BoosterType.VerticalBomb })]
    [InlineData(-2, new[] { BoosterType.HorizontalBomb, BoosterType.Dynamite })]
    [InlineData(0, new BoosterType[0])]
    [InlineData(2, new BoosterType[0])]
    public void A_start_of_the_home_scene_offers_the_gift_of_its_day_rule_and_moves_the_last_day_to_today(int? lastPlayedDay, BoosterType[] possible)
    {
        // Gathers what the seeds give, since one start shows a single booster and cannot reveal
        // both candidates.
        var seen = new HashSet<BoosterType>();
        for (var seed = 1; seed <= 12; seed++)
        {
            // A fresh world for each seed also means a fresh store; with a shared one the first
            // start would move the last day to today and later seeds would get no gift.
            using var world = new SceneWorld(seed);
            if (lastPlayedDay is { } d)
            {
                // For null the key is left unset rather than written as 0, so the scene meets a
                // store that has no last day at all.
                world.World.Store.SetLong(PrefKeys.LAST_PLAYED, Today.AddDays(d).Ticks);
            }

            world.Start(SceneTemplates.HOME_SCENE);

            // This holds without a gift too: with 2 the store begins at 25 December and is still
            // brought back to 23 December.
            Assert.Equal(Today.Ticks, world.World.Store.GetLong(PrefKeys.LAST_PLAYED));
            if (world.Home.giftButton is { } button)
            {
                seen.Add(button.boosterType);
            }
        }

        // Over a dozen seeds both candidates come up, and nothing else ever does.
        Assert.Equal(possible.OrderBy(b => b), seen.OrderBy(b => b));
    }

    [Fact]
    public void Coming_back_from_the_map_on_the_same_day_gives_no_second_gift()
    {
        // The store has no last day yet, so this start is a first start and must offer a gift.
        using var world = new SceneWorld();
        world.Start(SceneTemplates.HOME_SCENE);
        Assert.NotNull(world.Home.giftButton);

        // The gift is collected first: one left uncollected stays owed and comes back.
        world.Host.PressKey(KeyCode.Escape);
        // Gives the popup time to close and the gift to be collected before the scene is left.
        world.Host.Step(40);
        // Going to the map and back builds the home scene anew. It then finds today as the last
        // day and no gift owed, so both reasons for offering one are gone.
        world.Visit(SceneTemplates.LEVEL_SCENE);
        world.Visit(SceneTemplates.HOME_SCENE);

        Assert.Null(world.Home.giftButton);
    }

    /// <summary>How the first run ends the gift popup: its Collect button, the back key, or not at all (the app quits or is killed).</summary>
    [Theory]
    [InlineData("collect", true)]
    [InlineData("back key", true)]
    [InlineData("quit", false)]
    public void The_gift_stays_owed_across_a_restart_of_the_store_until_it_is_collected(string ending, bool collected)
    {
        // A real folder is needed because the second half of the test reads what the first half
        // left on disk.
        var dir = Directory.CreateTempSubdirectory("quobbin-gift-").FullName;
        try
        {
            // Declared outside the inner block so that the second run can compare its offer with
            // the first one. The block itself ends the first world before the store is opened
            // again.
            BoosterType gifted;
            {
                var store = SqlitePreferenceStore.Open(dir, new RecordingLogSink());
                using var world = new SceneWorld(store: store);
                world.Start(SceneTemplates.HOME_SCENE);
                gifted = world.Home.giftButton!.boosterType;
                // Lets the popup come up before it gets a click or a key.
                world.Host.Step(30);
                if (ending == "collect")
                {
                    world.Host.Click(GiftPopup(world).transform.Find("Card")!.Find("GiftButton")!.gameObject);
                }
                else if (ending == "back key")
                {
                    world.Host.PressKey(KeyCode.Escape);
                }

                // One second covers the closing of the popup, after which the booster must be in
                // the store. In the quit row nothing was pressed, so the count is still 0.
                world.Host.Advance(1f);
                Assert.Equal(collected ? 1 : 0, store.GetInt(PrefKeys.NumBoosters(gifted)));

                // A quit leaves the store as a kill would: nothing more is written on the way out.
                if (collected)
                {
                    store.Dispose();
                }
            }

            // The next start, the same day, in a new store on the same folder.
            using var reopened = SqlitePreferenceStore.Open(dir, new RecordingLogSink());
            // The world gets a seed of its own, so the same booster turning up again points to the
            // owed gift read from the store rather than to a repeated draw.
            using var again = new SceneWorld(seed: 99, store: reopened);
            again.Start(SceneTemplates.HOME_SCENE);
            // After a collected gift there is no button, because the day has been played and
            // nothing is owed. After a quit the day has been played as well, yet the very same
            // booster must be offered.
            Assert.Equal(collected ? null : gifted, again.Home.giftButton?.boosterType);
            Assert.Equal(collected ? 1 : 0, reopened.GetInt(PrefKeys.NumBoosters(gifted)));

            // Collected at last, it is gone for good.
            again.Host.Step(30);
            // In the quit row this collects the owed gift. In the collected rows no gift popup is
            // open, so the key merely asks about leaving and must not add a booster.
            again.Host.PressKey(KeyCode.Escape);
            again.Host.Advance(1f);
            // The count is 1 on both paths: 1 from the first run plus 0 now, or 0 from the first
            // run plus 1 now. A 2 would mean that the gift was paid twice.
            Assert.Equal(1, reopened.GetInt(PrefKeys.NumBoosters(gifted)));
            Assert.False(reopened.HasKey(PrefKeys.GIFT_OWED));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Takes the popup on top of the scene's stack, so it may be called only while the gift popup
    /// is open and uncovered; Peek throws on an empty stack.
    /// </summary>
    private static Quobbin.Game.Popups.BuyBoostersPopup GiftPopup(SceneWorld world)
        => world.Home.currentPopups.Peek().GetComponent<Quobbin.Game.Popups.BuyBoostersPopup>()!;

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_social_button_shows_only_without_a_linked_login_and_is_busy_until_the_answer(int linked, bool shown)
    {
        using var world = new SceneWorld();
        world.SetInt(PrefKeys.FACEBOOK, linked);
        world.Start(SceneTemplates.HOME_SCENE);
        var home = world.Home;
        Assert.Equal(shown, home.facebookButton!.gameObject.activeSelf);
        if (!shown)
        {
            return;
        }

        // Clears the picture first, so that finding facebookSprite there afterwards shows that the
        // press put it back and not that it was left untouched.
        home.facebookImage!.sprite = null;
        home.OnFacebookButtonPressed();

        // Without a social client the answer is "not connected" at once: ready again, still shown.
        Assert.True(home.facebookButton.interactable);
        Assert.True(home.facebookButton.gameObject.activeSelf);
        Assert.Same(home.facebookSprite, home.facebookImage.sprite);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Connect_without_the_social_settings_says_not_connected_on_screen(bool fromSettings)
    {
        using var world = new SceneWorld();
        world.SetInt(PrefKeys.FACEBOOK, 0);
        // With today as the last day no gift popup opens, so the connect button is free to be
        // clicked and the alert read later is the one this test caused.
        world.World.Store.SetLong(PrefKeys.LAST_PLAYED, Today.Ticks);
        world.Start(SceneTemplates.HOME_SCENE);
        if (fromSettings)
        {
            world.Home.OpenPopup<Quobbin.Game.Popups.SettingsPopup>(Quobbin.Game.Popups.SettingsPopup.PATH);
            // Waits for the settings popup to finish opening before its button is clicked.
            world.Host.Advance(0.6f);
            world.Host.Click(world.Home.currentPopups.Peek().transform.Find("Card")!.Find("FacebookButton")!.gameObject);
        }
        else
        {
            world.Host.Click(world.Home.facebookButton!.gameObject);
        }

        world.Host.Advance(0.8f);
        // Peek must find the alert on top even when the settings popup was the starting point. If
        // another popup were there, GetComponent would give null and the next check would fail.
        var alert = world.Home.currentPopups.Peek().GetComponent<Quobbin.Game.Popups.AlertPopup>();
        Assert.NotNull(alert);
        Assert.Equal(PlayfabManager.CONNECT_TITLE, alert.titleText!.text);
        Assert.StartsWith("Not connected", alert.bodyText!.text, StringComparison.Ordinal);
        // A failed attempt must leave the stored link at 0, or the social button would stay hidden
        // at the next start.
        Assert.Equal(0, world.GetInt(PrefKeys.FACEBOOK));
    }

    [Fact]
    public void The_back_key_asks_to_leave_and_then_closes_that_question()
    {
        using var world = new SceneWorld();
        world.SetInt(PrefKeys.FACEBOOK, 1);
        world.World.Store.SetLong(PrefKeys.LAST_PLAYED, Today.Ticks);
        world.Start(SceneTemplates.HOME_SCENE);

        world.Host.PressKey(KeyCode.Escape);
        world.Host.Step(2);
        Assert.Equal([HomeScene.EXIT_APP_POPUP], world.Popups);
        Assert.True(world.Home.HasPopup());

        world.Host.PressKey(KeyCode.Escape);
        // Forty steps cover the closing animation; HasPopup is read only after it has ended.
        world.Host.Step(40);
        Assert.False(world.Home.HasPopup());
        // The world's list still holds one entry although no popup is open, so it records what was
        // opened. The second key press therefore closed the question and did not open another.
        Assert.Single(world.Popups);
    }

    [Fact]
    public void Play_fades_to_the_map_and_the_sound_switch_flips_the_stored_setting_and_its_icon()
    {
        using var world = new SceneWorld();
        world.World.Store.SetLong(PrefKeys.LAST_PLAYED, Today.Ticks);
        world.Start(SceneTemplates.HOME_SCENE);
        var home = world.Home;

        world.Host.Click(home.soundButton!.gameObject);
        world.Host.Step(10);
        // The stored setting starts out as on, so one click turns it to 0.
        Assert.Equal(0, world.GetInt(PrefKeys.SOUND_ENABLED));
        Assert.Same(GameArt.SoundOff, home.soundIcon!.image!.sprite);

        world.Host.Click(GameObject.Find("PlayButton")!);
        // After 0.3 seconds the fade is still running and the home scene must be the active one;
        // after 1.5 seconds in all the map must have replaced it.
        world.Host.Advance(0.3f);
        Assert.Equal(SceneTemplates.HOME_SCENE, world.Host.Engine.ActiveSceneName);
        world.Host.Advance(1.2f);
        Assert.Equal(SceneTemplates.LEVEL_SCENE, world.Host.Engine.ActiveSceneName);
    }

    [Fact]
    public void The_sound_and_music_icons_follow_a_change_made_in_the_settings_popup()
    {
        using var world = new SceneWorld();
        world.World.Store.SetLong(PrefKeys.LAST_PLAYED, Today.Ticks);
        world.Start(SceneTemplates.HOME_SCENE);
        var home = world.Home;
        home.OnSettingsButtonPressed();
        world.Host.Step(3);
        var settings = home.currentPopups.Peek().GetComponent<Quobbin.Game.Popups.SettingsPopup>()!;

        settings.soundSlider!.value = 0;
        settings.musicSlider!.value = 0;
        // The values are checked after the popup has closed, and the icons are read from the home
        // scene behind it, so the change has to reach both the store and that scene.
        settings.OnCloseButtonPressed();
        world.Host.Advance(1f);

        Assert.Equal((0, 0), (world.GetInt(PrefKeys.SOUND_ENABLED), world.GetInt(PrefKeys.MUSIC_ENABLED)));
        Assert.Same(GameArt.SoundOff, home.soundIcon!.image!.sprite);
        Assert.Same(GameArt.MusicOff, home.musicIcon!.image!.sprite);
    }

    /// <summary>
    /// The columns are the scene named at launch, the level named at launch, and the scene that
    /// opens. A level by itself leads to the game scene, and with neither given the home scene
    /// opens.
    /// </summary>
    [Theory]
    [InlineData(null, null, SceneTemplates.HOME_SCENE)]
    [InlineData(null, 1, SceneTemplates.GAME_SCENE)]
    [InlineData(SceneTemplates.LEVEL_SCENE, null, SceneTemplates.LEVEL_SCENE)]
    public void The_app_opens_on_the_home_scene_unless_a_level_or_a_scene_is_named(string? scene, int? level, string expected)
    {
        var world = new GameWorld();
        // The row that names level 1 needs that level installed before the app starts. The active
        // scene is then read without a step, so Install must have it in place on return.
        world.AddLevel(1, GameWorld.Level(1, ["1 2 1", "2 1 2", "1 2 1"]));
        GameApp.Install(world.Host.Engine, new GameLaunch { Scene = scene, Level = level });
        Assert.Equal(expected, world.Host.Engine.ActiveSceneName);
    }

    [Fact]
    public void A_store_that_cannot_save_shows_a_notice_on_the_home_scene_until_saving_works_again()
    {
        // Names a folder that does not exist yet; the first Open has to create it.
        var dir = Path.Combine(Path.GetTempPath(), "quobbin-home-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Writes a value with an ordinary store and closes it, so that the store opened next
            // has something to read while it cannot write.
            using (var seed = SqlitePreferenceStore.Open(dir, new RecordingLogSink()))
            {
                seed.SetInt(PrefKeys.NEXT_LEVEL, 7);
            }

            // The callback below captures this variable, not its value, so setting it to false
            // later changes what happens to connections opened from then on.
            var readOnly = true;
            using var store = SqlitePreferenceStore.Open(dir, new RecordingLogSink(), null, connection =>
            {
                if (readOnly)
                {
                    using var command = connection.CreateCommand();
                    // SQLite then refuses writes on this connection while reads go on, which
                    // imitates a read-only folder on any platform. The setting belongs to the
                    // connection and nothing here turns it off, so saving can work again only
                    // through a new connection.
                    command.CommandText = "PRAGMA query_only = 1";
                    command.ExecuteNonQuery();
                }
            });
            using var world = new SceneWorld(store: store);
            world.Start(SceneTemplates.HOME_SCENE);
            var notice = world.Home.saveNotice!;

            Assert.True(notice.gameObject.activeInHierarchy);
            Assert.Equal("Progress can't be saved: the data folder is read-only", notice.text);
            // The stored level is still read correctly: the notice concerns saving and not the
            // progress already on disk.
            Assert.Equal(7, store.GetInt(PrefKeys.NEXT_LEVEL));

            readOnly = false;
            // Any change to a setting would do; the press makes the store write again, and the
            // step lets the scene notice the success and hide the notice.
            world.Home.OnSoundButtonPressed();
            world.Host.Step();
            Assert.False(notice.gameObject.activeInHierarchy);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>A store file the home screen finds unreadable: an empty one, or one whose free list is damaged though its rows read.</summary>
    [Theory]
    [InlineData(false, "Your saved progress could not be read. The old file is kept as {aside}")]
    [InlineData(true, "Your saved progress was damaged: 3 saved entries were recovered. The old file is kept as {aside}")]
    public void A_store_found_unreadable_is_told_on_the_home_scene_with_what_was_recovered_and_where_the_old_file_is(bool rowsReadable, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("quobbin-home-").FullName;
        try
        {
            var path = Path.Combine(dir, SqlitePreferenceStore.FILE_NAME);
            if (rowsReadable)
            {
                // The inner braces close the store before its file is opened for writing below.
                using (var seed = SqlitePreferenceStore.Open(dir, new RecordingLogSink()))
                {
                    // These three writes are the 3 entries the expected message counts; adding
                    // another one here means changing that number too.
                    seed.SetInt(PrefKeys.NEXT_LEVEL, 7);
                    seed.SetInt(PrefKeys.LevelStars(6), 3);
                    seed.SetInt(PrefKeys.LevelScore(6), 4200);
                }

                // The free list (header bytes 32 to 39) points past the end: only the integrity check sees it.
                using var file = File.OpenWrite(path);
                // Overwrites eight bytes of the header and leaves the rest, so the saved rows
                // remain readable and can be recovered. The file is closed at the end of this
                // branch, before the store opens it.
                file.Position = 32;
                file.Write([0x00, 0x0f, 0xff, 0xff, 0x00, 0x00, 0x00, 0x01]);
            }
            else
            {
                // A file of zero length holds no rows, so nothing can be recovered and the level
                // later reads as 0.
                File.WriteAllBytes(path, []);
            }

            // The clock supplies the suffix of the kept file: 31 December 2026 at 18:40:05 becomes
            // 20261231-184005.
            var clock = new ManualLocalClock(new DateTime(2026, 12, 31, 18, 40, 5));
            using var store = SqlitePreferenceStore.Open(dir, new RecordingLogSink(), clock);
            using var world = new SceneWorld(store: store);
            world.Start(SceneTemplates.HOME_SCENE);
            var notice = world.Home.recoveryNotice!;

            Assert.True(notice.gameObject.activeInHierarchy);
            // Line breaks in the notice are turned into spaces, so the check covers its words and
            // path and not where the text wraps.
            Assert.Equal(expected.Replace("{aside}", path + ".corrupt-20261231-184005", StringComparison.Ordinal), notice.text.ReplaceLineEndings(" "));
            Assert.Equal(rowsReadable ? 7 : 0, store.GetInt(PrefKeys.NEXT_LEVEL));
            // The store put in place of the unreadable one can save, so the two notices must not
            // appear together.
            Assert.False(world.Home.saveNotice!.gameObject.activeInHierarchy);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
