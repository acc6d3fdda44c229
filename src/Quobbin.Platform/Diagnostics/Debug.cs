namespace Quobbin.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Where the debug log goes.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Info)
        {
            Console.Out.WriteLine(message);
        }
        else
        {
            Console.Error.WriteLine(message);
        }
    }
}

/// <summary>Keeps every line; for tests.</summary>
public sealed class RecordingLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines;

    public void Write(LogLevel level, string message) => lines.Add((level, message));

    public void Clear() => lines.Clear();
}

/// <summary>The engine's debug log.</summary>
public static class Debug
{
    public static void Log(string message) => Engine.Current.Log.Write(LogLevel.Info, message);

    public static void LogWarning(string message) => Engine.Current.Log.Write(LogLevel.Warning, message);

    public static void LogError(string message) => Engine.Current.Log.Write(LogLevel.Error, message);
}
