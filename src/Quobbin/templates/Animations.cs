using System.Numerics;
using Quobbin.Platform;
using Quobbin.Platform.Tweening;

namespace Quobbin.Templates;

/// <summary>The procedural animations of pieces, buttons and popups. They move only the animation offsets.</summary>
public static class Animations
{
    public static AnimationClip Idle(string name = "Idle") => new(name, 0f, static (obj, _) => Rest(obj));

    /// <summary>A quick grow from small with a little overshoot, for a piece entering the board.</summary>
    public static AnimationClip PopIn(string name, float duration = 0.22f) => new(name, duration, (obj, t) =>
        obj.transform.animScale = 0.55f + (0.45f * Tween.Evaluate(Ease.OutBack, t / duration)), next: "Idle");

    /// <summary>A gentle breathing pulse, for the hint.</summary>
    public static AnimationClip Pulse(string name, float period = 0.9f, float amount = 0.08f) => new(name, period, (obj, t) =>
    {
        var s = MathF.Sin(t / period * MathF.Tau);
        obj.transform.animScale = 1f + (amount * (0.5f + (0.5f * s)));
        obj.transform.animRotation = 4f * s;
    }, loop: true);

    /// <summary>A short sideways shake, for a tap that matched nothing.</summary>
    public static AnimationClip Shake(string name, float duration = 0.35f, float amplitude = 0.08f) => new(name, duration, (obj, t) =>
    {
        var decay = 1f - (t / duration);
        obj.transform.animOffset = new Vector2(MathF.Sin(t * 60f) * amplitude * decay, 0f);
        if (t >= duration)
        {
            obj.transform.animOffset = Vector2.Zero;
        }
    }, next: "Idle");

    /// <summary>A stretch while falling that settles with a squash when the piece lands.</summary>
    public static AnimationClip Falling(string name, float duration = 0.45f) => new(name, duration, (obj, t) =>
    {
        var k = t / duration;
        obj.transform.animScale = k < 0.6f ? 1f - (0.04f * MathF.Sin(k / 0.6f * MathF.PI)) : 1f + (0.05f * MathF.Sin((k - 0.6f) / 0.4f * MathF.PI));
    }, next: "Idle");

    /// <summary>A press: a quick squash and release.</summary>
    public static AnimationClip Pressed(string name = "Pressed", float duration = 0.18f) => new(name, duration, (obj, t) =>
        obj.transform.animScale = 1f - (0.1f * MathF.Sin(Math.Clamp(t / duration, 0f, 1f) * MathF.PI)), next: "Idle");

    /// <summary>A bounce, for a goal counter that moved.</summary>
    public static AnimationClip Bounce(string name, float duration = 0.3f) => new(name, duration, (obj, t) =>
        obj.transform.animScale = 1f + (0.25f * MathF.Sin(Math.Clamp(t / duration, 0f, 1f) * MathF.PI)), next: "Idle");

    /// <summary>A popup growing in and fading up.</summary>
    public static AnimationClip PopupOpen(string name = "Open", float duration = 0.3f) => new(name, duration, (obj, t) =>
    {
        var k = Math.Clamp(t / duration, 0f, 1f);
        obj.transform.animScale = 0.75f + (0.25f * Tween.Evaluate(Ease.OutBack, k));
        SetGroupAlpha(obj, Math.Min(1f, k * 2f));
    }, next: "Shown");

    public static AnimationClip PopupShown(string name = "Shown") => new(name, 0f, static (obj, _) =>
    {
        obj.transform.animScale = 1f;
        SetGroupAlpha(obj, 1f);
    });

    /// <summary>A popup shrinking away and fading out, over the half second before it is destroyed.</summary>
    public static AnimationClip PopupClose(string name = "Close", float duration = 0.3f) => new(name, duration, (obj, t) =>
    {
        var k = Math.Clamp(t / duration, 0f, 1f);
        obj.transform.animScale = 1f - (0.2f * Tween.Evaluate(Ease.InQuad, k));
        SetGroupAlpha(obj, 1f - k);
    });

    private static void Rest(GameObject obj)
    {
        obj.transform.animScale = 1f;
        obj.transform.animOffset = Vector2.Zero;
        obj.transform.animRotation = 0f;
    }

    private static void SetGroupAlpha(GameObject obj, float alpha)
    {
        if (obj.GetComponent<CanvasGroup>() is { } group)
        {
            group.alpha = alpha;
        }
    }
}
