using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Quobbin.Platform.Storage;

/// <summary>
/// The preference store kept in one SQLite file in the data folder.
/// </summary>
/// <remarks>
/// <para>
/// Every row is read into a cache when the store opens; reads come from the cache and never touch
/// the file. Every write goes through to the file at once, as its own transaction, before the call
/// returns. The file is in WAL mode with <c>synchronous=FULL</c>: in WAL mode the weaker
/// <c>NORMAL</c> survives a crash of the program but may lose the last commits when the machine
/// loses power, because the log is not flushed at each commit. <c>FULL</c> flushes the log on
/// every commit, so a returned write survives a power cut too. The game writes a handful of values
/// per level, so the cost of one flush per write does not matter.
/// </para>
/// <para>
/// A key holds one kind of value (32-bit integer, 64-bit integer or text); writing another kind
/// replaces it, and reading it as another kind gives the caller's default.
/// </para>
/// <para>
/// Use the store from one thread. Open one store per file: a second store on the same file sees
/// the first one's writes only when it opens.
/// </para>
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FILE_NAME = "preferences.db";

    private const int SQLITE_ERROR = 1;
    private const int SQLITE_CORRUPT = 11;
    private const int SQLITE_NOTADB = 26;

    private const string CREATE_TABLE_SQL =
        "CREATE TABLE IF NOT EXISTS preferences (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value NOT NULL) WITHOUT ROWID";

    private const string TABLE_EXISTS_SQL = "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'preferences'";
    private const string SELECT_ALL_SQL = "SELECT key, kind, value FROM preferences";

    private const string UPSERT_SQL =
        "INSERT INTO preferences (key, kind, value) VALUES ($key, $kind, $value) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";

    private const string DELETE_SQL = "DELETE FROM preferences WHERE key = $key";

    private readonly Dictionary<string, Entry> cache;
    private readonly SqliteConnection? connection;
    private readonly SqliteCommand? setInteger;
    private readonly SqliteCommand? setText;
    private readonly SqliteCommand? delete;
    private ILogSink? log;
    private bool writeFailureLogged;
    private bool disposed;

    private SqlitePreferenceStore(string filePath, Dictionary<string, Entry> cache, SqliteConnection? connection)
    {
        FilePath = filePath;
        this.cache = cache;
        this.connection = connection;
        if (connection is not null)
        {
            setInteger = CreateCommand(connection, UPSERT_SQL, SqliteType.Integer);
            setText = CreateCommand(connection, UPSERT_SQL, SqliteType.Text);
            delete = CreateCommand(connection, DELETE_SQL, null);
        }
    }

    /// <summary>The kind of value a key holds; stored in the <c>kind</c> column.</summary>
    private enum Kind
    {
        Int = 1,
        Long = 2,
        Text = 3,
    }

    /// <summary>The store's file (also when the store fell back to memory).</summary>
    public string FilePath { get; }

    /// <summary>False when the file could not be used and the values live only as long as the run.</summary>
    public bool IsPersistent => connection is not null;

    /// <summary>
    /// Opens or creates the store in <paramref name="dataDir"/>, creating the folder when needed.
    /// Never throws for a bad file or folder: a file that is not a readable store is moved aside
    /// under a new name and an empty store takes its place; when no file can be used at all the
    /// store keeps its values in memory. Either case logs one line.
    /// </summary>
    /// <param name="clock">Stamps the name of a file moved aside; the system clock when none.</param>
    public static SqlitePreferenceStore Open(string dataDir, ILogSink log, ILocalClock? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        ArgumentNullException.ThrowIfNull(log);

        var path = Path.GetFullPath(Path.Combine(dataDir, FILE_NAME));
        SqlitePreferenceStore store;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            store = OpenFile(path);
        }
        catch (UnreadableStoreException unreadable)
        {
            store = ReplaceUnreadable(path, Reason(unreadable), log, clock ?? new SystemLocalClock());
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            log.Write(LogLevel.Error, $"Preference store {path} could not be opened ({Reason(e)}); preferences are kept in memory for this run only.");
            store = InMemory(path);
        }

        store.log = log;
        return store;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, Kind.Int, out var entry) ? (int)entry.Number : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, null));

    public long GetLong(string key, long defaultValue = 0) =>
        TryGet(key, Kind.Long, out var entry) ? entry.Number : defaultValue;

    public void SetLong(string key, long value) => Set(key, new Entry(Kind.Long, value, null));

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, Kind.Text, out var entry) ? entry.Text! : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.Text, 0, value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return cache.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        cache.Remove(key);
        if (delete is not null)
        {
            delete.Parameters["$key"].Value = key;
            Execute(delete, key);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        setInteger?.Dispose();
        setText?.Dispose();
        delete?.Dispose();
        connection?.Dispose();
    }

    private static SqlitePreferenceStore InMemory(string path) =>
        new(path, new Dictionary<string, Entry>(StringComparer.Ordinal), null);

    /// <summary>
    /// Loads the file, when there is one, and opens it for writing. Damage (not a database, a failed
    /// integrity check, a table that cannot be read) throws <see cref="UnreadableStoreException"/>.
    /// </summary>
    private static SqlitePreferenceStore OpenFile(string path)
    {
        var cache = File.Exists(path) ? ReadExisting(path) : new Dictionary<string, Entry>(StringComparer.Ordinal);
        var connection = Connect(path, SqliteOpenMode.ReadWriteCreate);
        try
        {
            Scalar(connection, "PRAGMA journal_mode = WAL");
            Scalar(connection, "PRAGMA synchronous = FULL");
            Scalar(connection, CREATE_TABLE_SQL);
            return new SqlitePreferenceStore(path, cache, connection);
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            connection.Dispose();
            throw new UnreadableStoreException(e.Message, e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Checks and reads an existing file through a read-only connection: a read-only connection
    /// neither changes the file's header nor checkpoints or deletes its -wal file when it closes,
    /// so a damaged file and its companions stay exactly as they were found.
    /// </summary>
    private static Dictionary<string, Entry> ReadExisting(string path)
    {
        using var connection = Connect(path, SqliteOpenMode.ReadOnly);
        try
        {
            CheckIntegrity(connection);
            var cache = new Dictionary<string, Entry>(StringComparer.Ordinal);
            if (Scalar(connection, TABLE_EXISTS_SQL) is long and > 0)
            {
                Load(connection, cache);
            }

            return cache;
        }
        catch (SqliteException e) when (IsDamage(e) || e.SqliteErrorCode == SQLITE_ERROR)
        {
            // SQLITE_ERROR here comes from reading a table of another shape under our table's name.
            throw new UnreadableStoreException(e.Message, e);
        }
    }

    private static SqliteConnection Connect(string path, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,

            // A pooled connection would keep the file open after Dispose.
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void CheckIntegrity(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        using var reader = command.ExecuteReader();
        var problems = new List<string>();
        while (reader.Read())
        {
            problems.Add(reader.IsDBNull(0) ? "" : reader.GetString(0));
        }

        if (problems is not ["ok"])
        {
            throw new UnreadableStoreException("integrity check failed: " + string.Join("; ", problems.Take(3)));
        }
    }

    /// <summary>Reads every row into <paramref name="cache"/>; a row whose value does not fit its kind is left out.</summary>
    private static void Load(SqliteConnection connection, Dictionary<string, Entry> cache)
    {
        using var command = connection.CreateCommand();
        command.CommandText = SELECT_ALL_SQL;
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.GetValue(0) is not string key || reader.GetValue(1) is not long kind)
            {
                continue;
            }

            var entry = ((Kind)kind, reader.GetValue(2)) switch
            {
                (Kind.Int, long n) when n is >= int.MinValue and <= int.MaxValue => new Entry(Kind.Int, n, null),
                (Kind.Long, long n) => new Entry(Kind.Long, n, null),
                (Kind.Text, string s) => new Entry(Kind.Text, 0, s),
                _ => (Entry?)null,
            };
            if (entry is { } e)
            {
                cache[key] = e;
            }
        }
    }

    private static SqlitePreferenceStore ReplaceUnreadable(string path, string reason, ILogSink log, ILocalClock clock)
    {
        string aside;
        try
        {
            aside = MoveAside(path, clock.Now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, $"Preference store {path} could not be read ({reason}) nor moved aside ({Reason(e)}); the file was left as it is and preferences are kept in memory for this run only.");
            return InMemory(path);
        }

        try
        {
            var store = OpenFile(path);
            log.Write(LogLevel.Warning, $"Preference store {path} could not be read ({reason}); moved it to {aside} and started an empty store.");
            return store;
        }
        catch (Exception e) when (e is UnreadableStoreException || IsStorageFailure(e))
        {
            log.Write(LogLevel.Error, $"Preference store {path} could not be read ({reason}) and was moved to {aside}, but no new store could be created ({Reason(e)}); preferences are kept in memory for this run only.");
            return InMemory(path);
        }
    }

    /// <summary>
    /// Renames the file and its -wal and -shm companions to "{file}.corrupt-{yyyyMMdd-HHmmss}", with
    /// "-2", "-3" … appended when any of those names is taken. Returns the new name of the file.
    /// </summary>
    private static string MoveAside(string path, DateTime now)
    {
        var stem = $"{path}.corrupt-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        var target = stem;
        for (var counter = 2; File.Exists(target) || File.Exists(target + "-wal") || File.Exists(target + "-shm"); counter++)
        {
            target = $"{stem}-{counter.ToString(CultureInfo.InvariantCulture)}";
        }

        File.Move(path, target);
        foreach (var companion in (string[])["-wal", "-shm"])
        {
            if (File.Exists(path + companion))
            {
                File.Move(path + companion, target + companion);
            }
        }

        return target;
    }

    private static SqliteCommand CreateCommand(SqliteConnection connection, string sql, SqliteType? valueType)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.Add("$key", SqliteType.Text);
        if (valueType is { } type)
        {
            command.Parameters.Add("$kind", SqliteType.Integer);
            command.Parameters.Add("$value", type);
        }

        command.Prepare();
        return command;
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xff) is SQLITE_CORRUPT or SQLITE_NOTADB;

    private static string Reason(Exception e) => e.Message.TrimEnd('.');

    private static bool IsStorageFailure(Exception e) => e is SqliteException or IOException or UnauthorizedAccessException;

    private bool TryGet(string key, Kind kind, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        return cache.TryGetValue(key, out entry) && entry.Kind == kind;
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        cache[key] = entry;
        var command = entry.Kind == Kind.Text ? setText : setInteger;
        if (command is null)
        {
            return;
        }

        command.Parameters["$key"].Value = key;
        command.Parameters["$kind"].Value = (long)entry.Kind;
        command.Parameters["$value"].Value = entry.Kind == Kind.Text ? entry.Text : entry.Number;
        Execute(command, key);
    }

    /// <summary>Runs one write. A failed write keeps the new value for this run and logs the first failure only.</summary>
    private void Execute(SqliteCommand command, string key)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            if (!writeFailureLogged)
            {
                writeFailureLogged = true;
                log?.Write(LogLevel.Error, $"Preference store {FilePath} could not save '{key}' ({Reason(e)}); the value is kept for this run. Later write failures are not logged.");
            }
        }
    }

    private readonly record struct Entry(Kind Kind, long Number, string? Text);

    private sealed class UnreadableStoreException : Exception
    {
        public UnreadableStoreException(string message)
            : base(message)
        {
        }

        public UnreadableStoreException(string message, Exception inner)
            : base(message, inner)
        {
        }
    }
}
