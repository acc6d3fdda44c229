using System.Diagnostics;
using Npgsql;

namespace Quobbin.Backend;

/// <summary>
/// PostgreSQL through a pool of connections, so that several servers can share one database and
/// hold no state of their own: every write is a transaction (read committed; the store locks the
/// rows it reads to change), tried again when it meets another one's work first: two creating the
/// same account or name (the second then finds it), a deadlock, or a serialization failure.
/// </summary>
public sealed class PostgresEngine : IStoreEngine
{
    private const int TRIES = 20;

    private readonly NpgsqlDataSource source;

    public PostgresEngine(string connectionString)
    {
        ArgumentException.ThrowIfNullOrEmpty(connectionString);
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (builder.MaxAutoPrepare == 0)
        {
            // The store sends the same few statements again and again: prepared once per connection, they skip the planning.
            builder.MaxAutoPrepare = 64;
        }

        source = NpgsqlDataSource.Create(builder.ConnectionString);
    }

    public SqlDialect Dialect => SqlDialect.Postgres;

    /// <summary>Turns a "postgres://user:password@host:port/database?k=v" address into a connection string; anything else is taken as one already.</summary>
    public static string ConnectionString(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!address.StartsWith("postgres://", StringComparison.Ordinal) && !address.StartsWith("postgresql://", StringComparison.Ordinal))
        {
            return address;
        }

        var uri = new Uri(address);
        var builder = new NpgsqlConnectionStringBuilder
        {
            Host = Uri.UnescapeDataString(uri.Host),
            Port = uri.IsDefaultPort || uri.Port < 0 ? 5432 : uri.Port,
            Database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/')),
        };
        if (uri.UserInfo.Split(':', 2) is [var user, .. var rest] && user.Length > 0)
        {
            builder.Username = Uri.UnescapeDataString(user);
            if (rest is [var password])
            {
                builder.Password = Uri.UnescapeDataString(password);
            }
        }

        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var (key, value) = pair.Split('=', 2) is [var k, var v] ? (k, v) : (pair, "");
            builder[Uri.UnescapeDataString(key)] = Uri.UnescapeDataString(value);
        }

        return builder.ConnectionString;
    }

    /// <summary>Runs on the caller's thread: the database's own sessions take the writes of a moment together.</summary>
    public Task<T> WriteAsync<T>(Func<Db, T> work) => Task.FromResult(Write(work));

    private T Write<T>(Func<Db, T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        for (var attempt = 1; ; attempt++)
        {
            var started = Stopwatch.GetTimestamp();
            using var connection = source.OpenConnection();
            using var transaction = connection.BeginTransaction(System.Data.IsolationLevel.ReadCommitted);
            try
            {
                var result = work(new Db(connection, transaction, SqlDialect.Postgres));
                transaction.Commit();
                StoreTiming.Report("commit", Stopwatch.GetElapsedTime(started));
                return result;
            }
            catch (PostgresException e) when (attempt < TRIES && e.SqlState is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.UniqueViolation)
            {
                // Another transaction touched the same rows first: this one runs again on what it left.
                Thread.Sleep(Random.Shared.Next(1, 1 + (attempt * 2)));
            }
        }
    }

    public T Read<T>(Func<Db, T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var started = Stopwatch.GetTimestamp();
        using var connection = source.OpenConnection();
        var result = work(new Db(connection, null, SqlDialect.Postgres));
        StoreTiming.Report("read", Stopwatch.GetElapsedTime(started));
        return result;
    }

    public void Dispose() => source.Dispose();
}
