using System.Numerics;
using Quobbin.Core;
using Quobbin.Platform;

namespace Quobbin.Game.Effects;

public enum EffectLook
{
    /// <summary>A line of light that shoots along its length, then thins and fades.</summary>
    Beam,

    /// <summary>A ring that grows from its centre and fades.</summary>
    Ring,

    /// <summary>A thin ray whose head runs from one point to another, then fades.</summary>
    Ray,

    /// <summary>A round flash that swells and fades.</summary>
    Flash,

    /// <summary>A piece's own picture swelling and fading where the piece was.</summary>
    Pop,
}

/// <summary>
/// One pooled picture of an effect in flight: a single value tween drives its size, turn and
/// alpha, and gives it back to its pool at the end. With reduced motion nothing grows or runs:
/// the picture shows at its full size and only fades.
/// </summary>
public sealed class EffectFlight : TweenedLook
{
    private EffectLook look;
    private Vector2 from;
    private Vector2 to;
    private float size;
    private float thickness;
    private float alpha;
    private bool calm;

    public SpriteRenderer? spriteRenderer;

    protected override void Awake()
    {
        base.Awake();
        spriteRenderer ??= GetComponent<SpriteRenderer>();
    }

    /// <summary>
    /// Starts the flight: <paramref name="start"/> and <paramref name="end"/> are its centre (or a
    /// ray's two ends), <paramref name="length"/> its full size along, <paramref name="across"/> across.
    /// </summary>
    public void Fly(EffectLook kind, Vector2 start, Vector2 end, float length, float across, float seconds, float delay, float peakAlpha, bool reduceMotion)
    {
        look = kind;
        from = start;
        to = end;
        size = length;
        thickness = across;
        alpha = peakAlpha;
        calm = reduceMotion;
        transform.localRotation = 0f;
        Run(seconds, delay);
    }

    protected override void Step(float t)
    {
        if (spriteRenderer?.sprite is not { } sprite)
        {
            return;
        }

        var native = sprite.size;
        var (grow, fade) = Shape(t);
        var c = spriteRenderer.color;
        spriteRenderer.color = c.WithAlpha(alpha * fade);
        switch (look)
        {
            case EffectLook.Ray:
                var d = to - from;
                var head = from + (d * grow);
                transform.position = new Vector3((from + head) * 0.5f, 0f);
                transform.localRotation = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
                transform.localScale = new Vector3(MathF.Max(d.Length() * grow, 0.001f) / native.X, thickness / native.Y, 1f);
                break;
            case EffectLook.Beam:
                transform.position = new Vector3(from, 0f);
                transform.localRotation = to.Y != 0f ? 90f : 0f;
                transform.localScale = new Vector3(MathF.Max(size * grow, 0.001f) / native.X, thickness * (1f - (0.6f * t)) / native.Y, 1f);
                break;
            default:
                transform.position = new Vector3(from, 0f);
                var s = size * grow;
                transform.localScale = new Vector3(s / native.X, s / native.Y, 1f);
                break;
        }
    }

    /// <summary>How far the picture has grown (0..1 of its size) and how much of its alpha is left, at t.</summary>
    private (float Grow, float Fade) Shape(float t)
    {
        var fade = t < 0.3f ? 1f : 1f - MathF.Pow((t - 0.3f) / 0.7f, 1.5f);
        if (calm)
        {
            return (1f, fade);
        }

        var easeOut = 1f - ((1f - t) * (1f - t));
        return look switch
        {
            EffectLook.Beam or EffectLook.Ray => (MathF.Min(1f, t / 0.3f), fade),
            EffectLook.Ring => (0.25f + (0.75f * easeOut), 1f - t),
            EffectLook.Flash => (0.4f + (0.6f * easeOut), (1f - t) * (1f - t)),
            _ => (1f + (0.45f * easeOut), 1f - t),
        };
    }

    protected override void Finished() => GetComponent<PooledObject>()?.Return();
}
