/*
 * Spreads simulation work over child processes, with one thread per process. Run fills a shared
 * queue and starts the threads; each one loops in Drive, taking a chunk, writing it as one line to
 * its process, and blocking until one line comes back. A single lock guards the queue, the failure
 * list and the result callback. The first recorded failure stops further chunks from being handed
 * out, and Run throws once the threads have ended.
 */
using System.Diagnostics;
using System.Globalization;

namespace Quobbin.LevelDesigner.Simulation;

/// <summary>
/// Plays chunks of games in worker processes of this tool, one per core, handing each worker its
/// next chunk as soon as it answers, and reports progress as chunks come back.
/// </summary>
internal sealed class WorkerPool
{
    private readonly string resourcesRoot;
    private readonly int baseSeed;
    private readonly int workers;

    public WorkerPool(string resourcesRoot, int baseSeed, int workers)
    {
        // Made absolute here because the path is later passed on a worker's command line.
        this.resourcesRoot = Path.GetFullPath(resourcesRoot);
        this.baseSeed = baseSeed;
        // At least one worker, since with 0 Run would start no thread and return as if the chunks
        // had been played.
        this.workers = Math.Max(1, workers);
    }

    /// <summary>Plays every chunk; <paramref name="onResult"/> runs on the calling thread's behalf, one chunk at a time.</summary>
    public void Run(IReadOnlyList<SimulationChunk> chunks, Action<int, int, List<RunResult>> onResult)
    {
        ArgumentNullException.ThrowIfNull(chunks);
        ArgumentNullException.ThrowIfNull(onResult);
        var queue = new Queue<SimulationChunk>(chunks);
        var gate = new object();
        var failures = new List<string>();
        var threads = new List<Thread>();
        // No more threads than chunks: 8 workers and 3 chunks start 3 processes, and an empty list
        // starts none.
        for (var i = 0; i < Math.Min(workers, chunks.Count); i++)
        {
            var thread = new Thread(() => Drive(queue, gate, onResult, failures)) { IsBackground = true };
            threads.Add(thread);
            thread.Start();
        }

        // After the joins no other thread touches the failure list, so it can be read without the
        // lock.
        threads.ForEach(t => t.Join());
        if (failures.Count > 0)
        {
            throw new InvalidOperationException(string.Join(Environment.NewLine, failures));
        }
    }

    private void Drive(Queue<SimulationChunk> queue, object gate, Action<int, int, List<RunResult>> onResult, List<string> failures)
    {
        using var process = Process.Start(WorkerStart()) ?? throw new InvalidOperationException("could not start a worker process");
        try
        {
            while (true)
            {
                SimulationChunk chunk;
                lock (gate)
                {
                    // A failure in one thread makes the others leave here too, after the chunk
                    // they are already playing.
                    if (queue.Count == 0 || failures.Count > 0)
                    {
                        break;
                    }

                    chunk = queue.Dequeue();
                }

                process.StandardInput.WriteLine(SimulationWorker.Request(chunk));
                process.StandardInput.Flush();
                // A null line means the worker closed its output, so its error stream is read to
                // the end to explain why. The exception is caught below and becomes a recorded
                // failure.
                var line = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("a worker stopped: " + process.StandardError.ReadToEnd());
                var (level, first, results) = SimulationWorker.Decode(line);
                // The callback runs on this worker's thread while the lock is held, so it needs no
                // locking of its own, but a slow one holds up the other threads.
                lock (gate)
                {
                    onResult(level, first, results);
                }
            }
        }
        catch (InvalidOperationException e)
        {
            lock (gate)
            {
                failures.Add(e.Message);
            }
        }
        finally
        {
            // Closing the input gives the worker its end of input. It has to come before the wait,
            // or a worker still reading for requests would never exit.
            process.StandardInput.Close();
            process.WaitForExit();
        }
    }

    /// <summary>This very tool with the worker command, whether it runs as its own program or through dotnet.</summary>
    private ProcessStartInfo WorkerStart()
    {
        var host = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // When the host is dotnet itself, the assembly path must be the first argument, as in
        // "dotnet tool.dll simulate-worker"; a program of its own takes the command directly.
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(typeof(WorkerPool).Assembly.Location);
        }

        start.ArgumentList.Add("simulate-worker");
        start.ArgumentList.Add("--resources");
        start.ArgumentList.Add(resourcesRoot);
        start.ArgumentList.Add("--seed");
        start.ArgumentList.Add(baseSeed.ToString(CultureInfo.InvariantCulture));
        return start;
    }
}
