using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Quobbin.Backend;

/// <summary>
/// The server's state in one database, SQLite or PostgreSQL: accounts, sessions, statistics,
/// user data, friends, the catalog and stores, balances, inventory, events and social tokens.
/// Each public method is one unit of work of the engine: a write is acknowledged only once
/// committed. Every statement takes its values as parameters.
/// </summary>
public sealed partial class BackendStore : IDisposable
{
    private readonly IStoreEngine engine;
    private readonly TimeProvider clock;

    /// <summary>The unit of work running on this thread: its statements go to that transaction.</summary>
    [ThreadStatic]
    private static Db? current;

    /// <summary>A store on <paramref name="database"/>: a SQLite file (or ":memory:"), or a PostgreSQL address or connection string; its schema brought up to date.</summary>
    public BackendStore(string database, TimeProvider? clock = null)
        : this(Open(database), clock)
    {
    }

    public BackendStore(IStoreEngine engine, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        this.engine = engine;
        this.clock = clock ?? TimeProvider.System;
        Migrate();
    }

    public SqlDialect Dialect => engine.Dialect;

    /// <summary>How long a session ticket stays valid after its login.</summary>
    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromHours(24);

    /// <summary>True for a PostgreSQL address or connection string, false for a SQLite path.</summary>
    public static bool IsPostgres(string database)
    {
        ArgumentNullException.ThrowIfNull(database);
        return database.StartsWith("postgres://", StringComparison.Ordinal) || database.StartsWith("postgresql://", StringComparison.Ordinal)
            || (database.Contains('=', StringComparison.Ordinal) && database.Contains("Host", StringComparison.OrdinalIgnoreCase));
    }

    public static IStoreEngine Open(string database)
        => IsPostgres(database) ? new PostgresEngine(PostgresEngine.ConnectionString(database)) : new SqliteEngine(database);

    public void Dispose() => engine.Dispose();

    /// <summary>True when the database answers.</summary>
    public bool Healthy() => Read(() => Scalar("SELECT 1") is not null);

    /// <summary>
    /// The round-trip format in UTC has a fixed width, so ordering by the text, as Players does
    /// with created, is ordering by time. UserData parses the same format back.
    /// </summary>
    private string Now() => clock.GetUtcNow().ToString("O", CultureInfo.InvariantCulture);

    /// <summary>A write that the caller waits for on its thread (the admin view, tests, the rarer calls).</summary>
    private T Write<T>(Func<T> work) => WriteAsync(work).GetAwaiter().GetResult();

    /// <summary>A write whose caller awaits its commit without holding a thread (the calls a playing game makes most).</summary>
    private Task<T> WriteAsync<T>(Func<T> work) => current is not null ? Task.FromResult(work()) : engine.WriteAsync(db => Within(db, work));

    private void Write(Action work) => Write(() =>
    {
        work();
        return true;
    });

    private T Read<T>(Func<T> work) => current is not null ? work() : engine.Read(db => Within(db, work));

    private static T Within<T>(Db db, Func<T> work)
    {
        current = db;
        try
        {
            return work();
        }
        finally
        {
            current = null;
        }
    }

    private static Db Current => current ?? throw new InvalidOperationException("a statement outside a unit of work");

    private static int Execute(string sql, params (string Name, object? Value)[] parameters) => Current.Execute(sql, parameters);

    private static object? Scalar(string sql, params (string Name, object? Value)[] parameters) => Current.Scalar(sql, parameters);

    private static List<T> Rows<T>(string sql, Func<System.Data.Common.DbDataReader, T> read, params (string Name, object? Value)[] parameters)
        => Current.Rows(sql, read, parameters);

    /// <summary>
    /// Locks the rows a write reads before it changes them (a balance, an item's uses), so that two
    /// servers' writes of one balance take turns; SQLite's writes take turns anyway.
    /// </summary>
    private string ForUpdate => Dialect == SqlDialect.Postgres ? " FOR UPDATE" : "";

    private static long? Number(object? value) => value is null ? null : Convert.ToInt64(value, CultureInfo.InvariantCulture);

    private static string? NullableText(System.Data.Common.DbDataReader reader, int column) => reader.IsDBNull(column) ? null : reader.GetString(column);

    private static int? NullableInt(System.Data.Common.DbDataReader reader, int column) => reader.IsDBNull(column) ? null : reader.GetInt32(column);

    /// <summary>Tickets and tokens are kept as their hash only, so the database never holds one that works.</summary>
    private static string Hash(string ticket) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(ticket)));

    /// <summary>
    /// Two hex digits per random byte: NewId(8) gives 16 characters.
    /// </summary>
    private static string NewId(int bytes) => Convert.ToHexString(RandomNumberGenerator.GetBytes(bytes));
}
