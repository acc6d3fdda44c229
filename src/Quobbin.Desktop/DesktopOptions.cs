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

    public UsageException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

/// <summary>The desktop app's command line, parsed and checked.</summary>
internal sealed record DesktopOptions
{
    public const int DefaultWindowWidth = 540;
    public const int DefaultWindowHeight = 960;
    public const double DefaultScreenshotAt = 1.5;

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
          --taps FILE              replay presses: lines 'FRAME cell X Y', 'FRAME point X Y', 'FRAME key NAME'
          --popup PATH             open the popup PATH (such as Popups/SettingsPopup) over the first scene
          --fps                    show the frame-rate counter (F1 toggles it)
          --graph URL              the social graph's address (http only on a loopback host)
          --help                   show this text

        Exit codes: 0 done, 1 a resource failed to load, 2 bad command line, 70 internal error.

        """;

    public required string DataDir { get; init; }

    public required string ResourcesDir { get; init; }

    public int? Level { get; init; }

    public string? Scene { get; init; }

    public int? Seed { get; init; }

    public int WindowWidth { get; init; } = DefaultWindowWidth;

    public int WindowHeight { get; init; } = DefaultWindowHeight;

    /// <summary>True when the window size came from the command line (and must not be fitted to the screen).</summary>
    public bool WindowSizeGiven { get; init; }

    public string? ScreenshotPath { get; init; }

    public double ScreenshotAt { get; init; } = DefaultScreenshotAt;

    public double? QuitAfter { get; init; }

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

    /// <summary>Show the frame-rate counter from the start.</summary>
    public bool ShowFps { get; init; }

    /// <summary>Another address of the social graph (a local development server).</summary>
    public Uri? Graph { get; init; }

    public GameLaunch ToLaunch() => new()
    {
        DataDir = DataDir,
        ResourcesDir = ResourcesDir,
        Level = Level,
        Scene = Scene,
        Seed = Seed,
        Popup = PopupPath,
        ShowFps = ShowFps,
        Social = SocialLaunch.Settings(Graph, Environment.GetEnvironmentVariable),
    };

    /// <summary>Parses the flags; <see cref="UsageException"/> for anything that cannot be run.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? dataDir = null;
        string? resources = null;
        int? level = null;
        string? scene = null;
        int? seed = null;
        (int W, int H)? window = null;
        string? screenshot = null;
        double? screenshotAt = null;
        double? quitAfter = null;
        var help = false;
        var fixedStep = false;
        var autoplay = false;
        string? trace = null;
        string? taps = null;
        string? popup = null;
        var showFps = false;
        Uri? graph = null;

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            string Value()
            {
                if (inlineValue is not null)
                {
                    return inlineValue;
                }

                if (i + 1 >= args.Count)
                {
                    throw new UsageException($"{arg} needs a value (see --help)");
                }

                return args[++i];
            }

            switch (arg)
            {
                case "--help" or "-h":
                    help = true;
                    break;
                case "--data-dir":
                    dataDir = NonEmpty(arg, Value());
                    break;
                case "--resources":
                    resources = NonEmpty(arg, Value());
                    break;
                case "--level":
                    level = ParseInt(arg, Value(), min: 1);
                    break;
                case "--scene":
                    scene = SceneName(arg, Value());
                    break;
                case "--seed":
                    seed = ParseInt(arg, Value(), min: int.MinValue);
                    break;
                case "--window":
                    window = ParseSize(arg, Value());
                    break;
                case "--screenshot":
                    screenshot = NonEmpty(arg, Value());
                    break;
                case "--screenshot-at":
                    screenshotAt = ParseSeconds(arg, Value(), allowZero: true);
                    break;
                case "--quit-after":
                    quitAfter = ParseSeconds(arg, Value(), allowZero: false);
                    break;
                case "--fixed-step":
                    fixedStep = true;
                    break;
                case "--autoplay":
                    autoplay = true;
                    break;
                case "--trace":
                    trace = NonEmpty(arg, Value());
                    break;
                case "--taps":
                    taps = NonEmpty(arg, Value());
                    break;
                case "--popup":
                    popup = NonEmpty(arg, Value());
                    break;
                case "--fps":
                    showFps = true;
                    break;
                case "--graph":
                    graph = Online.Social.SocialSettings.ParseGraphAddress(Value())
                        ?? throw new UsageException("--graph needs an https address, or http on a loopback host");
                    break;
                default:
                    throw new UsageException(arg.StartsWith('-')
                        ? $"unknown flag '{arg}' (see --help)"
                        : $"unexpected argument '{arg}' (see --help)");
            }
        }

        if (screenshotAt is not null && screenshot is null)
        {
            throw new UsageException("--screenshot-at needs --screenshot PATH");
        }

        if (screenshot is not null)
        {
            CheckScreenshotPath(screenshot);
        }

        if (resources is not null && !Directory.Exists(resources))
        {
            throw new UsageException($"--resources: no folder '{resources}'");
        }

        return new DesktopOptions
        {
            DataDir = Path.GetFullPath(dataDir ?? DefaultDataDir()),
            ResourcesDir = Path.GetFullPath(resources ?? Path.Combine(AppContext.BaseDirectory, "resources")),
            Level = level,
            Scene = scene,
            Seed = seed,
            WindowWidth = window?.W ?? DefaultWindowWidth,
            WindowHeight = window?.H ?? DefaultWindowHeight,
            WindowSizeGiven = window is not null,
            ScreenshotPath = screenshot is null ? null : Path.GetFullPath(screenshot),
            ScreenshotAt = screenshotAt ?? DefaultScreenshotAt,
            QuitAfter = quitAfter,
            ShowHelp = help,
            FixedStep = fixedStep,
            Autoplay = autoplay,
            TracePath = trace is null ? null : Path.GetFullPath(trace),
            TapsPath = taps is null ? null : Path.GetFullPath(taps),
            PopupPath = popup,
            ShowFps = showFps,
            Graph = graph,
        };
    }

    /// <summary>The XDG data folder of the app: $XDG_DATA_HOME/quobbin, else ~/.local/share/quobbin.</summary>
    public static string DefaultDataDir()
    {
        // The XDG rules ignore a relative XDG_DATA_HOME.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "quobbin");
        }

        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return Path.Combine(home, ".local", "share", "quobbin");
    }

    /// <summary>The scenes a run can start in.</summary>
    public static readonly IReadOnlyList<string> SceneNames = [Templates.SceneTemplates.HOME_SCENE, Templates.SceneTemplates.LEVEL_SCENE, Templates.SceneTemplates.GAME_SCENE];

    private static string SceneName(string flag, string value)
        => SceneNames.Contains(value) ? value : throw new UsageException($"{flag}: no scene '{value}' (one of {string.Join(", ", SceneNames)})");

    private static string NonEmpty(string flag, string value)
        => string.IsNullOrWhiteSpace(value) ? throw new UsageException($"{flag} needs a non-empty value") : value;

    private static int ParseInt(string flag, string value, int min)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            throw new UsageException($"{flag} expects a whole number, not '{value}'");
        }

        return n < min ? throw new UsageException($"{flag} must be at least {min}, not {n}") : n;
    }

    private static double ParseSeconds(string flag, string value, bool allowZero)
    {
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s))
        {
            throw new UsageException($"{flag} expects seconds, not '{value}'");
        }

        if (s < 0 || (!allowZero && s == 0))
        {
            throw new UsageException($"{flag} must be {(allowZero ? "zero or more" : "more than zero")} seconds, not {value}");
        }

        return s;
    }

    private static (int W, int H) ParseSize(string flag, string value)
    {
        const int Min = 64;
        const int Max = 16384;
        var x = value.IndexOfAny(['x', 'X']);
        if (x > 0
            && int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            if (w < Min || h < Min || w > Max || h > Max)
            {
                throw new UsageException($"{flag}: each side must be between {Min} and {Max} pixels, not {value}");
            }

            return (w, h);
        }

        throw new UsageException($"{flag} expects WIDTHxHEIGHT such as 540x960, not '{value}'");
    }

    private static void CheckScreenshotPath(string path)
    {
        // The image writer picks the format by the extension.
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new UsageException($"--screenshot: the file must end in .png, not '{path}'");
        }

        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null && !Directory.Exists(folder))
        {
            throw new UsageException($"--screenshot: no folder '{folder}'");
        }
    }
}
