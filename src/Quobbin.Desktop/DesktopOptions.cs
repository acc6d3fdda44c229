/*
 * Turns the command line into a checked, read-only set of options. Parse looks each argument up in
 * the Flags table, whose entries check a value and store it in a mutable Given, where null mostly
 * means "not given". Once the arguments are read, it tests combinations of flags and looks at the
 * disk, then copies the result into a DesktopOptions with defaults filled in and file paths made
 * absolute. Input that fails a check ends in a UsageException naming the flag or argument.
 * ToLaunch later hands on the part of the options that the game launch takes.
 */
using System.Globalization;

namespace Quobbin.Desktop;

/// <summary>A command line that cannot be run; its message is shown as one line.</summary>
internal sealed class UsageException : Exception
{
    public UsageException(string message)
        : base(message)
    {
    }

    public UsageException()
    {
    }

    /// <summary>
    /// Keeps the cause when a reader translates another exception, as ParseBackend does with a
    /// FormatException.
    /// </summary>
    public UsageException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

/// <summary>The desktop app's command line, parsed and checked.</summary>
internal sealed record DesktopOptions
{
    /// <summary>
    /// Width and height stand in when --window is absent; WindowSizeGiven then stays false, which
    /// tells the default 540x960 apart from the same size typed by the user.
    /// </summary>
    public const int DefaultWindowWidth = 540;
    public const int DefaultWindowHeight = 960;
    /// <summary>
    /// Filled in only when Parse builds its result. Given keeps null until then, so that even an
    /// explicit "--screenshot-at 1.5" without --screenshot is noticed.
    /// </summary>
    public const double DefaultScreenshotAt = 1.5;

    /// <summary>
    /// This text is written by hand and not built from the Flags table, so a new flag needs a line
    /// here as well as its entry there. The defaults 540x960 and 1.5 are also spelled out and must
    /// follow the constants above.
    /// </summary>
    public const string Usage =
        """
        Usage: Quobbin [options]

          --data-dir DIR           folder of the preference store and pictures
                                   (default $XDG_DATA_HOME/quobbin or ~/.local/share/quobbin)
          --resources DIR          folder of the text resources (default: resources next to the program)
          --level N                start in the game scene on level N
          --scene NAME             start in the scene NAME: HomeScene, LevelScene or GameScene
          --seed N                 seed of the random streams
          --window WIDTHxHEIGHT    window size in pixels (default 540x960, smaller on a small screen)
          --screenshot PATH        write the drawn frame to PATH (.png) once, then go on
          --screenshot-at SECONDS  game time of the screenshot (default 1.5)
          --quit-after SECONDS     end after this much game time, with exit code 0
          --fixed-step             game time advances 1/60 s a frame whatever the wall clock
          --autoplay               the game plays itself
          --trace FILE             write the run's events to FILE, one JSON object a line
          --taps FILE              replay presses: lines 'FRAME cell X Y', 'FRAME point X Y', 'FRAME key NAME',
                                   'FRAME pad NAME' (South, East, West, North, Up, Down, Left, Right, Start,
                                   Select, LeftShoulder, RightShoulder)
          --popup PATH             open the popup PATH (such as Popups/SettingsPopup) over the first scene
          --fps                    show the frame-rate counter (F1 toggles it)
          --lang CODE              the language for this run: en, de, fr, es, pt_BR or ru
                                   (default: the one chosen in the settings, else the desktop's locale)
          --backend URL|off        the online backend: an https address (http only on this machine),
                                   or off to send nothing (default: the title's own address)
          --graph URL              the social graph's address (http only on a loopback host)
          --verbose                also show the graphics and audio library's own messages
          --headless               run the game without a window, a display or sound
          --paced                  with --fixed-step, no faster than 60 frames a second of the wall clock
          --stats FILE             keep frame counts and the time to the first frame in FILE (each second)
          --write-icons DIR        write the game's icon in the desktop's theme sizes under DIR
                                   (DIR/hicolor/NxN/apps/org.quobbin.Quobbin.png), then end
          --help                   show this text

        Exit codes: 0 done, 1 a resource failed to load or the screenshot failed, 2 bad command line,
        3 no display (none set, or it failed or went away), 4 another copy is running on the same
        data folder, 70 internal error.

        """;

    /// <summary>
    /// Absolute after Parse. The folder's existence is not checked here, unlike that of a folder
    /// given with --resources.
    /// </summary>
    public required string DataDir { get; init; }

    public required string ResourcesDir { get; init; }

    /// <summary>
    /// Null when no level was asked for; otherwise at least 1, with a level file that existed in
    /// ResourcesDir at the time of parsing.
    /// </summary>
    public int? Level { get; init; }

    public string? Scene { get; init; }

    /// <summary>
    /// Null when not given, so zero and negative numbers remain usable as seeds.
    /// </summary>
    public int? Seed { get; init; }

    public int WindowWidth { get; init; } = DefaultWindowWidth;

    public int WindowHeight { get; init; } = DefaultWindowHeight;

    /// <summary>True when the window size came from the command line (and must not be fitted to the screen).</summary>
    public bool WindowSizeGiven { get; init; }

    /// <summary>
    /// Null when no picture is wanted; otherwise an absolute path ending in .png whose folder
    /// existed when the flags were parsed.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Holds 1.5 even when no screenshot was asked for, so ScreenshotPath is what tells whether to
    /// take one.
    /// </summary>
    public double ScreenshotAt { get; init; } = DefaultScreenshotAt;

    /// <summary>
    /// Null means no time limit was given; a given value is finite and above zero.
    /// </summary>
    public double? QuitAfter { get; init; }

    /// <summary>
    /// Parse only records this and goes on checking the rest, so "--help --level 0" still throws
    /// for the level.
    /// </summary>
    public bool ShowHelp { get; init; }

    /// <summary>Game time advances 1/60 s a frame whatever the wall clock.</summary>
    public bool FixedStep { get; init; }

    /// <summary>The game plays itself.</summary>
    public bool Autoplay { get; init; }

    /// <summary>A file to write the run's events to, one JSON object a line.</summary>
    public string? TracePath { get; init; }

    /// <summary>A script of presses to replay.</summary>
    public string? TapsPath { get; init; }

    /// <summary>A popup to open over the first scene.</summary>
    public string? PopupPath { get; init; }

    /// <summary>The shipped language <c>--lang</c> asked for.</summary>
    public string? Language { get; init; }

    /// <summary>Show the frame-rate counter from the start.</summary>
    public bool ShowFps { get; init; }

    /// <summary>Where the online services go; none with <c>--backend off</c>.</summary>
    public BackendTarget? Backend { get; init; } = new();

    /// <summary>Let the graphics and audio library print its own warnings and notes.</summary>
    public bool Verbose { get; init; }

    /// <summary>A file for the run's frame counts, written at the end.</summary>
    public string? StatsPath { get; init; }

    /// <summary>Run the same frames without a window, a display or sound.</summary>
    public bool Headless { get; init; }

    /// <summary>With --fixed-step, run no faster than 60 frames a wall-clock second.</summary>
    public bool Paced { get; init; }

    /// <summary>Another address of the social graph (a local development server).</summary>
    public Uri? Graph { get; init; }

    /// <summary>A folder to write the icon theme's pictures into instead of running the game.</summary>
    public string? WriteIconsDir { get; init; }

    /// <summary>
    /// Passes on what the game launch takes; window size, screenshot, trace and the other run
    /// settings stay with this record. LocaleVariables receives the lookup function itself, so
    /// those variables are read when the launch code calls it and not here.
    /// </summary>
    public GameLaunch ToLaunch() => new()
    {
        DataDir = DataDir,
        ResourcesDir = ResourcesDir,
        Level = Level,
        Scene = Scene,
        Seed = Seed,
        Popup = PopupPath,
        Language = Language,
        LocaleVariables = Environment.GetEnvironmentVariable,
        ShowFps = ShowFps,
        Backend = Backend,
        Social = SocialLaunch.Settings(Graph, Environment.GetEnvironmentVariable),
    };

    /// <summary>
    /// Every flag: its name, whether it takes a value, and what it sets. A new flag is one entry;
    /// its value is checked by the function that reads it.
    /// </summary>
    private static readonly Flag[] Flags =
    [
        new("--help", null, (o, _, _) => o.ShowHelp = true),
        new("-h", null, (o, _, _) => o.ShowHelp = true),
        new("--data-dir", "DIR", (o, f, v) => o.DataDir = NonEmpty(f, v)),
        new("--resources", "DIR", (o, f, v) => o.ResourcesDir = NonEmpty(f, v)),
        new("--level", "N", (o, f, v) => o.Level = ParseInt(f, v, min: 1)),
        new("--scene", "NAME", (o, f, v) => o.Scene = SceneName(f, v)),
        new("--seed", "N", (o, f, v) => o.Seed = ParseInt(f, v, min: int.MinValue)),
        new("--window", "WIDTHxHEIGHT", (o, f, v) => o.Window = ParseSize(f, v)),
        new("--screenshot", "PATH", (o, f, v) => o.Screenshot = NonEmpty(f, v)),
        new("--screenshot-at", "SECONDS", (o, f, v) => o.ScreenshotAt = ParseSeconds(f, v, allowZero: true)),
        new("--quit-after", "SECONDS", (o, f, v) => o.QuitAfter = ParseSeconds(f, v, allowZero: false)),
        new("--fixed-step", null, (o, _, _) => o.FixedStep = true),
        new("--autoplay", null, (o, _, _) => o.Autoplay = true),
        new("--trace", "FILE", (o, f, v) => o.Trace = NonEmpty(f, v)),
        new("--taps", "FILE", (o, f, v) => o.Taps = NonEmpty(f, v)),
        new("--popup", "PATH", (o, f, v) => o.Popup = NonEmpty(f, v)),
        new("--fps", null, (o, _, _) => o.ShowFps = true),
        new("--lang", "CODE", (o, f, v) => o.Language = LanguageCode(f, v)),
        new("--backend", "URL|off", (o, f, v) => o.Backend = ParseBackend(f, v)),
        new("--graph", "URL", (o, f, v) => o.Graph = Online.Social.SocialSettings.ParseGraphAddress(v)
            ?? throw new UsageException(f + " needs an https address, or http on a loopback host")),
        new("--verbose", null, (o, _, _) => o.Verbose = true),
        new("--headless", null, (o, _, _) => o.Headless = true),
        new("--paced", null, (o, _, _) => o.Paced = true),
        new("--stats", "FILE", (o, f, v) => o.Stats = NonEmpty(f, v)),
        new("--write-icons", "DIR", (o, f, v) => o.WriteIcons = NonEmpty(f, v)),
    ];

    /// <summary>Parses the flags; <see cref="UsageException"/> for anything that cannot be run.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Collects raw results until the whole line is read. A repeated flag simply overwrites its
        // property, so "--seed 1 --seed 2" leaves 2.
        var o = new Given();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            // Splits at the first equals sign, so "--trace=a=b" gives the value "a=b". Requiring
            // eq > 2 leaves "--=x" whole, to be reported as an unknown flag, and single-dash
            // arguments are not split at all.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            // Names must match exactly, including case, and abbreviations are not accepted. The
            // leading dash only picks the message: "--sed" is an unknown flag, "sed" an unexpected
            // argument.
            var flag = Array.Find(Flags, f => f.Name == arg) ?? throw new UsageException(arg.StartsWith('-')
                ? $"unknown flag '{Shown(arg)}' (see --help)"
                : $"unexpected argument '{Shown(arg)}' (see --help)");
            if (flag.Value is null)
            {
                // Tests for null and not for empty text, so "--fps=" is refused as well as
                // "--fps=1".
                if (inlineValue is not null)
                {
                    throw new UsageException($"{arg} takes no value");
                }

                // The empty string only fills the delegate's third parameter; the entries for
                // switches ignore it.
                flag.Apply(o, arg, "");
                continue;
            }

            // Taking the next argument advances i, so the loop does not read the value again as a
            // flag. An inline value wins even when empty: "--seed=" hands "" to ParseInt, which
            // rejects it, and leaves the following argument alone.
            var value = inlineValue ?? (i + 1 < args.Count ? args[++i] : throw new UsageException($"{arg} needs a value {flag.Value} (see --help)"));

            // "--data-dir --level 3" forgot the folder; a value is never taken from the next flag.
            if (value.StartsWith("--", StringComparison.Ordinal))
            {
                // Only a double dash is refused, so "--seed -5" still works. Inline values pass
                // through the same test, which means that "--trace=--x" is rejected too.
                throw new UsageException($"{arg} needs a value {flag.Value}, not the flag '{Shown(value)}'");
            }

            // The table entry checks the value before storing it; its UsageException leaves Parse
            // at once, so the first bad value on the line is the one reported.
            flag.Apply(o, arg, value);
        }

        // Checks across flags wait until the loop is done, so the order of the flags on the
        // command line does not matter.
        if (o.ScreenshotAt is not null && o.Screenshot is null)
        {
            throw new UsageException("--screenshot-at needs --screenshot PATH");
        }

        if (o.Headless && o.Screenshot is not null)
        {
            throw new UsageException("--screenshot needs the window; it cannot be combined with --headless");
        }

        if (o.Screenshot is not null)
        {
            CheckScreenshotPath(o.Screenshot);
        }

        // Only a folder named by the user is tested here; the default one beside the program is
        // not.
        if (o.ResourcesDir is not null && !Directory.Exists(o.ResourcesDir))
        {
            throw new UsageException($"--resources: no folder '{Shown(o.ResourcesDir)}'");
        }

        // Resolved before the level check, which has to look in the same folder that the game will
        // be given.
        var resources = Path.GetFullPath(o.ResourcesDir ?? Path.Combine(AppContext.BaseDirectory, "resources"));
        if (o.Level is { } level)
        {
            CheckLevelFile(resources, level);
        }

        // From here on unset values become defaults. File paths are made absolute against the
        // current directory, so a later change of that directory cannot redirect them; PopupPath
        // stays as typed because it names a popup resource. DefaultDataDir runs only when
        // --data-dir is absent.
        return new DesktopOptions
        {
            DataDir = Path.GetFullPath(o.DataDir ?? DefaultDataDir()),
            ResourcesDir = resources,
            Level = o.Level,
            Scene = o.Scene,
            Seed = o.Seed,
            WindowWidth = o.Window?.W ?? DefaultWindowWidth,
            WindowHeight = o.Window?.H ?? DefaultWindowHeight,
            WindowSizeGiven = o.Window is not null,
            ScreenshotPath = o.Screenshot is null ? null : Path.GetFullPath(o.Screenshot),
            ScreenshotAt = o.ScreenshotAt ?? DefaultScreenshotAt,
            QuitAfter = o.QuitAfter,
            ShowHelp = o.ShowHelp,
            FixedStep = o.FixedStep,
            Autoplay = o.Autoplay,
            TracePath = o.Trace is null ? null : Path.GetFullPath(o.Trace),
            TapsPath = o.Taps is null ? null : Path.GetFullPath(o.Taps),
            PopupPath = o.Popup,
            Language = o.Language,
            ShowFps = o.ShowFps,
            Backend = o.Backend,
            Graph = o.Graph,
            Verbose = o.Verbose,
            Headless = o.Headless,
            Paced = o.Paced,
            StatsPath = o.Stats is null ? null : Path.GetFullPath(o.Stats),
            WriteIconsDir = o.WriteIcons is null ? null : Path.GetFullPath(o.WriteIcons),
        };
    }

    /// <summary>The XDG data folder of the app: $XDG_DATA_HOME/quobbin, else ~/.local/share/quobbin.</summary>
    public static string DefaultDataDir()
    {
        // The XDG rules ignore a relative XDG_DATA_HOME.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // An empty variable counts as unset. For example "/srv/data" gives "/srv/data/quobbin",
        // while "data" falls through to the home folder.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "quobbin");
        }

        var home = Environment.GetEnvironmentVariable("HOME");
        // HOME comes first, so a run can be pointed at another home through the environment; the
        // runtime's profile folder is used when HOME is missing or empty.
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return Path.Combine(home, ".local", "share", "quobbin");
    }

    /// <summary>The scenes a run can start in.</summary>
    public static readonly IReadOnlyList<string> SceneNames = [Templates.SceneTemplates.HOME_SCENE, Templates.SceneTemplates.LEVEL_SCENE, Templates.SceneTemplates.GAME_SCENE];

    /// <summary>
    /// The comparison is case-sensitive: "GameScene" is accepted, "gamescene" is not. The message
    /// lists the valid names from the same list that is searched.
    /// </summary>
    private static string SceneName(string flag, string value)
        => SceneNames.Contains(value) ? value : throw new UsageException($"{flag}: no scene '{Shown(value)}' (one of {string.Join(", ", SceneNames)})");

    /// <summary>
    /// The option stores what Find returns, not the text typed; a null from Find is the sign of an
    /// unknown language.
    /// </summary>
    private static string LanguageCode(string flag, string value)
        => Game.Common.GameLanguage.Find(value)
            ?? throw new UsageException($"{flag}: no language '{Shown(value)}' (one of {string.Join(", ", Game.Common.GameLanguage.Codes)})");

    /// <summary>A value from the command line as a message may quote it: cut and with control characters escaped.</summary>
    private static string Shown(string value) => Quobbin.Platform.PrintableText.Quote(value);

    /// <summary>
    /// Null is a valid result here, standing for "off", and must not be treated as a failure. A
    /// malformed address arrives as a FormatException and is rethrown with the flag's name in
    /// front, so callers of Parse have one exception type to handle.
    /// </summary>
    private static BackendTarget? ParseBackend(string flag, string value)
    {
        try
        {
            return BackendTarget.Parse(value);
        }
        catch (FormatException e)
        {
            throw new UsageException($"{flag}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Blanks alone count as empty, but an accepted value is returned untrimmed, so spaces around a
    /// path are kept.
    /// </summary>
    private static string NonEmpty(string flag, string value)
        => string.IsNullOrWhiteSpace(value) ? throw new UsageException($"{flag} needs a non-empty value") : value;

    private static int ParseInt(string flag, string value, int min)
    {
        // Only a leading sign is allowed besides digits: "-5" and "+5" parse, while "5.0", "1,000"
        // and " 5" do not. A number too large for an int, such as 2147483648, fails here too and
        // gets the same message.
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            throw new UsageException($"{flag} expects a whole number, not '{Shown(value)}'");
        }

        // Passing int.MinValue as min, as --seed does, switches the lower bound off; --level
        // passes 1 and so refuses 0.
        return n < min ? throw new UsageException($"{flag} must be at least {min}, not {n}") : n;
    }

    private static double ParseSeconds(string flag, string value, bool allowZero)
    {
        // The invariant culture makes "1.5" mean the same on every desktop, and an exponent works,
        // so "2e1" is 20. The finite test is needed because NaN would slip past the comparisons
        // below, where both s < 0 and s == 0 are false for it.
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s))
        {
            throw new UsageException($"{flag} expects seconds, not '{Shown(value)}'");
        }

        // Zero is allowed for --screenshot-at but not for --quit-after.
        if (s < 0 || (!allowZero && s == 0))
        {
            throw new UsageException($"{flag} must be {(allowZero ? "zero or more" : "more than zero")} seconds, not {Shown(value)}");
        }

        return s;
    }

    private static (int W, int H) ParseSize(string flag, string value)
    {
        const int Min = 64;
        const int Max = 16384;
        var x = value.IndexOfAny(['x', 'X']);
        // The x > 0 test must come first: it covers both a missing separator (-1) and a missing
        // width (0) before the text is sliced. For "540x960" x is 3, giving 540 and 960. Signs and
        // blanks are refused, and "540x960x2" fails because the height would be "960x2".
        if (x > 0
            && int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            // A well-formed size outside the limits gets its own message. The limits are
            // inclusive: 64x64 passes, 63x960 does not.
            if (w < Min || h < Min || w > Max || h > Max)
            {
                throw new UsageException($"{flag}: each side must be between {Min} and {Max} pixels, not {Shown(value)}");
            }

            return (w, h);
        }

        throw new UsageException($"{flag} expects WIDTHxHEIGHT such as 540x960, not '{Shown(value)}'");
    }

    /// <summary>A level number is a bad value when the resources hold no file for it: the run would stop at the level's load, after the window opened.</summary>
    private static void CheckLevelFile(string resourcesDir, int level)
    {
        // Asks GameScene for the path instead of building it here, so that this check and the
        // scene's naming of level files cannot drift apart.
        var path = Game.Scenes.GameScene.LevelPath(level);
        if (!new Quobbin.Platform.DirectoryTextResources(resourcesDir).Exists(path))
        {
            throw new UsageException($"--level: no level {level} (no file {path}.json in '{Shown(resourcesDir)}')");
        }
    }

    private static void CheckScreenshotPath(string path)
    {
        // The image writer picks the format by the extension.
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new UsageException($"--screenshot: the file must end in .png, not '{Shown(path)}'");
        }

        // The path is made absolute first, so a bare "shot.png" is checked against the current
        // directory. The folder must already exist; it is not created here.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null && !Directory.Exists(folder))
        {
            throw new UsageException($"--screenshot: no folder '{Shown(folder)}'");
        }
    }

    /// <summary>A flag of the table: <see cref="Value"/> names its value in messages, null for a switch.</summary>
    private sealed record Flag(string Name, string? Value, Action<Given, string, string> Apply);

    /// <summary>The flags as given, before defaults and checks across flags.</summary>
    private sealed class Given
    {
        public string? DataDir { get; set; }

        public string? ResourcesDir { get; set; }

        public int? Level { get; set; }

        public string? Scene { get; set; }

        public int? Seed { get; set; }

        /// <summary>
        /// Null until --window is read; Parse derives WindowSizeGiven from that as well as the size
        /// itself.
        /// </summary>
        public (int W, int H)? Window { get; set; }

        public string? Screenshot { get; set; }

        /// <summary>
        /// Nullable, unlike the option it feeds, so that Parse can see whether the flag was used
        /// without --screenshot.
        /// </summary>
        public double? ScreenshotAt { get; set; }

        public double? QuitAfter { get; set; }

        public bool ShowHelp { get; set; }

        public bool FixedStep { get; set; }

        public bool Autoplay { get; set; }

        public string? Trace { get; set; }

        public string? Taps { get; set; }

        public string? Popup { get; set; }

        public string? Language { get; set; }

        public bool ShowFps { get; set; }

        /// <summary>
        /// Differs from its neighbours: it starts as the default target because null already means
        /// that the backend is off. Without this initial value, a run with no --backend flag would
        /// have no online services.
        /// </summary>
        public BackendTarget? Backend { get; set; } = new();

        public Uri? Graph { get; set; }

        public bool Verbose { get; set; }

        public bool Headless { get; set; }

        public bool Paced { get; set; }

        public string? Stats { get; set; }

        public string? WriteIcons { get; set; }
    }
}
