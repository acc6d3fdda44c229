using System.Globalization;
using Quobbin.Game.Common;
using Quobbin.Tests.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Game.UI;
using Quobbin.Platform;
using Quobbin.Templates;
using Xunit;

namespace Quobbin.Tests.Game.Scenes;

/// <summary>
/// A window with nothing new to show sleeps until the engine says something is due, so whatever
/// follows the clock must say when it changes next: run here on the headless host's idle frames.
/// </summary>
public class StillScreenTests
{
    /// <summary>
    /// Local midnight, stored as the last day played in the home screen test.
    /// </summary>
    private static readonly DateTime Today = new(2026, 12, 23, 0, 0, 0, DateTimeKind.Local);

    [Fact]
    public void The_lives_countdown_on_the_map_shows_each_second_on_time_between_the_bobs_steps()
    {
        using var world = new SceneWorld();
        world.SetInt(PrefKeys.FEEDBACK, 1);
        world.SetInt(PrefKeys.NUM_LIVES, 3);
        world.World.Store.SetString(PrefKeys.NEXT_LIFE_TIME, world.World.Clock.Now.AddSeconds(90).Ticks.ToString(CultureInfo.InvariantCulture));
        world.Start(SceneTemplates.LEVEL_SCENE);
        // Lets the opening of the map pass, so that only the countdown and the bobbing avatar are
        // measured.
        world.Host.Advance(1.5f);
        var bar = GameObject.Find("LivesBar")!.GetComponent<BuyLivesBar>()!;
        var changes = new List<(double Time, string Text)>();
        var shown = bar.timeToNextLifeText!.text;
        var avatar = world.Map.avatar!.transform;
        var lift = avatar.animOffset;
        var idleFrames = 0;

        var frames = world.Host.Idle(5.5, () =>
        {
            var ticked = bar.timeToNextLifeText.text != shown;
            if (ticked)
            {
                shown = bar.timeToNextLifeText.text;
                changes.Add((world.Host.GameTime, shown));
            }

            // Counts a frame in which neither the text nor the avatar's offset changed. The
            // comparison has to come before lift is updated on the next line.
            idleFrames += ticked || avatar.animOffset != lift ? 0 : 1;
            lift = avatar.animOffset;
        });

        // A span of 5.5 s holds five or six whole-second ticks, depending on where in a second it
        // begins.
        Assert.InRange(changes.Count, 5, 6);
        for (var i = 1; i < changes.Count; i++)
        {
            // The prefix makes the text hours, minutes and seconds; without it, 01:28 would parse
            // as 1 h 28 min. With it, 01:28 is 88 s, and one second less must be shown next as
            // 01:27.
            Assert.Equal(LivesSystem.FormatTimeLeft(TimeSpan.Parse("00:" + changes[i - 1].Text, CultureInfo.InvariantCulture) - TimeSpan.FromSeconds(1)), changes[i].Text);
            // A tenth of a millisecond is far less than a display frame, so the host has to wake
            // at the due moment itself.
            Assert.InRange(changes[i].Time - changes[i - 1].Time, 1.0 - 1e-4, 1.0 + 1e-4);
        }

        // The avatar's pixel steps and the ticks, not a frame per display refresh, and no frame for nothing.
        Assert.True(world.Map.avatar.floating);
        // At least the five ticks, and at most a quarter of the 330 frames that 60 per second
        // would give: 82.5.
        Assert.InRange(frames, 5, 5.5 * 60 / 4);
        Assert.Equal(0, idleFrames);
    }

    [Fact]
    public void The_home_screen_with_full_lives_and_no_popup_has_nothing_due_and_runs_no_frame()
    {
        using var world = new SceneWorld();
        // This value and the last day played set up a visit in which no popup opens, which the
        // HasPopup check confirms before anything is measured.
        world.SetInt(PrefKeys.FACEBOOK, 1);
        world.World.Store.SetLong(PrefKeys.LAST_PLAYED, Today.Ticks);
        world.Start(SceneTemplates.HOME_SCENE);
        world.Host.Advance(2f);
        Assert.False(world.Home.HasPopup());

        Assert.Equal(double.PositiveInfinity, world.Host.Engine.SecondsUntilDue());
        Assert.Equal(0, world.Host.Idle(60));
    }

    [Fact]
    public void The_lives_popup_counts_down_on_a_sleeping_window_and_stops_asking_once_lives_are_full()
    {
        // One life short of the full five, with the next due in 8 s, so the 30 s below run well
        // past the moment it arrives.
        var world = new EconomyWorld(w =>
        {
            w.Store.SetInt(PrefKeys.NUM_LIVES, 4);
            w.Store.SetString(PrefKeys.NEXT_LIFE_TIME, w.DueText(8));
        });
        var scene = world.Scene();
        scene.OpenPopup<BuyLivesPopup>(BuyLivesPopup.PATH);
        var popup = world.OpenedPopup<BuyLivesPopup>(scene);
        var texts = new List<string>();

        world.Host.Idle(30, () =>
        {
            // Keeps a text only when it differs from the last one kept; on the empty list
            // LastOrDefault gives null, so the first text gets in.
            if (texts.LastOrDefault() != popup.timeToNextLifeText!.text)
            {
                texts.Add(popup.timeToNextLifeText.text);
            }
        });

        // Opening the popup takes some of the 8 s, so the first texts are not fixed and the
        // comparison starts at 00:03.
        Assert.Equal(["00:03", "00:02", "00:01", "FULL"], texts.Skip(texts.IndexOf("00:03")));
        Assert.Equal(5, world.StoredLives);
        Assert.Equal(double.PositiveInfinity, world.Host.Engine.SecondsUntilDue());
    }

    /// <summary>A board left alone: the dead-board check after 1.5 s, a hint after 5 s, each on time on a sleeping window.</summary>
    [Theory]
    [InlineData(new[] { "1 2 3", "2 3 1", "3 1 1" }, "hint", 5.0)]
    [InlineData(new[] { "1 2", "2 1" }, "regenerating", 1.5)]
    public void A_board_left_alone_acts_after_its_idle_delay_on_a_sleeping_window(string[] rows, string what, double delay)
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, rows));
        var scene = world.Play(1);
        world.Host.Idle(1);
        // The timers already ran while the level opened and during the idle second, so that time
        // is taken off: with 1.0 s on accTime, a 5 s hint is due 4.0 s from now.
        var due = world.Host.GameTime + delay - (what == "hint" ? scene.accTime : scene.accTimeMoves);
        double? seen = null;
        var framesBefore = 0;
        bool Acted() => what == "hint" ? scene.suggestedMatch : scene.regeneratingMatch;

        world.Host.Idle(delay + 0.5, () =>
        {
            // Keeps the time of the first frame on which the action shows; later frames leave it
            // alone.
            seen ??= Acted() ? world.Host.GameTime : null;
            framesBefore += seen is null ? 1 : 0;
        });

        // Woken for the dead-board checks on the way, but not frame by frame.
        Assert.NotNull(seen);
        Assert.InRange(seen!.Value, due - 1e-4, due + world.Host.FrameTime);
        Assert.InRange(framesBefore, 0, 5);
    }

    [Fact]
    public void A_time_limit_counts_down_each_second_on_time_on_a_sleeping_window()
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, ["1 1 2", "2 3 1", "3 1 1"], limitType: "Time", limit: 30));
        var scene = world.Play(1);
        var shown = scene.currentLimit;
        var ticks = new List<double>();

        var frames = world.Host.Idle(4.5, () =>
        {
            if (scene.currentLimit != shown)
            {
                shown = scene.currentLimit;
                ticks.Add(world.Host.GameTime);
            }
        });

        // Each second of the countdown is due on the level's agenda, which wakes the window for it.
        Assert.InRange(ticks.Count, 4, 5);
        for (var i = 1; i < ticks.Count; i++)
        {
            Assert.InRange(ticks[i] - ticks[i - 1], 1.0 - 1e-4, 1.0 + 1e-4);
        }

        // Woken for the ticks (and what each shows), not frame by frame.
        Assert.InRange(frames, ticks.Count, 4.5 * 60 / 4);
    }
}
