using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Quobbin.Platform.Storage;

/// <summary>
/// The preference store kept in one SQLite file in the data folder.
/// </summary>
/// <remarks>
/// <para>
/// Every row is read into a cache when the store opens; reads come from the cache and never touch
/// the file. Every change goes to the cache and to a list of changes not yet saved; the list is
/// then written to the file at once, as one transaction, before the call returns (between
/// <see cref="BeginChanges"/> and <see cref="EndChanges"/>: when the last EndChanges returns).
/// The file is in WAL mode with <c>synchronous=FULL</c>: in WAL mode the weaker <c>NORMAL</c>
/// survives a crash of the program but may lose the last commits when the machine loses power,
/// because the log is not flushed at each commit. <c>FULL</c> flushes the log on every commit, so a saved change
/// survives a power cut too. The game writes a handful of values per level, so the cost of one
/// flush per change does not matter.
/// </para>
/// <para>
/// A change that cannot be saved (a read-only folder or file system, a full disk or the file size
/// limit, the file locked by another program for longer than <see cref="BUSY_TIMEOUT_MS"/>) stays
/// in the cache and in the list, and is saved with the next change that can be; the values read
/// are never given up.
/// A lock costs one wait of the busy timeout; while it lasts, later changes try without waiting.
/// <see cref="Problem"/> says why saving fails; the log has one line when it starts to fail and
/// one when it works again. A lock never holds a call up for longer than the busy timeout.
/// </para>
/// <para>
/// A key holds one kind of value (32-bit integer, 64-bit integer or text); writing another kind
/// replaces it, and reading it as another kind gives the caller's default.
/// </para>
/// <para>
/// The folder is created 0700 and the file 0600; at every start the file and its -wal and -shm
/// companions are made 0600 again where this user may change them (SQLite gives new companions
/// the file's mode and uses old ones with the mode they have). Use the store from one thread.
/// Open one store per file: a second store on the same file sees the first one's writes only
/// when it opens.
/// </para>
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore, IStoreHealth, IDisposable
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FILE_NAME = "preferences.db";

    /// <summary>The longest a change waits for a lock held by another program before it is left for later.</summary>
    public const int BUSY_TIMEOUT_MS = 50;

    private const int SQLITE_OK = 0;
    private const int SQLITE_ERROR = 1;
    private const int SQLITE_PERM = 3;
    private const int SQLITE_BUSY = 5;
    private const int SQLITE_LOCKED = 6;
    private const int SQLITE_READONLY = 8;
    private const int SQLITE_IOERR = 10;
    private const int SQLITE_CORRUPT = 11;
    private const int SQLITE_FULL = 13;
    private const int SQLITE_CANTOPEN = 14;
    private const int SQLITE_NOTADB = 26;
    private const int SQLITE_DONE = 101;

    private const string CREATE_TABLE_SQL =
        "CREATE TABLE IF NOT EXISTS preferences (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value NOT NULL) WITHOUT ROWID";

    private const string TABLE_EXISTS_SQL = "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'preferences'";
    private const string SELECT_ALL_SQL = "SELECT key, kind, value FROM preferences";

    // In key order from either end: between them they read past one damaged page of the table.
    private const string SELECT_FORWARD_SQL = SELECT_ALL_SQL + " ORDER BY key";
    private const string SELECT_BACKWARD_SQL = SELECT_ALL_SQL + " ORDER BY key DESC";

    private const string UPSERT_SQL =
        "INSERT INTO preferences (key, kind, value) VALUES (?1, ?2, ?3) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";

    private const string DELETE_SQL = "DELETE FROM preferences WHERE key = ?1";

    private readonly Dictionary<string, Entry> cache;

    // Changes not yet in the file: a value to write, or null for a key to delete.
    private readonly Dictionary<string, Entry?> unsaved = new(StringComparer.Ordinal);
    private readonly Action<SqliteConnection>? onConnect;
    private ILogSink? log;
    private Writer? writer;
    private bool canRetry;
    private bool disposed;

    // The file or a companion could not be made private: it belongs to another user.
    private bool notOwned;

    // Open BeginChanges calls; changes wait for the last EndChanges.
    private int heldBack;

    private SqlitePreferenceStore(string filePath, Dictionary<string, Entry> cache, Action<SqliteConnection>? onConnect)
    {
        FilePath = filePath;
        this.cache = cache;
        this.onConnect = onConnect;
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

    /// <summary>False while the file cannot be written and changes live only in this run's memory.</summary>
    public bool IsPersistent => writer is not null && Problem == StoreProblem.None;

    /// <summary>Why changes are not being saved; <see cref="StoreProblem.None"/> when every change is in the file.</summary>
    public StoreProblem Problem { get; private set; }

    /// <summary>Changes kept in memory that the file does not have yet.</summary>
    public int UnsavedChanges => unsaved.Count;

    /// <summary>What became of a file found unreadable at opening; null when the file was read (or there was none).</summary>
    public StoreRecovery? Recovery { get; private set; }

    /// <summary>
    /// Opens or creates the store in <paramref name="dataDir"/>, creating the folder when needed.
    /// Never throws for a bad file or folder: a file that is not a readable store is moved aside
    /// under a new name and a new store takes its place with every row that could still be read
    /// (see <see cref="Recovery"/>); a file that can be read but not written (a read-only file or
    /// folder, another user's) keeps its values in memory and is written again once it can be;
    /// when no file can be used at all the store keeps its values in memory. Each case logs one line.
    /// </summary>
    /// <param name="clock">Stamps the name of a file moved aside; the system clock when none.</param>
    public static SqlitePreferenceStore Open(string dataDir, ILogSink log, ILocalClock? clock = null) => Open(dataDir, log, clock, null);

    /// <summary>As <see cref="Open(string, ILogSink, ILocalClock?)"/>; <paramref name="onConnect"/> sees each writing connection once it is set up.</summary>
    internal static SqlitePreferenceStore Open(string dataDir, ILogSink log, ILocalClock? clock, Action<SqliteConnection>? onConnect)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        ArgumentNullException.ThrowIfNull(log);

        var path = Path.GetFullPath(Path.Combine(dataDir, FILE_NAME));
        SqlitePreferenceStore store;
        try
        {
            PrivateFiles.CreateFolder(Path.GetDirectoryName(path)!);

            // Made private before the first read, whose -shm file would otherwise take the file's own mode.
            TryRestrictAll(path);
            store = new SqlitePreferenceStore(path, File.Exists(path) ? ReadExisting(path) : NewCache(), onConnect) { log = log, canRetry = true };
        }
        catch (UnreadableStoreException unreadable)
        {
            store = ReplaceUnreadable(path, unreadable, log, clock ?? new SystemLocalClock(), onConnect);
            store.log = log;
            return store;
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            // Nothing was read, so nothing may be written over a file that may hold the player's progress.
            log.Write(LogLevel.Error, $"Preference store {path} could not be opened ({Reason(e)}); preferences are kept in memory for this run only.");
            return new SqlitePreferenceStore(path, NewCache(), onConnect) { log = log, Problem = StoreProblem.Unavailable };
        }

        if (!store.TryConnect(out var reason))
        {
            log.Write(LogLevel.Error, $"Preference store {path} was read but cannot be written ({store.Describe(store.Problem)}: {reason}); changes are kept in memory and saved once it can be written again.");
        }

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
        unsaved[key] = null;
        Save();
    }

    public void BeginChanges()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        heldBack++;
    }

    public void EndChanges()
    {
        if (heldBack == 0)
        {
            throw new InvalidOperationException("EndChanges without BeginChanges.");
        }

        if (--heldBack == 0)
        {
            Save();
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        // A last try for changes that could not be saved so far (held back ones too).
        heldBack = 0;
        Save();
        disposed = true;
        writer?.Dispose();
        writer = null;
    }

    private static Dictionary<string, Entry> NewCache() => new(StringComparer.Ordinal);

    /// <summary>
    /// Checks and reads an existing file through a read-only connection: a read-only connection
    /// neither changes the file's header nor checkpoints or deletes its -wal file when it closes,
    /// so a damaged file and its companions stay exactly as they were found. A file that fails the
    /// check gives up every row that can still be read with the exception it throws.
    /// </summary>
    private static Dictionary<string, Entry> ReadExisting(string path)
    {
        // An empty file would pass as an empty store; the file was more than that once.
        if (new FileInfo(path).Length == 0 && !HasLoggedChanges(path))
        {
            throw new UnreadableStoreException("the file is empty", NewCache());
        }

        SqliteConnection? connection = null;
        string? copy = null;
        try
        {
            connection = OpenReader(path, out copy);
            if (IntegrityProblem(connection) is { } problem)
            {
                throw new UnreadableStoreException(problem, Salvage(connection));
            }

            var cache = NewCache();
            if (Scalar(connection, TABLE_EXISTS_SQL) is long and > 0)
            {
                Load(connection, SELECT_ALL_SQL, cache);
            }

            return cache;
        }
        catch (SqliteException e) when (IsDamage(e) || e.SqliteErrorCode == SQLITE_ERROR)
        {
            // SQLITE_ERROR here comes from reading a table of another shape under our table's name.
            throw new UnreadableStoreException(e.Message, e, connection is null ? NewCache() : Salvage(connection));
        }
        finally
        {
            connection?.Dispose();
            if (copy is not null)
            {
                TryDeleteFolder(copy);
            }
        }
    }

    /// <summary>
    /// Every row of a damaged file that can still be read: the table in key order from the start
    /// up to the first damaged page, and from the end back to the last one.
    /// </summary>
    private static Dictionary<string, Entry> Salvage(SqliteConnection connection)
    {
        var rows = NewCache();
        try
        {
            if (Scalar(connection, TABLE_EXISTS_SQL) is not long and > 0)
            {
                return rows;
            }

            Load(connection, SELECT_FORWARD_SQL, rows);
        }
        catch (SqliteException)
        {
            try
            {
                Load(connection, SELECT_BACKWARD_SQL, rows);
            }
            catch (SqliteException)
            {
                // What was read so far is all there is.
            }
        }

        return rows;
    }

    /// <summary>
    /// A reading connection that has read the file's schema. In a folder that cannot be written (or
    /// on a full disk) SQLite cannot make the shared-memory file a reader of a WAL file needs: the
    /// file is then read as one that nothing changes, or, when its -wal file holds changes that
    /// such a reader would not see, through a copy of both in a private temporary folder
    /// (<paramref name="copy"/>, for the caller to delete).
    /// </summary>
    private static SqliteConnection OpenReader(string path, out string? copy)
    {
        copy = null;
        var connection = Connect(path, SqliteOpenMode.ReadOnly);
        try
        {
            // The first read is where SQLite finds out whether it can make its shared-memory file.
            Scalar(connection, "PRAGMA schema_version");
            return connection;
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xff) is SQLITE_CANTOPEN or SQLITE_IOERR or SQLITE_READONLY)
        {
            connection.Dispose();
        }
        catch
        {
            connection.Dispose();
            throw;
        }

        if (!HasLoggedChanges(path))
        {
            return ConnectImmutable(path);
        }

        copy = Directory.CreateTempSubdirectory("quobbin-store-").FullName;
        var copied = Path.Combine(copy, FILE_NAME);
        File.Copy(path, copied);
        File.Copy(path + "-wal", copied + "-wal");
        var reader = Connect(copied, SqliteOpenMode.ReadOnly);
        try
        {
            Scalar(reader, "PRAGMA schema_version");
            return reader;
        }
        catch
        {
            reader.Dispose();
            throw;
        }
    }

    private static void TryDeleteFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A private temporary folder; the system clears it in time.
        }
    }

    /// <summary>Whether the -wal file holds changes not yet in the file itself (a failed open may leave an empty one).</summary>
    private static bool HasLoggedChanges(string path)
    {
        var wal = new FileInfo(path + "-wal");
        return wal.Exists && wal.Length > 0;
    }

    /// <summary>
    /// Makes the file and its -wal and -shm companions private where they exist: SQLite uses a
    /// companion with the mode it has (a 0400 -shm left by a read-only file blocks every write)
    /// and gives new ones the file's mode. False when one could not be changed (another user's).
    /// </summary>
    private static bool TryRestrictAll(string path)
    {
        var changed = true;
        foreach (var file in (ReadOnlySpan<string>)[path, path + "-wal", path + "-shm"])
        {
            try
            {
                if (File.Exists(file))
                {
                    PrivateFiles.Restrict(file);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Not this user's file, or a read-only file system: the write that follows says whether it can be used.
                changed = false;
            }
        }

        return changed;
    }

    /// <summary>A read-only connection to a file that nothing changes; only safe when no -wal file holds changes, which it would not see.</summary>
    private static SqliteConnection ConnectImmutable(string path)
        => Connect(new Uri(path).AbsoluteUri + "?immutable=1", SqliteOpenMode.ReadOnly);

    private static SqliteConnection Connect(string path, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,

            // A pooled connection would keep the file open after Dispose.
            Pooling = false,

            // The library retries a locked read for this many seconds; changes bypass it (see Writer).
            DefaultTimeout = 1,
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

    /// <summary>What the integrity check found; null when the file is sound.</summary>
    private static string? IntegrityProblem(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        using var reader = command.ExecuteReader();
        var problems = new List<string>();
        while (reader.Read())
        {
            problems.Add(reader.IsDBNull(0) ? "" : reader.GetString(0));
        }

        return problems is ["ok"] ? null : "integrity check failed: " + string.Join("; ", problems.Take(3));
    }

    /// <summary>Reads the rows of <paramref name="sql"/> into <paramref name="cache"/>, one by one; a row whose value does not fit its kind is left out.</summary>
    private static void Load(SqliteConnection connection, string sql, Dictionary<string, Entry> cache)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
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

    /// <summary>
    /// Moves an unreadable file aside and starts a new store with the rows that could still be
    /// read from it, saved at once; when the file cannot be moved, they are kept in memory.
    /// </summary>
    private static SqlitePreferenceStore ReplaceUnreadable(string path, UnreadableStoreException unreadable, ILogSink log, ILocalClock clock, Action<SqliteConnection>? onConnect)
    {
        var reason = Reason(unreadable);
        var salvaged = unreadable.Salvaged;
        var recovered = salvaged.Count == 0 ? "" : $" ({Counted(salvaged.Count)} could still be read)";
        string aside;
        try
        {
            aside = MoveAside(path, clock.Now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, $"Preference store {path} could not be read ({reason}){recovered} nor moved aside ({Reason(e)}); the file was left as it is and preferences are kept in memory for this run only.");
            return new SqlitePreferenceStore(path, salvaged, onConnect) { Problem = StoreProblem.Unavailable, Recovery = new StoreRecovery(salvaged.Count, path, false) };
        }

        var store = new SqlitePreferenceStore(path, salvaged, onConnect) { canRetry = true, Recovery = new StoreRecovery(salvaged.Count, aside, true) };
        foreach (var (key, entry) in salvaged)
        {
            store.unsaved[key] = entry;
        }

        if (store.TryConnect(out var failure))
        {
            store.Save();
            var kept = salvaged.Count == 0 ? "an empty store" : $"a new store with the {Counted(salvaged.Count)} that could still be read";
            log.Write(LogLevel.Warning, $"Preference store {path} could not be read ({reason}); moved it to {aside} and started {kept}.");
        }
        else
        {
            log.Write(LogLevel.Error, $"Preference store {path} could not be read ({reason}){recovered} and was moved to {aside}, but no new store could be created ({failure}); changes are kept in memory and saved once it can be written.");
        }

        return store;
    }

    private static string Counted(int values) => values == 1 ? "1 value" : values.ToString(CultureInfo.InvariantCulture) + " values";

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

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xff) is SQLITE_CORRUPT or SQLITE_NOTADB;

    private static string Reason(Exception e) => e.Message.TrimEnd('.');

    private static bool IsStorageFailure(Exception e) => e is SqliteException or IOException or UnauthorizedAccessException;

    private StoreProblem Classify(int code) => (code & 0xff) switch
    {
        SQLITE_READONLY or SQLITE_PERM or SQLITE_CANTOPEN when notOwned && PrivateFiles.CanCreateFileIn(Folder) => StoreProblem.NotOwned,
        SQLITE_READONLY or SQLITE_PERM or SQLITE_CANTOPEN => StoreProblem.ReadOnly,
        SQLITE_IOERR or SQLITE_FULL when IsAtFileSizeLimit() => StoreProblem.FileSizeLimit,
        SQLITE_FULL => StoreProblem.DiskFull,
        SQLITE_BUSY or SQLITE_LOCKED => StoreProblem.Locked,

        // A full disk often shows as a failed write or a shared-memory file that cannot grow.
        SQLITE_IOERR when IsDiskFull() => StoreProblem.DiskFull,
        _ => StoreProblem.Unwritable,
    };

    private StoreProblem Classify(Exception e) => e switch
    {
        SqliteException sqlite => Classify(sqlite.SqliteErrorCode),
        UnauthorizedAccessException => StoreProblem.ReadOnly,
        IOException when IsDiskFull() => StoreProblem.DiskFull,
        IOException io when io.Message.Contains("read-only", StringComparison.OrdinalIgnoreCase) => StoreProblem.ReadOnly,
        _ => StoreProblem.Unwritable,
    };

    /// <summary>
    /// Whether a write failed for the process's file size limit (<c>ulimit -f</c>): one is set and
    /// the file or a companion is within a few pages of it. A write beyond it fails with EFBIG once
    /// SIGXFSZ, which would end the process, is ignored.
    /// </summary>
    private bool IsAtFileSizeLimit()
    {
        const long Margin = 64 << 10;
        if (FileSizeLimit.Value is not { } limit)
        {
            return false;
        }

        foreach (var file in (ReadOnlySpan<string>)[FilePath, FilePath + "-wal", FilePath + "-shm"])
        {
            var info = new FileInfo(file);
            if (info.Exists && info.Length + Margin > limit)
            {
                return true;
            }
        }

        // A -shm file is made whole (32 KiB) at once; with a smaller limit it is never made.
        return limit < 2 * Margin;
    }

    /// <summary>The process's file size limit in bytes, from /proc/self/limits; null when there is none (or no such file).</summary>
    private static readonly Lazy<long?> FileSizeLimit = new(() =>
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/limits"))
            {
                if (line.StartsWith("Max file size", StringComparison.Ordinal))
                {
                    var fields = line["Max file size".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    return fields.Length > 0 && long.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var bytes) ? bytes : null;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No such file outside Linux.
        }

        return null;
    });

    /// <summary>Whether the file system of the store has (almost) no room left.</summary>
    private bool IsDiskFull()
    {
        const long NearlyFull = 1 << 20;
        try
        {
            return new DriveInfo(Path.GetDirectoryName(FilePath)!).AvailableFreeSpace < NearlyFull;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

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
        unsaved[key] = entry;
        Save();
    }

    /// <summary>
    /// Writes every unsaved change to the file in one transaction. A failure keeps them all for the
    /// next try; a connection that failed for another reason than a lock is dropped, so that the
    /// next try opens the file afresh (a file system mounted writable again, a file made writable).
    /// </summary>
    private void Save()
    {
        if (unsaved.Count == 0 || !canRetry || heldBack > 0)
        {
            return;
        }

        if (writer is null && !TryConnect(out _))
        {
            return;
        }

        // A lock gets one wait of the busy timeout; while it lasts, later changes only try, at no cost.
        writer!.SetBusyTimeout(Problem == StoreProblem.Locked ? 0 : BUSY_TIMEOUT_MS);
        var code = writer.Write(unsaved);
        if (code == SQLITE_OK)
        {
            unsaved.Clear();
            SetProblem(StoreProblem.None, null);
            return;
        }

        var problem = Classify(code);
        SetProblem(problem, writer.LastError);
        if (problem != StoreProblem.Locked)
        {
            writer.Dispose();
            writer = null;
        }
    }

    /// <summary>Opens the file for writing; false (with the problem recorded) when it cannot be.</summary>
    private bool TryConnect(out string reason)
    {
        try
        {
            // A file from before is made private (and writable) again, with its companions, where this user may change them.
            notOwned = File.Exists(FilePath) && !TryRestrictAll(FilePath);
            writer = Writer.Open(FilePath, onConnect);
            reason = "";
            return true;
        }
        catch (Exception e) when (IsStorageFailure(e) || e is UnreadableStoreException)
        {
            reason = Reason(e);
            SetProblem(Classify(e), reason);
            return false;
        }
    }

    /// <summary>Logs a change of the problem: one line when saving starts to fail (or fails otherwise), one when it works again.</summary>
    private void SetProblem(StoreProblem problem, string? reason)
    {
        if (problem == Problem)
        {
            return;
        }

        var before = Problem;
        Problem = problem;
        if (problem == StoreProblem.None)
        {
            log?.Write(LogLevel.Info, $"Preference store {FilePath} can be written again; the changes kept in memory are saved.");
        }
        else if (before != StoreProblem.None || unsaved.Count > 0)
        {
            // The first failure at opening is told by Open's own line.
            log?.Write(LogLevel.Error, $"Preference store {FilePath} could not save changes ({Describe(problem)}: {reason}); they are kept for this run and saved with the next change that can be.");
        }
    }

    /// <summary>What the problem is, for the log: which of the folder and the file refuses writes.</summary>
    private string Describe(StoreProblem problem) => problem switch
    {
        StoreProblem.ReadOnly when !PrivateFiles.CanCreateFileIn(Folder) => $"read-only: the folder {Folder} cannot be written",
        StoreProblem.ReadOnly => "read-only: the file cannot be written",
        StoreProblem.NotOwned => "read-only: the file or its -wal or -shm file belongs to another user and cannot be made writable",
        StoreProblem.DiskFull => "disk full",
        StoreProblem.FileSizeLimit => "the file size limit of the process is reached",
        StoreProblem.Locked => "locked by another program",
        _ => "cannot be written",
    };

    private string Folder => Path.GetDirectoryName(FilePath)!;

    private readonly record struct Entry(Kind Kind, long Number, string? Text);

    /// <summary>
    /// The writing connection. Changes go through SQLite's own calls rather than the library's
    /// commands, whose retry loop on a locked file waits in steps of 150 ms for whole seconds; here a
    /// lock costs at most <see cref="BUSY_TIMEOUT_MS"/> (SQLite's busy timeout) and the change is left for later.
    /// </summary>
    private sealed class Writer : IDisposable
    {
        private readonly SqliteConnection connection;
        private readonly sqlite3 db;
        private sqlite3_stmt? upsert;
        private sqlite3_stmt? delete;

        private Writer(SqliteConnection connection)
        {
            this.connection = connection;
            db = connection.Handle!;
        }

        private int busyTimeout = -1;

        /// <summary>SQLite's message for the last failure, taken before a rollback replaces it with "not an error".</summary>
        public string LastError { get; private set; } = "";

        public static Writer Open(string path, Action<SqliteConnection>? onConnect)
        {
            if (!File.Exists(path))
            {
                CreateEmpty(path);
            }

            var writer = new Writer(Connect(path, SqliteOpenMode.ReadWrite));
            try
            {
                writer.SetBusyTimeout(BUSY_TIMEOUT_MS);
                writer.Check(raw.sqlite3_exec(writer.db, "PRAGMA journal_mode = WAL"));
                writer.Check(raw.sqlite3_exec(writer.db, "PRAGMA synchronous = FULL"));
                writer.Check(raw.sqlite3_exec(writer.db, CREATE_TABLE_SQL));
                writer.Check(raw.sqlite3_prepare_v2(writer.db, UPSERT_SQL, out writer.upsert));
                writer.Check(raw.sqlite3_prepare_v2(writer.db, DELETE_SQL, out writer.delete));
                onConnect?.Invoke(writer.connection);
                return writer;
            }
            catch
            {
                writer.Dispose();
                throw;
            }
        }

        /// <summary>
        /// Lays out an empty store under a temporary name and renames it into place, so that the
        /// file never exists empty (an empty file reads as a damaged store): a private file before
        /// SQLite opens it, whose -wal and -shm files take its mode.
        /// </summary>
        private static void CreateEmpty(string path)
        {
            var temp = path + ".new";
            foreach (var leftover in (ReadOnlySpan<string>)[temp, temp + "-wal", temp + "-shm", temp + "-journal"])
            {
                File.Delete(leftover);
            }

            PrivateFiles.CreateFile(temp);
            using (var connection = Connect(temp, SqliteOpenMode.ReadWrite))
            {
                using var command = connection.CreateCommand();
                command.CommandText = "PRAGMA journal_mode = WAL; " + CREATE_TABLE_SQL;
                command.ExecuteNonQuery();
            }

            try
            {
                File.Move(temp, path);
            }
            catch (IOException) when (File.Exists(path))
            {
                // Made by another program in the meantime; it is opened as it is.
                File.Delete(temp);
            }
        }

        public void SetBusyTimeout(int milliseconds)
        {
            if (milliseconds != busyTimeout)
            {
                busyTimeout = milliseconds;
                _ = raw.sqlite3_busy_timeout(db, milliseconds);
            }
        }

        /// <summary>Writes the changes in one transaction; SQLITE_OK, or the code of the first failure (nothing written then).</summary>
        public int Write(Dictionary<string, Entry?> changes)
        {
            var code = raw.sqlite3_exec(db, "BEGIN IMMEDIATE");
            if (code != SQLITE_OK)
            {
                return Failed(code);
            }

            foreach (var (key, entry) in changes)
            {
                code = entry is { } e ? Step(upsert!, key, e) : Step(delete!, key, null);
                if (code != SQLITE_DONE)
                {
                    code = Failed(code);
                    raw.sqlite3_exec(db, "ROLLBACK");
                    return code;
                }
            }

            code = raw.sqlite3_exec(db, "COMMIT");
            if (code != SQLITE_OK)
            {
                code = Failed(code);
                raw.sqlite3_exec(db, "ROLLBACK");
            }

            return code;
        }

        public void Dispose()
        {
            upsert?.Dispose();
            delete?.Dispose();
            connection.Dispose();
        }

        private static int Step(sqlite3_stmt statement, string key, Entry? entry)
        {
            raw.sqlite3_bind_text(statement, 1, key);
            if (entry is { } e)
            {
                raw.sqlite3_bind_int64(statement, 2, (long)e.Kind);
                if (e.Kind == Kind.Text)
                {
                    raw.sqlite3_bind_text(statement, 3, e.Text!);
                }
                else
                {
                    raw.sqlite3_bind_int64(statement, 3, e.Number);
                }
            }

            var code = raw.sqlite3_step(statement);
            raw.sqlite3_reset(statement);
            raw.sqlite3_clear_bindings(statement);
            return code;
        }

        private void Check(int code)
        {
            if (code != SQLITE_OK)
            {
                throw new SqliteException(ErrorMessage(code), code);
            }
        }

        private int Failed(int code)
        {
            LastError = ErrorMessage(code);
            return code;
        }

        private string ErrorMessage(int code) => raw.sqlite3_errmsg(db).utf8_to_string() is { Length: > 0 } message && message != "not an error"
            ? message
            : raw.sqlite3_errstr(code).utf8_to_string() ?? "code " + code.ToString(CultureInfo.InvariantCulture);
    }

    private sealed class UnreadableStoreException : Exception
    {
        public UnreadableStoreException(string message, Dictionary<string, Entry> salvaged)
            : base(message) => Salvaged = salvaged;

        public UnreadableStoreException(string message, Exception inner, Dictionary<string, Entry> salvaged)
            : base(message, inner) => Salvaged = salvaged;

        /// <summary>The rows that could still be read.</summary>
        public Dictionary<string, Entry> Salvaged { get; }
    }
}
