using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Quobbin.Platform;
using Quobbin.Platform.Storage;

namespace Quobbin.Bench;

/// <summary>
/// What a change to the preference store costs while another program holds the file's write lock,
/// against the same changes on a free file in the same run: the locked change waits out the busy
/// timeout once and is kept for later, never longer.
/// </summary>
public static class StoreLockTool
{
    public static void Run(int changes)
    {
        var dir = Directory.CreateTempSubdirectory("quobbin-lock-bench-").FullName;
        try
        {
            using var store = SqlitePreferenceStore.Open(dir, new RecordingLogSink());
            store.SetInt("warm-up", 1);
            var free = Measure(store, changes, "free");

            using var other = new SqliteConnection($"Data Source={store.FilePath};Pooling=False");
            other.Open();
            using var command = other.CreateCommand();
            command.CommandText = "BEGIN IMMEDIATE";
            command.ExecuteNonQuery();
            var locked = Measure(store, changes, "locked");
            var kept = store.UnsavedChanges;
            command.CommandText = "ROLLBACK";
            command.ExecuteNonQuery();
            var watch = Stopwatch.StartNew();
            store.SetInt("after", 1);
            var catchUp = watch.Elapsed.TotalMilliseconds;

            Console.WriteLine($"free:   mean {free.Mean:F2} ms, max {free.Max:F2} ms per change ({changes} changes)");
            Console.WriteLine($"locked: mean {locked.Mean:F2} ms, max {locked.Max:F2} ms per change; {kept} changes kept in memory");
            Console.WriteLine($"ratio locked/free: mean {locked.Mean / free.Mean:F1}x, max {locked.Max / free.Max:F1}x; busy timeout {SqlitePreferenceStore.BUSY_TIMEOUT_MS} ms");
            Console.WriteLine($"first change after the lock: {catchUp:F2} ms, saving all {kept + 1}; problem now {store.Problem}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static (double Mean, double Max) Measure(SqlitePreferenceStore store, int changes, string prefix)
    {
        var times = new double[changes];
        for (var i = 0; i < changes; i++)
        {
            var watch = Stopwatch.StartNew();
            store.SetInt(prefix + (i % 50), i);
            times[i] = watch.Elapsed.TotalMilliseconds;
        }

        return (times.Average(), times.Max());
    }
}
