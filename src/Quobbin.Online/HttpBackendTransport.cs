using System.Net.Http.Headers;

namespace Quobbin.Online;

/// <summary>
/// The backend over HTTP: POST {base}/Client/{Call} with a JSON body, the session ticket in the
/// X-Authorization header. Each request runs on the thread pool, so nothing of it (name lookup,
/// connecting, reading) ever runs on the caller's thread, and ends after <see cref="Timeout"/>.
/// </summary>
public sealed class HttpBackendTransport : IBackendTransport, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    /// <summary>Answers above this size are cut off and count as failures; the game's answers are a few kilobytes.</summary>
    public const int MAX_ANSWER_BYTES = 4 * 1024 * 1024;

    private readonly HttpClient http;

    public HttpBackendTransport(Uri baseAddress, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        BaseAddress = baseAddress;
        // The backend never redirects; following one would carry the session ticket to another address.
        http = handler is null ? new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) : new HttpClient(handler, disposeHandler: false);
        http.Timeout = timeout ?? DefaultTimeout;
        http.MaxResponseContentBufferSize = MAX_ANSWER_BYTES;
    }

    public Uri BaseAddress { get; }

    public TimeSpan Timeout => http.Timeout;

    public Task<BackendResponse> PostAsync(BackendRequest request, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(request);
        return Task.Run(() => SendAsync(request, cancellationToken), cancellationToken);
    }

    public void Dispose() => http.Dispose();

    /// <summary>The address of a call: the base address's path, then /Client/ and the call's name.</summary>
    public Uri AddressOf(string call) => new(BaseAddress.GetLeftPart(UriPartial.Path).TrimEnd('/') + "/Client/" + Uri.EscapeDataString(call));

    private async Task<BackendResponse> SendAsync(BackendRequest request, CancellationToken cancellationToken)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, AddressOf(request.Call));
        message.Content = new StringContent(request.Body);
        message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        if (request.SessionTicket is { } ticket)
        {
            message.Headers.TryAddWithoutValidation("X-Authorization", ticket);
        }

        try
        {
            using var response = await http.SendAsync(message, cancellationToken).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
            return new BackendResponse((int)response.StatusCode, body, RetryAfter(response.Headers.RetryAfter));
        }
        catch (TaskCanceledException e) when (!cancellationToken.IsCancellationRequested)
        {
            // HttpClient reports its own timeout as a cancellation; say what it was.
            throw new TimeoutException($"no answer within {http.Timeout.TotalSeconds:0.#} s", e);
        }
    }

    private static TimeSpan? RetryAfter(RetryConditionHeaderValue? header) => header?.Delta;
}
