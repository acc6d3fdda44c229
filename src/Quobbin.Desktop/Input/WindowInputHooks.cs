using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quobbin.Platform;
using Raylib_cs;

namespace Quobbin.Desktop.Input;

/// <summary>
/// Hears every mouse-button and key edge from the window library itself. The graphics library
/// samples the button and key states once per poll, so a press released within one poll never
/// shows there; the window library's callbacks see both. Ours sit in front of the graphics
/// library's own (the setter hands back the previous callback, which ours calls on), and queue
/// the edges for the engine (the setters are found by <see cref="WindowLibrary"/>).
/// Callbacks arrive on the main thread, during the library's event poll.
/// </summary>
internal static unsafe class WindowInputHooks
{
    private const int Release = 0;
    private const int Press = 1;
    private const int Repeat = 2;

    private const string SetMouseButtonCallback = "glfwSetMouseButtonCallback";
    private const string SetKeyCallback = "glfwSetKeyCallback";

    // Process-wide: native callbacks of the window library carry no object, so they find the queue here.
    private static InputEdgeQueue? queue;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previousMouse;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> previousKey;

    /// <summary>True once the callbacks are in place; the host then reads no sampled presses.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Puts the callbacks in front of the graphics library's; returns why not when it cannot.</summary>
    public static string? Install(InputEdgeQueue edges)
    {
        ArgumentNullException.ThrowIfNull(edges);
        if (Installed)
        {
            return null;
        }

        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0)
        {
            return "no window handle";
        }

        if (FindSetters(window, out var setMouse, out var setKey) is { } problem)
        {
            return problem;
        }

        queue = edges;
        var mouse = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setMouse;
        var key = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)setKey;
        previousMouse = mouse(window, &OnMouseButton);
        previousKey = key(window, &OnKey);
        Installed = true;
        return null;
    }

    private static string? FindSetters(nint window, out nint setMouse, out nint setKey)
    {
        var problem = WindowLibrary.Find(window, [SetMouseButtonCallback, SetKeyCallback], out var found);
        setMouse = found[0];
        setKey = found[1];
        return problem is null ? null : problem.Replace("functions", "callbacks", StringComparison.Ordinal);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button == 0 && queue is { } edges && action is Press or Release)
        {
            var point = Raylib.GetMousePosition();
            edges.Enqueue(action == Press ? InputEdge.PointerDown(point) : InputEdge.PointerUp(point));
        }

        if (previousMouse != null)
        {
            previousMouse(window, button, action, mods);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (queue is { } edges && KeyMap.ToKeyCode(key) is var code && code != KeyCode.None)
        {
            switch (action)
            {
                case Press:
                    edges.Enqueue(InputEdge.KeyDown(code));
                    break;
                case Repeat when KeyMap.Repeats(code):
                    edges.Enqueue(InputEdge.KeyDown(code));
                    break;
                case Release:
                    edges.Enqueue(InputEdge.KeyUp(code));
                    break;
            }
        }

        if (previousKey != null)
        {
            previousKey(window, key, scancode, action, mods);
        }
    }
}
