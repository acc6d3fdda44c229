namespace Quobbin.Platform;

/// <summary>Frame time of the running engine.</summary>
public static class Time
{
    /// <summary>Seconds of game time since the previous frame.</summary>
    public static float deltaTime => Engine.Current.DeltaTime;

    /// <summary>Seconds of game time since the engine started.</summary>
    public static float time => (float)Engine.Current.GameTime;

    public static int frameCount => Engine.Current.FrameCount;
}

/// <summary>The local date and time of the device.</summary>
public interface ILocalClock
{
    DateTime Now { get; }
}

public sealed class SystemLocalClock : ILocalClock
{
#pragma warning disable RS0030
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}

/// <summary>A clock that only moves when told to; for tests and tools.</summary>
public sealed class ManualLocalClock : ILocalClock
{
    public ManualLocalClock(DateTime start) => Now = start;

    public DateTime Now { get; set; }

    public void Advance(TimeSpan span) => Now += span;
}

/// <summary>The device's local date and time.</summary>
public static class Clock
{
    public static DateTime Now => Engine.Current.LocalClock.Now;
}
