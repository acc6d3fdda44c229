using Quobbin.Desktop.Audio;
using Quobbin.Desktop.Input;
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
    /// <summary>How much the library itself may print: only its errors, unless --verbose asks for everything.</summary>
    public static TraceLogLevel LibraryLogLevel(DesktopOptions options) => options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Error;

    /// <summary>
    /// How often a window that shows only changed parts sends all of itself, to mend what the window
    /// system lost, where it cannot tell when (seconds).
    /// </summary>
    private const double WholeWindowInterval = 1.0;

    /// <summary>The most often a fixed-step run shows its picture (wall clock).</summary>
    private const double FixedStepPresentInterval = 1.0 / 60.0;

    private readonly DesktopOptions options;
    private readonly WindowKeeper window;
    private readonly Task<FontAtlas?> font;
    private Renderer? renderer;
    private SubBufferPresenter? presenter;
    private WindowEventWait? eventWait;
    private readonly GamepadInput gamepad = new();
    private double presentedAt = double.NegativeInfinity;
    private double wholeWindowSentAt = double.NegativeInfinity;
    private bool windowOpen;
    private bool paused;
    private bool everFocused;
    private bool wasFocused;
    private int appliedFrameRate = -1;

    public RaylibHost(DesktopOptions options)
    {
        // The display was checked before the game started building beside the window (see Program).
        this.options = options;
        Stats = new RunStats(options.StatsPath);

        // The font's glyphs are rasterised while the window opens.
        font = FontAtlas.StartRasterising();
        var icon = WindowIcon.StartPainting();

        // No multisampling: shapes carry their own smoothed edges. A fixed-step run does not wait for the display.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (options.FixedStep ? 0 : ConfigFlags.VSyncHint));
        DisplayFailureTrap.OpenWindow(() => Raylib.InitWindow(options.WindowWidth, options.WindowHeight, "Quobbin"), LibraryLogLevel(options));
        if (!Raylib.IsWindowReady())
        {
            throw new DisplayUnavailableException("the window could not be opened");
        }

        windowOpen = true;
        WindowIcon.Apply(icon.Result);

        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        window = new WindowKeeper(options.DataDir, keep: !options.WindowSizeGiven);
        if (!options.WindowSizeGiven && !window.Restore())
        {
            FitToMonitor();
        }
    }

    public int WindowWidth => Raylib.GetScreenWidth();

    public int WindowHeight => Raylib.GetScreenHeight();

    /// <summary>Frames shown, frames whose picture differed from the one on screen (a fixed-step run counts the same every time), and the time to the first.</summary>
    public RunStats Stats { get; }

    /// <summary>True once the screenshot was asked for and could not be written.</summary>
    public bool ScreenshotFailed { get; private set; }

    /// <summary>
    /// Runs frames until the window closes, the game quits or the time given by --quit-after has passed;
    /// <paramref name="painted"/> is a renderer of this engine that has already painted its first pictures.
    /// </summary>
    public void Run(Engine engine, IFrameTimer timer, IReadOnlyList<Instruments.IInputDriver> drivers, Renderer? painted = null)
    {
        ArgumentNullException.ThrowIfNull(drivers);
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(timer);
        if (renderer is null)
        {
            presenter = SubBufferPresenter.TryOpen(out var fullSwap);
            if (options.Verbose)
            {
                engine.Log.Write(LogLevel.Info, presenter is null
                    ? $"present: whole frames by buffer swaps ({fullSwap})"
                    : "present: only the changed part of the window, by sub-buffer copies");
            }

            renderer = painted ?? new Renderer(engine);
            using var atlas = font.Result;
            renderer.Initialize(atlas, backBufferKept: presenter is not null);
            StartupTimeline.Mark("font");
        }

        var screenshotPending = options.ScreenshotPath is not null;
        if (WindowInputHooks.Install(engine.InputEdges) is { } noHooks)
        {
            engine.Log.Write(LogLevel.Info, $"input: sampled once a frame ({noHooks})");
        }

        if (presenter is not null && WindowExposure.Install() is { } noExposure && options.Verbose)
        {
            engine.Log.Write(LogLevel.Info, $"present: the whole window is sent once a second ({noExposure})");
        }

        if (eventWait is null)
        {
            eventWait = WindowEventWait.Open(out var noEventWait);
            if (eventWait is null && options.Verbose)
            {
                engine.Log.Write(LogLevel.Info, $"idle: the window's events are read 60 times a second ({noEventWait})");
            }
        }

        engine.WakeOnPostedWork = eventWait is null ? null : eventWait.Wake;
        IdleWait.SleepOn(eventWait);
        var lastPresent = double.NegativeInfinity;
        var idled = 0.0;
        var redraw = true;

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
            redraw |= UpdatePause(engine) || Raylib.IsWindowResized() || RefusedCopies.Refused;
            var seen = IdleWait.Seen();
            ReadInput(engine.Input);
            gamepad.Read(engine.Input, engine.Log);
            for (var i = 0; i < drivers.Count; i++)
            {
                drivers[i].Apply(engine);
            }

            engine.BeginFrame(dt);
            engine.Update();
            engine.Audio.Update();
            window.Update(engine.Input);

            var last = engine.QuitRequested || (options.QuitAfter is { } end && engine.GameTime >= end);
            var shoot = screenshotPending && (engine.GameTime >= options.ScreenshotAt || last);
            if (Stats.PresentedFrames == 0)
            {
                StartupTimeline.Mark("first update");
            }

            var changed = renderer.Prepare();
            if (Stats.PresentedFrames == 0)
            {
                StartupTimeline.Mark("pictures");
            }

            Stats.ChangedFrames += renderer.ChangedSincePreviousFrame ? 1 : 0;
            changed |= redraw;

            // A fixed-step run shows a changed picture at most at the display's pace, and never waits for it.
            var present = shoot || engine.ScreenshotRequests.Count > 0
                || (changed && (!timer.Fixed || last || frameStart - lastPresent >= FixedStepPresentInterval));
            if (present)
            {
                if (presenter is not null && presenter.FollowWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
                {
                    renderer.ForgetWindow();
                }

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

                if (presenter is null)
                {
                    Raylib.EndDrawing();
                }
                else
                {
                    EndKeptFrame(presenter, engine, timer.Fixed);
                }

                if (Stats.PresentedFrames++ == 0)
                {
                    StartupTimeline.Mark("first drawing");
                    Stats.FirstFrameSeconds = StartupTimeline.SinceProcessStart();
                    if (options.Verbose)
                    {
                        engine.Log.Write(LogLevel.Info, StartupTimeline.Summary());
                    }
                }

                lastPresent = frameStart;
                redraw = false;
            }
            else if (presenter is not null && WindowExposure.Lost)
            {
                // The back buffer still holds the picture: it only has to reach the window again.
                SendWholeWindow(presenter);
            }

            engine.EndFrame();
            if (last || engine.QuitRequested)
            {
                break;
            }

            Stats.WriteEachSecond(frameStart, engine);

            // A paced fixed-step run keeps to the wall clock, for scripts that meet a live peer.
            if (timer.Fixed && options.Paced)
            {
                IdleWait.Until(frameStart + FixedStepFrameTimer.PacedInterval, engine);
            }

            // After a shown frame the next one follows at the display's pace, unless nothing can
            // change before a later time (the map's bob between two of its pixel steps). The end of
            // a shown frame read the window's events: what they brought (the last size of a drag)
            // is for the next frame, not for a sleep that they would no longer end.
            idled = 0;
            if (present && (timer.Fixed || engine.SecondsUntilDue() <= FrameInterval(engine) || IdleWait.Heard(engine, seen)))
            {
                continue;
            }

            if (timer.Fixed)
            {
                Raylib.PollInputEvents();
                continue;
            }

            // Nothing new to show: sleep until the next frame that can change something by itself
            // (whatever follows the clock says when), input or posted work.
            var wakeAt = Math.Min(frameStart + Math.Max(engine.SecondsUntilDue(), FrameInterval(engine)), gamepad.WakeBy(frameStart));
            var sleptFrom = Raylib.GetTime();
            SleepUntil(wakeAt, engine);
            idled = Raylib.GetTime() - sleptFrom;
        }
    }

    /// <summary>
    /// Sleeps until <paramref name="wakeAt"/>, input or posted work; playing music is fed on the
    /// way without running a frame.
    /// </summary>
    private static void SleepUntil(double wakeAt, Engine engine)
    {
        while (true)
        {
            var feedAt = engine.Audio is RaylibAudioBackend { Streaming: true }
                ? Raylib.GetTime() + RaylibAudioBackend.FeedInterval
                : double.PositiveInfinity;
            if (IdleWait.Until(Math.Min(wakeAt, feedAt), engine) || feedAt >= wakeAt)
            {
                return;
            }

            engine.Audio.Update();
        }
    }

    /// <summary>
    /// Ends a frame without a buffer swap: sends the part of the back buffer that changed, keeps
    /// the frame rate's pace (sleeping, not spinning) and reads the window's events, as the
    /// library's own end of a frame would. When the window system lost a part of the window
    /// (under another window, without a compositor) the whole window goes, so that the part does
    /// not stay lost while only small parts change; where that loss goes unheard, now and then.
    /// </summary>
    private void EndKeptFrame(SubBufferPresenter kept, Engine engine, bool fixedStep)
    {
        var area = renderer!.Drawn;
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var now = Raylib.GetTime();
        var mend = WindowExposure.Installed ? WindowExposure.Lost : now - wholeWindowSentAt >= WholeWindowInterval;
        if (mend || (area.Width >= w && area.Height >= h))
        {
            SendWholeWindow(kept);
        }
        else
        {
            kept.Present(area, h);
        }

        if (!fixedStep && engine.TargetFrameRate > 0)
        {
            var left = presentedAt + FrameInterval(engine) - Raylib.GetTime();
            if (left > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(left));
            }
        }

        presentedAt = Raylib.GetTime();
        Raylib.PollInputEvents();
    }

    /// <summary>Sends the whole back buffer to the window.</summary>
    private void SendWholeWindow(SubBufferPresenter kept)
    {
        var h = Raylib.GetScreenHeight();
        kept.Present(new Rectangle(0, 0, Raylib.GetScreenWidth(), h), h);
        wholeWindowSentAt = Raylib.GetTime();
        WindowExposure.Mended();
    }

    /// <summary>Keeps the window's placement for the next run; call before <see cref="Dispose"/>.</summary>
    public void KeepPlacement(ILogSink log) => window.Save(log);

    public void Dispose()
    {
        renderer?.Dispose();
        renderer = null;
        IdleWait.SleepOn(null);
        eventWait?.Dispose();
        eventWait = null;
        if (font.IsCompletedSuccessfully)
        {
            font.Result?.Dispose();
        }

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
        var written = Raylib.ExportImage(image, path) && IsWholePng(path);
        Raylib.UnloadImage(image);
        if (!written)
        {
            // A full disk leaves an empty or cut file behind while the library reports success.
            ScreenshotFailed |= failsRun;
            TryDelete(path);
            log.Write(LogLevel.Error, $"error: could not write the screenshot {PrintableText.Quote(path)}");
        }
        else if (!failsRun)
        {
            // The player's screenshots go into the data folder, which is theirs alone.
            TryRestrict(path);
        }
    }

    /// <summary>Whether the file ends with the closing chunk of a PNG, which its writer puts last.</summary>
    private static bool IsWholePng(string path)
    {
        ReadOnlySpan<byte> end = [0x00, 0x00, 0x00, 0x00, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82];
        try
        {
            using var file = File.OpenRead(path);
            if (file.Length < 8 + end.Length)
            {
                return false;
            }

            Span<byte> tail = stackalloc byte[end.Length];
            file.Seek(-end.Length, SeekOrigin.End);
            file.ReadExactly(tail);
            return tail.SequenceEqual(end);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the failure is reported.
        }
    }

    private static void TryRestrict(string path)
    {
        try
        {
            Platform.Storage.PrivateFiles.Restrict(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The picture is there; its mode is the file system's.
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
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.Wheel = wheel;
        }

        // With the window library's callbacks in place every edge arrives through the engine's queue.
        if (WindowInputHooks.Installed)
        {
            return;
        }

        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            input.PressPointer(position);
        }

        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            input.ReleasePointer(position);
        }

        foreach (var (key, code) in KeyMap.Keys)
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
