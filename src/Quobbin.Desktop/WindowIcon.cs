using Quobbin.Art;
using Quobbin.Platform;
using Raylib_cs;

namespace Quobbin.Desktop;

/// <summary>The game's icon on its window (title bar, task switcher), painted beside the window's opening.</summary>
internal static class WindowIcon
{
    /// <summary>Starts painting the icon on the thread pool, so the window does not wait for it.</summary>
    public static Task<PixelImage> StartPainting() => Task.Run(() => AppIcon.Paint(AppIcon.WindowSize));

    /// <summary>Gives the open window the icon; the window system keeps its own copy of the pixels.</summary>
    public static unsafe void Apply(PixelImage icon)
    {
        fixed (byte* pixels = icon.Pixels)
        {
            Raylib.SetWindowIcon(new Raylib_cs.Image
            {
                Data = pixels,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }
}
