using System.Diagnostics;
using System.Globalization;
using Quobbin.Platform;
using Quobbin.Platform.Storage;
using Xunit;

namespace Quobbin.Tests.Platform.Storage;

/// <summary>
/// A child process writes progress into a store and is killed (SIGKILL) at a random moment, again
/// and again; after each kill the store opens as it is, with everything the child had saved. A
/// fixed seed and a few kills here; QUOBBIN_KILL_RUNS runs more.
/// </summary>
public sealed class StoreKillTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    private const int DEFAULT_RUNS = 8;

    private readonly string dir = Directory.CreateTempSubdirectory("quobbin-kill-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_store_killed_while_writing_opens_intact_with_every_level_it_saved()
    {
        var runs = int.TryParse(Environment.GetEnvironmentVariable("QUOBBIN_KILL_RUNS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : DEFAULT_RUNS;
        var random = new Random(1224);
        var saved = 0;
        for (var run = 0; run < runs; run++)
        {
            var acknowledged = RunAndKill(TimeSpan.FromMilliseconds(random.Next(20, 250)));
            Assert.True(acknowledged >= saved, $"run {run}: the child started below level {saved}");
            saved = acknowledged;

            var log = new RecordingLogSink();
            using var store = SqlitePreferenceStore.Open(dir, log);
            Assert.Empty(log.Lines);
            Assert.Equal(StoreProblem.None, store.Problem);

            // The child saves a level's score and stars before the level itself, and prints it after.
            var next = store.GetInt("next_level");
            Assert.InRange(next, saved, saved + 1);
            for (var level = 1; level <= next; level++)
            {
                Assert.Equal((level * 10, (level % 3) + 1), (store.GetInt("level_score_" + level), store.GetInt("level_stars_" + level)));
            }

            saved = next;
        }

        output.WriteLine($"{runs} kills, {saved} levels saved, every store intact");
        Assert.True(saved > runs, $"only {saved} levels written in {runs} runs");
    }

    /// <summary>Starts the writer, lets it save for a while after its first level, kills it; the last level it printed.</summary>
    private int RunAndKill(TimeSpan after)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(WriterPath());
        start.ArgumentList.Add(dir);
        using var process = Process.Start(start)!;
        var last = 0;
        var first = new TaskCompletionSource();
        process.OutputDataReceived += (_, e) =>
        {
            if (int.TryParse(e.Data, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level))
            {
                Volatile.Write(ref last, level);
                first.TrySetResult();
            }
        };
        process.BeginOutputReadLine();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!first.Task.Wait(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            Assert.Fail("the writer saved nothing: " + stderr.Result);
        }

        Thread.Sleep(after);
        process.Kill();
        process.WaitForExit();
        return Volatile.Read(ref last);
    }

    private static string WriterPath()
    {
        var configuration = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)).Parent!.Name;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Quobbin.slnx")))
            {
                return Path.Combine(d.FullName, "tests", "Quobbin.StoreWriter", "bin", configuration, "net10.0", "Quobbin.StoreWriter.dll");
            }
        }

        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }
}
