using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quobbin.Desktop.Input;

/// <summary>
/// Finds functions of the window library inside the graphics library that opened our window. The
/// window library is linked in without exporting its functions, so they are looked up in the
/// library file's own symbol table, once its image is known to be the one loaded.
/// </summary>
internal static unsafe class WindowLibrary
{
    private const string Anchor = "GetWindowHandle";

    /// <summary>The addresses of <paramref name="names"/>, all of them, or why they cannot be had.</summary>
    public static string? Find(nint window, IReadOnlyList<string> names, out nint[] found)
    {
        found = new nint[names.Count];
        var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);

        // Only the copy of the library that opened our window may be touched: it alone knows this window.
        var anchor = NativeLibrary.GetExport(library, Anchor);
        if (((delegate* unmanaged[Cdecl]<nint>)anchor)() != window)
        {
            return "the graphics library found is not the one that opened the window";
        }

        var exported = true;
        for (var i = 0; i < names.Count; i++)
        {
            exported &= NativeLibrary.TryGetExport(library, names[i], out found[i]);
        }

        if (exported)
        {
            return null;
        }

        if (!OperatingSystem.IsLinux())
        {
            return "the window library's functions are not reachable on this system";
        }

        if (LoadedImage.Of(anchor) is not { } image)
        {
            return "the graphics library's file was not found";
        }

        Dictionary<string, long> offsets;
        try
        {
            offsets = ElfSymbols.Find(image.Path, [.. names, Anchor]);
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

        for (var i = 0; i < names.Count; i++)
        {
            if (!offsets.TryGetValue(names[i], out var offset))
            {
                return $"the graphics library has no {names[i]}";
            }

            found[i] = image.Base + (nint)offset;
        }

        return null;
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
