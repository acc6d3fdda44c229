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

        // Canvas y grows downwards, so rising means a smaller y.
        var target = rect.anchoredPosition - new Vector2(0f, RISE);
        StartCoroutine(SmoothMove(target, 1.0f));
        StartCoroutine(SmoothFade(0f, 0.5f));
    }

    private static float SmoothStep(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return (3f * t * t) - (2f * t * t * t);
    }

    private IEnumerator SmoothMove(Vector2 position, float time)
    {
        var start = rect!.anchoredPosition;
        var t = 0f;
        while (t <= 1f)
        {
            t += Time.deltaTime / time;
            rect.anchoredPosition = start + ((position - start) * SmoothStep(t));
            yield return WaitForEndOfFrame.Instance;
        }
    }

    private IEnumerator SmoothFade(float alpha, float time)
    {
        yield return Waits.HalfSecond;
        if (text is null)
        {
            yield break;
        }

        var startAlpha = text.color.a;
        var t = 0f;
        while (t <= 1f)
        {
            t += Time.deltaTime / time;
            text.color = text.color.WithAlpha(startAlpha + ((alpha - startAlpha) * SmoothStep(t)));
            yield return WaitForEndOfFrame.Instance;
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
