using Quobbin.Desktop.Rendering;
using Quobbin.Platform;
using Raylib_cs;

namespace Quobbin.Desktop;

/// <summary>
/// The desktop window and its frame loop: window size and input into the engine, the frame's
/// logic, drawing, the optional screenshot, then the end of the frame.
/// </summary>
internal sealed class RaylibHost : IDisposable
{
    /// <summary>How much the library itself may print.</summary>
    public const TraceLogLevel LibraryLogLevel = TraceLogLevel.Warning;

    private static readonly (KeyboardKey Key, KeyCode Code)[] Keys =
    [
        (KeyboardKey.Escape, KeyCode.Escape),
        (KeyboardKey.Space, KeyCode.Space),
        (KeyboardKey.Enter, KeyCode.Enter),
        (KeyboardKey.KpEnter, KeyCode.Enter),
        (KeyboardKey.K, KeyCode.K),
        (KeyboardKey.T, KeyCode.T),
        (KeyboardKey.R, KeyCode.R),
        (KeyboardKey.S, KeyCode.S),
        (KeyboardKey.P, KeyCode.P),
        (KeyboardKey.F1, KeyCode.F1),
    ];

    /// <summary>How often the frames of a still picture run, to notice changes that no timer announces.</summary>
    private const double StillTick = 0.1;

    /// <summary>The most often a fixed-step run shows its picture (wall clock).</summary>
    private const double FixedStepPresentInterval = 1.0 / 60.0;

    private readonly DesktopOptions options;
    private Renderer? renderer;
    private bool windowOpen;
    private bool paused;
    private bool everFocused;
    private bool wasFocused;
    private int appliedFrameRate = -1;

    public RaylibHost(DesktopOptions options)
    {
        this.options = options;
        if (DisplayCheck.Problem() is { } problem)
        {
            throw new DisplayUnavailableException(problem);
        }

        Raylib.SetTraceLogLevel(LibraryLogLevel);
        // No multisampling: shapes carry their own smoothed edges. A fixed-step run does not wait for the display.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (options.FixedStep ? 0 : ConfigFlags.VSyncHint));
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, "Quobbin");
        if (!Raylib.IsWindowReady())
        {
            throw new DisplayUnavailableException("the window could not be opened");
        }

        windowOpen = true;

        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        if (!options.WindowSizeGiven)
        {
            FitToMonitor();
        }
    }

    public int WindowWidth => Raylib.GetScreenWidth();

    public int WindowHeight => Raylib.GetScreenHeight();

    /// <summary>Frames drawn and shown so far.</summary>
    public int PresentedFrames { get; private set; }

    /// <summary>Frames whose picture differed from the one on screen (a fixed-step run counts the same every time).</summary>
    public int ChangedFrames { get; private set; }

    /// <summary>Seconds from the start of the process to the end of the first shown frame.</summary>
    public double FirstFrameSeconds { get; private set; }

    /// <summary>True once the screenshot was asked for and could not be written.</summary>
    public bool ScreenshotFailed { get; private set; }

    /// <summary>Runs frames until the window closes, the game quits or the time given by --quit-after has passed.</summary>
    public void Run(Engine engine, IFrameTimer timer, IReadOnlyList<Instruments.IInputDriver> drivers)
    {
        ArgumentNullException.ThrowIfNull(drivers);
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(timer);
        if (renderer is null)
        {
            renderer = new Renderer(engine);
            renderer.Initialize();
        }

        var screenshotPending = options.ScreenshotPath is not null;
        var lastPresent = double.NegativeInfinity;
        var idled = 0.0;
        var redraw = true;
        var nextStats = 0.0;

        while (!Raylib.WindowShouldClose())
        {
            var frameStart = Raylib.GetTime();
            if (!timer.Fixed && engine.TargetFrameRate != appliedFrameRate)
            {
                appliedFrameRate = engine.TargetFrameRate;
                Raylib.SetTargetFPS(Math.Max(0, appliedFrameRate));
            }

            var dt = timer.NextDelta(idled);
            engine.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

            // What the window system may have spoilt (a resize, a return from the background) is drawn again.
            redraw |= UpdatePause(engine) || Raylib.IsWindowResized();
            ReadInput(engine.Input);
            for (var i = 0; i < drivers.Count; i++)
            {
                drivers[i].Apply(engine);
            }

            engine.BeginFrame(dt);
            engine.Update();
            engine.Audio.Update();

            var last = engine.QuitRequested || (options.QuitAfter is { } end && engine.GameTime >= end);
            var shoot = screenshotPending && (engine.GameTime >= options.ScreenshotAt || last);
            var changed = renderer.Prepare();
            ChangedFrames += changed ? 1 : 0;
            changed |= redraw;

            // A fixed-step run shows a changed picture at most at the display's pace, and never waits for it.
            var present = shoot || engine.ScreenshotRequests.Count > 0
                || (changed && (!timer.Fixed || last || frameStart - lastPresent >= FixedStepPresentInterval));
            if (present)
            {
                Raylib.BeginDrawing();
                renderer.Draw();

                // Taken on the last frame at the latest, so that a run that ends early still leaves its picture.
                if (shoot)
                {
                    screenshotPending = false;
                    Capture(options.ScreenshotPath!, engine.Log, failsRun: true);
                }

                while (engine.ScreenshotRequests.TryDequeue(out var requested))
                {
                    Capture(requested, engine.Log, failsRun: false);
                }

                Raylib.EndDrawing();
                if (PresentedFrames++ == 0)
                {
                    FirstFrameSeconds = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;
                }

                lastPresent = frameStart;
                redraw = false;
            }

            engine.EndFrame();
            if (last || engine.QuitRequested)
            {
                break;
            }

            if (options.StatsPath is { } statsPath && frameStart >= nextStats)
            {
                nextStats = frameStart + 1.0;
                WriteStats(statsPath, engine);
            }

            idled = 0;
            if (present)
            {
                continue;
            }

            if (timer.Fixed)
            {
                Raylib.PollInputEvents();
                continue;
            }

            // Nothing new to show: sleep until the next frame that can change something, but wake
            // up now and then for what watches the clock by itself (the lives countdown).
            var due = Math.Clamp(engine.SecondsUntilDue(), FrameInterval(engine), StillTick);
            var wakeAt = frameStart + due;
            var sleptFrom = Raylib.GetTime();
            IdleWait.Until(wakeAt, engine);
            idled = Raylib.GetTime() - sleptFrom;
        }
    }

    /// <summary>Writes the frame counts for a measuring tool, whole (by a rename) so that a reader never sees half a file.</summary>
    public void WriteStats(string path, Engine engine)
    {
        var temp = path + ".tmp";
        File.WriteAllText(temp, FormattableString.Invariant(
            $"{{\"presentedFrames\":{PresentedFrames},\"changedFrames\":{ChangedFrames},\"frames\":{engine.FrameCount},\"firstFrameSeconds\":{FirstFrameSeconds:F3}}}\n"));
        File.Move(temp, path, overwrite: true);
    }

    public void Dispose()
    {
        renderer?.Dispose();
        renderer = null;
        if (windowOpen)
        {
            Raylib.CloseWindow();
            windowOpen = false;
        }
    }

    /// <summary>Saves the drawn frame; a failure of the screenshot the command line asked for fails the run.</summary>
    private void Capture(string path, ILogSink log, bool failsRun)
    {
        // Everything drawn so far must reach the back buffer before it is read.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var written = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!written)
        {
            ScreenshotFailed |= failsRun;
            log.Write(LogLevel.Error, $"error: could not write the screenshot {path}");
        }
    }

    private static double FrameInterval(Engine engine) => 1.0 / (engine.TargetFrameRate > 0 ? engine.TargetFrameRate : 60);

    /// <summary>Follows the window to and from the background; true when that changed.</summary>
    private bool UpdatePause(Engine engine)
    {
        var focused = Raylib.IsWindowFocused();
        everFocused |= focused;

        // A window that never had the focus (a virtual display without a window manager) is not
        // in the background; one that lost it, or is minimised, is.
        var nowPaused = Raylib.IsWindowMinimized() || (everFocused && !focused);
        var focusChanged = focused != wasFocused;
        wasFocused = focused;
        if (nowPaused != paused)
        {
            paused = nowPaused;
            engine.SetPaused(paused);
            return true;
        }

        return focusChanged;
    }

    private static void ReadInput(InputState input)
    {
        var position = Raylib.GetMousePosition();
        input.MovePointer(position);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            input.PressPointer(position);
        }

        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            input.ReleasePointer(position);
        }

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.Wheel = wheel;
        }

        foreach (var (key, code) in Keys)
        {
            if (Raylib.IsKeyPressed(key))
            {
                input.PressKey(code);
            }

            if (Raylib.IsKeyReleased(key))
            {
                input.ReleaseKey(code);
            }
        }
    }

    /// <summary>Shrinks the default window to fit a small screen, keeping its 9:16 shape.</summary>
    private void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor);
        if (mh <= 0 || mw <= 0)
        {
            return;
        }

        var h = options.WindowHeight;
        var w = options.WindowWidth;
        var maxH = (int)(mh * 0.88f);
        if (h <= maxH && w <= mw)
        {
            return;
        }

        h = Math.Min(maxH, (int)(mw * 16f / 9f));
        w = h * 9 / 16;
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition((mw - w) / 2, (mh - h) / 2);
    }
}
