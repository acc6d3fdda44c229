/*
 * Starts the built app as a separate process, in a window under xvfb-run or with no display, and
 * judges it from outside by exit code, output, screenshots, traces, stats files and run time.
 * Tests pass their flags to RunApp or RunHeadless; both lead to Run, which completes the command
 * line and environment, and on to RunProcess, which collects the output and enforces a time limit.
 * Screenshots are decoded to RGBA bytes and checked by counting pixels near a palette colour.
 * RunApp also serves other window tests, so changes to its defaults reach beyond this class.
 */
using System.Diagnostics;
using Quobbin.Art;
using Xunit;

namespace Quobbin.Tests.Desktop;

/// <summary>Starts the real app in a window under a virtual display and looks at what it drew.</summary>
[Collection(WindowCollection.NAME)]
public sealed class WindowSmokeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this folder is never shared between cases.
    /// Data folders under it start empty, which keeps progress saved by one test from changing what
    /// another sees.
    /// </summary>
    private readonly string work = Directory.CreateTempSubdirectory("quobbin-smoke-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    [Fact]
    public void The_app_draws_a_level_board_and_exits_cleanly()
    {
        var shot = Path.Combine(work, "shot.png");
        // The picture is taken at 3 s and the app ends at 3.5 s, so the screenshot comes due
        // before the run is over.
        var (exit, stdout, stderr) = RunApp("--data-dir", Path.Combine(work, "data"), "--level", "1", "--window", "540x960",
            "--screenshot", shot, "--screenshot-at", "3", "--quit-after", "3.5");

        Assert.True(exit == 0, $"exit code {exit}: {stderr}");

        // Without --verbose the graphics library keeps its notes and warnings to itself.
        Assert.DoesNotContain("INFO: ", stdout + stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("WARNING: ", stdout + stderr, StringComparison.Ordinal);
        var (width, height, rgba) = PngDecoder.Decode(File.ReadAllBytes(shot));
        Assert.Equal((540, 960), (width, height));

        // The board: pieces of several block colours in the middle of the screen.
        var coloursSeen = Enumerable.Range(0, Palette.BlockColourCount)
            .Count(c => CountNear(rgba, width, height / 4, height * 3 / 4, Palette.Block(c)) > 400);
        // CountNear looks at the middle half of the height, rows 240 to 719 of 960, and a colour
        // counts as seen only above 400 pixels. A few stray pixels of a similar colour therefore
        // do not pass for a block.
        Assert.True(coloursSeen >= 3, $"only {coloursSeen} block colours on the board");
    }

    [Fact]
    public void A_broken_level_file_gives_one_clear_line_and_a_failure_code()
    {
        var resources = Path.Combine(work, "resources");
        // The level is broken in a copy handed over with --resources, so the app's own resources,
        // which the other tests run on, stay intact.
        CopyDirectory(Path.Combine(AppDirectory(), "resources"), resources);
        var file = Path.Combine(resources, "Levels", "1.json");
        var broken = System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(file), "\"limitType\"\\s*:\\s*\"\\w+\"", "\"limitType\": \"time\"");
        // Regex.Replace returns its input unchanged when nothing matches. This check catches that
        // case before the app is started on a level that was never broken.
        Assert.Contains("\"time\"", broken, StringComparison.Ordinal);
        File.WriteAllText(file, broken);

        var (exit, stdout, stderr) = RunApp("--data-dir", Path.Combine(work, "data"), "--resources", resources, "--level", "1", "--quit-after", "2");

        Assert.NotEqual(0, exit);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Assert.Single fails on no match as well as on two, so exactly one stderr line may
        // mention an error, in upper or lower case.
        var error = Assert.Single(lines, l => l.Contains("error", StringComparison.OrdinalIgnoreCase));
        Assert.Contains("1.json", error, StringComparison.Ordinal);
        Assert.Contains("time", error, StringComparison.Ordinal);
        // A .NET stack trace starts its frames with "   at ", so this demands a message without a
        // trace on either stream.
        Assert.DoesNotContain("   at ", stderr + stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void A_popup_opened_from_the_command_line_is_drawn_and_its_quit_button_ends_the_app_cleanly()
    {
        // The exit confirmation opens once the level's goals have gone (about 2.7 s); its quit button
        // sits at (725, 1175) of the 1080 x 1920 frame and is pressed at 4 s.
        var taps = Path.Combine(work, "taps.txt");
        // The first number is a frame: at 60 frames a second, 240 gives the 4 s named above. The
        // point is in the 1080 x 1920 frame although the window is only 540 x 960.
        File.WriteAllText(taps, "240 point 725 1175\n");
        var shot = Path.Combine(work, "shot.png");
        var clock = Stopwatch.StartNew();
        // The screenshot at 3.8 s falls between the popup's opening at about 2.7 s and the press
        // at 4 s. Taken after the press, it could no longer show the card.
        var (exit, _, stderr) = RunApp("--data-dir", Path.Combine(work, "data"), "--level", "1", "--window", "540x960", "--fixed-step",
            "--popup", "Popups/ExitAppPopup", "--taps", taps, "--screenshot", shot, "--screenshot-at", "3.8", "--quit-after", "90");

        Assert.True(exit == 0, $"exit code {exit}: {stderr}");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"the app ran {clock.Elapsed} instead of quitting at once");
        var (width, height, rgba) = PngDecoder.Decode(File.ReadAllBytes(shot));
        // The middle third holds 320 rows of 540 pixels, 172,800 in all, so the card must cover a
        // little under an eighth of it.
        Assert.True(CountNear(rgba, width, height / 3, height * 2 / 3, Palette.Panel) > 20000, "the popup's card is not on the screen");
    }

    [Fact]
    public void A_headless_run_needs_no_display_and_writes_the_trace_of_the_windowed_run_with_the_same_flags()
    {
        // The two runs share seed, level and length but get their own data folders, so the second
        // does not start from progress the first has saved.
        string[] Flags(string trace) => ["--data-dir", Path.Combine(work, trace + "-data"), "--level", "1", "--seed", "3", "--window", "540x960",
            "--fixed-step", "--autoplay", "--quit-after", "12", "--trace", Path.Combine(work, trace + ".jsonl")];

        var windowed = RunApp(Flags("windowed"));
        Assert.True(windowed.Exit == 0, $"exit code {windowed.Exit}: {windowed.Stderr}");
        var headless = RunHeadless([.. Flags("headless"), "--headless"]);
        Assert.True(headless.Exit == 0, $"exit code {headless.Exit}: {headless.Stderr}");

        var expected = File.ReadAllLines(Path.Combine(work, "windowed.jsonl"));
        // Two traces without a single move could be equal too; this makes sure that autoplay
        // really played before they are compared.
        Assert.Contains(expected, l => l.Contains("\"event\":\"move\"", StringComparison.Ordinal));
        Assert.Equal(expected, File.ReadAllLines(Path.Combine(work, "headless.jsonl")));
    }

    [Fact]
    public async Task A_still_popup_leaves_the_picture_unchanged_frame_after_frame_while_autoplay_changes_it()
    {
        (int Changed, int Frames) Run(params string[] flags)
        {
            // Two of these runs go on at the same time, so a fresh GUID names the stats file and,
            // through it, the data folder.
            var stats = Path.Combine(work, Guid.NewGuid().ToString("N") + ".json");
            var (exit, _, stderr) = RunApp([.. flags, "--data-dir", Path.Combine(work, Path.GetFileName(stats) + "-data"), "--level", "1", "--seed", "3",
                "--window", "540x960", "--fixed-step", "--quit-after", "8", "--stats", stats]);
            Assert.True(exit == 0, $"exit code {exit}: {stderr}");
            using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(stats));
            return (json.RootElement.GetProperty("changedFrames").GetInt32(), json.RootElement.GetProperty("frames").GetInt32());
        }

        // The settings popup is open and still from about 4 s of the 8 s. A fixed-step run counts the
        // same changes however fast the machine shows its frames.
        var stills = await Task.WhenAll(Task.Run(() => Run("--popup", "Popups/SettingsPopup")), Task.Run(() => Run("--popup", "Popups/SettingsPopup")));
        var still = stills[0];
        // 8 s at 60 frames a second are 480 frames; one frame either way is allowed for the
        // ending.
        Assert.InRange(still.Frames, 479, 481);
        // With 480 frames at most 280 may change, so at least 200 must repeat the picture before
        // them. The popup stands still for about the last 240, which leaves some 40 to spare. The
        // lower bound of 20 shows that changes are counted at all.
        Assert.InRange(still.Changed, 20, still.Frames - 200);
        Assert.Equal(still, stills[1]);

        var playing = Run("--autoplay");
        Assert.True(playing.Changed > playing.Frames / 3, $"only {playing.Changed} of {playing.Frames} autoplay frames changed the picture");
    }

    [Fact]
    public async Task Sending_only_the_changed_parts_of_the_window_shows_what_whole_frames_show()
    {
        // Level 7 under autoplay with every frame shown: blasts, falls and score texts change small
        // parts of the window between frames that change most of it, under a booster bar that stays.
        byte[] Shot(string fullSwap)
        {
            // Both ways run side by side, so the flag's value is part of the screenshot's name and
            // of the data folder's name.
            var shot = Path.Combine(work, $"swap-{fullSwap}.png");
            var (exit, _, stderr) = RunApp(new Dictionary<string, string> { ["QUOBBIN_FULL_SWAP"] = fullSwap },
                "--data-dir", Path.Combine(work, "data-" + fullSwap), "--level", "7", "--seed", "7", "--window", "540x960", "--fixed-step",
                "--paced", "--autoplay", "--screenshot", shot, "--screenshot-at", "6", "--quit-after", "6.1");
            Assert.True(exit == 0, $"exit code {exit}: {stderr}");
            return File.ReadAllBytes(shot);
        }

        var runs = await Task.WhenAll(Task.Run(() => Shot("0")), Task.Run(() => Shot("1")));
        var (width, height, parts) = PngDecoder.Decode(runs[0]);
        var (_, _, whole) = PngDecoder.Decode(runs[1]);

        // Pixels take four bytes, and only red, green and blue are compared; a difference in alpha
        // does not count.
        var differing = Enumerable.Range(0, parts.Length / 4).Count(p => parts[p * 4] != whole[p * 4] || parts[(p * 4) + 1] != whole[(p * 4) + 1] || parts[(p * 4) + 2] != whole[(p * 4) + 2]);
        Assert.True(differing == 0, $"{differing} pixels differ");
        // Equal pictures could both lack the bar, so it is looked for by itself in the bottom
        // eighth, rows 840 to 959.
        Assert.True(CountNear(parts, width, height * 7 / 8, height, Palette.HudBar) > 10000, "the booster bar is missing");
    }

    /// <summary>A run without a window keeps its frame counts and, paced, the wall clock, as a windowed run does.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_headless_run_keeps_stats_and_a_paced_one_keeps_to_the_wall_clock(bool paced)
    {
        var stats = Path.Combine(work, "stats.json");
        var clock = Stopwatch.StartNew();
        var (exit, _, stderr) = RunHeadless([.. (paced ? ["--paced"] : Array.Empty<string>()), "--headless", "--data-dir", Path.Combine(work, "data"),
            "--level", "1", "--seed", "3", "--fixed-step", "--autoplay", "--quit-after", "3", "--stats", stats]);
        clock.Stop();

        Assert.True(exit == 0, $"exit code {exit}: {stderr}");
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(stats));
        Assert.InRange(json.RootElement.GetProperty("frames").GetInt32(), 179, 181);
        Assert.Equal(0, json.RootElement.GetProperty("presentedFrames").GetInt32());
        Assert.False(File.Exists(stats + ".tmp"));

        // 180 frames at most 60 a second take 3 s at least; unpaced they take a small part of that.
        if (paced)
        {
            // The clock also covers the process's start and end, which can only lengthen the time,
            // so a lower bound is all that is tested. The 0.1 s below 3 s is tolerance.
            Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(2.9), $"a paced run of 3 s of game time ended after {clock.Elapsed.TotalSeconds:F2} s");
        }
    }

    [Fact]
    public void A_headless_run_refuses_a_screenshot_with_a_usage_error()
    {
        var (exit, _, stderr) = RunHeadless("--headless", "--data-dir", Path.Combine(work, "data"), "--screenshot", Path.Combine(work, "shot.png"));
        Assert.Equal(2, exit);
        Assert.Contains("--headless", stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// Counts the pixels in rows yFrom up to but not including yTo, over the full width, whose red,
    /// green and blue differences from the colour add up to less than 60. Being off by 20 in all
    /// three channels gives 60 and is not counted; 20, 20 and 19 is.
    /// </summary>
    private static int CountNear(byte[] rgba, int width, int yFrom, int yTo, global::Quobbin.Platform.Color colour)
    {
        // Channels from 0 to 1 are scaled to bytes and cut, not rounded: 0.5 becomes 127.
        int r = (int)(colour.r * 255), g = (int)(colour.g * 255), b = (int)(colour.b * 255);
        var count = 0;
        for (var i = yFrom * width * 4; i < yTo * width * 4; i += 4)
        {
            if (Math.Abs(rgba[i] - r) + Math.Abs(rgba[i + 1] - g) + Math.Abs(rgba[i + 2] - b) < 60)
            {
                count++;
            }
        }

        return count;
    }

    internal static string AppDirectory() => Quobbin.Tests.Shared.DesktopAppLocation.Directory();

    internal static (int Exit, string Stdout, string Stderr) RunApp(params string[] args) => RunApp(new Dictionary<string, string>(), args);

    /// <summary>Runs the app under a virtual display with <paramref name="environment"/> added to its own.</summary>
    internal static (int Exit, string Stdout, string Stderr) RunApp(Dictionary<string, string> environment, params string[] args)
        => Run(new[] { "-a", "-s", "-screen 0 1280x2200x24" }.Concat(Quobbin.Tests.Shared.DesktopAppLocation.Command()).Concat(args), "xvfb-run", environment: environment);

    /// <summary>Runs the app with no display at all.</summary>
    private static (int Exit, string Stdout, string Stderr) RunHeadless(params string[] args)
    {
        // The command's first element is the program; the rest are its own leading arguments and
        // must stay ahead of the app's flags.
        var app = Quobbin.Tests.Shared.DesktopAppLocation.Command();
        return Run(app[1..].Concat(args), app[0], withoutDisplay: true);
    }

    private static (int Exit, string Stdout, string Stderr) Run(IEnumerable<string> args, string program, bool withoutDisplay = false,
        Dictionary<string, string>? environment = null)
    {
        // The app is never sent off this machine by a test: no backend unless one is given.
        if (!args.Contains("--backend"))
        {
            args = args.Concat(["--backend", "off"]);
        }

        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppDirectory(),
        };
        foreach (var (name, value) in environment ?? [])
        {
            start.Environment[name] = value;
        }

        if (withoutDisplay)
        {
            // The child inherits this process's environment, so a display on the developer's
            // machine would otherwise reach the headless app.
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }

        foreach (var a in args)
        {
            // ArgumentList passes each entry as one argument, spaces included, which keeps
            // "-screen 0 1280x2200x24" whole for xvfb-run's -s option.
            start.ArgumentList.Add(a);
        }

        return RunProcess(start, TimeSpan.FromMinutes(2));
    }

    /// <summary>Runs a process with both outputs read; one that outlives <paramref name="timeout"/> is killed and fails.</summary>
    internal static (int Exit, string Stdout, string Stderr) RunProcess(ProcessStartInfo start, TimeSpan timeout)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using var process = Process.Start(start)!;
        // Both reads start before the wait. A child that fills an unread pipe blocks on writing,
        // and would then never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // Under xvfb-run the app is a child of the started process, so killing that process
            // alone could leave the app running.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the app did not exit within {timeout.TotalSeconds} s");
        }

        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    private static void CopyDirectory(string from, string to)
    {
        // Only files are listed, so empty folders are not copied. File.Copy without overwrite
        // throws on an existing target, so the destination must not already hold these files.
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
