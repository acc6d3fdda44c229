using System.ComponentModel;
using System.Diagnostics;
using Quobbin.Platform;

namespace Quobbin.Desktop;

/// <summary>Opens web addresses in the desktop's browser, through the desktop's opener program.</summary>
internal sealed class DesktopShell : IShell
{
    private readonly ILogSink log;

    public DesktopShell(ILogSink log) => this.log = log;

    public bool OpenUrl(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            // The address is the whole file name; no command line is ever built from it.
            start = new ProcessStartInfo(url.AbsoluteUri) { UseShellExecute = true };
        }
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url.AbsoluteUri);
        }

        try
        {
            using var process = Process.Start(start);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Write(LogLevel.Warning, $"could not open {url.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
