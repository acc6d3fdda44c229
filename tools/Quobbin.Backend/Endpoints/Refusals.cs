namespace Quobbin.Backend;

/// <summary>
/// Every request the server refuses leaves one log line, with the method, the path (never the
/// query, which may carry a token) and the reason; never a stack trace.
/// </summary>
public static partial class Refusals
{
    /// <summary>Counts the refusals by status, for the metrics.</summary>
    public static event Action<int>? Counted;

    public static void Log(HttpContext context, int status, string reason)
    {
        ArgumentNullException.ThrowIfNull(context);
        var logger = context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Quobbin.Backend.Refusals");
        Refused(logger, context.Request.Method, OneLine(context.Request.Path.Value ?? ""), status, OneLine(reason));
        Counted?.Invoke(status);
    }

    /// <summary>Logs the refusal and answers it with a small JSON body.</summary>
    public static IResult Refuse(HttpContext context, int status, string reason)
    {
        Log(context, status, reason);
        return Results.Json(new { error = reason }, statusCode: status);
    }

    /// <summary>Control characters from the request become '?', so that a value cannot start a log line of its own.</summary>
    private static string OneLine(string text) => string.Create(text.Length, text, (span, t) =>
    {
        for (var i = 0; i < t.Length; i++)
        {
            span[i] = char.IsControl(t[i]) ? '?' : t[i];
        }
    });

    [LoggerMessage(Level = LogLevel.Warning, Message = "refused {Method} {Path} ({Status}): {Reason}")]
    private static partial void Refused(ILogger logger, string method, string path, int status, string reason);
}
