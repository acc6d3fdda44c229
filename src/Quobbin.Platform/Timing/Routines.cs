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
    // The routine's own iterator, and the nested ones it is waiting on (made on the first nesting only).
    private IEnumerator? outer;
    private Stack<IEnumerator>? nested;

    private Behaviour? owner;

    internal Coroutine(Behaviour owner) => this.owner = owner;

    /// <summary>The behaviour the routine runs for (a handle-less routine that has ended lets go of it).</summary>
    public Behaviour Owner => owner ?? throw new InvalidOperationException("The routine has ended and was started without a handle.");

    public bool IsDone { get; internal set; }

    internal RoutineRunner.Phase WaitPhase { get; set; }

    internal double ResumeAt { get; set; }

    /// <summary>The clock that <see cref="ResumeAt"/> is read on; none for game time.</summary>
    internal HoldableClock? Clock { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal Coroutine? Awaited { get; set; }

    internal int LastStepFrame { get; set; } = -1;

    /// <summary>True for a routine started without a handle, whose bookkeeping the runner reuses once it ends.</summary>
    internal bool Pooled { get; set; }

    /// <summary>The iterator that runs next: the innermost nested one, else the routine's own; none once all have ended.</summary>
    internal IEnumerator? Top => nested is { Count: > 0 } inner ? inner.Peek() : outer;

    internal void Push(IEnumerator routine)
    {
        if (outer is null)
        {
            outer = routine;
            return;
        }

        (nested ??= new Stack<IEnumerator>()).Push(routine);
    }

    internal void Pop()
    {
        if (nested is { Count: > 0 } inner)
        {
            inner.Pop();
        }
        else
        {
            outer = null;
        }
    }

    /// <summary>Lets go of what an ended handle-less routine refers to, so that it keeps no object of an old scene alive.</summary>
    internal void Release()
    {
        owner = null;
        outer = null;
        nested?.Clear();
        Clock = null;
        Condition = null;
        Awaited = null;
    }

    /// <summary>Makes a reused routine new, for <paramref name="newOwner"/>.</summary>
    internal void Reset(Behaviour newOwner)
    {
        owner = newOwner;
        outer = null;
        nested?.Clear();
        IsDone = false;
        WaitPhase = RoutineRunner.Phase.Update;
        ResumeAt = 0;
        Clock = null;
        Condition = null;
        Awaited = null;
        LastStepFrame = -1;
    }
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

    // Handle-less routines that ended, kept apart until no step walks the old list any more, then reused.
    private readonly List<Coroutine> ended = new();
    private readonly Stack<Coroutine> spare = new();
    private int stepping;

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
        Begin(co, routine);
        return co;
    }

    /// <summary>
    /// Starts a routine that nobody waits for or stops by hand (it still stops with its behaviour);
    /// its bookkeeping is reused once it ends, so routines started this way make no garbage.
    /// </summary>
    public void Run(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Coroutine co;
        if (spare.Count > 0)
        {
            co = spare.Pop();
            co.Reset(owner);
        }
        else
        {
            co = new Coroutine(owner) { Pooled = true };
        }

        Begin(co, routine);
    }

    private void Begin(Coroutine co, IEnumerator routine)
    {
        co.Push(routine);
        if (!co.Owner.Running)
        {
            // Starting a routine on an inactive behaviour does nothing, as the behaviour cannot run it.
            End(co);
            return;
        }

        running.Add(co);
        Advance(co);
    }

    public void Stop(Coroutine co)
    {
        ArgumentNullException.ThrowIfNull(co);
        if (running.RemoveReference(co))
        {
            End(co);
        }
        else
        {
            co.IsDone = true;
        }
    }

    public void StopAll(Behaviour owner)
    {
        for (var i = running.Count - 1; i >= 0; i--)
        {
            var co = running[i];
            if (co.Owner == owner)
            {
                running.RemoveAt(i);
                End(co);
            }
        }
    }

    /// <summary>Marks a routine that has left the running list as done; a handle-less one is kept for reuse.</summary>
    private void End(Coroutine co)
    {
        if (co.IsDone)
        {
            return;
        }

        co.IsDone = true;
        if (!co.Pooled)
        {
            return;
        }

        co.Release();

        // Reused only once no step or advance is under way, as one may still hold it.
        if (stepping > 0)
        {
            ended.Add(co);
        }
        else
        {
            spare.Push(co);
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
        stepping++;
        try
        {
            StepEach(phase);
        }
        finally
        {
            buffer.Clear();
            LeaveStep();
        }
    }

    /// <summary>Ends a step or an advance; once none is under way, ended routines can be reused.</summary>
    private void LeaveStep()
    {
        if (--stepping > 0)
        {
            return;
        }

        foreach (var co in ended)
        {
            spare.Push(co);
        }

        ended.Clear();
    }

    private void StepEach(Phase phase)
    {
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
    }

    private void Advance(Coroutine co)
    {
        // A routine that ends while it runs must not be handed out again before this advance has let go of it.
        stepping++;
        try
        {
            AdvanceOnce(co);
        }
        finally
        {
            LeaveStep();
        }
    }

    private void AdvanceOnce(Coroutine co)
    {
        co.LastStepFrame = engine.FrameCount;
        co.Awaited = null;
        co.Condition = null;
        co.ResumeAt = 0;
        co.Clock = null;
        co.WaitPhase = Phase.Update;
        while (!co.IsDone)
        {
            if (co.Top is not { } top)
            {
                Finish(co);
                return;
            }

            if (!top.MoveNext())
            {
                co.Pop();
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
                    co.Push(nested);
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
        running.RemoveReference(co);
        End(co);
    }
}
