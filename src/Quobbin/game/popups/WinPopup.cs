using System.Collections;
using Quobbin.Core;
using Quobbin.Platform;
using Quobbin.Platform.Effects;
using Quobbin.Platform.Tweening;

namespace Quobbin.Game.Popups;

/// <summary>
/// The result of a won level: up to three stars that light up one after another, the score and
/// the goal row. The stars earned are set before the popup starts; unearned ones show unlit.
/// </summary>
public sealed class WinPopup : EndGamePopup
{
    /// <summary>When the first star appears, after the popup has grown in.</summary>
    public const float FIRST_STAR_DELAY = 0.35f;

    /// <summary>Time from one star to the next.</summary>
    public const float STAR_STEP = 0.3f;

    /// <summary>How long one star takes to pop in.</summary>
    public const float STAR_POP_TIME = 0.28f;

    public Image? star1;
    public Image? star2;
    public Image? star3;
    public ParticleSystem? star1Particles;
    public ParticleSystem? star1WhiteParticles;
    public ParticleSystem? star2Particles;
    public ParticleSystem? star2WhiteParticles;
    public ParticleSystem? star3Particles;
    public ParticleSystem? star3WhiteParticles;
    public Sprite? disabledStarSprite;

    /// <summary>Stars shown lit, 0 to 3.</summary>
    public int litStars = 3;

    private static readonly WaitForSeconds FirstStarWait = new(FIRST_STAR_DELAY);
    private static readonly WaitForSeconds StarStep = new(STAR_STEP);

    /// <summary>Shows the first <paramref name="stars"/> stars lit and the others unlit; any value other than 0 to 2 shows three.</summary>
    public void SetStars(int stars)
    {
        litStars = stars is >= 0 and <= 2 ? stars : 3;
        switch (litStars)
        {
            case 0:
                Unlit(star1);
                Unlit(star2);
                Unlit(star3);
                SwitchOff(star1Particles);
                break;
            case 1:
                Unlit(star2);
                Unlit(star3);
                SwitchOff(star2Particles);
                break;
            case 2:
                Unlit(star3);
                SwitchOff(star3Particles);
                break;
        }
    }

    protected override void Start()
    {
        base.Start();
        StartCoroutine(RevealStars());
    }

    /// <summary>The stars pop in from left to right; each lit one plays its sparkle and a chime.</summary>
    public IEnumerator RevealStars()
    {
        Image?[] stars = [star1, star2, star3];
        foreach (var star in stars)
        {
            if (star is not null)
            {
                star.transform.animScale = 0f;
            }
        }

        yield return FirstStarWait;
        ParticleSystem?[] sparkles = [star1Particles, star2Particles, star3Particles];
        for (var i = 0; i < stars.Length; i++)
        {
            if (stars[i] is { } star)
            {
                StartCoroutine(PopIn(star.transform, i < litStars ? 1.25f : 0.9f));
                if (i < litStars)
                {
                    sparkles[i]?.Play();
                    SoundManager.instance?.PlaySound("ReachedGoal");
                }
            }

            yield return StarStep;
        }
    }

    private static IEnumerator PopIn(Transform star, float overshoot)
    {
        var t = 0f;
        while (t < STAR_POP_TIME)
        {
            t += Time.deltaTime;
            var k = Math.Clamp(t / STAR_POP_TIME, 0f, 1f);
            star.animScale = k < 0.6f ? overshoot * Tween.Evaluate(Ease.OutQuad, k / 0.6f) : overshoot + ((1f - overshoot) * ((k - 0.6f) / 0.4f));
            yield return null;
        }

        star.animScale = 1f;
    }

    private void Unlit(Image? star)
    {
        if (star is not null)
        {
            star.sprite = disabledStarSprite;
        }
    }

    private static void SwitchOff(ParticleSystem? particles) => particles?.gameObject.SetActive(false);
}
