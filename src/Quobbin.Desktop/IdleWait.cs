using System.Numerics;
using Quobbin.Desktop.Input;
using Quobbin.Platform;
using Raylib_cs;

namespace Quobbin.Desktop;

/// <summary>
/// Sleeps between frames while the picture is still: until a deadline, until the window reports
/// input, a resize or a change of focus, or until work is posted to the main thread, whichever
/// comes first. With <see cref="WindowEventWait"/> it sleeps on the window system's connection;
/// otherwise the window's events are read about once a display frame (60 times a second), so that
/// a press is seen at once either way.
/// </summary>
internal sealed class IdleWait
{
    // Process-wide: the wait hooks the native window library, of which a process has one.
    private static WindowEventWait? events;

    /// <summary>Sleeps on <paramref name="wait"/> from now on (none: back to reading the events 60 times a second).</summary>
    public static void SleepOn(WindowEventWait? wait) => events = wait;

    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(16);

    // The longest single sleep: a wait with nothing due ends only by an event, but in steps a timeout can hold.
    private const double LongestSleep = 3600;
    private static readonly KeyboardKey[] AllKeys = Enum.GetValues<KeyboardKey>().Where(k => k != KeyboardKey.Null).ToArray();
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    /// <summary>The pointer, focus and minimised state of the window now, as a frame sees them.</summary>
    public static WindowState Seen() => new(Raylib.GetMousePosition(), Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());

    /// <summary>
    /// Whether the last read of the window's events brought something that differs from
    /// <paramref name="seen"/> or that no frame has taken yet (a resize heard while a frame was
    /// being sent); only right after such a read, before the next frame.
    /// </summary>
    public static bool Heard(Engine engine, WindowState seen) =>
        engine.InputEdges.Count > 0 || WindowEvent(seen.Pointer, seen.Focused, seen.Minimised);

    /// <summary>Waits until the wall-clock time <paramref name="until"/> (the library's clock, seconds; infinity: until woken); true when woken early.</summary>
    public static bool Until(double until, Engine engine)
    {
        var (pointer, focused, minimised) = Seen();
        while (true)
        {
            var left = until - Raylib.GetTime();
            if (left <= 0)
            {
                return false;
            }

            bool posted;
            if (events is { } wait)
            {
                posted = engine.WaitForPostedWork(TimeSpan.Zero);
                if (!posted)
                {
                    wait.Wait(TimeSpan.FromSeconds(Math.Min(left, LongestSleep)));
                    posted = engine.WaitForPostedWork(TimeSpan.Zero);
                }
            }
            else
            {
                posted = engine.WaitForPostedWork(TimeSpan.FromSeconds(Math.Min(left, PollInterval.TotalSeconds)));
            }

            Raylib.PollInputEvents();
            // A press and release inside one read shows in no sampled state, only as queued edges.
            if (posted || Heard(engine, new WindowState(pointer, focused, minimised)))
            {
                return true;
            }
        }
    }

    private static bool WindowEvent(Vector2 pointer, bool focused, bool minimised)
    {
        if (Raylib.WindowShouldClose() || Raylib.IsWindowResized() || WindowExposure.Lost || Rendering.RefusedCopies.Refused || Raylib.IsWindowFocused() != focused
            || Raylib.IsWindowMinimized() != minimised || Raylib.GetMousePosition() != pointer
            || Raylib.GetMouseWheelMove() != 0f)
        {
            return true;
        }

        foreach (var button in Buttons)
        {
            if (Raylib.IsMouseButtonPressed(button) || Raylib.IsMouseButtonReleased(button))
            {
                return true;
            }
        }

        foreach (var key in AllKeys)
        {
            if (Raylib.IsKeyPressed(key) || Raylib.IsKeyReleased(key))
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>What a frame saw of the window: the pointer, the focus and whether it was minimised.</summary>
internal readonly record struct WindowState(Vector2 Pointer, bool Focused, bool Minimised);
