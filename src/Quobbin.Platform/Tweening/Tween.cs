using System.Numerics;

namespace Quobbin.Platform.Tweening;

public enum Ease
{
    /// <summary>The module's default curve: a gentle ease-out.</summary>
    Default,
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    OutBack,
}

/// <summary>What a tween drives by itself, besides its callbacks.</summary>
internal enum TweenDrive
{
    /// <summary>Nothing: a value read in SetOnUpdate, or a pause.</summary>
    None,
    Position,
    LocalPosition,
    LocalScale,

    /// <summary>The bookkeeping tween of a sequence, which shows nothing by itself.</summary>
    Chain,
}

/// <summary>
/// One running animation of a value over time: a move, a scale or a plain value. Tweens are
/// pooled: once one has ended or been cancelled it may be handed out again under a new
/// <see cref="id"/>, so keep the id (or compare it) rather than the tween to refer to it later.
/// </summary>
public sealed class Tween
{
    internal Tween()
    {
    }

    public int id { get; private set; }

    public GameObject? Target { get; private set; }

    public float Duration { get; private set; }

    public float Delay { get; private set; }

    public Ease EaseType { get; private set; }

    public bool IsDone { get; internal set; }

    internal float Elapsed { get; set; }

    internal Action<float>? OnUpdate { get; private set; }

    internal Action? OnComplete { get; private set; }

    internal bool Started { get; set; }

    internal float From { get; set; }

    internal float To { get; set; }

    internal bool HasRange { get; set; }

    internal TweenDrive Drive { get; set; }

    /// <summary>Where a driven vector starts (read when the tween starts) and ends.</summary>
    internal Vector3 FromVector { get; set; }

    internal Vector3 ToVector { get; set; }

    /// <summary>True for the bookkeeping tween of a sequence, which shows nothing by itself.</summary>
    internal bool IsChain => Drive == TweenDrive.Chain;

    /// <summary>A pause: no drive and no callback of its steps, so it matters only when it ends.</summary>
    internal bool IsPureWait => Drive == TweenDrive.None && OnUpdate is null;

    internal float CurrentValue(float eased) => HasRange ? From + ((To - From) * eased) : eased;

    /// <summary>Makes the tween new, as if just created.</summary>
    internal void Reset(int newId, GameObject? target, float duration)
    {
        id = newId;
        Target = target;
        Duration = duration;
        Delay = 0f;
        EaseType = Ease.Default;
        IsDone = false;
        Elapsed = 0f;
        OnUpdate = null;
        OnComplete = null;
        Started = false;
        From = 0f;
        To = 0f;
        HasRange = false;
        Drive = TweenDrive.None;
        FromVector = Vector3.Zero;
        ToVector = Vector3.Zero;
    }

    /// <summary>Reads where a driven vector starts from.</summary>
    internal void Begin()
    {
        if (Target is not { } target)
        {
            return;
        }

        switch (Drive)
        {
            case TweenDrive.Position:
                FromVector = target.transform.position;
                break;
            case TweenDrive.LocalPosition:
                FromVector = target.transform.localPosition;
                break;
            case TweenDrive.LocalScale:
                FromVector = target.transform.localScale;
                break;
        }
    }

    /// <summary>Sets the driven vector at eased progress <paramref name="k"/>.</summary>
    internal void Apply(float k)
    {
        if (Target is not { } target)
        {
            return;
        }

        switch (Drive)
        {
            case TweenDrive.Position:
                target.transform.position = Vector3.Lerp(FromVector, ToVector, k);
                break;
            case TweenDrive.LocalPosition:
                target.transform.localPosition = Vector3.Lerp(FromVector, ToVector, k);
                break;
            case TweenDrive.LocalScale:
                target.transform.localScale = Vector3.Lerp(FromVector, ToVector, k);
                break;
        }
    }

    public Tween SetEase(Ease ease)
    {
        EaseType = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = seconds;
        return this;
    }

    public Tween SetOnUpdate(Action<float> callback)
    {
        OnUpdate = callback;
        return this;
    }

    public Tween SetOnComplete(Action callback)
    {
        OnComplete = callback;
        return this;
    }

    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad or Ease.Default => 1f - ((1f - t) * (1f - t)),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f),
            Ease.OutBack => 1f + (2.70158f * MathF.Pow(t - 1f, 3f)) + (1.70158f * MathF.Pow(t - 1f, 2f)),
            _ => t,
        };
    }
}

/// <summary>
/// The tween module: moves, scales and value tweens with per-step and completion callbacks,
/// easing, delays, sequences and cancellation by id. Tweens advance once a frame after routines;
/// ended ones go back to a pool of the module's own, so a move makes no garbage.
/// </summary>
public sealed class TweenManager
{
    private readonly Engine engine;
    private readonly List<Tween> active = new();
    private readonly Stack<Tween> free = new();
    private int nextId = 1;

    internal TweenManager(Engine engine) => this.engine = engine;

    public int Count => active.Count;

    /// <summary>Moves the object's world position to <paramref name="to"/>.</summary>
    public Tween Move(GameObject target, Vector3 to, float duration) => Driven(target, TweenDrive.Position, to, duration);

    public Tween MoveLocal(GameObject target, Vector3 to, float duration) => Driven(target, TweenDrive.LocalPosition, to, duration);

    public Tween Scale(GameObject target, Vector3 to, float duration) => Driven(target, TweenDrive.LocalScale, to, duration);

    private Tween Driven(GameObject target, TweenDrive drive, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tween = Add(target, duration);
        tween.Drive = drive;
        tween.ToVector = to;
        return tween;
    }

    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>; read it in SetOnUpdate.</summary>
    public Tween Value(GameObject? target, float from, float to, float duration)
    {
        var tween = Add(target, duration);
        tween.From = from;
        tween.To = to;
        tween.HasRange = true;
        return tween;
    }

    /// <summary>Builds a chain of tweens and pauses that run one after another.</summary>
    public TweenSequence Sequence() => new(this);

    public bool IsTweening(int id)
    {
        foreach (var t in active)
        {
            if (t.id == id && !t.IsDone)
            {
                return true;
            }
        }

        return false;
    }

    public void Cancel(int id)
    {
        foreach (var t in active)
        {
            if (t.id == id)
            {
                t.IsDone = true;
            }
        }
    }

    public void CancelFor(GameObject target)
    {
        foreach (var t in active)
        {
            if (t.Target == target)
            {
                t.IsDone = true;
            }
        }
    }

    internal Tween Add(GameObject? target, float duration)
    {
        var tween = free.Count > 0 ? free.Pop() : new Tween();
        tween.Reset(nextId++, target, Math.Max(0f, duration));
        active.Add(tween);
        return tween;
    }

    /// <summary>Game seconds until a tween next changes something: 0 while one moves, the rest of its delay while all wait.</summary>
    internal double SecondsUntilDue()
    {
        var due = double.PositiveInfinity;
        foreach (var t in active)
        {
            if (t.IsDone || t.IsChain)
            {
                continue;
            }

            // A pause of a sequence has nothing to show; it matters only when it ends.
            var quietFor = t.Delay - t.Elapsed + (t.IsPureWait ? t.Duration : 0f);
            if (quietFor <= 0f)
            {
                return 0;
            }

            due = Math.Min(due, quietFor);
        }

        return due;
    }

    internal void Step(float dt)
    {
        // Tweens started by this frame's callbacks are appended and wait for the next frame.
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = active[i];
            if (t.IsDone)
            {
                continue;
            }

            if (t.Target is { IsDestroyed: true })
            {
                t.IsDone = true;
                continue;
            }

            var step = dt;
            if (t.Delay > 0f && t.Elapsed < t.Delay)
            {
                var untilStart = t.Delay - t.Elapsed;
                t.Elapsed += Math.Min(step, untilStart);
                step -= untilStart;
                if (step < 0f)
                {
                    continue;
                }
            }

            if (!t.Started)
            {
                t.Started = true;
                t.Begin();
            }

            t.Elapsed += step;
            var progress = t.Duration <= 0f ? 1f : Math.Clamp((t.Elapsed - t.Delay) / t.Duration, 0f, 1f);
            var eased = Tween.Evaluate(t.EaseType, progress);
            t.Apply(eased);
            t.OnUpdate?.Invoke(t.CurrentValue(eased));
            if (progress >= 1f)
            {
                t.IsDone = true;
                t.OnComplete?.Invoke();
            }
        }

        RemoveEnded();
    }

    /// <summary>Drops ended tweens, in order, and pools them; a sequence's own tween stays with its sequence.</summary>
    private void RemoveEnded()
    {
        var kept = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (!t.IsDone)
            {
                active[kept++] = t;
                continue;
            }

            if (!t.IsChain)
            {
                t.Reset(0, null, 0f);
                t.IsDone = true;
                free.Push(t);
            }
        }

        active.RemoveRange(kept, active.Count - kept);
    }
}

/// <summary>A chain of tweens, pauses and calls run one after another; its id cancels the rest of the chain.</summary>
public sealed class TweenSequence
{
    private readonly TweenManager manager;
    private readonly List<Func<Tween>> steps = new();

    internal TweenSequence(TweenManager manager)
    {
        this.manager = manager;
        Handle = manager.Add(null, float.MaxValue);
        Handle.Drive = TweenDrive.Chain;
        id = Handle.id;
    }

    /// <summary>The sequence's own tween: cancel it (by id) to stop the chain. It is never pooled.</summary>
    public Tween Handle { get; }

    public int id { get; }

    public TweenSequence Append(Func<Tween> step)
    {
        steps.Add(step);
        if (steps.Count == 1)
        {
            RunNext(0);
        }

        return this;
    }

    public TweenSequence AppendDelay(float seconds) => Append(() => manager.Add(null, seconds));

    public TweenSequence AppendCallback(Action callback) => Append(() =>
    {
        callback();
        return manager.Add(null, 0f);
    });

    private void RunNext(int index)
    {
        if (Handle.IsDone)
        {
            return;
        }

        if (index >= steps.Count)
        {
            Handle.IsDone = true;
            return;
        }

        var tween = steps[index]();
        var previous = tween.OnComplete;
        tween.SetOnComplete(() =>
        {
            previous?.Invoke();
            RunNext(index + 1);
        });
    }
}
