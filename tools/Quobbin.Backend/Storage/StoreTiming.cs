namespace Quobbin.Backend;

/// <summary>Time spent in the database ("read", or "commit" for a write's transaction), for the server's metrics.</summary>
public static class StoreTiming
{
    public static event Action<string, TimeSpan>? Measured;

    public static void Report(string what, TimeSpan time) => Measured?.Invoke(what, time);
}
