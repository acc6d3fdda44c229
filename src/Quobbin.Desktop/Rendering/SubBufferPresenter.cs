using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quobbin.Desktop.Rendering;

/// <summary>
/// Shows a part of the back buffer in the window without swapping buffers, through GLX's
/// copy-sub-buffer extension. The back buffer then keeps its picture from frame to frame, so a
/// frame that changed a small part draws and sends only that part. Used only where a full swap
/// is itself a copy of the whole window in memory: a software renderer on X11. A GPU driver swaps
/// at the display's pace, which a copy would give up; there, and wherever the extension or GLX is
/// missing, the window keeps the library's full swap.
/// </summary>
internal sealed unsafe partial class SubBufferPresenter
{
    private const string Gl = "libGL.so.1";
    private const int GlxScreen = 0x800C;
    private const uint GlRenderer = 0x1F01;

    private readonly nint display;
    private readonly nuint drawable;
    private readonly delegate* unmanaged<nint, nuint, int, int, int, int, void> copySubBuffer;
    private int bufferWidth;
    private int bufferHeight;

    private SubBufferPresenter(nint display, nuint drawable, delegate* unmanaged<nint, nuint, int, int, int, int, void> copySubBuffer)
    {
        this.display = display;
        this.drawable = drawable;
        this.copySubBuffer = copySubBuffer;

        // Unknown until the first swap: the window may have changed size since the buffer was
        // made (a default window shrunk to fit a small screen), which the library's size already tells.
        bufferWidth = bufferHeight = -1;
    }

    /// <summary>The presenter for the window's current GL context, or null (with the reason) where the full swap stays.</summary>
    public static SubBufferPresenter? TryOpen(out string reason)
    {
        // For comparing the two ways of presenting on one machine.
        if (Environment.GetEnvironmentVariable("QUOBBIN_FULL_SWAP") == "1")
        {
            reason = "QUOBBIN_FULL_SWAP=1";
            return null;
        }

        try
        {
            var display = Glx.glXGetCurrentDisplay();
            var context = Glx.glXGetCurrentContext();
            var drawable = Glx.glXGetCurrentDrawable();
            if (display == 0 || context == 0 || drawable == 0)
            {
                reason = "the window does not draw through GLX";
                return null;
            }

            var renderer = Marshal.PtrToStringUTF8(Glx.glGetString(GlRenderer)) ?? "";
            if (!IsSoftwareRenderer(renderer))
            {
                reason = $"the renderer {renderer} swaps at the display's pace";
                return null;
            }

            var screen = Glx.glXQueryContext(display, context, GlxScreen, out var number) == 0 ? number : 0;
            var extensions = Marshal.PtrToStringUTF8(Glx.glXQueryExtensionsString(display, screen)) ?? "";
            if (!HasExtension(extensions, "GLX_MESA_copy_sub_buffer"))
            {
                reason = "GLX_MESA_copy_sub_buffer is missing";
                return null;
            }

            var name = "glXCopySubBufferMESA"u8;
            nint function;
            fixed (byte* p = name)
            {
                // The name needs its terminating zero, which the literal carries beyond its length.
                function = Glx.glXGetProcAddressARB(p);
            }

            if (function == 0)
            {
                reason = "glXCopySubBufferMESA is not offered";
                return null;
            }

            reason = "";
            RefusedCopies.Watch(display);
            return new SubBufferPresenter(display, drawable, (delegate* unmanaged<nint, nuint, int, int, int, int, void>)function);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "no GLX library";
            return null;
        }
    }

    /// <summary>Mesa's CPU rasterisers, whose back buffer lives in memory and whose swap is a copy to the window.</summary>
    internal static bool IsSoftwareRenderer(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.Ordinal) || renderer.Contains("softpipe", StringComparison.Ordinal);

    internal static bool HasExtension(string extensions, string name)
    {
        foreach (var part in extensions.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Lets the back buffer take the window's size before a frame is drawn; true when it did and
    /// no longer holds the picture. The software renderer reads the window's size only at a buffer
    /// swap, and a part sent beyond the buffer it has is refused by the X server: so after a change
    /// of size, or a refused copy, one swap (of the picture already shown) comes before the frame.
    /// </summary>
    public bool FollowWindowSize(int width, int height)
    {
        if (width == bufferWidth && height == bufferHeight && !RefusedCopies.Refused)
        {
            return false;
        }

        Raylib.SwapScreenBuffer();
        RefusedCopies.Mended();
        bufferWidth = width;
        bufferHeight = height;
        return true;
    }

    /// <summary>Sends the part <paramref name="area"/> (window pixels, rows from the top) of the finished back buffer to the window.</summary>
    public void Present(Rectangle area, int windowHeight)
    {
        if (area.Width <= 0f || area.Height <= 0f)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();

        // GLX counts rows from the bottom of the window.
        var x = (int)area.X;
        var y = windowHeight - (int)(area.Y + area.Height);
        copySubBuffer(display, drawable, x, y, (int)area.Width, (int)area.Height);
    }

    private static partial class Glx
    {
        [LibraryImport(Gl)]
        internal static partial nint glXGetCurrentDisplay();

        [LibraryImport(Gl)]
        internal static partial nint glXGetCurrentContext();

        [LibraryImport(Gl)]
        internal static partial nuint glXGetCurrentDrawable();

        [LibraryImport(Gl)]
        internal static partial int glXQueryContext(nint display, nint context, int attribute, out int value);

        [LibraryImport(Gl)]
        internal static partial nint glXQueryExtensionsString(nint display, int screen);

        [LibraryImport(Gl)]
        internal static partial nint glXGetProcAddressARB(byte* name);

        [LibraryImport(Gl)]
        internal static partial nint glGetString(uint name);
    }
}
