using System.Numerics;
using Quobbin.Platform;
using Quobbin.Platform.Storage;
using Raylib_cs;

namespace Quobbin.Desktop;

/// <summary>
/// F11 between a window and full screen (a borderless window over the whole monitor, without a
/// change of video mode), and the window's place, size and full-screen state kept in the data
/// folder from one run to the next. A run given its window size on the command line neither
/// restores nor keeps it.
/// </summary>
internal sealed class WindowKeeper
{
    private readonly string dataDir;
    private readonly bool keep;
    private WindowPlacement windowed;

    public WindowKeeper(string dataDir, bool keep)
    {
        this.dataDir = dataDir;
        this.keep = keep;
    }

    public bool Fullscreen { get; private set; }

    /// <summary>Puts the window back where the last run left it; false when there was nothing to restore.</summary>
    public bool Restore()
    {
        if (!keep || WindowPlacement.Load(dataDir) is not { } placement)
        {
            return false;
        }

        Raylib.SetWindowSize(placement.Width, placement.Height);
        if (OnSomeMonitor(placement))
        {
            Raylib.SetWindowPosition(placement.X, placement.Y);
        }

        windowed = placement with { Fullscreen = false };
        if (placement.Fullscreen)
        {
            Toggle();
        }

        return true;
    }

    /// <summary>Follows the window while it is not full screen, and toggles full screen on F11.</summary>
    public void Update(InputState input)
    {
        if (!Fullscreen)
        {
            var position = Raylib.GetWindowPosition();
            windowed = new WindowPlacement((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
        }

        if (input.GetKeyDown(KeyCode.F11))
        {
            Toggle();
        }
    }

    public void Toggle()
    {
        Raylib.ToggleBorderlessWindowed();
        Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    }

    /// <summary>Writes the placement for the next run; a failure only costs the restore.</summary>
    public void Save(ILogSink log)
    {
        if (!keep || !windowed.IsPlausible)
        {
            return;
        }

        try
        {
            (windowed with { Fullscreen = Fullscreen }).Save(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Info, $"window: could not keep the window's placement: {e.Message}");
        }
    }

    private static bool OnSomeMonitor(WindowPlacement placement)
    {
        var corner = new Vector2(placement.X + 40, placement.Y + 40);
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var origin = Raylib.GetMonitorPosition(i);
            if (corner.X >= origin.X && corner.Y >= origin.Y
                && corner.X < origin.X + Raylib.GetMonitorWidth(i) && corner.Y < origin.Y + Raylib.GetMonitorHeight(i))
            {
                return true;
            }
        }

        return false;
    }
}
