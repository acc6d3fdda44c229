using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Quobbin.Online;
using Xunit;

namespace Quobbin.Tests.Services;

/// <summary>
/// A backend transport that keeps every request and answers only when the test says so (or at
/// once through <see cref="AutoAnswer"/>). Answers are the backend's envelopes, so the client's
/// own parsing runs.
/// </summary>
internal sealed class RecordingTransport : IBackendTransport
{
    // The wire's settings, for answers of any shape a test writes (the client's own list is for its own types).
    private static readonly JsonSerializerOptions AnswerJson = new(BackendJson.Options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    public List<Exchange> Requests { get; } = [];

    /// <summary>When set, answers every request at once with its result (null leaves the request waiting).</summary>
    public Func<Exchange, object?>? AutoAnswer { get; set; }

    public IEnumerable<string> Calls => Requests.Select(r => r.Call);

    public Task<BackendResponse> PostAsync(BackendRequest request, CancellationToken cancellationToken)
    {
        var exchange = new Exchange(request);
        Requests.Add(exchange);
        if (AutoAnswer?.Invoke(exchange) is { } data)
        {
            exchange.Ok(data);
        }

        return exchange.Answer.Task;
    }

    public Exchange Single(string call) => Assert.Single(Requests, r => r.Call == call);

    public sealed class Exchange(BackendRequest request)
    {
        public BackendRequest Request { get; } = request;

        public string Call => Request.Call;

        public JsonElement Body { get; } = JsonDocument.Parse(request.Body).RootElement.Clone();

        public TaskCompletionSource<BackendResponse> Answer { get; } = new();

        public void Ok(object data)
            => Complete(new BackendResponse(200, JsonSerializer.Serialize(new { code = 200, status = "OK", data }, AnswerJson)));

        public void Fail(int code, string name, string message)
            => Complete(new BackendResponse(400, JsonSerializer.Serialize(
                new { code = 400, status = "BadRequest", error = name, errorCode = code, errorMessage = message }, AnswerJson)));

        /// <summary>
        /// Completes the request so that the client's continuation runs here and now, its answer
        /// queued for the next frame: without a synchronisation context (the test runner has one)
        /// the continuation runs inline instead of on the thread pool.
        /// </summary>
        public void Complete(BackendResponse response)
        {
            var context = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(null);
            try
            {
                Answer.SetResult(response);
            }
            finally
            {
                SynchronizationContext.SetSynchronizationContext(context);
            }
        }
    }
}
