/*
 * Checks how lives are lost, regained over time and refilled, and how the lives bar and popup show
 * it. Two clocks matter: the world's manual wall clock decides what start-up and a return from the
 * background catch up with, while host frames drive the running countdown. Moving one without the
 * other lets a test isolate either path. The due time of the next life is kept as text in the
 * preference store, whereas the countdown's time left is held in memory, so tests compare both.
 * Building an EconomyWorld resets the static instances, so a test builds one and keeps to it.
 */
using Quobbin.Art;
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Game.UI;
using Quobbin.Platform;
using Quobbin.Platform.Storage;
using Quobbin.Templates;
using Xunit;

namespace Quobbin.Tests.Game.Common;

public class LivesTests
{
    /// <summary>
    /// Marks a row that gives no offset for the due time. Attribute arguments must be constants,
    /// which rules out a nullable double here.
    /// </summary>
    private const double Absent = double.NaN;

    /// <summary>
    /// Starting with <paramref name="lives"/> and the next life due <paramref name="dueIn"/> seconds
    /// from now (or the raw text <paramref name="rawDue"/>, or no key at all). An app closed with
    /// 600 s left and opened X seconds later has its life due in 600 − X seconds.
    /// </summary>
    [Theory]
    [InlineData(2, 600.0, null, 2, 600, 600.0)] // opened again at once
    [InlineData(2, 1.0, null, 2, 1, 1.0)] // away a little less than the time left
    [InlineData(2, 0.4, null, 2, 1, 0.4)] // less than a second left: one last tick, never a countdown of 0; the due time stays
    [InlineData(2, 0.0, null, 3, 1800, 1800.0)] // away exactly the time left
    [InlineData(2, -1800.0, null, 4, 1800, 1800.0)] // and one whole period more
    [InlineData(2, -3400.0, null, 4, 200, 200.0)] // away 4000 s: 3400 s past the due time
    [InlineData(0, -1000.0, null, 1, 800, 800.0)]
    [InlineData(2, -19400.0, null, 5, null, -19400.0)] // away 20000 s: capped, no countdown
    [InlineData(5, -3400.0, null, 5, null, -3400.0)] // full lives stay full
    [InlineData(2, 2500.0, null, 2, 2500, 2500.0)] // the clock was set back: the countdown runs longer
    [InlineData(2, Absent, "", 2, 10, 10.0)] // an empty text is replaced by a due time 10 s ahead
    [InlineData(2, Absent, "soon", 2, 10, 10.0)]
    [InlineData(2, Absent, "9223372036854775807", 2, 10, 10.0)] // a whole number but no date-time
    [InlineData(5, Absent, null, 5, null, 10.0)] // first start: a due time 10 s ahead, nothing visible
    [InlineData(2, 1e9, null, 2, 1800 + 86400, 1800.0 + 86400)] // a due time years ahead waits a period and a day at most
    [InlineData(2, Absent, "3155378975999999999", 2, 1800 + 86400, 1800.0 + 86400)] // the last moment there is
    [InlineData(int.MinValue, -10.0, null, 1, 1790, 1790.0)] // lives below 0 count as 0, with no wrap
    [InlineData(99, -10.0, null, 99, null, -10.0)] // lives above the most count as full: no countdown, nothing written
    public void Starting_catches_up_with_the_time_away(int lives, double dueIn, string? rawDue, int expectedLives, int? countdown, double expectedDueIn)
    {
        var world = new EconomyWorld(w =>
        {
            w.Store.SetInt(PrefKeys.NUM_LIVES, lives);
            // NaN is not equal even to itself, so a comparison with Absent would never match;
            // IsNaN is needed.
            if (!double.IsNaN(dueIn))
            {
                w.Store.SetString(PrefKeys.NEXT_LIFE_TIME, w.DueText(dueIn));
            }
            else if (rawDue is not null)
            {
                w.Store.SetString(PrefKeys.NEXT_LIFE_TIME, rawDue);
            }
        });

        // Traced for 2 lives and a due time 3400 s ago: the passed due time gives one life, and
        // one whole period of 1800 s fits into the 3400 s and gives another, making 4. The
        // remaining 1600 s are already part of the next period, so 1800 - 1600 = 200 s are left.
        Assert.Equal(expectedLives, world.StoredLives);
        // A null countdown in the row means that none may be running, as with full lives.
        Assert.Equal(countdown.HasValue, world.Lives.runningCountdown);
        if (countdown is { } seconds)
        {
            // The countdown holds whole seconds, rounded up: 0.4 s left gives 1 s here, while the
            // stored due time below remains 0.4 s ahead.
            Assert.Equal(TimeSpan.FromSeconds(seconds), world.Lives.timeSpan);
        }

        // Read back from the stored text and compared to six decimals, which absorbs
        // floating-point error but no real shift of the due time.
        Assert.Equal(expectedDueIn, world.DueIn, 6);
    }

    [Fact]
    public void Coming_back_from_the_background_catches_up_and_going_there_changes_nothing()
    {
        var world = new EconomyWorld(w =>
        {
            w.Store.SetInt(PrefKeys.NUM_LIVES, 1);
            w.Store.SetString(PrefKeys.NEXT_LIFE_TIME, w.DueText(600));
        });
        // Only the wall clock moves and no frame runs, so the countdown itself cannot notice the
        // 4000 s.
        world.Clock.Advance(TimeSpan.FromSeconds(4000));

        world.Host.Engine.SetPaused(true);
        Assert.Equal(1, world.StoredLives);

        world.Host.Engine.SetPaused(false);
        // The due time was passed by 3400 s: one life for reaching it and one for the whole period
        // after it, so 1 becomes 3.
        Assert.Equal(3, world.StoredLives);
        Assert.Equal(TimeSpan.FromSeconds(200), world.Lives.timeSpan);
    }

    [Fact]
    public void Catching_up_to_full_in_the_background_stops_the_running_countdown_and_shows_full()
    {
        var world = new EconomyWorld(w =>
        {
            // One life short of full, so the first life caught up with must also end the
            // countdown.
            w.Store.SetInt(PrefKeys.NUM_LIVES, 4);
            w.Store.SetString(PrefKeys.NEXT_LIFE_TIME, w.DueText(600));
        });
        Assert.True(world.Lives.runningCountdown);
        var finished = new List<int>();
        world.Lives.Subscribe((_, _) => { }, finished.Add);

        world.Host.Engine.SetPaused(true);
        world.Clock.Advance(TimeSpan.FromSeconds(4000));
        world.Host.Engine.SetPaused(false);

        Assert.Equal(5, world.StoredLives);
        Assert.False(world.Lives.runningCountdown);
        // Exactly one finish call, carrying the full count.
        Assert.Equal([5], finished);
        // The old countdown had 600 s to go. Running past that moment shows that it was really
        // stopped and does not bring a sixth life.
        world.Host.Advance(601f);
        Assert.Equal(5, world.StoredLives);
    }

    [Fact]
    public void Going_to_the_background_and_back_in_the_middle_of_a_second_does_not_delay_the_life()
    {
        var world = new EconomyWorld(w =>
        {
            w.Store.SetInt(PrefKeys.NUM_LIVES, 2);
            w.Store.SetString(PrefKeys.NEXT_LIFE_TIME, w.DueText(10));
        }, frameTime: 0.1f);

        // Frames and the wall clock move together, as on a desktop; half a second, then a trip away and back.
        void Run(int frames)
        {
            // The clock moves before the frame in each round, so code run by the frame already
            // sees the new time.
            for (var i = 0; i < frames; i++)
            {
                world.Clock.Advance(TimeSpan.FromSeconds(0.1));
                world.Host.Step();
            }
        }

        // Each trip falls half a second into a tick. If resuming rounded the time left up to a
        // whole second and counted on from there, the half seconds would be lost on every trip.
        for (var trip = 0; trip < 5; trip++)
        {
            Run(5);
            world.Host.Engine.SetPaused(true);
            world.Host.Engine.SetPaused(false);
        }

        // Five trips of 0.5 s use up 2.5 of the 10 s.
        Assert.Equal(7.5, world.DueIn, 1);
        // 76 frames are 7.6 s, which brings the total to 10.1 s: just past the due time, with room
        // for one frame of rounding but not for a lost half second.
        Run(76);
        Assert.Equal(3, world.StoredLives);
    }

    [Fact]
    public void The_countdown_ticks_each_second_keeps_its_due_time_and_brings_lives_back_one_by_one()
    {
        // With a period of 2 s and the first life due in 2 s, the two missing lives take 4 s of
        // frames; the test runs 5 s in all, so it also sees what follows the last life.
        var world = new EconomyWorld(w =>
        {
            w.Store.SetInt(PrefKeys.NUM_LIVES, 3);
            w.Store.SetString(PrefKeys.NEXT_LIFE_TIME, w.DueText(2));
        }, period: 2);
        // Updates are logged as seconds:lives and finishes as F and the count, in one list, so the
        // order between the two callbacks is checked as well.
        var seen = new List<string>();
        world.Lives.Subscribe((left, lives) => seen.Add($"{(int)left.TotalSeconds}:{lives}"), lives => seen.Add($"F{lives}"));

        world.Host.Advance(1f);

        // The due moment written when the countdown started stays: the wall clock has not moved.
        Assert.Equal(2.0, world.DueIn, 6);
        world.Host.Advance(4f);

        // The finish callbacks see the count before the new life; the next update or finish brings it.
        Assert.Equal("2:3 1:3 0:3 F3 2:4 1:4 0:4 F4 F5", string.Join(" ", seen));
        Assert.Equal(5, world.StoredLives);
        Assert.False(world.Lives.runningCountdown);
    }

    [Fact]
    public void Losing_at_full_lives_starts_a_period_and_losing_again_keeps_the_running_countdown()
    {
        // Nothing is stored beforehand, so the world starts with full lives and no countdown.
        var world = new EconomyWorld();
        world.Lives.RemoveLife();
        Assert.Equal(4, world.StoredLives);
        Assert.True(world.Lives.runningCountdown);
        Assert.Equal(TimeSpan.FromSeconds(EconomyWorld.PERIOD), world.Lives.timeSpan);
        Assert.Equal(EconomyWorld.PERIOD, world.DueIn, 6);

        world.Host.Advance(100f);
        // The second loss takes a life but must not restart the period: 1800 - 100 = 1700 s are
        // still left.
        world.Lives.RemoveLife();
        Assert.Equal(3, world.StoredLives);
        Assert.Equal(TimeSpan.FromSeconds(1700), world.Lives.timeSpan);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(int.MinValue)] // a changed store: one life less must not wrap to the int maximum
    public void Losing_with_no_lives_keeps_zero(int stored)
    {
        var world = new EconomyWorld(w => w.Store.SetInt(PrefKeys.NUM_LIVES, stored));
        world.Lives.RemoveLife();
        Assert.Equal(0, world.StoredLives);
    }

    [Theory]
    [InlineData(7900 * 365.25 * 86400)] // the clock thousands of years ahead of the stored due time
    [InlineData(-2000 * 365.25 * 86400)] // and thousands of years behind it
    public void A_clock_far_from_the_stored_due_time_never_wraps_nor_throws(double clockShift)
    {
        var world = new EconomyWorld(w =>
        {
            w.Store.SetInt(PrefKeys.NUM_LIVES, 1);
            w.Store.SetString(PrefKeys.NEXT_LIFE_TIME, w.DueText(600));
            // The due text is written before the clock moves, so it stays 600 s from the old time;
            // in the other order it would simply follow the clock. The shifts stay within what
            // DateTime can hold, from the year 1 to 9999, so the extreme distance is what is
            // tested and not an invalid clock.
            w.Clock.Advance(TimeSpan.FromSeconds(clockShift));
        });

        var ahead = clockShift > 0;
        // Far ahead, many periods have passed and the count is capped at the most lives. Far
        // behind, no life is due, and the wait is cut to one period plus the slack.
        Assert.Equal(ahead ? EconomyWorld.MAX_LIVES : 1, world.StoredLives);
        Assert.Equal(!ahead, world.Lives.runningCountdown);
        if (!ahead)
        {
            Assert.Equal(TimeSpan.FromSeconds(EconomyWorld.PERIOD + LivesSystem.DUE_TIME_SLACK_SECONDS), world.Lives.timeSpan);
        }

        // Losing a life must still work from either state: ahead, it goes from full to 4 and
        // starts a countdown; behind, it goes from 1 to 0 while one is running.
        world.Lives.RemoveLife();
        world.Host.Advance(2f);
        Assert.True(world.Lives.runningCountdown);
        Assert.InRange(world.StoredLives, 0, EconomyWorld.MAX_LIVES);
    }

    [Fact]
    public void A_running_countdown_leaves_the_stored_due_time_alone()
    {
        var world = new EconomyWorld();
        world.Lives.RemoveLife();
        const string Marker = "638000000000000000";
        // Overwrites the due time behind the system's back. If a tick wrote the store, this text
        // would be gone after 30 s of frames.
        world.Store.SetString(PrefKeys.NEXT_LIFE_TIME, Marker);

        world.Host.Advance(30f);

        // The time left keeps falling from its own value in memory, without reading the changed
        // text.
        Assert.Equal(TimeSpan.FromSeconds(EconomyWorld.PERIOD - 30), world.Lives.timeSpan);
        Assert.Equal(Marker, world.Store.GetString(PrefKeys.NEXT_LIFE_TIME));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Refilling_brings_every_life_back_for_one_price_and_stops_the_countdown(int lives)
    {
        var world = new EconomyWorld(w => w.Store.SetInt(PrefKeys.NUM_LIVES, lives));
        // Below full lives and without a stored due time, starting sets one 10 s ahead, so there
        // is a countdown for the refill to stop.
        Assert.True(world.Lives.runningCountdown);
        var finished = new List<int>();
        world.Lives.Subscribe((_, _) => { }, finished.Add);

        world.Lives.RefillLives();

        Assert.Equal(EconomyWorld.MAX_LIVES, world.StoredLives);
        // The price is the same for five missing lives as for one: 500 starting coins - 100 = 400.
        Assert.Equal(500 - EconomyWorld.REFILL_COST, world.StoredCoins);
        Assert.False(world.Lives.runningCountdown);
        Assert.Equal([EconomyWorld.MAX_LIVES], finished);
    }

    [Fact]
    public void A_running_countdown_allocates_nothing_between_its_ticks()
    {
        var world = new EconomyWorld(frameTime: 1f / 60f);
        world.Lives.RemoveLife();
        // Lets the countdown's first frames, with any one-time allocations, pass before measuring.
        world.Host.Step(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Together with the 5 frames before, 45 frames at 1/60 s are 0.75 s, still short of the
        // first tick, which may allocate.
        world.Host.Step(40);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // An unchanged time left confirms that no tick fell into the measured frames.
        Assert.Equal(TimeSpan.FromSeconds(EconomyWorld.PERIOD), world.Lives.timeSpan);
    }

    /// <summary>
    /// Minutes do not roll over into hours: 3725 s are 62 minutes and 5 seconds.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(61, "01:01")]
    [InlineData(1800, "30:00")]
    [InlineData(3725, "62:05")]
    public void Time_left_reads_as_minutes_and_seconds(int seconds, string text)
        => Assert.Equal(text, LivesSystem.FormatTimeLeft(TimeSpan.FromSeconds(seconds)));

    [Theory]
    [InlineData(2, 1800.0, "30:00", "29:59", 2, true)]
    [InlineData(0, 61.0, "01:01", "01:00", 0, true)]
    [InlineData(5, 10.0, "FULL", "FULL", 5, false)]
    [InlineData(7, 10.0, "FULL", "FULL", 5, false)]
    public void The_lives_popup_shows_the_hearts_held_and_the_time_to_the_next_life(int lives, double dueIn, string text, string secondLater, int fullHearts, bool canRefill)
    {
        // At 1/60 s a frame, opening the scene and popup takes only a few hundredths of a second,
        // so the first text is read before the countdown ticks.
        var world = new EconomyWorld(w =>
        {
            w.Store.SetInt(PrefKeys.NUM_LIVES, lives);
            w.Store.SetString(PrefKeys.NEXT_LIFE_TIME, w.DueText(dueIn));
        }, frameTime: 1f / 60f);
        var scene = world.Scene();
        scene.OpenPopup<BuyLivesPopup>(BuyLivesPopup.PATH);
        var popup = world.OpenedPopup<BuyLivesPopup>(scene);

        Assert.Equal(text, popup.timeToNextLifeText!.text);
        Assert.Equal(canRefill, popup.nextLifeCaption!.activeSelf);
        // Seven stored lives still show five hearts, as the popup has five images.
        Assert.Equal(fullHearts, popup.lifeImages.Count(i => i.sprite == GameArt.Heart));
        Assert.Equal(5 - fullHearts, popup.lifeImages.Count(i => i.sprite == GameArt.HeartEmpty));
        Assert.Equal("100", popup.refillCostText!.text);
        Assert.Equal(canRefill, popup.refillButton!.interactable);
        Assert.Equal(canRefill ? GameArt.ButtonEnabled : GameArt.ButtonDisabled, popup.refillButtonImage!.sprite);

        world.Host.Advance(1f);
        Assert.Equal(secondLater, popup.timeToNextLifeText.text);
    }

    [Fact]
    public void Refilling_from_the_popup_spends_the_price_plays_the_purchase_and_switches_the_button_off()
    {
        var world = new EconomyWorld(w => w.Store.SetInt(PrefKeys.NUM_LIVES, 1), frameTime: 1f / 60f);
        var scene = world.Scene();
        scene.OpenPopup<BuyLivesPopup>(BuyLivesPopup.PATH);
        var popup = world.OpenedPopup<BuyLivesPopup>(scene);
        world.Host.Advance(1f);

        // Clicks through the host instead of calling the handler, so the button's wiring is
        // covered too.
        world.Host.Click(popup.refillButton!.gameObject);
        world.Host.Advance(0.5f);

        Assert.Equal(5, world.StoredLives);
        Assert.Equal(400, world.StoredCoins);
        Assert.Equal(["BuyPopButton"], world.SoundsPlayed);
        Assert.Equal("FULL", popup.timeToNextLifeText!.text);
        Assert.Equal(5, popup.lifeImages.Count(i => i.sprite == GameArt.Heart));
        Assert.False(popup.refillButton.interactable);
        Assert.Same(GameArt.ButtonDisabled, popup.refillButtonImage!.sprite);
    }

    [Fact]
    public void Refilling_without_enough_coins_leads_to_the_coins_popup_and_back_to_the_lives()
    {
        var world = new EconomyWorld(w =>
        {
            w.Store.SetInt(PrefKeys.NUM_LIVES, 1);
            w.Store.SetInt(PrefKeys.NUM_COINS, 60);
        }, frameTime: 1f / 60f);
        var scene = world.Scene();
        scene.OpenPopup<BuyLivesPopup>(BuyLivesPopup.PATH);
        var first = world.OpenedPopup<BuyLivesPopup>(scene);
        world.Host.Advance(1f);

        first.OnRefillButtonPressed();
        var coinsPopup = world.OpenedPopup<BuyCoinsPopup>(scene);
        // 60 coins do not cover the price of 100, so neither lives nor coins may change.
        Assert.Equal((1, 60), (world.StoredLives, world.StoredCoins));
        Assert.Equal(["Button"], world.SoundsPlayed);
        // The coins popup takes the place of the lives popup and is not stacked on top of it.
        Assert.Single(scene.currentPopups);
        Assert.Equal("60", coinsPopup.numCoinsText!.text);

        coinsPopup.OnCloseButtonPressed();
        var again = world.OpenedPopup<BuyLivesPopup>(scene);
        world.Host.Advance(1f);
        Assert.NotSame(first, again);
        Assert.True(first.IsDestroyed && coinsPopup.IsDestroyed);
        // The one callback left belongs to the new lives popup; the destroyed popups must have
        // removed theirs, or they would still be called.
        Assert.Single(world.Lives.onCountdownUpdated);
        Assert.Empty(world.Coins.onCoinsUpdated);
    }

    [Fact]
    public void The_lives_bar_follows_the_count_the_countdown_and_full_lives()
    {
        var world = new EconomyWorld();
        var scene = world.Scene();
        var bar = EconomyTemplates.LivesBar(scene.canvas!.transform, scene);
        world.Host.Step();
        Assert.Equal(("FULL", "5"), (bar.timeToNextLifeText!.text, bar.numLivesText!.text));
        Assert.Same(GameArt.ButtonDisabled, bar.buttonImage!.sprite);
        bar.OnBuyButtonPressed();
        world.Host.Step(2);
        // With full lives the bar's button opens nothing, even after the frames an opening needs.
        Assert.False(scene.HasPopup());

        world.Lives.RemoveLife();
        // No frame has run since the loss, so the bar must be updated from within RemoveLife.
        Assert.Equal(("30:00", "4"), (bar.timeToNextLifeText.text, bar.numLivesText.text));
        Assert.Same(GameArt.ButtonEnabled, bar.buttonImage.sprite);
        for (var i = 0; i < 4; i++)
        {
            world.Lives.RemoveLife();
        }

        world.Host.Advance(1f);
        // The four further losses did not restart the period, so one second of frames gives 29:59.
        Assert.Equal(("29:59", "0"), (bar.timeToNextLifeText.text, bar.numLivesText.text));
        Assert.Same(GameArt.HeartEmpty, bar.lifeImage!.sprite);

        bar.OnBuyButtonPressed();
        Assert.IsType<BuyLivesPopup>(world.OpenedPopup<BuyLivesPopup>(scene));

        world.Lives.RefillLives();
        Assert.Equal(("FULL", "5"), (bar.timeToNextLifeText.text, bar.numLivesText.text));
        Assert.Same(GameArt.Heart, bar.lifeImage.sprite);
        Assert.Same(GameArt.ButtonDisabled, bar.buttonImage.sprite);

        GameObject.Destroy(bar.gameObject);
        // The popup listens to the lives as well, so both it and the bar must go before the
        // callback lists can be empty.
        GameObject.Destroy(scene.currentPopups.Peek());
        world.Host.Step();
        Assert.Empty(world.Lives.onCountdownUpdated);
        Assert.Empty(world.Lives.onCountdownFinished);
    }

    [Fact]
    public void A_second_app_root_does_not_catch_up_the_lives_again()
    {
        var world = new EconomyWorld(w =>
        {
            w.Store.SetInt(PrefKeys.NUM_LIVES, 2);
            w.Store.SetString(PrefKeys.NEXT_LIFE_TIME, w.DueText(0));
        });
        Assert.Equal(3, world.StoredLives);

        // Without the guard the copy would count the same due time once more.
        world.Store.SetString(PrefKeys.NEXT_LIFE_TIME, world.DueText(0));
        GameObject.Instantiate(SceneTemplates.AppRoot());
        world.Host.Step();
        Assert.Equal(3, world.StoredLives);
    }
}
