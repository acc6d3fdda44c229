/*
 * Runs tweens on a headless host with a set frame time, so that a count of steps stands for a
 * known time. The tests start a move, a value tween or a sequence, step the host, and compare
 * positions, reported values and callbacks. They also cover tweens cut short by a cancel or a
 * destroyed object, and what happens when the engine hands the same tween object out again.
 */
using System.Numerics;
using Quobbin.Game.Common;
using Quobbin.Platform;
using Quobbin.Platform.Hosting;
using Quobbin.Platform.Tweening;
using Xunit;

namespace Quobbin.Tests.Platform;

public class TweenTests
{
    [Fact]
    public void A_move_eases_in_and_ends_exactly_on_target_with_its_callback()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var obj = new GameObject("piece");
        var done = 0;
        host.Engine.Tweens.Move(obj, new Vector3(0f, -4f, 0f), 1f).SetEase(Ease.InQuad).SetOnComplete(() => done++);

        host.Step(5);
        // Ease-in-quad: half the time covers a quarter of the way.
        Assert.Equal(-1f, obj.transform.position.Y, 3);
        // Eleven frames make 1.1 s, past the end of the 1 s move, and the callback still ran once.
        host.Step(6);
        Assert.Equal(-4f, obj.transform.position.Y, 5);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_sequence_runs_its_steps_in_turn_and_cancelling_it_stops_the_rest()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var seen = new List<string>();
        var tweens = host.Engine.Tweens;
        var sequence = tweens.Sequence()
            .AppendDelay(0.3f)
            .AppendCallback(() => seen.Add("first"))
            .Append(() => tweens.Value(null, 0f, 1f, 0.2f))
            .AppendCallback(() => seen.Add("second"));
        // 0.2 s is short of the 0.3 s delay. Two more frames make 0.4 s, when the first callback
        // has run and the value tween is under way.
        host.Step(2);
        Assert.Empty(seen);
        host.Step(2);
        Assert.Equal(["first"], seen);

        tweens.Cancel(sequence.id);
        // Ten frames would be ample for the second callback, so only the cancel can explain its
        // absence.
        host.Step(10);
        Assert.Equal(["first"], seen);
        Assert.False(tweens.IsTweening(sequence.id));
    }

    [Fact]
    public void A_value_tween_reports_each_step_and_stops_with_a_destroyed_target()
    {
        var host = new HeadlessHost(frameTime: 0.25f);
        var obj = new GameObject("fader");
        var values = new List<float>();
        host.Engine.Tweens.Value(obj, 10f, 20f, 1f).SetEase(Ease.Linear).SetOnUpdate(values.Add);
        host.Step(2);
        GameObject.DestroyImmediate(obj);
        host.Step(4);
        // From 10 to 20 in 1 s is 2.5 for each frame of 0.25 s.
        Assert.Equal([12.5f, 15f], values);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_piece_whose_fall_was_cut_short_never_stops_the_fall_that_reuses_its_tween(bool destroyed)
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var tweens = host.Engine.Tweens;
        var first = new GameObject("first").AddComponent<Block>();
        var fall = tweens.Move(first.gameObject, new Vector3(0f, -4f, 0f), 1f).SetOnComplete(first.FallEnded);
        first.fallTween = fall;
        host.Step(2);

        // The fall ends without its completion: its object goes, or its tweens are cancelled.
        if (destroyed)
        {
            GameObject.DestroyImmediate(first.gameObject);
        }
        else
        {
            tweens.CancelFor(first.gameObject);
        }

        host.Step();
        var second = new GameObject("second").AddComponent<Block>();
        var next = tweens.Move(second.gameObject, new Vector3(0f, -2f, 0f), 0.5f).SetOnComplete(second.FallEnded);
        second.fallTween = next;
        // Without the same object being reused, the rest would prove nothing about an old
        // reference.
        Assert.Same(fall, next);
        Assert.Null(first.fallTween);

        // If the first block still held the shared tween, this would stop the second block's fall.
        first.StopFall();
        host.Step(6);
        Assert.Equal(-2f, second.transform.position.Y, 5);
        Assert.Null(second.fallTween);
    }
}
