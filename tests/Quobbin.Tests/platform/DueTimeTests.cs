/*
 * Checks the engine's SecondsUntilDue, which gives 0 when the very next frame matters, a positive
 * number of seconds when something falls due later, and positive infinity when nothing pending has
 * a time. The tests start from Settled, whose one frame leaves the game time at 0.1 s, then add a
 * routine, tween, effect, scroll or posted call and compare the answer before and after running
 * frames. The nested behaviours supply the routines and the redraw times. The soonest of several
 * pending things decides the answer, so a test must end or stop one before another can show.
 */
using System.Collections;
using System.Numerics;
using Quobbin.Platform;
using Quobbin.Platform.Effects;
using Quobbin.Platform.Hosting;
using Quobbin.Platform.UI;
using Xunit;

namespace Quobbin.Tests.Platform;

/// <summary>When the engine says the next frame can change something by itself: what a host sleeps on.</summary>
public class DueTimeTests
{
    /// <summary>
    /// Has one routine for each kind of answer: a wait of seconds is due later, a wait of one frame
    /// is due now, and a wait on a condition has no due time.
    /// </summary>
    private sealed class Waiter : Behaviour
    {
        public IEnumerator WaitThenLog(float seconds, List<string> log)
        {
            yield return new WaitForSeconds(seconds);
            // The time is read after the wait, so the entry names the frame that resumed the
            // routine. The invariant culture keeps the decimal point that the expected strings
            // use.
            log.Add("woke@" + Time.time.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        }

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                yield return null;
            }
        }

        public IEnumerator Until(Func<bool> condition)
        {
            yield return new WaitUntil(condition);
        }
    }

    private sealed class ClockedWaiter : Behaviour
    {
        public readonly HoldableClock clock = new();

        public IEnumerator WaitThenLog(float seconds, List<string> log)
        {
            yield return new WaitForSeconds(seconds, clock);
            // Logs game time although the wait counts on the clock, so a hold shows as a later
            // stamp.
            log.Add("woke@" + Time.time.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        }

        public IEnumerator EveryFrame(List<int> frames)
        {
            while (true)
            {
                // Adds one entry when the routine starts and one in each frame after it, so the
                // length of the list counts frames.
                frames.Add(Time.frameCount);
                yield return null;
            }
        }
    }

    private sealed class Stepper : Behaviour
    {
        /// <summary>
        /// Seconds from the moment of asking, set by the test. Nothing here counts it down as
        /// frames pass.
        /// </summary>
        public double NextStep = double.PositiveInfinity;

        protected internal override double SecondsUntilRedraw => NextStep;

        protected internal override void Update()
        {
        }
    }

    /// <summary>
    /// Runs the first frame before a test measures anything, so that the start-up of the new
    /// behaviour is over. A time worked out in these tests therefore begins at 0.1 s.
    /// </summary>
    private static (HeadlessHost Host, Waiter Waiter) Settled()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var waiter = new GameObject("waiter").AddComponent<Waiter>();
        host.Step();
        return (host, waiter);
    }

    [Fact]
    public void A_settled_engine_has_nothing_due()
    {
        var (host, _) = Settled();
        Assert.Equal(double.PositiveInfinity, host.Engine.SecondsUntilDue());
    }

    [Fact]
    public void A_routine_waiting_for_seconds_is_due_when_its_wait_ends_and_a_host_that_sleeps_that_long_wakes_it()
    {
        var (host, waiter) = Settled();
        var log = new List<string>();
        waiter.StartCoroutine(waiter.WaitThenLog(2.5f, log));
        host.Step();
        // The wait began at 0.1 s and so ends at 2.6 s. One more frame has brought the time to 0.2
        // s, which leaves 2.4 s.
        Assert.Equal(2.4, host.Engine.SecondsUntilDue(), 4);

        // One long frame, as a host that slept until then runs it.
        host.Engine.Frame((float)host.Engine.SecondsUntilDue());
        Assert.Equal(["woke@2.60"], log);
        Assert.Equal(double.PositiveInfinity, host.Engine.SecondsUntilDue());
    }

    [Fact]
    public void A_deadline_of_game_time_wakes_a_sleeping_host_when_it_falls_due_and_is_due_no_more_once_passed()
    {
        var (host, _) = Settled();
        // The deadline is a point in game time and not a span: 2.5 s less the 0.1 s already run
        // leaves 2.4 s.
        host.Engine.AddDueSource(new GameTimeDeadline(2.5));
        Assert.Equal(2.4, host.Engine.SecondsUntilDue(), 4);

        var frames = new List<double>();
        // Idle covers up to 5 s but runs its callback for a single frame, at the deadline, because
        // nothing else falls due.
        host.Idle(5, () => frames.Add(host.GameTime));

        Assert.Equal(2.5, Assert.Single(frames), 4);
        Assert.Equal(double.PositiveInfinity, host.Engine.SecondsUntilDue());
    }

    [Theory]
    [InlineData("every frame", 0.0)]
    [InlineData("condition", double.PositiveInfinity)]
    public void A_routine_that_runs_each_frame_is_due_now_and_one_on_a_condition_waits_for_other_frames(string kind, double expected)
    {
        var (host, waiter) = Settled();
        waiter.StartCoroutine(kind == "every frame" ? waiter.EveryFrame() : waiter.Until(() => false));
        host.Step();
        Assert.Equal(expected, host.Engine.SecondsUntilDue());
    }

    [Fact]
    public void A_moving_tween_is_due_now_a_delayed_one_when_its_delay_ends_and_a_sequence_pause_when_it_ends()
    {
        var (host, _) = Settled();
        var tweens = host.Engine.Tweens;
        var obj = new GameObject("mover");
        tweens.Move(obj, new Vector3(1f, 0f, 0f), 1f).SetDelay(0.75f);
        Assert.Equal(0.75, host.Engine.SecondsUntilDue(), 4);

        // Cancelling by id takes away just this second move. The first keeps its 0.75 s delay, and
        // the later checks depend on it.
        tweens.Cancel(tweens.Move(obj, Vector3.Zero, 1f).id);
        var fired = 0;
        tweens.Sequence().AppendDelay(0.5f).AppendCallback(() => fired++);
        Assert.Equal(0.5, host.Engine.SecondsUntilDue(), 4);

        // Eight frames make 0.8 s, past the sequence's pause (0.5 s) and the first move's delay
        // (0.75 s), so the callback has fired and the move is under way. Eleven more make 1.9 s,
        // past the end of the move at 1.75 s.
        host.Step(8);
        Assert.Equal(1, fired);
        Assert.Equal(0.0, host.Engine.SecondsUntilDue());
        host.Step(11);
        Assert.Equal(double.PositiveInfinity, host.Engine.SecondsUntilDue());
    }

    [Fact]
    public void Particles_in_flight_and_an_animator_between_poses_are_due_until_they_settle()
    {
        var (host, _) = Settled();
        var burst = new GameObject("burst").AddComponent<ParticleSystem>();
        // Equal bounds leave no spread in the lifetime, so the frame by which the burst is over
        // can be worked out.
        burst.lifetimeMin = burst.lifetimeMax = 0.3f;
        burst.Play();
        var animator = new GameObject("pulse").AddComponent<Animator>();
        animator.AddState(new AnimationClip("still", 0f, (_, _) => { }));
        // When the 1 s pulse ends it passes on to a state of zero length, which leaves the
        // animator nothing to move.
        animator.AddState(new AnimationClip("pulse", 1f, (o, t) => o.transform.animScale = 1f + t, next: "still"));
        animator.Play("pulse");
        host.Step();
        Assert.Equal(0.0, host.Engine.SecondsUntilDue());

        // Five frames in all, 0.5 s, outlast the 0.3 s particles but not the 1 s pulse, so the
        // animator alone keeps the engine due. Six more make 1.1 s and end the pulse.
        host.Step(4);
        Assert.False(burst.isPlaying);
        Assert.Equal(0.0, host.Engine.SecondsUntilDue());
        host.Step(6);
        Assert.Equal("still", animator.CurrentState);
        Assert.Equal(double.PositiveInfinity, host.Engine.SecondsUntilDue());
    }

    [Fact]
    public void A_scroll_area_gliding_to_a_wheel_notch_in_its_late_update_is_due_every_frame_until_it_arrives()
    {
        var (host, _) = Settled();
        var canvas = Canvas.Create("canvas");
        var area = new GameObject("area", ui: true);
        area.transform.SetParent(canvas.transform, false);
        area.rectTransform.sizeDelta = new Vector2(400f, 400f);
        var content = new GameObject("content", ui: true);
        content.transform.SetParent(area.transform, false);
        // Content of 4000 in an area of 400 leaves 3600 to scroll, so that the end of the content
        // does not cut the notch short.
        content.rectTransform.sizeDelta = new Vector2(400f, 4000f);
        var scroll = area.AddComponent<ScrollRect>();
        scroll.content = content.rectTransform;
        host.Step();
        Assert.Equal(double.PositiveInfinity, host.Engine.SecondsUntilDue());

        host.FrameTime = 1f / 60f;
        scroll.OnScroll(-1f);
        var frames = host.Idle(2);
        Assert.Equal(-scroll.wheelStep, scroll.Offset);
        // Two seconds at this frame time would be 120 frames. At most 60 shows that Idle stopped
        // running them once the area had arrived, and at least 10 that it glided instead of
        // jumping.
        Assert.InRange(frames, 10, 60);
        Assert.Equal(double.PositiveInfinity, host.Engine.SecondsUntilDue());
    }

    [Fact]
    public void Posted_work_is_due_now_and_wakes_a_waiting_host_thread()
    {
        var (host, _) = Settled();
        // A zero timeout asks without blocking whether work is waiting.
        Assert.False(host.Engine.WaitForPostedWork(TimeSpan.Zero));
        var ran = false;
        var poster = new Thread(() =>
        {
            Thread.Sleep(20);
            host.Engine.RunOnMainThread(() => ran = true);
        });
        poster.Start();
        Assert.True(host.Engine.WaitForPostedWork(TimeSpan.FromSeconds(10)));
        poster.Join();
        // Waiting does not run the work. It stays pending, and so due at once, until the next
        // frame runs it on the main thread.
        Assert.Equal(0.0, host.Engine.SecondsUntilDue());

        host.Step();
        Assert.True(ran);
        Assert.False(host.Engine.WaitForPostedWork(TimeSpan.Zero));
        Assert.Equal(double.PositiveInfinity, host.Engine.SecondsUntilDue());
    }

    [Fact]
    public void A_behaviour_that_moves_in_steps_is_due_at_its_next_step_unless_a_routine_comes_sooner()
    {
        var (host, waiter) = Settled();
        var stepper = waiter.gameObject.AddComponent<Stepper>();
        host.Step();
        Assert.Equal(double.PositiveInfinity, host.Engine.SecondsUntilDue());

        stepper.NextStep = 0.07;
        Assert.Equal(0.07, host.Engine.SecondsUntilDue(), 6);

        waiter.StartCoroutine(waiter.WaitThenLog(0.13f, new List<string>()));
        host.Step();
        // The wait began at 0.2 s and ends at 0.33 s. The time is now 0.3 s, so 0.03 s is left,
        // which is sooner than the stepper's 0.07.
        Assert.Equal(0.03, host.Engine.SecondsUntilDue(), 4);
        stepper.NextStep = 0.01;
        Assert.Equal(0.01, host.Engine.SecondsUntilDue(), 6);

        // A disabled behaviour shows nothing, so its steps are not waited for.
        stepper.enabled = false;
        Assert.Equal(0.03, host.Engine.SecondsUntilDue(), 4);
    }

    [Fact]
    public void A_held_clock_holds_the_waits_that_count_on_it_and_nothing_else_and_they_resume_with_what_was_left()
    {
        var (host, plain) = Settled();
        var clocked = new GameObject("clocked").AddComponent<ClockedWaiter>();
        host.Step();
        var log = new List<string>();
        var frames = new List<int>();
        // This wait and the plain one below both begin at 0.2 s, so without a hold both would end
        // at 1.2 s.
        clocked.StartCoroutine(clocked.WaitThenLog(1.0f, log));
        var everyFrame = clocked.StartCoroutine(clocked.EveryFrame(frames));
        plain.StartCoroutine(plain.WaitThenLog(1.0f, log));

        // Never held, the clock reads the game time itself.
        Assert.Equal(host.GameTime, clocked.clock.Now);
        // Brings the time to 0.6 s, with 0.6 s of both waits still to run.
        host.Advance(0.4f);
        clocked.clock.Hold(true);
        var heldAt = clocked.clock.Now;
        // Emptied so that the count below covers the hold alone: 3 s in frames of 0.1 s is 30.
        frames.Clear();
        host.Advance(3f);

        // The wait on game time ended; the held one did not, and the clock stood still. Waits of a frame went on.
        Assert.Equal(["woke@1.20"], log);
        Assert.Equal(heldAt, clocked.clock.Now);
        Assert.Equal(30, frames.Count);

        // A routine that waits frame by frame would make the answer 0, so it has to stop first.
        // The held wait then gives infinity, as no amount of game time can end it.
        clocked.StopCoroutine(everyFrame);
        Assert.Equal(double.PositiveInfinity, host.Engine.SecondsUntilDue());
        clocked.clock.Hold(false);

        // The 0.6 s left to run count from the release, not from the start of the hold.
        Assert.Equal(0.6, host.Engine.SecondsUntilDue(), 4);
        // The release came at 3.6 s. Half a second more is too little, and the last 0.1 s reaches
        // 4.2 s, which is 1.2 s put off by the 3 s hold.
        host.Advance(0.5f);
        Assert.Single(log);
        host.Advance(0.1f);
        Assert.Equal(["woke@1.20", "woke@4.20"], log);
    }
}
