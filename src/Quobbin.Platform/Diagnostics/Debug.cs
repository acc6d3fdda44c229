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

/// <summary>The terminal: information on standard output, the rest on standard error, colour markup rendered away.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var plain = LogMarkup.Strip(message);
        if (level == LogLevel.Info)
        {
            Console.Out.WriteLine(plain);
        }
        else
        {
            Console.Error.WriteLine(plain);
        }
    }
}

/// <summary>
/// The colour markup that log lines carry ("&lt;color=red&gt;" ... "&lt;/color&gt;"), which a terminal
/// would show as it stands.
/// </summary>
public static class LogMarkup
{
    private const string Open = "<color=";
    private const string Close = "</color>";

    /// <summary>The text without its colour tags; anything else, including a stray '&lt;', stays.</summary>
    public static string Strip(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!message.Contains('<', StringComparison.Ordinal))
        {
            return message;
        }

        var plain = new System.Text.StringBuilder(message.Length);
        var i = 0;
        while (i < message.Length)
        {
            if (string.CompareOrdinal(message, i, Close, 0, Close.Length) == 0)
            {
                i += Close.Length;
                continue;
            }

            if (string.CompareOrdinal(message, i, Open, 0, Open.Length) == 0 && message.IndexOf('>', i + Open.Length) is var end and > 0
                && message.IndexOf('<', i + 1, end - i) < 0)
            {
                i = end + 1;
                continue;
            }

            plain.Append(message[i]);
            i++;
        }

        return plain.ToString();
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
