using Quobbin.Platform;
using Quobbin.Platform.Tweening;

namespace Quobbin.Game.Effects;

/// <summary>
/// A look driven by one value tween from 0 to 1: the tween counts as something animating, its
/// callbacks are made once, and a look switched off early (a new board, its pool taking it back)
/// stops its tween so that it never moves a copy handed out again.
/// </summary>
public abstract class TweenedLook : Behaviour
{
    private Action<float>? step;
    private Action? done;
    private int tweenId;

    /// <summary>True from <see cref="Run"/> until the tween ends or is stopped.</summary>
    public bool Running => tweenId != 0;

    protected override void Awake()
    {
        step = Step;
        done = () =>
        {
            tweenId = 0;
            Finished();
        };
    }

    protected override void OnDisable() => Stop();

    /// <summary>Shows the look at 0 now, then runs it to 1 over <paramref name="seconds"/> after <paramref name="delay"/>.</summary>
    protected void Run(float seconds, float delay = 0f)
    {
        Stop();
        Step(0f);
        tweenId = Engine.Current.Tweens.Value(gameObject, 0f, 1f, seconds).SetDelay(delay).SetEase(Ease.Linear).SetOnUpdate(step!).SetOnComplete(done!).id;
    }

    protected void Stop()
    {
        if (tweenId != 0)
        {
            Engine.Current.Tweens.Cancel(tweenId);
            tweenId = 0;
        }
    }

    /// <summary>The look at <paramref name="t"/>, from 0 to 1.</summary>
    protected abstract void Step(float t);

    /// <summary>Called when the tween has reached 1.</summary>
    protected abstract void Finished();
}
