using System.Numerics;
using Quobbin.Platform;

namespace Quobbin.Game.Effects;

/// <summary>
/// The short "Level complete!" moment on the board when a level is won: the words spring up over
/// the board's centre, stay a moment and fade, with a flash and a ring behind them. One value
/// tween drives it; with reduced motion the words only fade in and out.
/// </summary>
public sealed class LevelCompleteBanner : TweenedLook
{
    public const string TEXT = "Level complete!";

    /// <summary>How long the words stay on the board.</summary>
    public const float SHOW_TIME = 1.4f;

    private bool calm;

    public RectTransform? words;
    public CanvasGroup? group;
    public BoardEffects? effects;


    /// <summary>Shows the moment centred on the world point <paramref name="boardCentre"/>; <paramref name="boardWidth"/> sizes the flash.</summary>
    public void Show(Vector2 boardCentre, float boardWidth)
    {
        calm = BoardEffects.ReduceMotion;
        if (Camera.main is { } camera && words is not null)
        {
            var screen = camera.WorldToScreenPoint(new Vector3(boardCentre, 0f));
            var canvasPoint = Engine.Current.Screen.ScreenToCanvas(new Vector2(screen.X, screen.Y));
            words.anchorMin = Vector2.Zero;
            words.anchorMax = Vector2.Zero;
            words.anchoredPosition = canvasPoint;
        }

        gameObject.SetActive(true);
        effects?.Burst(boardCentre, boardWidth);
        Run(SHOW_TIME);
    }

    protected override void Step(float t)
    {
        if (group is not null)
        {
            group.alpha = t < 0.12f ? t / 0.12f : t > 0.75f ? 1f - ((t - 0.75f) / 0.25f) : 1f;
        }

        if (words is not null)
        {
            // A quick spring a little past full size and back; calm: always full size.
            var u = Math.Clamp(t / 0.25f, 0f, 1f) - 1f;
            const float back = 1.70158f;
            var spring = 0.3f + (0.7f * (1f + ((back + 1f) * u * u * u) + (back * u * u)));
            words.localScale = calm ? Vector3.One : new Vector3(spring, spring, 1f);
        }
    }

    protected override void Finished() => gameObject.SetActive(false);
}
