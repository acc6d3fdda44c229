using System.Runtime.InteropServices;

namespace Quobbin.Desktop;

/// <summary>The window cannot be opened in this environment; the message says why in one line.</summary>
internal sealed class DisplayUnavailableException : Exception
{
    public DisplayUnavailableException(string message)
        : base(message)
    {
    }

    public DisplayUnavailableException()
    {
    }

    public DisplayUnavailableException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

/// <summary>
/// Finds out whether a window can be opened before the graphics library tries: when its window
/// layer fails to start it crashes the process instead of returning an error.
/// </summary>
internal static unsafe class DisplayCheck
{
    // The probe's connection, held until the window has its own (see ReleaseProbe), and the X library;
    // process-wide, as the display connection of the process's one window is.
    private static nint probe;
    private static nint probeLibrary;
    private static delegate* unmanaged[Cdecl]<nint, int> closeProbe;

    /// <summary>Null when a window can be opened, else the reason.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "no display: DISPLAY is not set (start it from a desktop session, or under xvfb-run)";
        }

        // The library's window layer talks X11 here; ask the X library itself whether the
        // display answers. Without the X library, leave the verdict to the window layer.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return null;
        }

        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(x11);
            return null;
        }

        var connection = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
        if (connection == 0)
        {
            NativeLibrary.Free(x11);
            return $"no display: cannot connect to the X display '{display}'";
        }

        // Kept open until the window has connected: a server with no client left resets itself (a
        // virtual display does by default), and the window would wait for that reset to end.
        probe = connection;
        probeLibrary = x11;
        closeProbe = (delegate* unmanaged[Cdecl]<nint, int>)close;
        return null;
    }

    /// <summary>Closes the probe's connection; call once the window is open (or could not be).</summary>
    public static void ReleaseProbe()
    {
        if (probe == 0)
        {
            return;
        }

        _ = closeProbe(probe);
        NativeLibrary.Free(probeLibrary);
        probe = 0;
        probeLibrary = 0;
        closeProbe = null;
    }
}
