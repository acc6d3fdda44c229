namespace Quobbin.Online;

/// <summary>One Client call as it goes on the wire: the call's name, its JSON body and the session ticket of a logged-in player.</summary>
public sealed record BackendRequest(string Call, string Body, string? SessionTicket);

/// <summary>What came back: the HTTP status, the body as text and a Retry-After delay when one was given.</summary>
public sealed record BackendResponse(int Status, string Body, TimeSpan? RetryAfter = null);

/// <summary>
/// Carries Client calls to the backend. The real one speaks HTTP; tests may record the calls and
/// answer them by hand. A failure to get any answer is thrown (HttpRequestException, IOException,
/// TimeoutException or a cancellation); the client turns it into a <see cref="BackendError"/>.
/// </summary>
public interface IBackendTransport
{
    Task<BackendResponse> PostAsync(BackendRequest request, CancellationToken cancellationToken);
}
