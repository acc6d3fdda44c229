using System.Globalization;
using Quobbin.Platform;

namespace Quobbin.Instruments;

/// <summary>
/// Key K saves a PNG of the drawn frame into the data folder, named after its size and the local
/// time. The host takes it after drawing; a headless host takes none.
/// </summary>
public sealed class CaptureScreenshot : Behaviour
{
    public bool m_ScreenshotEnabled = true;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.K))
        {
            TakeHiResShot();
        }
    }

    /// <summary>Asks for the screenshot and returns its path; none while screenshots are off.</summary>
    public string? TakeHiResShot()
    {
        if (!m_ScreenshotEnabled)
        {
            return null;
        }

        var path = ScreenShotName(Application.persistentDataPath, Screen.width, Screen.height, Clock.Now);
        Engine.Current.RequestScreenshot(path);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[SCREENSHOT] {0}", path));
        return path;
    }

    /// <summary>"screen_{width}x{height}_{yyyy-MM-dd_HH-mm-ss}.png" inside <paramref name="folder"/>.</summary>
    public static string ScreenShotName(string folder, int width, int height, DateTime localTime)
        => Path.Combine(folder, string.Format(CultureInfo.InvariantCulture, "screen_{0}x{1}_{2:yyyy-MM-dd_HH-mm-ss}.png", width, height, localTime));
}
