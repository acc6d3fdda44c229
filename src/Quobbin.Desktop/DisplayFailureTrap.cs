using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quobbin.Desktop;

/// <summary>
/// Ends the process with one line and <see cref="Program.ExitDisplay"/> when the display fails
/// under the graphics library. When its window layer cannot start (the display went away after
/// <see cref="DisplayCheck"/> found it), the library's window creation logs the failure and then
/// goes on to set up drawing without a context, which crashes on a null function; and when the X
/// server goes away while the window is open, the X library ends the process with its own code.
/// Both are caught where they are told, before anything touches the missing display again.
/// </summary>
internal static unsafe class DisplayFailureTrap
{
    private const int MessageBytes = 512;

    // The library's messages that mean its window layer did not start.
    private static readonly string[] FatalMessages =
    [
        "GLFW: Failed to initialize",
        "GLFW: Failed to get primary monitor",
        "PLATFORM: Failed to initialize graphic",
    ];

    // Process-wide: the graphics library's log callback and the signal handlers are native hooks of the whole process.
    private static string? lastError;

    private static TraceLogLevel printLevel = TraceLogLevel.Warning;

    /// <summary>
    /// Watches the library's log while <paramref name="initWindow"/> opens the window, printing what
    /// reaches <paramref name="shownLevel"/>. The window layer tells its failures as warnings, so the
    /// library reports at least those while the window is being made, whatever is shown.
    /// </summary>
    public static void OpenWindow(Action initWindow, TraceLogLevel shownLevel)
    {
        ArgumentNullException.ThrowIfNull(initWindow);
        printLevel = shownLevel;
        Raylib.SetTraceLogLevel((TraceLogLevel)Math.Min((int)shownLevel, (int)TraceLogLevel.Warning));

        // Before the window layer connects: the server may go away while the window is being made.
        WatchServer();
        Raylib.SetTraceLogCallback(&OnLibraryLog);
        var guard = CrashGuard.Install();
        try
        {
            initWindow();
        }
        finally
        {
            guard.Dispose();
            Raylib.SetTraceLogCallback(null);
            Raylib.SetTraceLogLevel(shownLevel);
        }
    }

    /// <summary>The line for a display that failed; one line, however the library phrased it.</summary>
    public static string Line(string reason) => "error: no display: " + reason.ReplaceLineEndings(" ").Trim();

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLibraryLog(int level, sbyte* format, sbyte* args)
    {
        var buffer = stackalloc byte[MessageBytes];
        _ = vsnprintf(buffer, MessageBytes, format, args);
        var text = Marshal.PtrToStringUTF8((nint)buffer) ?? "";
        const string Error = "GLFW: Error: ";
        if (text.StartsWith(Error, StringComparison.Ordinal))
        {
            // "GLFW: Error: 65550 Description: X11: Failed to open display :7": keep the description.
            var at = text.IndexOf("Description: ", StringComparison.Ordinal);
            lastError = at < 0 ? text[Error.Length..] : text[(at + "Description: ".Length)..];
            return;
        }

        foreach (var fatal in FatalMessages)
        {
            if (text.StartsWith(fatal, StringComparison.Ordinal))
            {
                Die($"the window could not be opened ({lastError ?? text})");
            }
        }

        if (level >= (int)printLevel)
        {
            Console.Error.WriteLine((TraceLogLevel)level switch
            {
                TraceLogLevel.Warning => "WARNING: ",
                TraceLogLevel.Error => "ERROR: ",
                TraceLogLevel.Fatal => "FATAL: ",
                _ => "INFO: ",
            } + text);
        }
    }

    /// <summary>From now on a lost connection to the X server ends the run with the display line.</summary>
    private static void WatchServer()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            || !NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var setHandler))
        {
            return;
        }

        // The library stays loaded for the whole run: the handler lives in it.
        _ = ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int>, nint>)setHandler)(&OnServerLost);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnServerLost(nint display)
    {
        // The X library ends the process if this returns; it must not.
        Die("the connection to the X server was lost");
        return 0;
    }

    private static void Die(string reason)
    {
        Console.Error.WriteLine(Line(reason));
        Console.Error.Flush();
        Environment.Exit(Program.ExitDisplay);
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    /// <summary>
    /// While the window is being made: the OpenGL driver's set-up reads answers of the X server
    /// without checking them, and crashes on the first one a server that has just gone away never
    /// sent. A crash of the main thread in that short span is that failure; it ends the process
    /// with the display line. Any other thread's fault goes to the runtime's own handler as before.
    /// </summary>
    private readonly struct CrashGuard : IDisposable
    {
        private const int SIGSEGV = 11;
        private const int SIGBUS = 7;
        private const int SA_SIGINFO = 4;

        // glibc's struct sigaction on Linux: handler, 128-byte mask, flags, restorer.
        private const int ActionSize = 152;
        private const int FlagsOffset = 136;

        private static readonly byte[] Message = System.Text.Encoding.UTF8.GetBytes(
            Line("the window could not be opened (the X server went away while the window was being made)") + "\n");

        // Process-wide: a signal handler has no object to reach, only these.
        private static int mainThread;
        private static nint previousSegv;
        private static nint previousBus;

        private readonly bool installed;

        private CrashGuard(bool installed) => this.installed = installed;

        public static CrashGuard Install()
        {
            if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture is not (Architecture.X64 or Architecture.Arm64))
            {
                return default;
            }

            mainThread = gettid();
            previousSegv = Marshal.AllocHGlobal(ActionSize);
            previousBus = Marshal.AllocHGlobal(ActionSize);
            var action = stackalloc byte[ActionSize];
            new Span<byte>(action, ActionSize).Clear();
            *(nint*)action = (nint)(delegate* unmanaged[Cdecl]<int, nint, nint, void>)&OnCrash;
            *(int*)(action + FlagsOffset) = SA_SIGINFO;
            var ok = sigaction(SIGSEGV, action, (byte*)previousSegv) == 0 & sigaction(SIGBUS, action, (byte*)previousBus) == 0;
            return new CrashGuard(ok);
        }

        public void Dispose()
        {
            if (!installed)
            {
                return;
            }

            _ = sigaction(SIGSEGV, (byte*)previousSegv, null);
            _ = sigaction(SIGBUS, (byte*)previousBus, null);
        }

        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        private static void OnCrash(int signal, nint info, nint context)
        {
            if (gettid() == mainThread)
            {
                fixed (byte* text = Message)
                {
                    _ = write(2, text, Message.Length);
                }

                _exit(Program.ExitDisplay);
            }

            // Another thread: the handler from before takes over again, and the fault, which
            // recurs when this returns, goes to it as it would have without the guard.
            _ = sigaction(signal, (byte*)(signal == SIGSEGV ? previousSegv : previousBus), null);
        }

        [DllImport("libc", SetLastError = false)]
        private static extern int sigaction(int signal, byte* action, byte* previous);

        [DllImport("libc", SetLastError = false)]
        private static extern int gettid();

        [DllImport("libc", SetLastError = false)]
        private static extern nint write(int fd, byte* buffer, nint count);

        [DllImport("libc", SetLastError = false)]
        private static extern void _exit(int code);
    }
}
