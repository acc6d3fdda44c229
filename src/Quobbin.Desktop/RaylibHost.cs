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

    private readonly DesktopOptions options;
    private readonly WindowKeeper window;
    private Renderer? renderer;
    private bool windowOpen;
    private bool paused;
    private bool everFocused;
    private int appliedFrameRate = -1;

    public RaylibHost(DesktopOptions options)
    {
        this.options = options;
        if (DisplayCheck.Problem() is { } problem)
        {
            throw new DisplayUnavailableException(problem);
        }

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        DisplayFailureTrap.OpenWindow(() => Raylib.InitWindow(options.WindowWidth, options.WindowHeight, "Quobbin"), LibraryLogLevel(options));
        if (!Raylib.IsWindowReady())
        {
            throw new DisplayUnavailableException("the window could not be opened");
        }

        windowOpen = true;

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
        if (WindowInputHooks.Install(engine.InputEdges) is { } noHooks)
        {
            engine.Log.Write(LogLevel.Info, $"input: sampled once a frame ({noHooks})");
        }

        while (!Raylib.WindowShouldClose())
        {
            if (engine.TargetFrameRate != appliedFrameRate)
            {
                appliedFrameRate = engine.TargetFrameRate;
                Raylib.SetTargetFPS(Math.Max(0, appliedFrameRate));
            }

            var dt = timer.NextDelta();
            engine.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            UpdatePause(engine);
            ReadInput(engine.Input);
            for (var i = 0; i < drivers.Count; i++)
            {
                drivers[i].Apply(engine);
            }

            engine.BeginFrame(dt);
            engine.Update();
            engine.Audio.Update();
            window.Update(engine.Input);

            Raylib.BeginDrawing();
            renderer.Draw();
            var last = engine.QuitRequested || (options.QuitAfter is { } end && engine.GameTime >= end);

            // Taken on the last frame at the latest, so that a run that ends early still leaves its picture.
            if (screenshotPending && (engine.GameTime >= options.ScreenshotAt || last))
            {
                screenshotPending = false;
                Capture(options.ScreenshotPath!, engine.Log, failsRun: true);
            }

            while (engine.ScreenshotRequests.TryDequeue(out var requested))
            {
                Capture(requested, engine.Log, failsRun: false);
            }

            Raylib.EndDrawing();
            engine.EndFrame();
            if (last || engine.QuitRequested)
            {
                break;
            }
        }
    }

    /// <summary>Keeps the window's placement for the next run; call before <see cref="Dispose"/>.</summary>
    public void KeepPlacement(ILogSink log) => window.Save(log);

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

    private void UpdatePause(Engine engine)
    {
        var focused = Raylib.IsWindowFocused();
        everFocused |= focused;

        // A window that never had the focus (a virtual display without a window manager) is not
        // in the background; one that lost it, or is minimised, is.
        var nowPaused = Raylib.IsWindowMinimized() || (everFocused && !focused);
        if (nowPaused != paused)
        {
            paused = nowPaused;
            engine.SetPaused(paused);
        }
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
