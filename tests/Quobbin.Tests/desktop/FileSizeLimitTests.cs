using System.Diagnostics;
using Quobbin.Platform;
using Quobbin.Platform.Storage;
using Xunit;

namespace Quobbin.Tests.Desktop;

/// <summary>The game under a file size limit (<c>ulimit -f</c>) smaller than its store needs.</summary>
public sealed class FileSizeLimitTests : IDisposable
{
    private readonly string work = Directory.CreateTempSubdirectory("quobbin-fsize-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    [Fact]
    public void A_file_size_limit_is_met_as_a_full_disk_the_game_plays_on_and_says_why_it_cannot_save()
    {
        var data = Path.Combine(work, "data");
        var app = Quobbin.Tests.Shared.DesktopAppLocation.Command();
        var start = new ProcessStartInfo("bash");
        foreach (var a in (string[])["-c", "ulimit -f 16 && exec \"$@\"", "bash", .. app,
                     "--headless", "--fixed-step", "--autoplay", "--backend", "off", "--quit-after", "120", "--data-dir", data])
        {
            start.ArgumentList.Add(a);
        }

        // The JIT maps its code through a file of its own that the limit would refuse; the native program has none.
        start.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        start.Environment.Remove("DISPLAY");

        var (exit, stdout, stderr) = WindowSmokeTests.RunProcess(start, TimeSpan.FromMinutes(2));

        Assert.True(exit == 0, $"exit code {exit}: {stdout}{stderr}");
        Assert.Contains("the file size limit of the process is reached", stdout + stderr, StringComparison.Ordinal);

        // What it left is a sound store, without the changes it could not save.
        var log = new RecordingLogSink();
        using var store = SqlitePreferenceStore.Open(data, log);
        Assert.Empty(log.Lines);
        Assert.Equal(StoreProblem.None, store.Problem);
    }
}
