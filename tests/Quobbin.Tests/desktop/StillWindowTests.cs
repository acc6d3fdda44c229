using System.Diagnostics;
using Xunit;

namespace Quobbin.Tests.Desktop;

/// <summary>A window with nothing new to show sleeps, and still keeps the times it was given.</summary>
public sealed class StillWindowTests : IDisposable
{
    private readonly string work = Directory.CreateTempSubdirectory("quobbin-still-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    [Fact]
    public void A_still_home_screen_ends_at_its_quit_after_time_with_and_without_the_gift_popup()
    {
        // The first start of the day shows the gift popup, the second one the bare home screen; both stand still within a second.
        var data = Path.Combine(work, "data");
        foreach (var run in new[] { "with the gift popup", "without a popup" })
        {
            var clock = Stopwatch.StartNew();
            var (exit, _, stderr) = WindowSmokeTests.RunApp("--data-dir", data, "--window", "540x960", "--quit-after", "2");

            Assert.True(exit == 0, $"{run}: exit code {exit}: {stderr}");
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"{run}: the app ran {clock.Elapsed} for 2 s of game time");
        }
    }
}
