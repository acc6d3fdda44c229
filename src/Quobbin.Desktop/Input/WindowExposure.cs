using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quobbin.Desktop.Input;

/// <summary>
/// Hears when the window system lost part of the window's picture (uncovered by another window
/// without a compositor, mapped again): the window library's refresh callback, put in front of
/// the graphics library's own like <see cref="WindowInputHooks"/>. A window that sends only its
/// changed parts then sends all of itself once, instead of now and then just in case.
/// Callbacks arrive on the main thread, during the library's event poll.
/// </summary>
internal static unsafe class WindowExposure
{
    private const string SetRefreshCallback = "glfwSetWindowRefreshCallback";

    // Process-wide: the native refresh callback carries no object, so it finds its state here.
    private static delegate* unmanaged[Cdecl]<nint, void> previous;

    /// <summary>True once the callback is in place: <see cref="Lost"/> then tells when the window must be sent whole.</summary>
    public static bool Installed { get; private set; }

    /// <summary>True from a loss of the window's picture until <see cref="Mended"/>.</summary>
    public static bool Lost { get; private set; }

    /// <summary>Puts the callback in front of the graphics library's; returns why not when it cannot.</summary>
    public static string? Install()
    {
        if (Installed)
        {
            return null;
        }

        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0)
        {
            return "no window handle";
        }

        if (WindowLibrary.Find(window, [SetRefreshCallback], out var found) is { } problem)
        {
            return problem.Replace("functions", "refresh callback", StringComparison.Ordinal);
        }

        var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, void>, delegate* unmanaged[Cdecl]<nint, void>>)found[0];
        previous = set(window, &OnRefresh);
        Installed = true;
        return null;
    }

    /// <summary>The whole window was sent.</summary>
    public static void Mended() => Lost = false;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRefresh(nint window)
    {
        Lost = true;
        if (previous != null)
        {
            previous(window);
        }
    }
}
