using Raylib_cs;

namespace Quobbin.Desktop;

/// <summary>Where a frame's time step comes from.</summary>
internal interface IFrameTimer
{
    /// <summary>Seconds of game time for the frame about to run.</summary>
    float NextDelta();
}

/// <summary>The wall-clock length of the previous frame, clamped so that a stall (a drag of the window, a breakpoint) is not one giant step.</summary>
internal sealed class WallClockFrameTimer : IFrameTimer
{
    public const float MaxStep = 0.1f;

    public float NextDelta() => Math.Clamp(Raylib.GetFrameTime(), 0f, MaxStep);
}

/// <summary>The same step every frame, whatever the wall clock says: reproducible runs.</summary>
internal sealed class FixedStepFrameTimer : IFrameTimer
{
    private readonly float step;

    public FixedStepFrameTimer(float step) => this.step = step;

    public float NextDelta() => step;
}
