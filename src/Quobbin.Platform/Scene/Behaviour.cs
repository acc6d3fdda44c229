using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Quobbin.Platform;

/// <summary>
/// A component with a life cycle: Awake, OnEnable, Start (before its first Update), Update,
/// LateUpdate, OnDisable and OnDestroy, called by the engine in that order.
/// </summary>
public abstract class Behaviour : Component
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool LateUpdate)> Overrides = new();

    private bool enabledSelf = true;

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal bool Running { get; set; }

    /// <summary>True while the behaviour has asked not to be updated (it has nothing to do).</summary>
    internal bool Sleeping { get; private set; }

    /// <summary>Whether the behaviour runs while its object is active.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value)
            {
                return;
            }

            enabledSelf = value;
            if (gameObject.activeInHierarchy && Awoken)
            {
                if (value)
                {
                    gameObject.Owner.EnableBehaviour(this);
                }
                else
                {
                    gameObject.Owner.DisableBehaviour(this);
                }
            }
        }
    }

    public bool isActiveAndEnabled => Running;

    /// <summary>True while the behaviour changes what is drawn every frame by itself (an animation in progress).</summary>
    protected internal virtual bool IsAnimating => false;

    /// <summary>
    /// Game seconds until the behaviour changes what is drawn (or acts) by itself: 0 while it animates,
    /// infinity when it waits for something else. One that moves in steps, or counts time in its
    /// Update (a countdown, an idle delay), tells when its next step is due: a still window sleeps
    /// until then, and a change that nobody announces shows only at the next input.
    /// </summary>
    protected internal virtual double SecondsUntilRedraw => IsAnimating ? 0 : double.PositiveInfinity;

    /// <summary>Stops the per-frame Update until <see cref="Wake"/>; for behaviours that are often idle.</summary>
    protected void Sleep()
    {
        if (!Sleeping)
        {
            Sleeping = true;
            gameObject.Owner.OnSleepChanged(this);
        }
    }

    /// <summary>Resumes the per-frame Update.</summary>
    protected void Wake()
    {
        if (Sleeping)
        {
            Sleeping = false;
            gameObject.Owner.OnSleepChanged(this);
        }
    }

    internal bool HasUpdate => OverrideInfo(GetType()).Update;

    internal bool HasLateUpdate => OverrideInfo(GetType()).LateUpdate;

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = WholeAssemblies.Kept)]
    private static (bool Update, bool LateUpdate) OverrideInfo(Type type) => Overrides.GetOrAdd(type, t =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        var update = t.GetMethod(nameof(Update), flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
        var late = t.GetMethod(nameof(LateUpdate), flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
        return (update, late);
    });

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Called on every running behaviour when the app goes to (true) or returns from (false) the background.</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>Starts a routine: it runs at once up to its first wait, then on later frames.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => gameObject.Owner.Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine that nobody waits for or stops by hand (it stops with the behaviour, as
    /// every routine does); the runner reuses its bookkeeping, so it makes no garbage of its own.
    /// </summary>
    public void RunRoutine(IEnumerator routine) => gameObject.Owner.Routines.Run(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null)
        {
            gameObject.Owner.Routines.Stop(routine);
        }
    }

    public void StopAllCoroutines() => gameObject.Owner.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, unless the behaviour stops first.</summary>
    public void Invoke(Action action, float seconds) => StartCoroutine(Delayed(action, seconds));

    private static IEnumerator Delayed(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}
