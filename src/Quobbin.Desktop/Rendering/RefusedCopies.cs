using System.Runtime.InteropServices;

namespace Quobbin.Desktop.Rendering;

/// <summary>
/// Keeps a copy of the back buffer that the X server refused from ending the process. While the
/// window is being resized, the software renderer may size its back buffer to the window a moment
/// before the window library hears of the change; a part sent in that moment lies outside the
/// buffer and the server refuses it, and the X library's own handler ends the process on any
/// error. The refusal costs only that picture: the window is then sent whole by a buffer swap.
/// Every other error goes to the handler that was there before.
/// </summary>
internal static unsafe partial class RefusedCopies
{
    private const string X11 = "libX11.so.6";
    private const byte BadValue = 2;
    private const byte ShmPutImage = 3;

    private static int sharedMemoryOpcode = -1;
    private static delegate* unmanaged[Cdecl]<nint, ErrorEvent*, int> previous;

    /// <summary>True from a refused copy until <see cref="Mended"/>.</summary>
    public static bool Refused { get; private set; }

    /// <summary>Catches the refusals of copies to a window on <paramref name="display"/> from now on, where the X library allows.</summary>
    public static void Watch(nint display)
    {
        if (previous != null)
        {
            return;
        }

        try
        {
            // Without shared memory the X library clips a copy itself: nothing is refused.
            if (XQueryExtension(display, "MIT-SHM", out var opcode, out _, out _) != 0)
            {
                sharedMemoryOpcode = opcode;
                previous = XSetErrorHandler(&OnError);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library there is no X server to refuse anything.
        }
    }

    /// <summary>The window was sent whole.</summary>
    public static void Mended() => Refused = false;

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int OnError(nint display, ErrorEvent* error)
    {
        if (error->ErrorCode == BadValue && error->RequestCode == sharedMemoryOpcode && error->MinorCode == ShmPutImage)
        {
            Refused = true;
            return 0;
        }

        return previous(display, error);
    }

    /// <summary>The X library's XErrorEvent.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct ErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    [LibraryImport(X11, EntryPoint = "XQueryExtension", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(X11, EntryPoint = "XSetErrorHandler")]
    private static partial delegate* unmanaged[Cdecl]<nint, ErrorEvent*, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, ErrorEvent*, int> handler);
}
