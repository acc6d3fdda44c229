using System.Numerics;

namespace Quobbin.Platform.Effects;

public enum ParticleShape
{
    Circle,
    Square,
    Star,
    Spark,
}

public enum EmitShape
{
    /// <summary>From the centre, in every direction.</summary>
    Point,

    /// <summary>Along a horizontal line through the centre, of <see cref="ParticleSystem.emitLength"/>.</summary>
    HorizontalLine,

    /// <summary>Along a vertical line through the centre.</summary>
    VerticalLine,

    /// <summary>On a ring of radius <see cref="ParticleSystem.emitLength"/>.</summary>
    Ring,
}

/// <summary>One particle of a system; systems keep them in a fixed array.</summary>
public struct Particle
{
    public Vector2 position;
    public Vector2 velocity;
    public float age;
    public float lifetime;
    public float size;
    public float rotation;
    public float spin;
    public Color color;
}

/// <summary>
/// A burst of particles: emitted at once by <see cref="Play"/>, moved by their velocity and
/// gravity, shrinking and fading over their life. The particles live in a fixed array, so a
/// system that plays again makes no garbage.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private Particle[] particles = new Particle[32];
    private int alive;
    private float playedMotion = 1f;

    // The drag's share kept over a frame, for the drag and frame time it was worked out for.
    private float keptDrag = float.NaN;
    private float keptDelta = float.NaN;
    private float keptShare;

    public int burstCount { get; set; } = 16;

    public float speedMin { get; set; } = 2f;

    public float speedMax { get; set; } = 6f;

    public float lifetimeMin { get; set; } = 0.4f;

    public float lifetimeMax { get; set; } = 0.8f;

    public float sizeMin { get; set; } = 0.12f;

    public float sizeMax { get; set; } = 0.3f;

    public float gravity { get; set; } = -12f;

    /// <summary>Velocity kept per second (1 keeps all, 0 stops at once).</summary>
    public float drag { get; set; } = 0.2f;

    public Color startColor { get; set; } = Color.white;

    public Color endColor { get; set; } = Color.white.WithAlpha(0f);

    /// <summary>A second start colour; each particle takes a mix between the two.</summary>
    public Color? startColor2 { get; set; }

    public ParticleShape shape { get; set; } = ParticleShape.Circle;

    public EmitShape emitShape { get; set; } = EmitShape.Point;

    public float emitLength { get; set; } = 1f;

    public string sortingLayerName { get; set; } = "Effects";

    public int sortingOrder { get; set; }

    /// <summary>Scales the particles' speed and gravity from the next <see cref="Play"/> on (below 1 for calmer bursts).</summary>
    public float motionScale { get; set; } = 1f;

    /// <summary>Starts again at each <see cref="Play"/> with the object's position.</summary>
    public bool playOnEnable { get; set; } = true;

    public ReadOnlySpan<Particle> Alive => particles.AsSpan(0, alive);

    public bool isPlaying => alive > 0;

    public void Play()
    {
        if (particles.Length < burstCount)
        {
            particles = new Particle[burstCount];
        }

        Wake();
        var rng = Rng.Cosmetic;
        var origin = transform.position;
        var scale = transform.lossyScale.X;
        playedMotion = motionScale;
        alive = burstCount;
        for (var i = 0; i < alive; i++)
        {
            var angle = rng.Range(0f, MathF.Tau);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var offset = emitShape switch
            {
                EmitShape.HorizontalLine => new Vector2(rng.Range(-0.5f, 0.5f) * emitLength, 0f),
                EmitShape.VerticalLine => new Vector2(0f, rng.Range(-0.5f, 0.5f) * emitLength),
                EmitShape.Ring => dir * emitLength,
                _ => Vector2.Zero,
            };
            var mix = startColor2 is { } c2 ? Color.Lerp(startColor, c2, rng.Value) : startColor;
            particles[i] = new Particle
            {
                position = new Vector2(origin.X, origin.Y) + (offset * scale),
                velocity = dir * rng.Range(speedMin, speedMax) * scale * playedMotion,
                lifetime = rng.Range(lifetimeMin, lifetimeMax),
                size = rng.Range(sizeMin, sizeMax) * scale,
                rotation = rng.Range(0f, 360f),
                spin = rng.Range(-360f, 360f),
                color = mix,
                age = 0f,
            };
        }
    }

    public void Stop() => alive = 0;

    protected internal override bool IsAnimating => alive > 0;

    protected internal override void OnEnable()
    {
        Engine.Current.Renderables.Particles.Add(this);
        if (playOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        Engine.Current.Renderables.Particles.RemoveReference(this);
        alive = 0;
    }

    /// <summary>The share of speed that the drag leaves after <paramref name="dt"/>; the same for every frame of a fixed step, so worked out once.</summary>
    private float KeptOverFrame(float dt)
    {
        var d = drag;
        if (d != keptDrag || dt != keptDelta)
        {
            keptDrag = d;
            keptDelta = dt;
            keptShare = MathF.Pow(Math.Clamp(d, 0f, 1f), dt);
        }

        return keptShare;
    }

    protected internal override void Update()
    {
        if (alive == 0)
        {
            Sleep();
            return;
        }

        var dt = Time.deltaTime;
        var keep = KeptOverFrame(dt);
        for (var i = 0; i < alive;)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                particles[i] = particles[--alive];
                continue;
            }

            p.velocity = new Vector2(p.velocity.X * keep, (p.velocity.Y * keep) + (gravity * playedMotion * dt));
            p.position += p.velocity * dt;
            p.rotation += p.spin * dt;
            i++;
        }
    }

    /// <summary>Colour and size of a particle at its age.</summary>
    public (Color Color, float Size) Look(in Particle p)
    {
        var t = p.lifetime <= 0f ? 1f : p.age / p.lifetime;
        var c = Color.Lerp(p.color, p.color * endColor, t);
        return (c.WithAlpha(c.a * (1f - (t * t))), p.size * (1f - (0.6f * t)));
    }
}
