namespace Quobbin.Desktop;

/// <summary>Where a frame's time step comes from.</summary>
internal interface IFrameTimer
{
    /// <summary>True when game time follows the frames, not the wall clock: frames then run as fast as they can.</summary>
    bool Fixed { get; }

    /// <summary>Seconds of game time for the frame about to run; <paramref name="idled"/> is how long the host chose to sleep since the previous one.</summary>
    float NextDelta(double idled);
}

/// <summary>
/// The wall-clock time since the previous frame, clamped so that a stall (a drag of the window, a
/// breakpoint) is not one giant step. A sleep the host chose while the picture was still is not a
/// stall: it counts in full, so that countdowns and delays keep the clock's pace.
/// </summary>
internal sealed class WallClockFrameTimer : IFrameTimer
{
    public const float MaxStep = 0.1f;

    private readonly Func<double> clock;
    private double previous;

    /// <param name="clock">Seconds on a steady clock.</param>
    public WallClockFrameTimer(Func<double> clock)
    {
        this.clock = clock;
        previous = clock();
    }

    public bool Fixed => false;

    public float NextDelta(double idled)
    {
        var now = clock();
        var step = now - previous;
        previous = now;
        return (float)Math.Clamp(step, 0, MaxStep + Math.Max(0, idled));
    }
}

/// <summary>The same step every frame, whatever the wall clock says: reproducible runs.</summary>
internal sealed class FixedStepFrameTimer : IFrameTimer
{
    /// <summary>The shortest wall-clock time of a frame of a paced run (<c>--paced</c>): 60 frames a second, as a player's.</summary>
    public const double PacedInterval = 1.0 / 60.0;

    private readonly float step;

    public FixedStepFrameTimer(float step) => this.step = step;

    public bool Fixed => true;

    public float NextDelta(double idled) => step;
}
