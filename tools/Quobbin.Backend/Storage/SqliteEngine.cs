using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Quobbin.Backend;

/// <summary>
/// SQLite with group commit: one writer thread takes every write queued meanwhile into one
/// transaction (each in a savepoint of its own, so one that fails leaves the others), commits it
/// with one sync, and only then answers each of them. Reads run at once on connections of their
/// own (the journal is a write-ahead log, so they see the last commit and never wait for the writer).
/// A database in memory has one connection only, so there reads queue with the writes.
/// </summary>
public sealed class SqliteEngine : IStoreEngine
{
    private const int MAX_BATCH = 512;

    private readonly string connectionString;
    private readonly bool inMemory;
    private readonly SqliteConnection writer;
    private readonly BlockingCollection<Work> queue = new();
    private readonly Thread thread;

    public SqliteEngine(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        inMemory = path == ":memory:";
        if (!inMemory)
        {
            PrivateFile.Ensure(path);
        }

        connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = !inMemory }.ToString();
        writer = new SqliteConnection(connectionString);
        writer.Open();
        using (var setup = writer.CreateCommand())
        {
            // Full sync at each commit: an answered write survives a crash of the machine, not only of the process.
            // The log is copied into the database by a thread of its own, never inside a commit that answers are waiting for.
            setup.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; PRAGMA busy_timeout = 5000;"
                + (inMemory ? "" : " PRAGMA wal_autocheckpoint = 0;");
            setup.ExecuteNonQuery();
        }

        // Every write passes through this one thread: on a busy machine it goes first (where the system lets a process say so).
        thread = new Thread(Run) { IsBackground = true, Name = "sqlite group commit", Priority = ThreadPriority.Highest };
        thread.Start();
        if (!inMemory)
        {
            checkpoints = new Timer(_ => Checkpoint(), null, CHECKPOINT_EVERY, CHECKPOINT_EVERY);
        }
    }

    private static readonly TimeSpan CHECKPOINT_EVERY = TimeSpan.FromMilliseconds(500);

    private readonly Timer? checkpoints;
    private int checkpointing;

    /// <summary>Copies what the log holds into the database without holding up the writer or the readers.</summary>
    private void Checkpoint()
    {
        if (Interlocked.Exchange(ref checkpointing, 1) == 1)
        {
            return;
        }

        try
        {
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
            command.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // Busy now: the next turn copies it.
        }
        finally
        {
            Volatile.Write(ref checkpointing, 0);
        }
    }

    public SqlDialect Dialect => SqlDialect.Sqlite;

    public async Task<T> WriteAsync<T>(Func<Db, T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var item = new Work(db => work(db));
        queue.Add(item);
        return (T)(await item.Done.Task.ConfigureAwait(false))!;
    }

    public T Read<T>(Func<Db, T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (inMemory)
        {
            return WriteAsync(work).GetAwaiter().GetResult();
        }

        var started = Stopwatch.GetTimestamp();
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        var result = work(new Db(connection, null, SqlDialect.Sqlite));
        StoreTiming.Report("read", Stopwatch.GetElapsedTime(started));
        return result;
    }

    public void Dispose()
    {
        checkpoints?.Dispose();
        queue.CompleteAdding();
        thread.Join();
        queue.Dispose();
        writer.Dispose();
        SqliteConnection.ClearPool(new SqliteConnection(connectionString));
    }

    private void Run()
    {
        var batch = new List<Work>(MAX_BATCH);
        while (!queue.IsCompleted)
        {
            if (!queue.TryTake(out var first, Timeout.Infinite))
            {
                continue;
            }

            batch.Add(first);
            while (batch.Count < MAX_BATCH && queue.TryTake(out var next))
            {
                batch.Add(next);
            }

            Commit(batch);
            batch.Clear();
        }
    }

    /// <summary>One transaction for the whole batch; each work's outcome is handed out only after the commit.</summary>
    private void Commit(List<Work> batch)
    {
        var started = Stopwatch.GetTimestamp();
        var outcomes = new (object? Result, Exception? Error)[batch.Count];
        try
        {
            using var transaction = writer.BeginTransaction();
            var db = new Db(writer, transaction, SqlDialect.Sqlite);
            for (var i = 0; i < batch.Count; i++)
            {
                transaction.Save("w");
                try
                {
                    outcomes[i] = (batch[i].Run(db), null);
                    transaction.Release("w");
                }
#pragma warning disable CA1031 // The error belongs to that work's caller, who gets it after the commit of the others.
                catch (Exception e)
#pragma warning restore CA1031
                {
                    transaction.Rollback("w");
                    transaction.Release("w");
                    outcomes[i] = (null, e);
                }
            }

            transaction.Commit();
        }
#pragma warning disable CA1031 // A commit that failed fails every work of the batch.
        catch (Exception e)
#pragma warning restore CA1031
        {
            foreach (var work in batch)
            {
                work.Done.TrySetException(e);
            }

            return;
        }

        StoreTiming.Report("commit", Stopwatch.GetElapsedTime(started));
        for (var i = 0; i < batch.Count; i++)
        {
            if (outcomes[i].Error is { } error)
            {
                batch[i].Done.TrySetException(error);
            }
            else
            {
                batch[i].Done.TrySetResult(outcomes[i].Result);
            }
        }
    }

    private sealed class Work(Func<Db, object?> run)
    {
        public Func<Db, object?> Run { get; } = run;

        public TaskCompletionSource<object?> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
