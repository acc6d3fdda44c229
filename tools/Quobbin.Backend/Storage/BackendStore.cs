/*
 * Opens the server's SQLite database, brings its tables up to date and gives the store's
 * operations their shared helpers. A public operation such as AddEvent wraps its work in Locked,
 * and inside it calls Execute, Scalar or Rows, which build their statement through Command on the
 * one connection. Those helpers do not take the lock themselves, so a new operation has to enter
 * Locked before using them. Times come from Now, so a clock passed to the constructor governs the
 * stored timestamps.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Quobbin.Backend;

/// <summary>
/// The server's state in one SQLite database: accounts, sessions, statistics, user data,
/// friends, the catalog and stores, balances, inventory and events. One connection, one caller at
/// a time; every statement takes its values as parameters.
/// </summary>
public sealed partial class BackendStore : IDisposable
{
    /// <summary>
    /// Run at each opening, so every statement must be harmless on a database that already has its
    /// tables. IF NOT EXISTS leaves an existing table as it is: a column added to a CREATE TABLE
    /// here does not reach older databases, which need a step such as AddSocialColumn.
    /// </summary>
    private const string Schema = """
        PRAGMA journal_mode = WAL;
        CREATE TABLE IF NOT EXISTS accounts (
            player_id TEXT PRIMARY KEY, device_id TEXT UNIQUE, created TEXT NOT NULL, last_login TEXT,
            display_name TEXT, contact_email TEXT, username TEXT UNIQUE, username_email TEXT, password_hash TEXT);
        CREATE TABLE IF NOT EXISTS sessions (ticket_hash TEXT PRIMARY KEY, player_id TEXT NOT NULL, created TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS statistics (player_id TEXT NOT NULL, name TEXT NOT NULL, value INTEGER NOT NULL, updated TEXT NOT NULL,
            PRIMARY KEY (player_id, name));
        CREATE TABLE IF NOT EXISTS user_data (player_id TEXT NOT NULL, key TEXT NOT NULL, value TEXT NOT NULL, updated TEXT NOT NULL,
            PRIMARY KEY (player_id, key));
        CREATE TABLE IF NOT EXISTS friends (player_id TEXT NOT NULL, friend_id TEXT NOT NULL, PRIMARY KEY (player_id, friend_id));
        CREATE TABLE IF NOT EXISTS catalog (item_id TEXT PRIMARY KEY, uses INTEGER);
        CREATE TABLE IF NOT EXISTS store_items (store_id TEXT NOT NULL, item_id TEXT NOT NULL, currency TEXT NOT NULL, price INTEGER NOT NULL,
            PRIMARY KEY (store_id, item_id));
        CREATE TABLE IF NOT EXISTS currencies (code TEXT PRIMARY KEY, initial INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS balances (player_id TEXT NOT NULL, code TEXT NOT NULL, balance INTEGER NOT NULL, PRIMARY KEY (player_id, code));
        CREATE TABLE IF NOT EXISTS inventory (instance_id TEXT PRIMARY KEY, player_id TEXT NOT NULL, item_id TEXT NOT NULL,
            remaining_uses INTEGER, unit_price INTEGER NOT NULL, unit_currency TEXT NOT NULL, purchased TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS events (seq INTEGER PRIMARY KEY AUTOINCREMENT, player_id TEXT NOT NULL, kind TEXT NOT NULL,
            name TEXT NOT NULL, body TEXT NOT NULL, received TEXT NOT NULL);
        """;

    private readonly SqliteConnection connection;
    /// <summary>
    /// Guards the connection. The lock is reentrant on one thread, so an operation that calls
    /// another one inside Locked does not block itself.
    /// </summary>
    private readonly Lock gate = new();
    private readonly TimeProvider clock;

    public BackendStore(string path, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        this.clock = clock ?? TimeProvider.System;
        // Without pooling, disposing the connection closes the database file instead of keeping a
        // handle open for reuse.
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        Execute(Schema);
        // Has to follow the schema, because it inspects and alters the accounts table, which a new
        // database only has by then.
        AddSocialColumn();
    }

    public void Dispose() => connection.Dispose();

    /// <summary>
    /// The round-trip format in UTC has a fixed width, so ordering by the text, as Players does
    /// with created, is ordering by time. UserData parses the same format back.
    /// </summary>
    private string Now() => clock.GetUtcNow().ToString("O", CultureInfo.InvariantCulture);

    private T Locked<T>(Func<T> work)
    {
        lock (gate)
        {
            return work();
        }
    }

    private void Locked(Action work)
    {
        lock (gate)
        {
            work();
        }
    }

    private SqliteCommand Command(string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            // A C# null is bound as SQL NULL; Events relies on this, since its "$p IS NULL" test
            // then selects the events of all players.
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        return command;
    }

    private int Execute(string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(sql, parameters);
        return command.ExecuteNonQuery();
    }

    private object? Scalar(string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(sql, parameters);
        var value = command.ExecuteScalar();
        // No row gives null and a NULL column gives DBNull; both come back as null, so SocialIdOf
        // answers the same for an unknown player and an unlinked one.
        return value is DBNull ? null : value;
    }

    /// <summary>
    /// Reads everything into a list before returning, so no reader is still open on the connection
    /// when the caller leaves the lock.
    /// </summary>
    private List<T> Rows<T>(string sql, Func<SqliteDataReader, T> read, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(sql, parameters);
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
        {
            rows.Add(read(reader));
        }

        return rows;
    }

    private static string? NullableText(SqliteDataReader reader, int column) => reader.IsDBNull(column) ? null : reader.GetString(column);

    private static int? NullableInt(SqliteDataReader reader, int column) => reader.IsDBNull(column) ? null : reader.GetInt32(column);

    /// <summary>Tickets are kept as their hash only, so the database never holds a ticket that works.</summary>
    private static string Hash(string ticket) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(ticket)));

    /// <summary>
    /// Two hex digits per random byte: NewId(8) gives 16 characters.
    /// </summary>
    private static string NewId(int bytes) => Convert.ToHexString(RandomNumberGenerator.GetBytes(bytes));
}
