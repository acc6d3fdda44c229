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
/// the edges for the engine. The window library is linked into the graphics library without
/// exporting its functions, so they are found in the library file's own symbol table.
/// Callbacks arrive on the main thread, during the library's event poll.
/// </summary>
internal static unsafe class WindowInputHooks
{
    private const int Release = 0;
    private const int Press = 1;
    private const int Repeat = 2;

    private const string SetMouseButtonCallback = "glfwSetMouseButtonCallback";
    private const string SetKeyCallback = "glfwSetKeyCallback";
    private const string Anchor = "GetWindowHandle";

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
        setMouse = 0;
        setKey = 0;
        var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);

        // Only the copy of the library that opened our window may be touched: it alone knows this window.
        var anchor = NativeLibrary.GetExport(library, Anchor);
        if (((delegate* unmanaged[Cdecl]<nint>)anchor)() != window)
        {
            return "the graphics library found is not the one that opened the window";
        }

        if (NativeLibrary.TryGetExport(library, SetMouseButtonCallback, out setMouse) && NativeLibrary.TryGetExport(library, SetKeyCallback, out setKey))
        {
            return null;
        }

        if (!OperatingSystem.IsLinux())
        {
            return "the window library's callbacks are not reachable on this system";
        }

        if (LoadedImage.Of(anchor) is not { } image)
        {
            return "the graphics library's file was not found";
        }

        Dictionary<string, long> offsets;
        try
        {
            offsets = ElfSymbols.Find(image.Path, [SetMouseButtonCallback, SetKeyCallback, Anchor]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or OverflowException)
        {
            return "the graphics library's file could not be read: " + e.Message;
        }

        // The file must be the very image that is loaded: its own anchor must land where the loader put it.
        if (!offsets.TryGetValue(Anchor, out var anchorOffset) || image.Base + (nint)anchorOffset != anchor)
        {
            return "the graphics library's symbol table does not match the loaded library";
        }

        if (!offsets.TryGetValue(SetMouseButtonCallback, out var mouseOffset) || !offsets.TryGetValue(SetKeyCallback, out var keyOffset))
        {
            return "the graphics library has no window-library callbacks";
        }

        setMouse = image.Base + (nint)mouseOffset;
        setKey = image.Base + (nint)keyOffset;
        return null;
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

    /// <summary>The file and load base of the shared library that holds an address.</summary>
    private readonly record struct LoadedImage(string Path, nint Base)
    {
        public static LoadedImage? Of(nint address)
        {
            if (!NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "dladdr", out var dladdr))
            {
                return null;
            }

            DlInfo info;
            var lookup = (delegate* unmanaged[Cdecl]<nint, DlInfo*, int>)dladdr;
            if (lookup(address, &info) == 0 || info.FileName == 0)
            {
                return null;
            }

            return Marshal.PtrToStringUTF8(info.FileName) is { Length: > 0 } path && File.Exists(path) ? new LoadedImage(path, info.Base) : null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }
}
