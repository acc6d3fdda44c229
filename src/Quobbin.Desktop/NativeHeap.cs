using System.Runtime.InteropServices;

namespace Quobbin.Desktop;

/// <summary>
/// Keeps the C library's heap from holding on to memory. By default it raises its threshold for
/// serving large blocks from their own mappings each time such a block is freed, so after the
/// first large picture is let go every texture and buffer of the software renderer comes from
/// the heap, and what is freed there stays with the process: over a minute of play that was a
/// sixth of its memory. Fixed thresholds give large blocks back to the system when they are freed.
/// </summary>
internal static partial class NativeHeap
{
    // mallopt parameters of the GNU C library.
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

    // The library's own starting threshold, kept: the renderer's per-frame work blocks (64 KB)
    // stay in the heap, where they are reused at once; pictures and layers get their own mappings.
    private const int LargeBlockBytes = 128 * 1024;
    private const int TrimBytes = 256 * 1024;

    /// <summary>Sets the thresholds; call first thing, before the libraries allocate. Does nothing where the C library has no such setting.</summary>
    public static void KeepSmall()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            Mallopt(MmapThreshold, LargeBlockBytes);
            Mallopt(TrimThreshold, TrimBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: it keeps its own policy.
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);
}
