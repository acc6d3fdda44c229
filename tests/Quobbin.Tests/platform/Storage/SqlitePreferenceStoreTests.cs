using Microsoft.Data.Sqlite;
using Quobbin.Platform;
using Quobbin.Platform.Storage;
using Xunit;

namespace Quobbin.Tests.Platform.Storage;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Shows up in the names of files moved aside as 20261223-071500.
    /// </summary>
    private static readonly DateTime MoveTime = new(2026, 12, 23, 7, 15, 0);

    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder. The folder is not
    /// created here: a test that writes a file before opening a store must create it first.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "quobbin-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingLogSink log = new();
    private readonly ManualLocalClock clock = new(MoveTime);

    private string DbPath => Path.Combine(dir, SqlitePreferenceStore.FILE_NAME);

    /// <summary>
    /// Runs after each test, once the stores and connections in its using blocks are closed; an
    /// open file would stop the delete on Windows. The folder may be missing if the test never made
    /// it.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void ValuesOfEveryKindSurviveReopenAndReadOnlyAsTheirKind()
    {
        using (var store = Open())
        {
            Assert.True(store.IsPersistent);
            store.SetInt("int_min", int.MinValue);
            store.SetInt("int_max", int.MaxValue);
            store.SetLong("long_min", long.MinValue);
            store.SetLong("long_max", long.MaxValue);
            // Small enough for an int, but written as a long: GetInt must later refuse it by its
            // kind, not by its size.
            store.SetLong("long_small", 7);
            store.SetString("text", "päivää 😀\n\"x\"");
            store.SetString("text_empty", "");
            store.SetString("text_number", "12");
            // The second write under the same key replaces the kind along with the value, here
            // from int to text and below from text to long.
            store.SetInt("int_then_text", 5);
            store.SetString("int_then_text", "five");
            store.SetString("text_then_long", "x");
            store.SetLong("text_then_long", 99);
            store.SetInt("overwritten", 1);
            store.SetInt("overwritten", 2);
        }

        using var reopened = Open();
        Assert.Equal(int.MinValue, reopened.GetInt("int_min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("int_max"));
        Assert.Equal(long.MinValue, reopened.GetLong("long_min"));
        Assert.Equal(long.MaxValue, reopened.GetLong("long_max"));
        Assert.Equal("päivää 😀\n\"x\"", reopened.GetString("text"));
        Assert.Equal("five", reopened.GetString("int_then_text"));
        Assert.Equal(99, reopened.GetLong("text_then_long"));
        Assert.Equal(2, reopened.GetInt("overwritten"));
        Assert.True(reopened.HasKey("text_empty"));
        Assert.Equal("", reopened.GetString("text_empty", "default"));

        // A key read as another kind than it holds gives the caller's default.
        Assert.Equal(-1, reopened.GetInt("long_small", -1));
        Assert.Equal(-1, reopened.GetInt("text_number", -1));
        Assert.Equal(-1, reopened.GetInt("int_then_text", -1));
        // Nothing is widened either: an int read as a long gives the default, although the value
        // would fit.
        Assert.Equal(-1, reopened.GetLong("int_max", -1));
        Assert.Equal(-1, reopened.GetLong("text_number", -1));
        Assert.Equal("d", reopened.GetString("int_min", "d"));
        Assert.Equal("d", reopened.GetString("text_then_long", "d"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void AbsentAndDeletedKeysReadAsDefaults()
    {
        using (var store = Open())
        {
            Assert.False(store.HasKey("next_level"));
            Assert.Equal(0, store.GetInt("next_level"));
            Assert.Equal(0L, store.GetLong("next_level"));
            Assert.Equal("", store.GetString("next_level"));
            Assert.Equal(4, store.GetInt("next_level", 4));

            store.SetInt("kept", 1);
            store.SetString("gone", "x");
            Assert.True(store.HasKey("gone"));
            store.DeleteKey("gone");
            // Deleting a key that was never written must neither throw nor leave a trace of the
            // key.
            store.DeleteKey("never_written");
            Assert.False(store.HasKey("gone"));
            Assert.Equal("", store.GetString("gone"));
        }

        using var reopened = Open();
        Assert.True(reopened.HasKey("kept"));
        Assert.False(reopened.HasKey("gone"));
        Assert.False(reopened.HasKey("never_written"));
    }

    [Fact]
    public void WritesAreInTheFileBeforeTheWriterCloses()
    {
        // Stays open to the end of the test, so what the second store reads cannot have been saved
        // by closing the first.
        using var writer = Open();
        writer.SetInt("num_coins", 37);
        writer.SetLong("LAST_PLAYED", 638_712_000_000_000_000);
        writer.SetString("device_id", "abc");
        writer.SetInt("deleted", 1);
        writer.DeleteKey("deleted");

        // What a new run would find if this one died now.
        using (var second = Open())
        {
            Assert.Equal(37, second.GetInt("num_coins"));
            Assert.Equal(638_712_000_000_000_000, second.GetLong("LAST_PLAYED"));
            Assert.Equal("abc", second.GetString("device_id"));
            Assert.False(second.HasKey("deleted"));
        }

        using var raw = OpenRaw();
        using var command = raw.CreateCommand();
        command.CommandText = "PRAGMA journal_mode";
        // In WAL mode a commit may still sit in the -wal file beside the database, where other
        // connections already see it.
        Assert.Equal("wal", command.ExecuteScalar());
        // Five writes leave three rows: the deleted key's row is gone, not just marked.
        command.CommandText = "SELECT count(*) FROM preferences";
        Assert.Equal(3L, command.ExecuteScalar());
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void ChangesHeldBackAreSavedInOneTransactionWhenTheOutermostPairEnds()
    {
        var commits = 0;
        // The hook counts commits on this store's connection only, not on those opened later to
        // compare. It must return 0, since any other value makes SQLite turn the commit into a
        // rollback.
        using var store = SqlitePreferenceStore.Open(dir, log, clock, connection =>
            SQLitePCL.raw.sqlite3_commit_hook(connection.Handle, _ =>
            {
                commits++;
                return 0;
            }, null));
        store.SetInt("num_coins", 1);
        // One write outside a pair is one commit; opening the store adds none to the count.
        Assert.Equal(1, commits);

        store.BeginChanges();
        store.SetInt("next_level", 2);
        store.BeginChanges();
        store.SetInt("level_score_1", 20);
        store.DeleteKey("num_coins");
        // Ends only the inner pair, so the changes so far and the one below stay held back.
        store.EndChanges();
        store.SetInt("level_stars_1", 2);

        // The store itself already reads its held changes, while a second store on the file still
        // finds the old state.
        Assert.Equal((2, 20, false), (store.GetInt("next_level"), store.GetInt("level_score_1"), store.HasKey("num_coins")));
        using (var meanwhile = Open())
        {
            Assert.Equal((0, 0, 1), (meanwhile.GetInt("next_level"), meanwhile.GetInt("level_score_1"), meanwhile.GetInt("num_coins")));
        }

        store.EndChanges();
        // The four changes inside the outer pair add a single commit to the first one. With no
        // pair left open, a further EndChanges throws.
        Assert.Equal(2, commits);
        Assert.Throws<InvalidOperationException>(store.EndChanges);
        using var reopened = Open();
        Assert.Equal((2, 20, 2, false), (reopened.GetInt("next_level"), reopened.GetInt("level_score_1"), reopened.GetInt("level_stars_1"), reopened.HasKey("num_coins")));
    }

    [Fact]
    public void FailedWritesKeepTheValueForTheRunAndLogOnce()
    {
        using var store = Open();
        store.SetInt("num_coins", 1);
        // Drops the table behind the store's back, so its next write fails although the file
        // itself is sound. Pooling is off so that disposing the connection really closes the file.
        using (var other = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using var command = other.CreateCommand();
            command.CommandText = "DROP TABLE preferences";
            command.ExecuteNonQuery();
        }

        // This write fails, but its value is kept in memory and the problem is reported through
        // Problem instead of an exception.
        store.SetInt("num_coins", 2);
        Assert.Equal(StoreProblem.Unwritable, store.Problem);
        store.SetString("device_id", "abc");
        store.DeleteKey("num_coins");
        store.SetInt("num_coins", 3);

        Assert.Equal(3, store.GetInt("num_coins"));
        Assert.Equal("abc", store.GetString("device_id"));

        // The next change opens the file afresh, which lays the table out again and saves what was kept.
        Assert.Equal([LogLevel.Error, LogLevel.Info], log.Lines.Select(l => l.Level));
        Assert.Equal(StoreProblem.None, store.Problem);
        using var reopened = Open();
        Assert.Equal((3, "abc"), (reopened.GetInt("num_coins"), reopened.GetString("device_id")));
    }

    [Fact]
    public void KeysAreStoredLiterally()
    {
        // Keys that would break if they were pasted into SQL, taken for parameters or wildcards,
        // trimmed, cut at a NUL, or compared loosely. The two forms of é look alike but are
        // different strings, as are Key and key.
        string[] keys =
        [
            "it's", "\"quoted\"", "'; DROP TABLE preferences; --", "$key", "@value", ":kind", "?1", "%_*",
            "", " spaced ", "line\nbreak", "tab\t", "Key", "key", "\u00e9", "e\u0301", "雪", "😀", "nul\0inside",
        ];

        using (var store = Open())
        {
            for (var i = 0; i < keys.Length; i++)
            {
                // Each key gets its own number, so if two keys shared a row the later write would
                // show up when the earlier key is read.
                store.SetInt(keys[i], i + 100);
            }
        }

        using (var reopened = Open())
        {
            for (var i = 0; i < keys.Length; i++)
            {
                Assert.Equal(i + 100, reopened.GetInt(keys[i]));
            }
        }

        using var raw = OpenRaw();
        using var command = raw.CreateCommand();
        command.CommandText = "SELECT key FROM preferences";
        var stored = new List<string>();
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                stored.Add(reader.GetString(0));
            }
        }

        // Reading the rows directly shows that keys are stored unchanged, not escaped on the way
        // in and out. Ordinal order keeps keys apart that a culture's rules might treat as equal.
        Assert.Equal(keys.Order(StringComparer.Ordinal), stored.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Each name must have a case in WriteUnreadable, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> UnreadableFiles => ["random bytes", "text", "empty file", "truncated store", "damaged free list", "foreign table"];

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void UnreadableFileIsMovedAsideIntactAndAnEmptyStoreTakesItsPlace(string kind)
    {
        Directory.CreateDirectory(dir);
        WriteUnreadable(kind);
        // Taken before the store opens, to compare with the file moved aside byte for byte.
        var original = File.ReadAllBytes(DbPath);
        var wal = new byte[] { 1, 2, 3, 4, 5 };
        if (kind == "random bytes")
        {
            // SQLite finds a -wal file by the database's name, so one left behind would end up
            // beside the new store. It has to move with its database.
            File.WriteAllBytes(DbPath + "-wal", wal);
        }

        StoreRecovery? recovery;
        using (var store = Open())
        {
            Assert.True(store.IsPersistent);
            Assert.False(store.HasKey("num_coins"));
            store.SetInt("num_coins", 5);
            recovery = store.Recovery;
        }

        var aside = DbPath + ".corrupt-20261223-071500";
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(aside, line.Message, StringComparison.Ordinal);
        Assert.Equal(original, File.ReadAllBytes(aside));
        // Only the damaged free list leaves its rows readable, so all 100 from WriteManyValues are
        // carried over; the other kinds, the truncated store included, give 0.
        Assert.Equal(new StoreRecovery(kind == "damaged free list" ? 100 : 0, aside, true), recovery);
        if (kind == "random bytes")
        {
            Assert.Equal(wal, File.ReadAllBytes(aside + "-wal"));
        }

        using var reopened = Open();
        Assert.Equal(5, reopened.GetInt("num_coins"));
        // The replacement is a sound store: opening it again recovers nothing and adds no log
        // line.
        Assert.Null(reopened.Recovery);
        Assert.Single(log.Lines);
    }

    /// <summary>Which page of the table is damaged: the first, one in the middle, the last.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-1)]
    public void EveryRowThatCanStillBeReadFromADamagedFileIsKeptInTheNewStore(int damaged)
    {
        var keys = Enumerable.Range(0, 300).Select(i => $"row_{i:D4}").ToArray();
        using (var store = Open())
        {
            foreach (var key in keys)
            {
                // The value starts with its own key, so a value recovered under the wrong key
                // would be noticed.
                store.SetString(key, key + new string('v', 100));
            }
        }

        // Laid out afresh, so that no page holds stale copies of rows.
        using (var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "VACUUM";
            command.ExecuteNonQuery();
        }

        // The table's leaf pages (a WITHOUT ROWID table is an index b-tree: type byte 10), in file order.
        var bytes = File.ReadAllBytes(DbPath);
        const int PageSize = 4096;
        // Page 0 is left out because it begins with the file header, so its first byte is not a
        // page type.
        var leaves = Enumerable.Range(1, (bytes.Length / PageSize) - 1).Where(p => bytes[p * PageSize] == 10).ToList();
        Assert.True(leaves.Count >= 5, $"{leaves.Count} leaf pages");
        // A negative number counts from the end: with 9 leaves, -1 gives index 8.
        var page = leaves[damaged < 0 ? leaves.Count + damaged : damaged];
        var text = System.Text.Encoding.ASCII.GetString(bytes, page * PageSize, PageSize);
        // Must be worked out before the page is overwritten. The keys all have the same length, so
        // none can be found inside another.
        var lost = keys.Where(k => text.Contains(k, StringComparison.Ordinal)).ToHashSet();
        Array.Fill(bytes, (byte)0xff, page * PageSize, PageSize);
        File.WriteAllBytes(DbPath, bytes);

        using (var recovered = Open())
        {
            Assert.Equal(new StoreRecovery(keys.Length - lost.Count, DbPath + ".corrupt-20261223-071500", true), recovered.Recovery);
            // A lost row reads as the empty default, and every other row must come back with its
            // full value.
            Assert.All(keys, k => Assert.Equal(lost.Contains(k) ? "" : k + new string('v', 100), recovered.GetString(k)));
            Assert.Contains($"started a new store with the {keys.Length - lost.Count} values that could still be read", Assert.Single(log.Lines).Message, StringComparison.Ordinal);
        }

        // A row holds at least 116 bytes of text, 8 for the key and 108 for the value, so a page
        // of 4096 bytes fits at most 35 rows, well under the limit of 75.
        Assert.InRange(lost.Count, 1, keys.Length / 4);
        using var reopened = Open();
        // Counted in a fresh store, which shows that the recovered rows were written to the new
        // file and not only held in memory.
        Assert.Equal(keys.Length - lost.Count, keys.Count(reopened.HasKey));
    }

    [Fact]
    public void FilesMovedAsideAtTheSameMomentGetTheirOwnNames()
    {
        Directory.CreateDirectory(dir);
        // The clock stands still, so all three files want the same name. The first gets it plain
        // and the next two get -2 and -3; their contents show that none replaced another.
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(DbPath, "broken " + i);
            Open().Dispose();
        }

        Assert.Equal(3, log.Lines.Count);
        var stem = DbPath + ".corrupt-20261223-071500";
        Assert.Equal("broken 0", File.ReadAllText(stem));
        Assert.Equal("broken 1", File.ReadAllText(stem + "-2"));
        Assert.Equal("broken 2", File.ReadAllText(stem + "-3"));
    }

    [Fact]
    public void FolderThatCannotBeCreatedFallsBackToMemory()
    {
        Directory.CreateDirectory(dir);
        // A folder cannot be created beneath a regular file, which makes Open fail without
        // touching any permissions.
        var blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");

        using var store = SqlitePreferenceStore.Open(Path.Combine(blocker, "data"), log, clock);
        Assert.False(store.IsPersistent);
        store.SetInt("num_lives", 5);
        Assert.Equal(5, store.GetInt("num_lives"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Equal("a file where the folder should be", File.ReadAllText(blocker));
    }

    /// <summary>
    /// The first fault refuses every write, so a short value will do. The second caps the number of
    /// pages, so it takes a text of 20,000 characters, far more than two pages hold, to run into
    /// it.
    /// </summary>
    [Theory]
    [InlineData("PRAGMA query_only = 1", 10, StoreProblem.ReadOnly, "(read-only: the file cannot be written: attempt to write a readonly database)")]
    [InlineData("PRAGMA max_page_count = 2", 20_000, StoreProblem.DiskFull, "(disk full: database or disk is full)")]
    public void ValuesReadStayAndChangesThatCannotBeSavedAreKeptUntilTheyCanBe(string fault, int size, StoreProblem expected, string said)
    {
        using (var seed = Open())
        {
            seed.SetInt("next_level", 7);
            seed.SetInt("level_stars_6", 3);
        }

        // The fault holds on every connection the store opens until it is lifted.
        var faulty = true;
        // The callback reads the flag each time a connection is opened, not once when the store is
        // made.
        var store = SqlitePreferenceStore.Open(dir, log, clock, connection =>
        {
            if (faulty)
            {
                using var command = connection.CreateCommand();
                command.CommandText = fault;
                command.ExecuteNonQuery();
            }
        });

        store.SetString("device_id", new string('d', size));
        store.SetInt("next_level", 8);
        store.DeleteKey("level_stars_6");

        Assert.Equal(expected, store.Problem);
        // The two small changes after the long text wait along with it, and all three are readable
        // from the store meanwhile.
        Assert.Equal(3, store.UnsavedChanges);
        Assert.Equal(8, store.GetInt("next_level"));
        Assert.False(store.HasKey("level_stars_6"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(said, line.Message, StringComparison.Ordinal);
        using (var meanwhile = Open())
        {
            Assert.Equal((7, 3, false), (meanwhile.GetInt("next_level"), meanwhile.GetInt("level_stars_6"), meanwhile.HasKey("device_id")));
        }

        faulty = false;
        store.SetInt("num_coins", 5);
        Assert.Equal((StoreProblem.None, 0), (store.Problem, store.UnsavedChanges));
        // Closed by hand, so that the next store reads only what was saved to the file.
        store.Dispose();

        using var reopened = Open();
        Assert.Equal((8, 5, size), (reopened.GetInt("next_level"), reopened.GetInt("num_coins"), reopened.GetString("device_id").Length));
        Assert.False(reopened.HasKey("level_stars_6"));
        Assert.Equal([LogLevel.Error, LogLevel.Info], log.Lines.Select(l => l.Level));
    }

    [Fact]
    public void AChangeWhileAnotherProgramHoldsTheFileIsSavedWithTheNextChangeAfterIt()
    {
        using var store = Open();
        store.SetInt("num_coins", 1);
        using var other = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        other.Open();
        using var begin = other.CreateCommand();
        // Takes the write lock at once without changing anything, so the store's writes find the
        // file locked.
        begin.CommandText = "BEGIN IMMEDIATE";
        begin.ExecuteNonQuery();

        store.SetInt("num_coins", 2);
        store.SetInt("num_lives", 4);
        Assert.Equal((StoreProblem.Locked, 2, 2), (store.Problem, store.UnsavedChanges, store.GetInt("num_coins")));

        // Gives up the lock. The next change then saves the two waiting ones with its own, leaving
        // nothing unsaved.
        begin.CommandText = "ROLLBACK";
        begin.ExecuteNonQuery();
        store.SetInt("next_level", 3);

        Assert.Equal((StoreProblem.None, 0), (store.Problem, store.UnsavedChanges));
        using var reopened = Open();
        Assert.Equal((2, 4, 3), (reopened.GetInt("num_coins"), reopened.GetInt("num_lives"), reopened.GetInt("next_level")));
    }

    [Fact]
    public void TheFolderAndTheFilesAreTheOwnersOnlyWhateverTheUmask()
    {
        // Windows has no Unix file modes, and File.GetUnixFileMode throws there.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var store = Open();
        store.SetInt("num_coins", 1);

        Assert.Equal(PrivateFiles.FOLDER_MODE, File.GetUnixFileMode(dir));
        // SQLite normally removes the -wal and -shm files when the last connection closes, so they
        // are checked while the store is open and has written.
        foreach (var file in new[] { DbPath, DbPath + "-wal", DbPath + "-shm" })
        {
            Assert.Equal(PrivateFiles.FILE_MODE, File.GetUnixFileMode(file));
        }
    }

    private SqlitePreferenceStore Open() => SqlitePreferenceStore.Open(dir, log, clock);

    /// <summary>
    /// Looks at the file without going through the store. The connection is read-only, so it cannot
    /// alter what is being checked, and unpooled, so the caller's Dispose closes the file.
    /// </summary>
    private SqliteConnection OpenRaw()
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = DbPath,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Writes 40,000 characters of values, enough to fill several pages, and closes the store so
    /// that the rows are in the main file when the caller damages it.
    /// </summary>
    private void WriteManyValues()
    {
        using var store = Open();
        for (var i = 0; i < 100; i++)
        {
            store.SetString("level_score_" + i, new string('x', 400));
        }
    }

    private void WriteUnreadable(string kind)
    {
        switch (kind)
        {
            case "random bytes":
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes on every run.
                new Random(1234).NextBytes(bytes);
                File.WriteAllBytes(DbPath, bytes);
                break;
            case "text":
                File.WriteAllText(DbPath, "num_coins=37\nnext_level=12\n");
                break;
            case "empty file":
                // SQLite itself accepts a file of zero bytes as a new database, yet the store is
                // expected to move it aside like the others.
                File.WriteAllBytes(DbPath, []);
                break;
            case "truncated store":
                WriteManyValues();
                var full = File.ReadAllBytes(DbPath);
                File.WriteAllBytes(DbPath, full[..(full.Length / 2)]);
                break;
            case "damaged free list":
                // Every row still reads; only the integrity check sees that the free list
                // (header bytes 32 to 39: first trunk page, page count) points past the end.
                WriteManyValues();
                using (var file = File.OpenWrite(DbPath))
                {
                    file.Position = 32;
                    file.Write([0x00, 0x0f, 0xff, 0xff, 0x00, 0x00, 0x00, 0x01]);
                }

                break;
            case "foreign table":
                using (var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    // A sound database with a table of the right name but other columns, so only a
                    // look at the table's layout can tell that it is not a store.
                    command.CommandText = "CREATE TABLE preferences (name TEXT); INSERT INTO preferences VALUES ('num_coins')";
                    command.ExecuteNonQuery();
                }

                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }
}
