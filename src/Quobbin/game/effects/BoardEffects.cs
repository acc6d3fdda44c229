using System.Numerics;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Platform;
using Quobbin.Platform.Storage;
using Quobbin.Platform.Tweening;

namespace Quobbin.Game.Effects;

/// <summary>
/// The board's own effects on top of the particle bursts: beams along bombed lines, the
/// dynamite's shockwave, rays from the colour bomb to what it takes, a flash and a short shake
/// of the view for combos, and the swelling pop of each destroyed piece. Every picture comes
/// from a pool and returns to it; all of it honours the player's "Reduce motion" setting.
/// </summary>
public sealed class BoardEffects : Behaviour
{
    public const float BEAM_TIME = 0.45f;
    public const float RING_TIME = 0.5f;
    public const float RAY_TIME = 0.5f;
    public const float FLASH_TIME = 0.45f;
    public const float POP_TIME = 0.22f;
    public const float SHAKE_TIME = 0.35f;

    /// <summary>Delay between two rays of one colour bomb, and the most the last one waits.</summary>
    public const float RAY_STAGGER = 0.015f;
    public const float RAY_STAGGER_MAX = 0.25f;

    public ObjectPool? beamPool;
    public ObjectPool? ringPool;
    public ObjectPool? rayPool;
    public ObjectPool? flashPool;
    public ObjectPool? popPool;

    private Action<float>? shakeStep;
    private Action? shakeDone;
    private int shakeTween;
    private float shakeStrength;
    private Vector3 cameraRest;

    // The shaken camera's framing, looked up once a shake; none for a camera placed by hand.
    private CameraFraming? shakenFraming;
    private Transform? shaken;

    /// <summary>Whether the player asked for calmer effects.</summary>
    public static bool ReduceMotion => PlayerPrefs.GetInt(PrefKeys.REDUCE_MOTION) == 1;

    /// <summary>How much of their speed the particle bursts keep: little with reduced motion, so that pieces crumble rather than fly.</summary>
    public static float ParticleMotion => ReduceMotion ? 0.2f : 1f;

    /// <summary>True while the view is shaking.</summary>
    public bool Shaking => shakeTween != 0;

    protected override void Awake()
    {
        shakeStep = ShakeStep;
        shakeDone = ShakeDone;
    }

    protected override void OnDisable() => ShakeDone();

    /// <summary>Grows the pools to what a board of <paramref name="cells"/> cells can use at once (two colour bombs side by side each send a ray to every block).</summary>
    public void Prewarm(int cells)
    {
        popPool?.Prewarm(cells);
        rayPool?.Prewarm(cells * 2);
        beamPool?.Prewarm(Math.Max(6, cells / 6));
        ringPool?.Prewarm(Math.Max(2, cells / 12));
        flashPool?.Prewarm(Math.Max(2, cells / 12));
    }

    /// <summary>A line of light through <paramref name="centre"/>, <paramref name="length"/> long, across the board.</summary>
    public void Beam(Vector2 centre, bool vertical, float length, float cell)
        => Fly(beamPool, EffectLook.Beam, centre, vertical ? Vector2.UnitY : Vector2.UnitX, length, cell * 1.3f, BEAM_TIME, 0f, 1f);

    /// <summary>The shockwave of dynamite: a ring out to <paramref name="reach"/> cells around <paramref name="at"/>.</summary>
    public void Shockwave(Vector2 at, float reach, float cell)
        => Fly(ringPool, EffectLook.Ring, at, at, ((2f * reach) + 1f) * cell, 0f, RING_TIME, 0f, 1f);

    /// <summary>Rays from the colour bomb at <paramref name="from"/> to each piece it takes (itself left out).</summary>
    public void Rays(Vector2 from, IReadOnlyList<TileEntity> targets, TileEntity self, float cell)
    {
        ArgumentNullException.ThrowIfNull(targets);
        var k = 0;
        for (var i = 0; i < targets.Count; i++)
        {
            if (targets[i] == self)
            {
                continue;
            }

            var p = targets[i].transform.position;
            var delay = MathF.Min(k++ * RAY_STAGGER, RAY_STAGGER_MAX);
            Fly(rayPool, EffectLook.Ray, from, new Vector2(p.X, p.Y), 0f, cell * 0.35f, RAY_TIME, delay, 0.95f);
        }
    }

    /// <summary>The bigger mark of a combo: a flash of <paramref name="cells"/> cells across, and a short shake.</summary>
    public void Combo(Vector2 at, float cells, float cell)
    {
        Burst(at, cells * cell);
        Shake(0.06f + (0.02f * cells));
    }

    /// <summary>A flash <paramref name="size"/> units across with a ring running out past it.</summary>
    public void Burst(Vector2 at, float size)
    {
        Fly(flashPool, EffectLook.Flash, at, at, size, 0f, FLASH_TIME, 0f, 0.9f);
        Fly(ringPool, EffectLook.Ring, at, at, size * 1.25f, 0f, RING_TIME * 1.3f, 0.05f, 0.8f);
    }

    /// <summary>A destroyed piece's picture swelling and fading where it was.</summary>
    public void Pop(TileEntity piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        if (piece.GetComponent<SpriteRenderer>() is not { sprite: { } sprite } source)
        {
            return;
        }

        var p = piece.transform.position;
        var obj = Fly(popPool, EffectLook.Pop, new Vector2(p.X, p.Y), default, sprite.size.X * piece.transform.lossyScale.X, 0f, POP_TIME, 0f, 0.9f, sprite);
        if (obj?.GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.sortingOrder = source.sortingOrder;
        }
    }

    /// <summary>Shakes the view for <see cref="SHAKE_TIME"/> by up to <paramref name="strength"/> units; not with reduced motion.</summary>
    public void Shake(float strength)
    {
        if (ReduceMotion || Camera.main is not { } camera)
        {
            return;
        }

        if (shakeTween == 0)
        {
            shaken = camera.transform;
            shakenFraming = camera.gameObject.GetComponent<CameraFraming>();
            cameraRest = shaken.position;
        }
        else
        {
            Engine.Current.Tweens.Cancel(shakeTween);
        }

        shakeStrength = MathF.Max(strength, Shaking ? shakeStrength : 0f);
        shakeTween = Engine.Current.Tweens.Value(gameObject, 0f, 1f, SHAKE_TIME).SetEase(Ease.Linear).SetOnUpdate(shakeStep!).SetOnComplete(shakeDone!).id;
    }

    private void ShakeStep(float t)
    {
        if (shaken is null || shaken.gameObject.IsDestroyed)
        {
            return;
        }

        // A damped wobble on two unrelated frequencies; no random numbers, so runs stay repeatable.
        var damp = shakeStrength * (1f - t) * (1f - t);
        Displace(new Vector3(MathF.Sin(t * 71f) * damp, MathF.Cos(t * 53f) * damp, 0f));
    }

    // A framed camera is placed anew every frame for the window's shape, so the shake rides on its framing.
    private void Displace(Vector3 by)
    {
        if (shakenFraming is { } framing)
        {
            framing.offset = by;
            framing.Frame();
        }
        else
        {
            shaken!.position = cameraRest + by;
        }
    }

    private void ShakeDone()
    {
        if (shakeTween != 0)
        {
            Engine.Current.Tweens.Cancel(shakeTween);
        }

        shakeTween = 0;
        if (shaken is not null && !shaken.gameObject.IsDestroyed)
        {
            Displace(Vector3.Zero);
        }

        shaken = null;
        shakenFraming = null;
    }

    private GameObject? Fly(ObjectPool? pool, EffectLook look, Vector2 start, Vector2 end, float length, float across, float seconds, float delay, float alpha, Sprite? sprite = null)
    {
        if (pool is null)
        {
            return null;
        }

        var obj = pool.GetObject();
        if (obj.GetComponent<EffectFlight>() is not { } flight)
        {
            return obj;
        }

        if (sprite is not null && flight.spriteRenderer is { } renderer)
        {
            renderer.sprite = sprite;
        }

        flight.Fly(look, start, end, length, across, seconds, delay, alpha, ReduceMotion);
        return obj;
    }
}
