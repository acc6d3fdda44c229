using Quobbin.Online;

namespace Quobbin.Backend;

/// <summary>A Client call refused with one of the backend's error codes; the call's handler throws it and the envelope carries it.</summary>
public sealed class ClientError : Exception
{
    public ClientError(BackendErrorCode code, string message)
        : base(message) => Code = code;

    public ClientError()
    {
    }

    public ClientError(string message)
        : base(message)
    {
    }

    public ClientError(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public BackendErrorCode Code { get; } = BackendErrorCode.InvalidParams;
}
