using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Quobbin.Game.Common;
using Quobbin.Platform;
using Quobbin.Platform.Storage;
using Xunit;

namespace Quobbin.Tests.Desktop;

/// <summary>
/// The game against a progress store that its user may not write, as a real user: file modes mean
/// nothing to root, so as root the game runs as "nobody" (setpriv), and the files are given to
/// nobody or kept by root, the other user. The game plays by itself from the home screen until it
/// wins a level and is then killed, which leaves the store's -wal and -shm files as they were.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StoreAccessTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    private const int NOBODY = 65534;
    private const UnixFileMode Private = PrivateFiles.FILE_MODE;

    private readonly string work = Directory.CreateTempSubdirectory("quobbin-access-").FullName;

    private static bool IsRoot => Environment.UserName == "root";

    private string DataDir => Path.Combine(work, "data");

    private string DbPath => Path.Combine(DataDir, SqlitePreferenceStore.FILE_NAME);

    public void Dispose()
    {
        if (Directory.Exists(DataDir))
        {
            File.SetUnixFileMode(DataDir, PrivateFiles.FOLDER_MODE);
        }

        Directory.Delete(work, recursive: true);
    }

    /// <summary>
    /// Mode of the folder and whether another user owns it; mode of the file and whether another
    /// user owns it; what an earlier run left beside the file (a 0400 -shm, or a -wal that holds the
    /// next level); whether the win is saved; what the log must say.
    /// </summary>
    public static TheoryData<string, string, bool, string, bool, string?, bool, string?> Stores => new()
    {
        { "a 0400 store and the 0400 -shm its read left", "700", false, "400", false, ShmLeft, true, null },
        { "a 0644 store", "700", false, "644", false, null, true, null },
        { "a folder the player cannot write", "500", false, "600", false, null, false, "read-only: the folder " },
        { "a folder the player cannot write, with changes still in the -wal", "500", false, "600", false, WalLeft, false, "read-only: the folder " },
        { "a folder and a store of another user", "755", true, "644", true, null, false, "read-only: the folder " },
        { "a store of another user in the player's folder", "700", false, "644", true, null, false, "belongs to another user" },
    };

    private const string ShmLeft = "0400 -shm";
    private const string WalLeft = "-wal";

    [Theory]
    [MemberData(nameof(Stores))]
    public void The_game_reads_every_store_it_may_read_and_saves_into_every_store_it_may_make_writable(
        string store, string folderMode, bool otherFolder, string fileMode, bool otherFile, string? left, bool saved, string? said)
    {
        if (!IsRoot && (otherFolder || otherFile))
        {
            output.WriteLine($"skipped ({store}): making a file of another user needs root");
            return;
        }

        using (var seed = SqlitePreferenceStore.Open(DataDir, new RecordingLogSink()))
        {
            seed.SetInt(PrefKeys.NEXT_LEVEL, left == WalLeft ? 3 : 5);
        }

        if (left == ShmLeft)
        {
            File.WriteAllBytes(DbPath + "-shm", new byte[32768]);
            File.SetUnixFileMode(DbPath + "-shm", Octal("400"));
        }
        else if (left == WalLeft)
        {
            LeaveInTheWal(5);
        }

        var traces = Path.Combine(work, "traces");
        Directory.CreateDirectory(traces);
        File.SetUnixFileMode(work, Octal("755"));
        GiveToPlayer(traces);
        if (!otherFile)
        {
            foreach (var file in (string[])[DbPath, DbPath + "-shm", DbPath + "-wal"])
            {
                if (File.Exists(file))
                {
                    GiveToPlayer(file);
                }
            }
        }

        if (!otherFolder)
        {
            GiveToPlayer(DataDir);
        }

        File.SetUnixFileMode(DbPath, Octal(fileMode));
        File.SetUnixFileMode(DataDir, Octal(folderMode));

        var trace = Path.Combine(traces, "trace.jsonl");
        var log = PlayUntilWon(trace);

        // The store's progress was read: the game went on at level 5.
        Assert.Contains("\"event\":\"levelStart\",\"level\":5,", File.ReadAllText(trace), StringComparison.Ordinal);
        Assert.DoesNotContain("not an error", log, StringComparison.Ordinal);
        if (said is null)
        {
            Assert.DoesNotContain("Preference store", log, StringComparison.Ordinal);
        }
        else
        {
            Assert.Contains(said, log, StringComparison.Ordinal);
        }

        if (saved)
        {
            foreach (var file in (string[])[DbPath, DbPath + "-wal", DbPath + "-shm"])
            {
                Assert.True(File.Exists(file), file + " missing");
                Assert.Equal((file, Private), (file, File.GetUnixFileMode(file)));
            }
        }

        Assert.Equal(saved ? 6 : 5, StoredNextLevel());
    }

    /// <summary>Writes the next level and keeps it in the -wal file alone, as a run killed before its log was folded into the file.</summary>
    private void LeaveInTheWal(int next)
    {
        var copy = Path.Combine(work, "open");
        Directory.CreateDirectory(copy);
        File.Copy(DbPath, Path.Combine(copy, SqlitePreferenceStore.FILE_NAME));
        using var open = SqlitePreferenceStore.Open(copy, new RecordingLogSink());
        open.SetInt(PrefKeys.NEXT_LEVEL, next);
        File.Copy(Path.Combine(copy, SqlitePreferenceStore.FILE_NAME), DbPath, overwrite: true);
        File.Copy(Path.Combine(copy, SqlitePreferenceStore.FILE_NAME) + "-wal", DbPath + "-wal");
        Assert.True(new FileInfo(DbPath + "-wal").Length > 0);
    }

    /// <summary>Runs the game as the player until the trace has a win, kills it; its output.</summary>
    private string PlayUntilWon(string trace)
    {
        var app = Quobbin.Tests.Shared.DesktopAppLocation.Command();
        var start = new ProcessStartInfo(IsRoot ? "setpriv" : app[0]) { RedirectStandardOutput = true, RedirectStandardError = true };
        var args = new List<string>();
        if (IsRoot)
        {
            args.AddRange(["--reuid=" + Decimal(NOBODY), "--regid=" + Decimal(NOBODY), "--clear-groups", app[0]]);
        }

        args.AddRange(app[1..]);
        args.AddRange(["--headless", "--fixed-step", "--autoplay", "--backend", "off", "--seed", "5", "--quit-after", "100000", "--data-dir", DataDir, "--trace", trace]);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["HOME"] = Path.GetDirectoryName(trace)!;
        start.Environment.Remove("DISPLAY");
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        var won = GameKillTests.WaitForLine(process, trace, "\"event\":\"won\"", 1);
        if (!process.HasExited)
        {
            process.Kill();
        }

        process.WaitForExit();
        var said = stdout.Result + stderr.Result;
        Assert.True(won, "no level won: " + said);
        return said;
    }

    /// <summary>"next_level" in the file as it is now, read without changing the file or its companions.</summary>
    private int StoredNextLevel()
    {
        // A copy of the file and its -wal, where a plain read may replay the log.
        var copy = Path.Combine(work, "copy.db");
        File.Copy(DbPath, copy, overwrite: true);
        if (File.Exists(DbPath + "-wal"))
        {
            File.Copy(DbPath + "-wal", copy + "-wal", overwrite: true);
        }

        using var reader = new SqliteConnection($"Data Source={copy};Pooling=False");
        reader.Open();
        using var command = reader.CreateCommand();
        command.CommandText = "SELECT value FROM preferences WHERE key = 'next_level'";
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private static void GiveToPlayer(string path)
    {
        if (!IsRoot)
        {
            return;
        }

        using var chown = Process.Start("chown", [Decimal(NOBODY) + ":" + Decimal(NOBODY), path])!;
        chown.WaitForExit();
        Assert.Equal(0, chown.ExitCode);
    }

    private static UnixFileMode Octal(string mode) => (UnixFileMode)Convert.ToInt32(mode, 8);

    private static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);
}
