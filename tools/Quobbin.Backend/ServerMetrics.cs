using Prometheus;

namespace Quobbin.Backend;

/// <summary>
/// The server's own figures on /metrics, beside the requests and their latency that the HTTP
/// middleware counts: the Client calls' error answers by code, the refusals by status, and the
/// time spent in the database.
/// </summary>
public static class ServerMetrics
{
    private static readonly Counter ClientErrors = Metrics.CreateCounter("quobbin_client_errors_total", "Client calls answered with a backend error.", "call", "code");
    private static readonly Counter Refused = Metrics.CreateCounter("quobbin_refusals_total", "Requests refused before their call ran.", "status");
    private static readonly Histogram StoreSeconds = Metrics.CreateHistogram("quobbin_store_seconds", "Time in the database: reads, and writes to their commit.",
        new HistogramConfiguration { LabelNames = ["kind"], Buckets = Histogram.ExponentialBuckets(0.0001, 2, 16) });

    private static int started;

    /// <summary>Subscribes once per process, however many servers it builds.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) == 1)
        {
            return;
        }

        StoreTiming.Measured += (kind, time) => StoreSeconds.WithLabels(kind).Observe(time.TotalSeconds);
        Refusals.Counted += status => Refused.WithLabels(status.ToString(System.Globalization.CultureInfo.InvariantCulture)).Inc();
    }

    public static void ClientError(string call, Quobbin.Online.BackendErrorCode code)
        => ClientErrors.WithLabels(call, ((int)code).ToString(System.Globalization.CultureInfo.InvariantCulture)).Inc();
}
