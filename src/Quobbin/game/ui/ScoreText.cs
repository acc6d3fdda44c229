using System.Collections;
using System.Numerics;
using Quobbin.Platform;
using Quobbin.Platform.Effects;

namespace Quobbin.Game.UI;

/// <summary>A floating "+N" that rises from destroyed pieces and fades away; pooled.</summary>
public sealed class ScoreText : Behaviour
{
    /// <summary>How far the text rises, in canvas units.</summary>
    public const float RISE = 150f;

    public RectTransform? rect;

    public Text? text;

    // The steps of the rise and the fade, reused from one showing to the next.
    private Rise? rise;
    private Fade? fade;

    protected override void Awake()
    {
        rect = transform as RectTransform;
        text = GetComponent<Text>();
    }

    protected override void OnEnable()
    {
        if (text is not null)
        {
            text.color = text.color.WithAlpha(1f);
        }
    }

    public void StartAnimation()
    {
        if (rect is null)
        {
            return;
        }

        // Canvas y grows downwards, so rising means a smaller y. A text handed out again has had
        // its routines stopped with it, so its steps are free to run anew; one started twice
        // while still running gets steps of its own.
        var target = rect.anchoredPosition - new Vector2(0f, RISE);
        rise = rise is { Running: false } ? rise : new Rise(this);
        fade = fade is { Running: false } ? fade : new Fade(this);
        RunRoutine(rise.Restart(target, 1.0f));
        RunRoutine(fade.Restart(0f, 0.5f));
    }

    protected override void OnDisable()
    {
        // Disabling stops the routines, so their steps may be reused.
        rise?.Stopped();
        fade?.Stopped();
    }

    private static float SmoothStep(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return (3f * t * t) - (2f * t * t * t);
    }

    /// <summary>
    /// A routine's steps kept for reuse: an eased progress from 0 to 1 over a time, a step after
    /// each drawn frame. Running from a restart until it ends or its text is disabled.
    /// </summary>
    private abstract class ReusableSteps(ScoreText owner) : IEnumerator
    {
        private float time;
        private float t;

        protected ScoreText Owner { get; } = owner;

        public bool Running { get; private set; }

        public object? Current { get; protected set; }

        public abstract bool MoveNext();

        public void Reset() => throw new NotSupportedException();

        public void Stopped() => Running = false;

        protected void Restart(float seconds)
        {
            time = seconds;
            t = 0f;
            Running = true;
        }

        /// <summary>Moves the progress on by this frame and gives it eased; false, ending the routine, once it has passed 1.</summary>
        protected bool Advance(out float eased)
        {
            if (t > 1f)
            {
                eased = 1f;
                return Ended();
            }

            t += Time.deltaTime / time;
            eased = SmoothStep(t);
            Current = WaitForEndOfFrame.Instance;
            return true;
        }

        /// <summary>Ends the routine: no more steps.</summary>
        protected bool Ended()
        {
            Running = false;
            Current = null;
            return false;
        }
    }

    /// <summary>Moves the text to a point over a time.</summary>
    private sealed class Rise(ScoreText owner) : ReusableSteps(owner)
    {
        private Vector2 start;
        private Vector2 target;
        private bool begun;

        public Rise Restart(Vector2 position, float seconds)
        {
            Restart(seconds);
            target = position;
            begun = false;
            return this;
        }

        public override bool MoveNext()
        {
            var rect = Owner.rect!;
            if (!begun)
            {
                begun = true;
                start = rect.anchoredPosition;
            }

            if (!Advance(out var k))
            {
                return false;
            }

            rect.anchoredPosition = start + ((target - start) * k);
            return true;
        }
    }

    /// <summary>Half a second, then fades the text to an alpha over a time.</summary>
    private sealed class Fade(ScoreText owner) : ReusableSteps(owner)
    {
        private float alpha;
        private float startAlpha;
        private bool waited;
        private bool fading;

        public Fade Restart(float toAlpha, float seconds)
        {
            Restart(seconds);
            alpha = toAlpha;
            waited = false;
            fading = false;
            return this;
        }

        public override bool MoveNext()
        {
            if (!waited)
            {
                waited = true;
                Current = Waits.HalfSecond;
                return true;
            }

            if (Owner.text is not { } text)
            {
                return Ended();
            }

            // The fade starts from the alpha the text has once the wait is over.
            if (!fading)
            {
                fading = true;
                startAlpha = text.color.a;
            }

            if (!Advance(out var k))
            {
                return false;
            }

            text.color = text.color.WithAlpha(startAlpha + ((alpha - startAlpha) * k));
            return true;
        }
    }
}

/// <summary>The particle effect of a destroyed piece.</summary>
public sealed class TileParticles : Behaviour
{
    public ParticleSystem? fragmentParticles;

    protected override void Awake() => fragmentParticles ??= GetComponent<ParticleSystem>();
}

/// <summary>Shared waits, so that routines that run on every move make no garbage for them.</summary>
public static class Waits
{
    public static readonly WaitForSeconds HalfSecond = new(0.5f);
}
