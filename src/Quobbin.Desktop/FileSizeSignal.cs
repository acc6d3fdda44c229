using System.Runtime.InteropServices;

namespace Quobbin.Desktop;

/// <summary>
/// A write past the process's file size limit (<c>ulimit -f</c>) raises SIGXFSZ, whose default
/// action ends the process at once with no message. Ignored, the write fails with EFBIG instead,
/// and the preference store treats that as it treats a full disk: it goes on with the changes in
/// memory and says so.
/// </summary>
internal static partial class FileSizeSignal
{
    // The signal's number on Linux (x86 and ARM alike).
    private const int SIGXFSZ = 25;
    private static readonly IntPtr SigIgn = 1;

    public static void Ignore()
    {
        if (OperatingSystem.IsLinux())
        {
            _ = Signal(SIGXFSZ, SigIgn);
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "signal")]
    private static partial IntPtr Signal(int signal, IntPtr handler);
}
