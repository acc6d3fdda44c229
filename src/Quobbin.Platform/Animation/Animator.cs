namespace Quobbin.Platform;

/// <summary>
/// A procedural animation: applied every frame with the seconds since it began. It writes the
/// animation offsets of the transform and the colours of renderers, never the logical placement.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float duration, Action<GameObject, float> apply, bool loop = false, string? next = null)
    {
        this.name = name;
        Duration = duration;
        Apply = apply;
        Loop = loop;
        Next = next;
    }

    public string name { get; }

    public float Duration { get; }

    public bool Loop { get; }

    /// <summary>The state that follows when a clip that does not loop has ended; none stays.</summary>
    public string? Next { get; }

    public Action<GameObject, float> Apply { get; }
}

/// <summary>
/// An animation controller: named states, each a clip, and named triggers that switch to a
/// state. The first state added is the default. A trigger with no state does nothing.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, AnimationClip> states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> triggers = new(StringComparer.Ordinal);
    private string? defaultState;
    private AnimationClip? current;
    private float stateTime;

    public string? CurrentState => current?.name;

    public float StateTime => stateTime;

    /// <summary>The last trigger fired; for tests.</summary>
    public string? LastTrigger { get; private set; }

    public Animator AddState(AnimationClip clip)
    {
        states[clip.name] = clip;
        defaultState ??= clip.name;
        return this;
    }

    public Animator AddTrigger(string trigger, string state)
    {
        triggers[trigger] = state;
        return this;
    }

    public bool HasState(string state) => states.ContainsKey(state);

    public void SetTrigger(string trigger)
    {
        LastTrigger = trigger;
        if (triggers.TryGetValue(trigger, out var state))
        {
            Play(state);
        }
    }

    public void Play(string state)
    {
        if (!states.TryGetValue(state, out var clip))
        {
            return;
        }

        current = clip;
        stateTime = 0f;
        clip.Apply(gameObject, 0f);
        if (clip.Duration <= 0f && !clip.Loop && clip.Next is null)
        {
            // A still pose: nothing changes until the next state.
            Sleep();
        }
        else
        {
            Wake();
        }
    }

    protected internal override bool IsAnimating => current is not null && !Sleeping;

    protected internal override void OnEnable()
    {
        if (defaultState is not null)
        {
            Play(defaultState);
        }
    }

    protected internal override void Update()
    {
        if (current is null)
        {
            return;
        }

        stateTime += Time.deltaTime;
        var clip = current;
        if (!clip.Loop && stateTime >= clip.Duration)
        {
            clip.Apply(gameObject, clip.Duration);
            if (clip.Next is { } next)
            {
                Play(next);
            }
            else
            {
                Sleep();
            }

            return;
        }

        clip.Apply(gameObject, clip.Loop && clip.Duration > 0f ? stateTime % clip.Duration : stateTime);
    }
}
