using System.Collections;

namespace Quobbin.Platform;

/// <summary>Wait in a routine until this much game time has passed, or this much time of <see cref="Clock"/>.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds, HoldableClock? clock = null)
    {
        Seconds = seconds;
        Clock = clock;
    }

    public float Seconds { get; }

    /// <summary>The clock the wait counts on; none counts game time. While it is held the wait is too.</summary>
    public HoldableClock? Clock { get; }
}

/// <summary>Wait in a routine until the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Wait in a routine until a condition holds (tested once a frame).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}

/// <summary>A running routine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> stack = new();

    internal Coroutine(Behaviour owner) => Owner = owner;

    public Behaviour Owner { get; }

    public bool IsDone { get; internal set; }

    internal RoutineRunner.Phase WaitPhase { get; set; }

    internal double ResumeAt { get; set; }

    /// <summary>The clock that <see cref="ResumeAt"/> is read on; none for game time.</summary>
    internal HoldableClock? Clock { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal Coroutine? Awaited { get; set; }

    internal int LastStepFrame { get; set; } = -1;
}

/// <summary>
/// Runs routines (iterators) for behaviours. A routine yields null to wait one frame, a
/// <see cref="WaitForSeconds"/>, <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>, another
/// routine's <see cref="Coroutine"/> or a nested iterator, which runs to its end first.
/// Routines stop when their behaviour is disabled or destroyed.
/// </summary>
public sealed class RoutineRunner
{
    private readonly Engine engine;
    private readonly List<Coroutine> running = new();
    private readonly List<Coroutine> buffer = new();

    internal RoutineRunner(Engine engine) => this.engine = engine;

    public enum Phase
    {
        Update,
        EndOfFrame,
    }

    public int Count => running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner);
        co.stack.Push(routine);
        if (!owner.Running)
        {
            // Starting a routine on an inactive behaviour does nothing, as the behaviour cannot run it.
            co.IsDone = true;
            return co;
        }

        running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        co.IsDone = true;
        running.Remove(co);
    }

    public void StopAll(Behaviour owner)
    {
        for (var i = running.Count - 1; i >= 0; i--)
        {
            if (running[i].Owner == owner)
            {
                running[i].IsDone = true;
                running.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Game seconds until a routine resumes: 0 when one runs next frame, infinity when every
    /// routine waits for another or for a condition (conditions are tested on the frames that run anyway).
    /// </summary>
    internal double SecondsUntilDue()
    {
        var due = double.PositiveInfinity;
        foreach (var co in running)
        {
            if (co.IsDone || co.Condition is not null || co.Awaited is { IsDone: false })
            {
                continue;
            }

            if (co.WaitPhase == Phase.EndOfFrame)
            {
                return 0;
            }

            // A wait on a held clock is not due until the clock runs again, which some frame's change does.
            if (co.Clock is { IsHeld: true })
            {
                continue;
            }

            due = Math.Min(due, Math.Max(0, co.ResumeAt - Now(co)));
        }

        return due;
    }

    internal void Step(Phase phase)
    {
        buffer.Clear();
        buffer.AddRange(running);
        foreach (var co in buffer)
        {
            if (co.IsDone || co.WaitPhase != phase || co.LastStepFrame == engine.FrameCount && phase == Phase.Update)
            {
                continue;
            }

            if (co.Awaited is { IsDone: false })
            {
                continue;
            }

            if (co.Condition is { } condition && !condition())
            {
                continue;
            }

            if (Now(co) + 1e-9 < co.ResumeAt)
            {
                continue;
            }

            Advance(co);
        }

        buffer.Clear();
    }

    private void Advance(Coroutine co)
    {
        co.LastStepFrame = engine.FrameCount;
        co.Awaited = null;
        co.Condition = null;
        co.ResumeAt = 0;
        co.Clock = null;
        co.WaitPhase = Phase.Update;
        while (!co.IsDone)
        {
            if (co.stack.Count == 0)
            {
                Finish(co);
                return;
            }

            var top = co.stack.Peek();
            if (!top.MoveNext())
            {
                co.stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds wait:
                    co.Clock = wait.Clock;
                    co.ResumeAt = Now(co) + wait.Seconds;
                    return;
                case WaitForEndOfFrame:
                    co.WaitPhase = Phase.EndOfFrame;
                    return;
                case WaitUntil until:
                    if (until.Condition())
                    {
                        continue;
                    }

                    co.Condition = until.Condition;
                    return;
                case Coroutine other:
                    if (other.IsDone)
                    {
                        continue;
                    }

                    co.Awaited = other;
                    return;
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                default:
                    return;
            }
        }
    }

    /// <summary>The reading of the clock that the routine's wait counts on.</summary>
    private double Now(Coroutine co) => co.Clock?.Now ?? engine.GameTime;

    private void Finish(Coroutine co)
    {
        co.IsDone = true;
        running.Remove(co);
    }
}
