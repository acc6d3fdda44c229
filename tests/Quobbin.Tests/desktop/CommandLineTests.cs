/*
 * Starts the real desktop app as a child process with faulty arguments or no display, and checks
 * its exit code and its error output. Run builds the command, either directly without a display or
 * under a virtual one, and hands back the exit code and the cleaned stderr. Exit code 2 stands for
 * a bad argument and 3 for a missing display.
 */
using System.Diagnostics;
using Xunit;

namespace Quobbin.Tests.Desktop;

/// <summary>The desktop app's answers to bad command lines and a missing display: one line and its own exit code.</summary>
[Collection(WindowCollection.NAME)]
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each has a folder of its own, removed in
    /// Dispose.
    /// </summary>
    private readonly string work = Directory.CreateTempSubdirectory("quobbin-flags-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    /// <summary>Cases answered before any window opens; "{work}" is a scratch folder.</summary>
    public static TheoryData<string[], string> BeforeTheWindow => new()
    {
        { ["--data-dir", "--level", "3"], "error: --data-dir needs a value DIR, not the flag '--level'" },
        { ["--trace", "{work}/missing/trace.jsonl"], "error: --trace: cannot create" },
        { ["--trace", "{work}"], "error: --trace: cannot create" },
        { ["--taps", "{work}/huge.txt"], "the script is larger than 1 MB" },
        { ["--taps", "{work}/long.txt"], "line 2: longer than 200 characters" },
        { ["--scene", "Home\u001b]0;title\u0007"], "error: --scene: no scene 'Home\\u001B]0;title\\u0007'" },
        { ["--window", "10x10"], "error: --window: each side must be between 64 and 16384 pixels" },
        { ["--fixed-step=yes"], "error: --fixed-step takes no value" },
        { ["--level", "99999"], "error: --level: no level 99999 (no file Levels/99999.json in" },
        { ["--resources", "{work}", "--level", "1"], "error: --level: no level 1 (no file Levels/1.json in" },
        { ["--lang", "xx"], "error: --lang: no language 'xx' (one of en, de, fr, es, pt_BR, ru)" },
        { ["--lang", "pt"], "error: --lang: no language 'pt'" },
    };

    [Theory]
    [MemberData(nameof(BeforeTheWindow))]
    public void A_bad_flag_value_gets_one_line_and_exit_code_2(string[] args, string expected)
    {
        // 1,048,577 bytes, one more than the 1 MB limit.
        File.WriteAllBytes(Path.Combine(work, "huge.txt"), new byte[(1 << 20) + 1]);
        File.WriteAllText(Path.Combine(work, "long.txt"), "1 point 1 1\n2 point " + new string('9', 300) + "\n");

        // The cases are static and cannot know the folder, so its path is filled in here. There is
        // no display, so a bad value noticed only when the window opens would end with 3 instead
        // of 2.
        var (exit, stderr) = Run(display: false, args.Select(a => a.Replace("{work}", work, StringComparison.Ordinal)).ToArray());

        Assert.Equal(2, exit);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line, StringComparison.Ordinal);
        // The scene name with escape characters must come back in escaped form, so that an
        // argument cannot send control codes to the terminal.
        Assert.DoesNotContain(line, char.IsControl);
    }

    [Fact]
    public void Without_a_display_the_app_says_so_in_one_line_and_exits_with_3()
    {
        var (exit, stderr) = Run(display: false, "--data-dir", Path.Combine(work, "data"), "--quit-after", "1");

        Assert.Equal(3, exit);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: no display: ", line, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_popup_is_named_and_the_app_exits_with_2()
    {
        // This one needs a display: without it the app would end with 3 before it got to the
        // popup.
        var (exit, stderr) = Run(display: true, "--data-dir", Path.Combine(work, "data"), "--popup", "Popups/NoSuchPopup", "--quit-after", "5");

        Assert.Equal(2, exit);
        // Only lines starting with "error:" are counted, since other output may appear once a
        // window is open.
        var error = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.Equal("error: --popup: no popup 'Popups/NoSuchPopup' (such as Popups/SettingsPopup)", error);
    }

    private static (int Exit, string Stderr) Run(bool display, params string[] args)
    {
        var app = Quobbin.Tests.Shared.DesktopAppLocation.Command();
        var start = display ? new ProcessStartInfo("xvfb-run") : new ProcessStartInfo(app[0]);
        // With a display, xvfb-run is the program and the whole app command becomes its arguments,
        // with -a choosing a free display number. Without one, app[0] is the program and only the
        // rest of the command is passed on.
        foreach (var a in (display ? ["-a", "-s", "-screen 0 1280x2200x24", .. app] : app[1..]).Concat(args))
        {
            start.ArgumentList.Add(a);
        }

        if (!display)
        {
            // The child inherits the environment of the test run, so on a desktop machine it would
            // otherwise find a real display.
            start.Environment.Remove("DISPLAY");
        }

        var (exit, _, stderr) = WindowSmokeTests.RunProcess(start, TimeSpan.FromMinutes(1));

        // The audio layer's own note ("no output device") is not part of the answer.
        return (exit, string.Join('\n', stderr.Split('\n').Where(l => !l.StartsWith("audio:", StringComparison.Ordinal))));
    }
}
