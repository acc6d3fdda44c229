/*
 * Runs the backend's dll under dotnet as a child process and gathers both of its output streams in
 * one list. The constructor hooks Keep to the streams; Keep runs on reader threads, stores each
 * line and picks the address out of the start line, while Start polls for that address on the
 * caller's thread. Dispose kills a process that still runs, so callers must dispose each instance.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Quobbin.Online.Tests;

/// <summary>The backend server as its own process (the build beside the tests), with what it writes kept line by line.</summary>
internal sealed partial class ServerProcess : IDisposable
{
    private readonly Process process;
    /// <summary>
    /// Guarded by a lock on itself, since Keep adds to it while a test reads.
    /// </summary>
    private readonly List<string> lines = [];

    private ServerProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Keep(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>
    /// Null until the start line has been read, and for good in a process that ends without writing
    /// it.
    /// </summary>
    public Uri? Address { get; private set; }

    public Process Process => process;

    /// <summary>Everything written so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
            {
                return lines.ToList();
            }
        }
    }

    /// <summary>Starts the server with <paramref name="args"/> in <paramref name="folder"/>; waits for its address unless it is expected to stop.</summary>
    public static ServerProcess Start(string folder, bool waitForAddress, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quobbin.Backend.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        var server = new ServerProcess(Process.Start(start)!);
        if (waitForAddress)
        {
            var clock = Stopwatch.StartNew();
            // Ends on an address, an early exit or 60 seconds; the assertion below turns the last
            // two into a failure that shows the output.
            while (server.Address is null && !server.process.HasExited && clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                Thread.Sleep(50);
            }

            Assert.True(server.Address is not null, "the server did not start: " + string.Join("\n", server.Lines));
        }

        return server;
    }

    /// <summary>Waits for the process to end; its exit code.</summary>
    public int WaitForExit()
    {
        Assert.True(process.WaitForExit(60_000), "the server did not stop");
        // The overload with a timeout can return before the redirected output has been handled;
        // this one waits for the end of both streams, so Lines is complete.
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Kill()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
        }
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }

    private void Keep(string? line)
    {
        // A null line marks the end of a stream.
        if (line is null)
        {
            return;
        }

        lock (lines)
        {
            lines.Add(line);
        }

        if (Address is null && StartedLine().Match(line) is { Success: true } m)
        {
            Address = new Uri(m.Groups[1].Value);
        }
    }

    [GeneratedRegex(@"^Quobbin backend on (http://\S+) ")]
    private static partial Regex StartedLine();
}
