/*
 * Checks the Linux packaging end to end by running real tools and judging their exit codes, output
 * and the files they leave. One test is a chain in which each step needs the one before: build,
 * install, inspect, play, remove. The other hands the packaging sources to their validators and
 * needs no build of the package. Both go through Run, which Dpkg wraps with the options for a
 * private root, so the host's package database is not the one changed.
 */
using System.Diagnostics;
using Quobbin.Art;
using Xunit;

namespace Quobbin.Tests.Desktop;

/// <summary>
/// Builds the Debian package from the native program, installs it into a scratch root with dpkg, starts the
/// installed program and removes the package again.
/// </summary>
public sealed class PackageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has a folder of its own; package,
    /// root, game data and trace all go below it, and one delete clears them.
    /// </summary>
    private readonly string work = Directory.CreateTempSubdirectory("quobbin-package-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    [Fact]
    public void The_package_installs_a_program_that_runs_with_its_menu_entry_and_icons_and_removes_cleanly()
    {
        var native = Path.Combine(WindowSmokeTests.AppDirectory(), "native");
        // Checked first because the script is called with --no-build and is not asked to make the
        // program.
        Assert.True(File.Exists(Path.Combine(native, "Quobbin")), $"no native program in {native}: build with -c Release on 64-bit Linux");
        var repo = Path.GetFullPath(Path.Combine(WindowSmokeTests.AppDirectory(), "..", "..", "..", "..", ".."));

        var built = Run("bash", Path.Combine(repo, "packaging", "linux", "build-deb.sh"), "--no-build", "--out", Path.Combine(work, "out"));
        Assert.True(built.Exit == 0, built.Stderr);
        // The script's standard output is used as the path itself, so it must print nothing else
        // there. A name such as quobbin_1.2.3_amd64.deb matches.
        var deb = built.Stdout.Trim();
        Assert.Matches(@"quobbin_\d+\.\d+\.\d+_\w+\.deb$", deb);

        var root = ScratchRoot();
        var installed = Dpkg(root, "--install", deb);
        Assert.True(installed.Exit == 0, installed.Stderr);

        var entry = Path.Combine(root, "usr", "share", "applications", AppIcon.NAME + ".desktop");
        Assert.Contains($"Icon={AppIcon.NAME}", File.ReadAllText(entry), StringComparison.Ordinal);
        Assert.Contains("exec /usr/lib/quobbin/Quobbin", File.ReadAllText(Path.Combine(root, "usr", "games", "quobbin")), StringComparison.Ordinal);
        foreach (var size in AppIcon.ThemeSizes)
        {
            var icon = Path.Combine(root, "usr", "share", "icons", "hicolor", $"{size}x{size}", "apps", AppIcon.NAME + ".png");
            var (width, height, _) = PngDecoder.Decode(File.ReadAllBytes(icon));
            Assert.Equal((size, size), (width, height));
        }

        // GetFiles throws when the folder is missing, so this also requires that the program's
        // folder was installed.
        Assert.Empty(Directory.GetFiles(Path.Combine(root, "usr", "lib", "quobbin"), "*.dbg"));
        var trace = Path.Combine(work, "trace.jsonl");
        // Started directly, since the launcher in usr/games execs an absolute path, which would
        // lead outside the scratch root.
        var played = Run(Path.Combine(root, "usr", "lib", "quobbin", "Quobbin"), "--headless", "--fixed-step", "--level", "1", "--quit-after", "2",
            "--backend", "off", "--data-dir", Path.Combine(work, "data"), "--trace", trace);
        Assert.True(played.Exit == 0, played.Stderr);
        Assert.Contains("\"event\":\"levelStart\",\"level\":1", File.ReadAllText(trace), StringComparison.Ordinal);

        var removed = Dpkg(root, "--remove", "quobbin");
        Assert.True(removed.Exit == 0, removed.Stderr);
        var usr = Path.Combine(root, "usr");
        // Only files count: empty folders may stay, and usr itself may be gone, which GetFiles
        // would not accept.
        Assert.Empty(Directory.Exists(usr) ? Directory.GetFiles(usr, "*", SearchOption.AllDirectories) : []);
        // dpkg keeps a removed package's entry while configuration files remain, so this fails for
        // such leftovers too.
        Assert.DoesNotContain("Package: quobbin", File.ReadAllText(Path.Combine(root, "var", "lib", "dpkg", "status")), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("desktop-file-validate", "org.quobbin.Quobbin.desktop")]
    [InlineData("appstreamcli", "validate", "--no-net", "org.quobbin.Quobbin.metainfo.xml")]
    public void The_desktop_entry_and_the_metainfo_pass_their_validators(string validator, params string[] args)
    {
        var folder = Path.GetFullPath(Path.Combine(WindowSmokeTests.AppDirectory(), "..", "..", "..", "..", "..", "packaging", "linux"));
        // The last argument is a file name and gets the folder put before it; those ahead of it,
        // such as validate and --no-net, pass unchanged.
        var checkedFile = Run(validator, [.. args[..^1], Path.Combine(folder, args[^1])]);
        Assert.True(checkedFile.Exit == 0, checkedFile.Stdout + checkedFile.Stderr);
    }

    /// <summary>An empty root with the package database dpkg needs.</summary>
    private string ScratchRoot()
    {
        var root = Path.Combine(work, "root");
        var admin = Path.Combine(root, "var", "lib", "dpkg");
        foreach (var folder in new[] { "info", "updates", "triggers" })
        {
            Directory.CreateDirectory(Path.Combine(admin, folder));
        }

        // Writing this again would make dpkg forget what it installed, so the root is prepared
        // once, before the install.
        File.WriteAllText(Path.Combine(admin, "status"), "");
        return root;
    }

    /// <summary>dpkg on the scratch root; the libraries the package depends on are the host's, not the root's.</summary>
    private static (int Exit, string Stdout, string Stderr) Dpkg(string root, params string[] args)
        => Run("dpkg", [$"--root={root}", "--force-depends", "--force-not-root", "--force-script-chrootless", .. args]);

    private static (int Exit, string Stdout, string Stderr) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // Changes only the child's environment; without a display the installed game has to run
        // headless.
        start.Environment.Remove("DISPLAY");
        return WindowSmokeTests.RunProcess(start, TimeSpan.FromMinutes(2));
    }
}
