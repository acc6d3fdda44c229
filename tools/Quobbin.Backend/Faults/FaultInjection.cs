/*
 * Sits in the request pipeline ahead of the endpoints and decides for each Client request whether
 * it goes on or gets a fault. A request first waits out the configured latency, then is tested
 * against the aimed call name and the fail rate. A picked request is answered or aborted here, so
 * its handler never runs and the store stays unchanged. The random source is shared by all
 * requests and guarded by a lock.
 */
using Quobbin.Online;

namespace Quobbin.Backend;

/// <summary>
/// Makes Client calls go wrong on purpose, as the options say: a delay before every answer, and
/// for the calls the fault chance picks an error answer, a body that is not JSON, a dropped
/// connection or a 429 with Retry-After. The admin view is never touched.
/// </summary>
public sealed class FaultInjection
{
    private readonly BackendOptions options;
    private readonly Random chance;
    private readonly Lock gate = new();

    public FaultInjection(BackendOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        this.options = options;
        // A fixed seed repeats the same sequence of draws, which makes a run of sequential calls
        // reproducible.
        chance = options.Seed is { } seed ? new Random(seed) : new Random();
    }

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(next);
        if (!context.Request.Path.StartsWithSegments("/Client", StringComparison.Ordinal))
        {
            await next(context).ConfigureAwait(false);
            return;
        }

        if (options.LatencyMs > 0)
        {
            // If the client disconnects, the wait is cancelled and the exception ends the request
            // before any fault is chosen.
            await Task.Delay(options.LatencyMs, context.RequestAborted).ConfigureAwait(false);
        }

        var aimed = options.FailCall is null || context.Request.Path.Equals("/Client/" + options.FailCall, StringComparison.Ordinal);
        // Picked runs only for an aimed call, so other calls use up no random number and don't
        // shift a seeded sequence.
        switch (aimed && Picked() ? options.Fault : FaultKind.None)
        {
            case FaultKind.Error:
                await Write(context, Envelopes.HttpStatus(options.FailWith), Envelopes.Json(Envelopes.ErrorBody(options.FailWith, "injected failure"))).ConfigureAwait(false);
                return;
            case FaultKind.Garbage:
                await Write(context, 200, "<html><body>Bad gateway?</body>", "text/html").ConfigureAwait(false);
                return;
            case FaultKind.Drop:
                // Aborting closes the connection without any response, so the client sees a
                // transport failure and not a status code.
                context.Abort();
                return;
            case FaultKind.Throttle:
                context.Response.Headers.RetryAfter = "1";
                await Write(context, 429, Envelopes.Json(Envelopes.ErrorBody(BackendErrorCode.APIClientRequestRateLimitExceeded, "too many requests"))).ConfigureAwait(false);
                return;
            default:
                await next(context).ConfigureAwait(false);
                return;
        }
    }

    private bool Picked()
    {
        if (options.Fault == FaultKind.None)
        {
            return false;
        }

        // Random instances are not thread-safe and requests run in parallel, so each draw is made
        // under the lock.
        lock (gate)
        {
            // The draw is at least 0 and below 1: a rate of 0 picks nothing, 1 picks every aimed
            // call, and 0.25 about one in four.
            return chance.NextDouble() < options.FailRate;
        }
    }

    private static async Task Write(HttpContext context, int status, string body, string type = "application/json")
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = type;
        await context.Response.WriteAsync(body).ConfigureAwait(false);
    }
}
