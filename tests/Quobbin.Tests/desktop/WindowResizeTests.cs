using Quobbin.Art;
using Xunit;

namespace Quobbin.Tests.Desktop;

/// <summary>The real window changes size while the app runs, and keeps showing the whole picture in either way of presenting.</summary>
public sealed class WindowResizeTests : IDisposable
{
    private const int ScreenWidth = 1920;
    private const int ScreenHeight = 1080;

    private readonly string work = Directory.CreateTempSubdirectory("quobbin-resize-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    /// <summary>A change of the window: a new size (moved to the screen's corner, so that all of it shows), a run of quick sizes as a drag gives, or F11.</summary>
    private sealed record Change(string Name, string[] Xdotool, int Width, int Height);

    private static Change Resize(int width, int height) => new($"{width}x{height}", ["windowmove", "%W", "0", "0", "windowsize", "%W", $"{width}", $"{height}"], width, height);

    private static Change Drag(int toWidth, int toHeight)
    {
        // Down to 300 pixels high and up again to the end size, 40 steps without a pause.
        var steps = Enumerable.Range(0, 40).Select(i => 300 + (Math.Abs(20 - i) * 30)).Append(toHeight)
            .SelectMany(h => new[] { "windowsize", "%W", $"{(h == toHeight ? toWidth : h * 9 / 16)}", $"{h}" });
        return new("a drag", ["windowmove", "%W", "0", "0", .. steps], toWidth, toHeight);
    }

    private static Change F11(string name, int width, int height) => new(name, ["key", "--window", "%W", "F11"], width, height);

    private static readonly Change[] Changes =
    [
        Resize(560, 980),
        Resize(1280, 720),
        Resize(ScreenWidth, ScreenHeight),
        Resize(400, 700),
        Drag(600, 1000),
        F11("F11 to full screen", ScreenWidth, ScreenHeight),
        F11("F11 back to the window", 600, 1000),
        Resize(540, 960),
    ];

    [Fact]
    public async Task A_window_that_grows_shrinks_and_goes_full_screen_shows_the_whole_picture_after_each_change_in_either_way_of_presenting()
    {
        // The home screen with the daily gift's card, still once it has opened; the partial way
        // (on a software renderer, the default) must show after each change what whole frames show.
        using var partial = LiveDisplay.Start(ScreenWidth, ScreenHeight);
        using var whole = LiveDisplay.Start(ScreenWidth, ScreenHeight);
        LiveApp Start(LiveDisplay display, string fullSwap) => display.StartApp(new() { ["QUOBBIN_FULL_SWAP"] = fullSwap },
            "--data-dir", Path.Combine(work, "data-" + fullSwap), "--window", "540x960", "--seed", "7", "--quit-after", "120");
        var apps = new[] { Start(partial, "0"), Start(whole, "1") };
        var patience = TimeSpan.FromSeconds(6);
        static double CardShare(ScreenPicture picture) => picture.CountNear(Palette.Panel) / (double)(picture.Width * picture.Height);
        await Task.WhenAll(apps.Select(app => Task.Run(() => app.SettledPicture(TimeSpan.FromSeconds(20), p => CardShare(p) > 0.04))));

        foreach (var change in Changes)
        {
            var pictures = await Task.WhenAll(apps.Select(app => Task.Run(() =>
            {
                try
                {
                    app.Xdotool(change.Xdotool.Select(a => a == "%W" ? app.Window : a).ToArray());
                }
                catch (Exception e) when (e is InvalidOperationException or TimeoutException && !app.Running)
                {
                    // The window went with the app: the check below tells why.
                }

                return app.SettledPicture(patience);
            })));

            for (var i = 0; i < apps.Length; i++)
            {
                var way = i == 0 ? "sending changed parts" : "swapping whole frames";
                Assert.True(apps[i].Running, $"{change.Name}, {way}: the app ended: {apps[i].Output}");
                Assert.Equal((change.Width, change.Height), (pictures[i].Width, pictures[i].Height));
                Assert.True(pictures[i].BlackLines() == 0, $"{change.Name}, {way}: {pictures[i].BlackLines()} rows and columns were never drawn");
                var card = CardShare(pictures[i]);
                Assert.True(card > 0.04, $"{change.Name}, {way}: the gift's card covers only {card:P1} of the window");
            }

            var differing = pictures[0].ShareDiffering(pictures[1]);
            Assert.True(differing < 0.005, $"{change.Name}: {differing:P2} of the pixels differ between the two ways of presenting");
        }
    }

    [Theory]
    [InlineData("0")]
    [InlineData("1")]
    public void A_default_window_shrunk_to_fit_a_small_screen_is_drawn_to_its_top_edge(string fullSwap)
    {
        // 960 pixels do not fit 88 % of a 1080-pixel screen: the window opens at 540 x 960 and is shrunk before its first frame.
        using var display = LiveDisplay.Start(ScreenWidth, ScreenHeight);
        var app = display.StartApp(new() { ["QUOBBIN_FULL_SWAP"] = fullSwap }, "--data-dir", Path.Combine(work, "data"), "--seed", "7", "--quit-after", "60");

        var picture = app.SettledPicture(TimeSpan.FromSeconds(20), p => p.CountNear(Palette.Panel) > p.Width * p.Height / 25);

        Assert.True(app.Running, $"the app ended: {app.Output}");
        Assert.Equal((534, 950), (picture.Width, picture.Height));
        Assert.True(picture.BlackLines() == 0, $"{picture.BlackLines()} rows and columns were never drawn");
    }

    [Fact]
    public void A_window_dragged_to_and_fro_while_the_bot_plays_keeps_running_and_shows_the_whole_picture_after()
    {
        // Frames drawn all the time meet a stream of sizes: some parts are sent while the renderer's
        // buffer already has a size the window library has not heard of yet.
        using var display = LiveDisplay.Start(ScreenWidth, ScreenHeight);
        var app = display.StartApp(new() { ["QUOBBIN_FULL_SWAP"] = "0" },
            "--data-dir", Path.Combine(work, "data"), "--window", "540x960", "--level", "1", "--autoplay", "--seed", "7", "--quit-after", "120");
        Thread.Sleep(3000);

        // A hand's drag: one size every few milliseconds, down to 500 pixels high and up again, three times.
        var pace = new Random(7);
        var heights = Enumerable.Range(0, 3).SelectMany(_ => Enumerable.Range(0, 66).Select(i => 500 + (Math.Abs(33 - i) * 14)));
        foreach (var h in heights.Append(960))
        {
            try
            {
                app.Xdotool("windowsize", app.Window, $"{h * 9 / 16}", $"{h}");
            }
            catch (Exception e) when (e is InvalidOperationException or TimeoutException && !app.Running)
            {
                // The window went with the app: the check below tells why.
                break;
            }

            Thread.Sleep(pace.Next(9));
        }

        Thread.Sleep(1000);
        Assert.True(app.Running, $"the app ended: {app.Output}");
        var (x, y, width, height) = app.Geometry();
        var picture = display.Grab().Crop(x, y, width, height);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        Assert.True(picture.BlackLines() == 0, $"{picture.BlackLines()} rows and columns were never drawn");
    }
}
