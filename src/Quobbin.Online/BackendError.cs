using System.Globalization;

namespace Quobbin.Online;

/// <summary>
/// Every way a backend call can fail, in one shape: an error answer of the service, a transport
/// failure, a timeout or a reply that is not the backend's. Each carries a code, its name and a
/// plain message; none carries the session ticket.
/// </summary>
public sealed class BackendError
{
    public BackendError(BackendErrorCode error, string errorName, string errorMessage, int httpCode = 0,
        IReadOnlyDictionary<string, string[]>? errorDetails = null)
    {
        Error = error;
        ErrorName = errorName;
        ErrorMessage = errorMessage;
        HttpCode = httpCode;
        ErrorDetails = errorDetails ?? new Dictionary<string, string[]>();
    }

    /// <summary>The code; one outside <see cref="BackendErrorCode"/>'s names keeps its number.</summary>
    public BackendErrorCode Error { get; }

    /// <summary>The code's name: the enumeration's for a known code, the answer's for an unknown one.</summary>
    public string ErrorName { get; }

    public string ErrorMessage { get; }

    /// <summary>The HTTP status of the answer, 0 when none arrived.</summary>
    public int HttpCode { get; }

    public IReadOnlyDictionary<string, string[]> ErrorDetails { get; }

    /// <summary>A failure that never reached the service's own error answer.</summary>
    public static BackendError Transport(string message, int httpCode = 0)
        => new(BackendErrorCode.ConnectionError, nameof(BackendErrorCode.ConnectionError), message, httpCode);

    /// <summary>The name of <paramref name="code"/>, or <paramref name="fallback"/> (else the number) for a code without one.</summary>
    public static string NameOf(BackendErrorCode code, string? fallback)
        => Enum.IsDefined(code) ? code.ToString() : !string.IsNullOrEmpty(fallback) ? fallback : ((int)code).ToString(CultureInfo.InvariantCulture);

    public override string ToString() => ErrorName + " (" + ((int)Error).ToString(CultureInfo.InvariantCulture) + "): " + ErrorMessage;
}
