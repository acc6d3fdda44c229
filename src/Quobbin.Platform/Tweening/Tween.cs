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

/// <summary>One running animation of a value over time: a move, a scale or a plain value.</summary>
public sealed class Tween
{
    internal Tween(int id, GameObject? target, float duration)
    {
        this.id = id;
        Target = target;
        Duration = duration;
    }

    public int id { get; }

    public GameObject? Target { get; }

    public float Duration { get; }

    public float Delay { get; private set; }

    public Ease EaseType { get; private set; } = Ease.Default;

    public bool IsDone { get; internal set; }

    internal float Elapsed { get; set; }

    internal Action<float>? Apply { get; set; }

    internal Action<float>? OnUpdate { get; private set; }

    internal Action? OnComplete { get; private set; }

    internal bool Started { get; set; }

    internal Action? OnStart { get; set; }

    internal float From { get; set; }

    internal float To { get; set; }

    internal bool HasRange { get; set; }

    /// <summary>True for the bookkeeping tween of a sequence, which shows nothing by itself.</summary>
    internal bool IsChain { get; set; }

    internal float CurrentValue(float eased) => HasRange ? From + ((To - From) * eased) : eased;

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
/// easing, delays, sequences and cancellation by id. Tweens advance once a frame after routines.
/// </summary>
public sealed class TweenManager
{
    private readonly Engine engine;
    private readonly List<Tween> active = new();
    private readonly List<Tween> buffer = new();
    private int nextId = 1;

    internal TweenManager(Engine engine) => this.engine = engine;

    public int Count => active.Count;

    /// <summary>Moves the object's world position to <paramref name="to"/>.</summary>
    public Tween Move(GameObject target, Vector3 to, float duration)
    {
        var tween = Add(target, duration);
        var from = Vector3.Zero;
        tween.OnStart = () => from = target.transform.position;
        tween.Apply = k => target.transform.position = Vector3.Lerp(from, to, k);
        return tween;
    }

    public Tween MoveLocal(GameObject target, Vector3 to, float duration)
    {
        var tween = Add(target, duration);
        var from = Vector3.Zero;
        tween.OnStart = () => from = target.transform.localPosition;
        tween.Apply = k => target.transform.localPosition = Vector3.Lerp(from, to, k);
        return tween;
    }

    public Tween Scale(GameObject target, Vector3 to, float duration)
    {
        var tween = Add(target, duration);
        var from = Vector3.One;
        tween.OnStart = () => from = target.transform.localScale;
        tween.Apply = k => target.transform.localScale = Vector3.Lerp(from, to, k);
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
        var tween = new Tween(nextId++, target, Math.Max(0f, duration));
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
            var pureWait = t.Apply is null && t.OnUpdate is null;
            var quietFor = t.Delay - t.Elapsed + (pureWait ? t.Duration : 0f);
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
        buffer.Clear();
        buffer.AddRange(active);
        foreach (var t in buffer)
        {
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
                t.OnStart?.Invoke();
            }

            t.Elapsed += step;
            var progress = t.Duration <= 0f ? 1f : Math.Clamp((t.Elapsed - t.Delay) / t.Duration, 0f, 1f);
            var eased = Tween.Evaluate(t.EaseType, progress);
            t.Apply?.Invoke(eased);
            t.OnUpdate?.Invoke(t.CurrentValue(eased));
            if (progress >= 1f)
            {
                t.IsDone = true;
                t.OnComplete?.Invoke();
            }
        }

        active.RemoveAll(static t => t.IsDone);
        buffer.Clear();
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
        Handle.Apply = _ => { };
        Handle.IsChain = true;
    }

    /// <summary>The sequence's own tween: cancel it (by id) to stop the chain.</summary>
    public Tween Handle { get; }

    public int id => Handle.id;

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
