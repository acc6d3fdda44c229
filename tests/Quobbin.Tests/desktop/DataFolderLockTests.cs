using System.Diagnostics;
using Xunit;

namespace Quobbin.Tests.Desktop;

/// <summary>Real copies of the app on one data folder and on two: one copy per folder, and a killed copy leaves no lock behind.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private const string GiftOpened = "\"path\":\"Popups/GiftBoostersPopup\"";

    private readonly string work = Directory.CreateTempSubdirectory("quobbin-lock-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    [Fact]
    public void A_second_copy_on_the_folder_of_a_running_one_says_so_and_exits_with_4_and_a_killed_copy_leaves_no_lock()
    {
        var data = Path.Combine(work, "data");
        var firstTrace = Path.Combine(work, "first.jsonl");
        using var first = Start(Headless(data, "--trace", firstTrace, "--quit-after", "300"));
        try
        {
            // The first copy is up once its home screen offers the day's gift, which it keeps in the store.
            WaitUntil(() => File.Exists(firstTrace) && ReadShared(firstTrace).Contains(GiftOpened, StringComparison.Ordinal), first);
            var before = Snapshot(data);

            var (exit, _, stderr) = WindowSmokeTests.RunProcess(StartInfo(Headless(data, "--fixed-step", "--quit-after", "1")), TimeSpan.FromMinutes(1));

            Assert.Equal(4, exit);
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal($"error: another copy of Quobbin is running on the data folder '{data}'", line);
            Assert.Equal(before, Snapshot(data));
            Assert.False(first.HasExited);

            // Another folder is another player: it runs beside the first.
            var other = WindowSmokeTests.RunProcess(StartInfo(Headless(Path.Combine(work, "other"), "--fixed-step", "--quit-after", "1")), TimeSpan.FromMinutes(1));
            Assert.Equal((0, ""), (other.Exit, other.Stderr.Trim()));
        }
        finally
        {
            // SIGKILL: nothing of the first copy runs on the way out.
            first.Kill();
            first.WaitForExit();
        }

        // The kernel let go of the lock with the process; the gift never collected is offered again.
        var trace = Path.Combine(work, "after-kill.jsonl");
        var again = WindowSmokeTests.RunProcess(StartInfo(Headless(data, "--fixed-step", "--quit-after", "3", "--trace", trace)), TimeSpan.FromMinutes(1));
        Assert.Equal((0, ""), (again.Exit, again.Stderr.Trim()));
        Assert.Contains(GiftOpened, File.ReadAllText(trace), StringComparison.Ordinal);
    }

    private static string[] Headless(string data, params string[] args) => ["--headless", "--backend", "off", "--data-dir", data, .. args];

    private static ProcessStartInfo StartInfo(string[] args)
    {
        var app = Quobbin.Tests.Shared.DesktopAppLocation.Command();
        var start = new ProcessStartInfo(app[0]);
        foreach (var a in app[1..].Concat(args))
        {
            start.ArgumentList.Add(a);
        }

        return start;
    }

    private static Process Start(string[] args)
    {
        var start = StartInfo(args);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static void WaitUntil(Func<bool> condition, Process running)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.False(running.HasExited, "the first copy ended early");
            Assert.True(watch.Elapsed < TimeSpan.FromMinutes(1), "the first copy never came up");
            Thread.Sleep(50);
        }
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>Every file of the folder with its size, time of change and contents.</summary>
    private static List<string> Snapshot(string folder) => Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal).Select(f =>
    {
        var info = new FileInfo(f);
        if (info.Name == "quobbin.lock")
        {
            // Opening it here would ask for the lock too.
            return $"{info.Name} {info.Length} {info.LastWriteTimeUtc.Ticks}";
        }

        using var stream = new FileStream(f, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return $"{info.Name} {info.Length} {info.LastWriteTimeUtc.Ticks} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(stream))}";
    }).ToList();
}
