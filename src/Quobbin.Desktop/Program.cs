using Quobbin;
using Quobbin.Art;
using Quobbin.Desktop;
using Quobbin.Desktop.Audio;
using Quobbin.Desktop.Rendering;
using Quobbin.Instruments;
using Quobbin.Platform;

namespace Quobbin.Desktop;

/// <summary>The desktop app: flags, the window, the engine and the game, and the exit code.</summary>
internal static class Program
{
    public const int ExitOk = 0;
    public const int ExitResourceError = 1;
    public const int ExitUsage = 2;
    public const int ExitDisplay = 3;
    public const int ExitAlreadyRunning = 4;
    public const int ExitInternalError = 70;

    /// <summary>How long the notice of a copy already running stays up when nobody closes it.</summary>
    public const double AlreadyRunningNoticeSeconds = 10;

    public static int Main(string[] args)
    {
        NativeHeap.KeepSmall();
        FileSizeSignal.Ignore();
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return ExitUsage;
        }

        if (options.ShowHelp)
        {
            Console.Out.Write(DesktopOptions.Usage);
            return ExitOk;
        }

        if (options.WriteIconsDir is { } iconsDir)
        {
            return WriteIcons(iconsDir);
        }

        try
        {
            return Run(options);
        }
        catch (LaunchException e)
        {
            Console.Error.WriteLine($"error: {OneLine(e.Message)}");
            return ExitUsage;
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return ExitDisplay;
        }
        catch (Exception e) when (FindResourceError(e) is { } resourceError)
        {
            Console.Error.WriteLine($"error: {OneLine(resourceError.Message)}");
            return ExitResourceError;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"error: internal error: {e.GetType().Name}: {OneLine(e.Message)}");
            Console.Error.WriteLine(e);
            return ExitInternalError;
        }
    }

    /// <summary>Writes the icon in every size of the desktop's icon theme, for a package or a local install.</summary>
    private static int WriteIcons(string folder)
    {
        try
        {
            foreach (var size in AppIcon.ThemeSizes)
            {
                PngWriter.Write(AppIcon.Paint(size), Path.Combine(folder, "hicolor", $"{size}x{size}", "apps", AppIcon.NAME + ".png"));
            }

            return ExitOk;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: cannot write the icons into {PrintableText.Quote(folder)}: {OneLine(e.Message)}");
            return ExitResourceError;
        }
    }

    private static int Run(DesktopOptions options)
    {
        try
        {
            Quobbin.Platform.Storage.PrivateFiles.CreateFolder(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: cannot create the data folder {PrintableText.Quote(options.DataDir)}: {OneLine(e.Message)}");
            return ExitResourceError;
        }

        // Files named on the command line are opened before the window, so that a bad one is a usage error.
        TapScript? taps = null;
        if (options.TapsPath is { } tapsPath)
        {
            try
            {
                taps = TapScript.Load(tapsPath);
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"error: --taps: {OneLine(e.Message)}");
                return ExitUsage;
            }
        }

        TextWriter? traceFile = null;
        if (options.TracePath is { } tracePath)
        {
            try
            {
                traceFile = TraceWriter.OpenFile(tracePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"error: --trace: cannot create {PrintableText.Quote(tracePath)}: {OneLine(e.Message)}");
                return ExitUsage;
            }
        }

        using var traceOwner = traceFile;

        // Before anything in the data folder is read or written: a second copy leaves the first one's data alone.
        using var folderLock = DataFolderLock.TryTake(options.DataDir);
        if (folderLock is null)
        {
            return AlreadyRunning(options);
        }

        var log = new ConsoleLogSink();
        if (!options.Headless && DisplayCheck.Problem() is { } noDisplay)
        {
            throw new DisplayUnavailableException(noDisplay);
        }

        StartupTimeline.Mark("runtime");
        // How much the library prints, from its first message on (the sound device is looked for beside the window).
        Raylib_cs.Raylib.SetTraceLogLevel(RaylibHost.LibraryLogLevel(options));
        using var audio = options.Headless ? null : new RaylibAudioBackend(log);
        var engine = new Engine(new EngineOptions
        {
            WindowWidth = options.WindowWidth,
            WindowHeight = options.WindowHeight,
            Seed = options.Seed,
            DataPath = options.DataDir,
            TextResources = new DirectoryTextResources(options.ResourcesDir),
            Audio = audio,
            Log = log,
            Shell = new DesktopShell(log),
        });

        var drivers = new List<IInputDriver>();
        if (taps is not null)
        {
            drivers.Add(taps);
        }

        if (options.Autoplay)
        {
            drivers.Add(new Autoplay(engine.Rng.Seed));
        }

        // A still window sleeps until the next thing due: the drivers' presses and the run's own times are among them.
        drivers.ForEach(engine.AddDueSource);
        if (options.QuitAfter is { } quitAt)
        {
            engine.AddDueSource(new GameTimeDeadline(quitAt));
        }

        if (options.ScreenshotPath is not null)
        {
            engine.AddDueSource(new GameTimeDeadline(options.ScreenshotAt));
        }

        using var trace = traceFile is null ? null : new TraceWriter(engine, traceFile, log);
        RaylibHost? host = null;
        try
        {
            GameApp.Of(engine).Backend.UsernamePassword = Environment.GetEnvironmentVariable(BackendSettings.USERNAME_PASSWORD_VARIABLE) ?? "";
            var launch = options.ToLaunch();
            if (options.Headless)
            {
                GameApp.Install(engine, launch);
                var clock = System.Diagnostics.Stopwatch.StartNew();
                IFrameTimer steady = options.FixedStep ? new FixedStepFrameTimer(1f / 60f) : new WallClockFrameTimer(() => clock.Elapsed.TotalSeconds);
                var stats = new RunStats(options.StatsPath);
                HeadlessLoop.Run(engine, steady, drivers, options.QuitAfter, options.Paced, stats);
                stats.Write(engine);
                return ExitOk;
            }

            var renderer = new Renderer(engine);
            host = OpenWindowBesideInstall(options, engine, launch, renderer);
            IFrameTimer timer = options.FixedStep ? new FixedStepFrameTimer(1f / 60f) : new WallClockFrameTimer(Raylib_cs.Raylib.GetTime);
            host.Run(engine, timer, drivers, renderer);
            host.KeepPlacement(log);
            host.Stats.Write(engine);
        }
        finally
        {
            // The game opens its store in the data folder; close it cleanly however the run ends.
            (engine.Prefs as IDisposable)?.Dispose();
            host?.Dispose();
        }

        return host!.ScreenshotFailed ? ExitResourceError : ExitOk;
    }

    /// <summary>
    /// Opens the window on this thread while the game is built on a worker and the first scene's
    /// pictures are painted: the window system takes a fifth of a second to answer, and the game
    /// needs no window until its first frame. A window that cannot open is the error told;
    /// otherwise an error of the game's building is.
    /// </summary>
    private static RaylibHost OpenWindowBesideInstall(DesktopOptions options, Engine engine, GameLaunch launch, Renderer renderer)
    {
        // An error in the worker stays in the task until the join below.
        var install = Task.Run(() =>
        {
            GameApp.Install(engine, launch);
            renderer.PaintAhead();
        });
        RaylibHost host;
        try
        {
            host = new RaylibHost(options);
            StartupTimeline.Mark("window");
        }
        catch
        {
            ((IAsyncResult)install).AsyncWaitHandle.WaitOne();
            // The wait above lets the worker finish without raising its error, so the window's
            // error is the one rethrown. Without it, Run's cleanup could close the game's store
            // while the worker was still building the game.
            throw;
        }
        finally
        {
            DisplayCheck.ReleaseProbe();
        }

        try
        {
            // GetResult rethrows the worker's own exception, not an AggregateException around it,
            // so Main's catch for LaunchException still matches.
            install.GetAwaiter().GetResult();
        }
        catch
        {
            // Run has not received the host yet, so its own cleanup would miss this window.
            host.Dispose();
            throw;
        }

        StartupTimeline.Mark("waiting for the game");
        return host;
    }

    /// <summary>Another copy runs on the data folder: one line, and the same on screen when the run would have had a window.</summary>
    private static int AlreadyRunning(DesktopOptions options)
    {
        var folder = PrintableText.Quote(options.DataDir);
        Console.Error.WriteLine($"error: another copy of Quobbin is running on the data folder '{folder}'");
        if (!options.Headless && DisplayCheck.Problem() is null)
        {
            NoticeWindow.Show(
                ["Quobbin is already running on this data folder:", folder, "Switch to that window, or start this one with another --data-dir."],
                Math.Min(AlreadyRunningNoticeSeconds, options.QuitAfter ?? double.MaxValue));
            DisplayCheck.ReleaseProbe();
        }

        return ExitAlreadyRunning;
    }

    /// <summary>A resource failure anywhere in the chain of causes (routines and loaders may wrap it).</summary>
    private static ResourceLoadException? FindResourceError(Exception e)
    {
        // Follows the causes inward until one fits. For example, a general error wrapping an
        // AggregateException that holds one ResourceLoadException gives that last one; null sends
        // Main on to the internal-error case.
        for (Exception? x = e; x is not null; x = x.InnerException)
        {
            if (x is ResourceLoadException found)
            {
                return found;
            }

            if (x is AggregateException { InnerExceptions.Count: 1 } single)
            {
                // Steps into the only inner exception and tests it at once, because the loop will
                // next move on to its cause. An aggregate of several is followed through its first
                // one only.
                x = single.InnerExceptions[0];
                if (x is ResourceLoadException inner)
                {
                    return inner;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Line breaks become spaces before the trim, so "bad\nfile\n" becomes "bad file" and the error
    /// keeps to one line.
    /// </summary>
    private static string OneLine(string message) => PrintableText.Escape(message.ReplaceLineEndings(" ").Trim());
}
