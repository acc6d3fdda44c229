/*
 * Measures one server setup under load and returns its rate, latency percentiles and error count.
 * Measure picks a database, has Start launch the processes and read their addresses from standard
 * output, and passes those addresses to Drive. Drive runs one task per player against them and
 * computes the result once the tasks have ended. The error counter is static and shared by the
 * runs, so runs must follow one another, not overlap.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using System.Text.RegularExpressions;

namespace Quobbin.LoadTest;

/// <summary>A server to measure: its build, how many processes share the state, and whether the state is in PostgreSQL (else a SQLite file).</summary>
internal sealed record Setup(string Name, string Server, int Processes, bool Postgres, bool Today = false);

/// <summary>
/// The rate and the percentiles include failed requests as well as successful ones. Both
/// percentiles are NaN when no request ended inside the measured window.
/// </summary>
internal sealed record LoadResult(double RequestsPerSecond, double P50Ms, double P99Ms, long Errors);

/// <summary>
/// One run: the setup's server processes on fresh state, then the players, each in a loop of a
/// login, a statistics update and an event, spread over the processes in turn (a ticket from one
/// process is used on the next); after a warm-up, every request's time is kept.
/// </summary>
internal static partial class LoadRun
{
    private const string TITLE = "QB7F1";
    private const string TOKEN = "load-test-admin-token-0123456789";

    /// <summary>The database connections of a PostgreSQL setup, shared out over its processes.</summary>
    public static int Connections { get; set; } = 100;

    /// <summary>
    /// Needs a non-null postgres when setup.Postgres is true; a SQLite setup ignores it and gets a
    /// new file in the folder. With 100 connections and 3 processes the pool size becomes 33 per
    /// process, and never less than 1.
    /// </summary>
    public static LoadResult Measure(Setup setup, int players, TimeSpan duration, Quobbin.Tests.Shared.ThrowawayPostgres? postgres, string folder)
    {
        // The same number of database connections in all, however many processes share them.
        var database = setup.Postgres
            ? postgres!.NewDatabase().Replace("Maximum Pool Size=100", $"Maximum Pool Size={Math.Max(1, Connections / setup.Processes)}", StringComparison.Ordinal)
            : Path.Combine(folder, $"load-{Guid.NewGuid():N}.db");
        // Filled one by one, so that if a later start throws, the finally block still stops the
        // processes already listed.
        var processes = new List<(Process Process, Uri Address)>();
        try
        {
            for (var i = 0; i < setup.Processes; i++)
            {
                // The server of before took no admin token.
                processes.Add(Start(setup.Server, setup.Today ? ["--port", "0", "--db", database] : ["--port", "0", "--db", database, "--admin-token", TOKEN], folder));
            }

            // Each run may print its own first errors. A plain write is enough here, because the
            // player tasks of the previous run have ended.
            shown = 0;
            return Drive(processes.Select(p => p.Address).ToArray(), players, duration);
        }
        finally
        {
            foreach (var (process, _) in processes)
            {
                process.Kill();
                // Kill returns before the process has ended, so wait here; otherwise the next run
                // could overlap with a dying server.
                process.WaitForExit();
                process.Dispose();
            }
        }
    }

    private static LoadResult Drive(Uri[] servers, int players, TimeSpan duration)
    {
        // No cap on connections and no forced renewal, so that players don't queue inside the
        // client and reconnects don't add to the measured times.
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = int.MaxValue, PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
        using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };
        var warmUp = TimeSpan.FromSeconds(2);
        var clock = Stopwatch.StartNew();
        var measureFrom = warmUp;
        var until = warmUp + duration;
        // One list and one error slot per player: a task writes to its own index alone, so no lock
        // is needed, and the totals are read after all tasks have ended.
        var times = new List<long>[players];
        var errors = new long[players];
        var tasks = new Task[players];
        for (var p = 0; p < players; p++)
        {
            // The lambda would otherwise capture the loop variable itself, which changes while the
            // tasks start.
            var player = p;
            times[player] = new List<long>(4096);
            tasks[player] = Task.Run(async () =>
            {
                // Starting at the player's own number spreads the first logins. With 3 processes,
                // player 1 logs in on process 1, updates on 2 and sends the event to 0.
                var next = player;
                // The time is checked between loops, so the last loop may run past the end; its
                // late requests are not counted.
                for (var loop = 0; clock.Elapsed < until; loop++)
                {
                    // Sends one POST to the next server in turn and returns the body, or null on
                    // any status but 200, a connection failure or a timeout. Other exceptions end
                    // the player's task and surface in Task.WaitAll.
                    async Task<string?> Send(string call, string body, string? ticket)
                    {
                        var server = servers[next++ % servers.Length];
                        var started = Stopwatch.GetTimestamp();
                        string? answer = null;
                        try
                        {
                            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server, "/Client/" + call)) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
                            if (ticket is not null)
                            {
                                request.Headers.Add("X-Authorization", ticket);
                            }

                            using var response = await http.SendAsync(request).ConfigureAwait(false);
                            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                            answer = response.StatusCode == HttpStatusCode.OK ? text : null;
                            if (answer is null)
                            {
                                FirstError(call + ": " + text);
                            }
                        }
                        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                        {
                            FirstError(call + ": " + e.Message);
                        }

                        // The moment a request ends decides whether it counts: one begun in the
                        // warm-up but answered after it is kept with its full time.
                        var elapsed = clock.Elapsed;
                        if (elapsed >= measureFrom && elapsed < until)
                        {
                            times[player].Add(Stopwatch.GetTimestamp() - started);
                            errors[player] += answer is null ? 1 : 0;
                        }

                        return answer;
                    }

                    var login = await Send("LoginWithAndroidDeviceID", $$"""{"TitleId":"{{TITLE}}","AndroidDeviceId":"load-{{player}}","CreateAccount":true}""", null).ConfigureAwait(false);
                    var ticket = login is null ? null : Ticket().Match(login).Groups[1].Value;
                    if (ticket is null)
                    {
                        continue;
                    }

                    await Send("UpdatePlayerStatistics", $$"""{"Statistics":[{"StatisticName":"progress","Value":{{loop % 300}}}]}""", ticket).ConfigureAwait(false);
                    // Three dollar signs make three braces the interpolation mark, so the two
                    // literal braces that close the JSON stay text. The level runs from 1 to 300:
                    // loop 299 gives 300 and loop 300 gives 1 again.
                    await Send("WritePlayerEvent", $$$"""{"EventName":"level_start","Body":{"Level_{{{loop % 300 + 1}}}":{{{loop % 300 + 1}}}}}""", ticket).ConfigureAwait(false);
                }
            });
        }

        Task.WaitAll(tasks);
        var all = times.SelectMany(t => t).Order().ToArray();
        // Takes the sorted value at the rounded-down position and converts stopwatch ticks to
        // milliseconds. With 150 values, 0.50 reads index 75 and 0.99 reads index 148; the cap
        // keeps the index inside the array.
        double Ms(double quantile) => all.Length == 0 ? double.NaN : all[(int)Math.Min(all.Length - 1, quantile * all.Length)] * 1000.0 / Stopwatch.Frequency;
        return new LoadResult(all.Length / duration.TotalSeconds, Ms(0.50), Ms(0.99), errors.Sum());
    }

    private static int shown;

    /// <summary>The first few errors of a run, so that a row with errors says what they were.</summary>
    private static void FirstError(string text)
    {
        // Player tasks call this at the same time, so the count is raised atomically and no more
        // than three of them get to print.
        if (Interlocked.Increment(ref shown) <= 3)
        {
            Console.Error.WriteLine("  error: " + (text.Length > 300 ? text[..300] : text));
        }
    }

    /// <summary>
    /// Runs the server through dotnet and blocks until it prints its address, for at most 60
    /// seconds.
    /// </summary>
    private static (Process, Uri) Start(string server, string[] args, string folder)
    {
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { server }.Concat(args))
        {
            start.ArgumentList.Add(a);
        }

        var process = Process.Start(start)!;
        var address = new TaskCompletionSource<Uri>();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && Started().Match(line) is { Success: true } m)
            {
                // TrySetResult ignores a second matching line, where SetResult would throw.
                address.TrySetResult(new Uri(m.Groups[1].Value));
            }
        };
        // Standard error is read and dropped, because a redirected pipe that nobody empties fills
        // up and blocks the server.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!address.Task.Wait(TimeSpan.FromSeconds(60)))
        {
            process.Kill();
            throw new InvalidOperationException("the server did not start: " + server);
        }

        // Loopback only: the tool never sends load anywhere else.
        return address.Task.Result.IsLoopback ? (process, address.Task.Result) : throw new InvalidOperationException("not a loopback address");
    }

    [GeneratedRegex("\"SessionTicket\":\"([^\"]+)\"")]
    private static partial Regex Ticket();

    [GeneratedRegex(@"^Quobbin backend on (http://\S+) ")]
    private static partial Regex Started();
}
