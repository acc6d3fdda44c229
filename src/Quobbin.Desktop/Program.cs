using Quobbin;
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
    public const int ExitInternalError = 70;

    public static int Main(string[] args)
    {
        NativeHeap.KeepSmall();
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
            BackendSettings.UsernamePassword = Environment.GetEnvironmentVariable(BackendSettings.USERNAME_PASSWORD_VARIABLE) ?? "";
            var launch = options.ToLaunch();
            if (options.Headless)
            {
                GameApp.Install(engine, launch);
                var clock = System.Diagnostics.Stopwatch.StartNew();
                IFrameTimer steady = options.FixedStep ? new FixedStepFrameTimer(1f / 60f) : new WallClockFrameTimer(() => clock.Elapsed.TotalSeconds);
                HeadlessLoop.Run(engine, steady, drivers, options.QuitAfter);
                return ExitOk;
            }

            var renderer = new Renderer(engine);
            host = OpenWindowBesideInstall(options, engine, launch, renderer);
            IFrameTimer timer = options.FixedStep ? new FixedStepFrameTimer(1f / 60f) : new WallClockFrameTimer(Raylib_cs.Raylib.GetTime);
            host.Run(engine, timer, drivers, renderer);
            host.KeepPlacement(log);
            if (options.StatsPath is { } statsPath)
            {
                host.WriteStats(statsPath, engine);
            }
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
            throw;
        }
        finally
        {
            DisplayCheck.ReleaseProbe();
        }

        try
        {
            install.GetAwaiter().GetResult();
        }
        catch
        {
            host.Dispose();
            throw;
        }

        StartupTimeline.Mark("waiting for the game");
        return host;
    }

    /// <summary>A resource failure anywhere in the chain of causes (routines and loaders may wrap it).</summary>
    private static ResourceLoadException? FindResourceError(Exception e)
    {
        for (Exception? x = e; x is not null; x = x.InnerException)
        {
            if (x is ResourceLoadException found)
            {
                return found;
            }

            if (x is AggregateException { InnerExceptions.Count: 1 } single)
            {
                x = single.InnerExceptions[0];
                if (x is ResourceLoadException inner)
                {
                    return inner;
                }
            }
        }

        return null;
    }

    private static string OneLine(string message) => PrintableText.Escape(message.ReplaceLineEndings(" ").Trim());
}
