namespace Quobbin.Platform;

/// <summary>
/// Something outside the scene's behaviours that acts at a time of its own (a bot's next press,
/// the end of a timed run): it tells the engine when, so that a still window that sleeps until
/// the next thing due wakes for it. See <see cref="Engine.SecondsUntilDue"/>.
/// </summary>
public interface IDueSource
{
    /// <summary>Game seconds until it acts by itself: 0 when it acts on the next frame, infinity when it waits for something else.</summary>
    double SecondsUntilDue(Engine engine);
}

/// <summary>A moment of game time that a frame must reach (the end of a timed run, a screenshot's time); once passed, it is due no more.</summary>
public sealed class GameTimeDeadline : IDueSource
{
    public GameTimeDeadline(double at) => At = at;

    public double At { get; }

    public double SecondsUntilDue(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var left = At - engine.GameTime;
        return left > 0 ? left : double.PositiveInfinity;
    }
}
