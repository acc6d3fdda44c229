using System.Runtime.InteropServices;
using Quobbin.Desktop.Input;
using Raylib_cs;

namespace Quobbin.Desktop;

/// <summary>
/// Sleeps on the window system's own connection: until it has something for us to read (input,
/// a resize, a change of focus), until <see cref="Wake"/> is called from another thread (work
/// posted for the main thread), or until a timeout. A still window then costs nothing between
/// its events, where reading the window's events sixty times a second cost about a hundredth of a core.
/// X11 only; elsewhere the host keeps polling.
/// </summary>
internal sealed unsafe partial class WindowEventWait : IDisposable
{
    private const int QueuedAlready = 0;
    private const short PollIn = 1;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;

    private readonly Lock gate = new();
    private readonly nint display;
    private readonly int connection;
    private int wake;

    private WindowEventWait(nint display, int connection, int wake)
    {
        this.display = display;
        this.connection = connection;
        this.wake = wake;
    }

    /// <summary>The wait on the window's connection, or none and why (another window system, a library without the function).</summary>
    public static WindowEventWait? Open(out string? why)
    {
        why = null;
        var window = (nint)Raylib.GetWindowHandle();
        if (!OperatingSystem.IsLinux() || window == 0)
        {
            why = "no X11 window";
            return null;
        }

        if (WindowLibrary.Find(window, ["glfwGetX11Display"], out var found) is { } problem)
        {
            why = problem;
            return null;
        }

        try
        {
            var display = ((delegate* unmanaged[Cdecl]<nint>)found[0])();
            if (display == 0)
            {
                why = "the window is not on an X11 display";
                return null;
            }

            var wake = EventFd(0, NonBlocking | CloseOnExec);
            if (wake < 0)
            {
                why = "no event descriptor for waking up";
                return null;
            }

            return new WindowEventWait(display, XConnectionNumber(display), wake);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>Ends a <see cref="Wait"/> in progress, or the next one; any thread.</summary>
    public void Wake()
    {
        // Under the lock, so that a closed descriptor's number, reused by a file, is never written to.
        lock (gate)
        {
            if (wake >= 0)
            {
                ulong one = 1;
                _ = Write(wake, &one, sizeof(ulong));
            }
        }
    }

    /// <summary>Blocks until the window system has something to read, <see cref="Wake"/> is called or <paramref name="timeout"/> passes.</summary>
    public void Wait(TimeSpan timeout)
    {
        // Events already read off the connection (during a present, say) would not make it readable.
        if (XEventsQueued(display, QueuedAlready) > 0)
        {
            return;
        }

        var fds = stackalloc PollFd[2];
        fds[0] = new PollFd { Fd = connection, Events = PollIn };
        fds[1] = new PollFd { Fd = wake, Events = PollIn };
        var milliseconds = (int)Math.Clamp(Math.Ceiling(timeout.TotalMilliseconds), 0, int.MaxValue);
        if (Poll(fds, 2, milliseconds) > 0 && fds[1].Revents != 0)
        {
            ulong count;
            _ = Read(wake, &count, sizeof(ulong));
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (wake >= 0)
            {
                _ = Close(wake);
                wake = -1;
            }
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [LibraryImport("libc.so.6", EntryPoint = "eventfd")]
    private static partial int EventFd(uint initial, int flags);

    [LibraryImport("libc.so.6", EntryPoint = "poll")]
    private static partial int Poll(PollFd* fds, nuint count, int timeout);

    [LibraryImport("libc.so.6", EntryPoint = "read")]
    private static partial nint Read(int fd, void* buffer, nuint count);

    [LibraryImport("libc.so.6", EntryPoint = "write")]
    private static partial nint Write(int fd, void* buffer, nuint count);

    [LibraryImport("libc.so.6", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libX11.so.6", EntryPoint = "XConnectionNumber")]
    private static partial int XConnectionNumber(nint display);

    [LibraryImport("libX11.so.6", EntryPoint = "XEventsQueued")]
    private static partial int XEventsQueued(nint display, int mode);
}
