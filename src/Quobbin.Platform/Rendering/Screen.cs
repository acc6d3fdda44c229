using System.Numerics;

namespace Quobbin.Platform;

/// <summary>
/// The window and the part of it that the game draws in. A window taller than wide is portrait:
/// the game view keeps a height between 16/9 and <see cref="MaxAspect"/> times its width, with
/// bars beside a window outside that range, and the canvas is 1080 units wide. A window wider
/// than tall is landscape: the view fills it and the canvas is 1920 units high and as wide as
/// the window's shape asks, so that the portrait reference frame fits in its middle.
/// </summary>
public sealed class ScreenState
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;
    public const float MinAspect = ReferenceHeight / ReferenceWidth;
    public const float MaxAspect = 2.4f;

    public ScreenState(int width, int height) => Resize(width, height);

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The drawn area of the window, in window pixels.</summary>
    public UiRect Viewport { get; private set; }

    /// <summary>True while the window is wider than tall.</summary>
    public bool IsLandscape { get; private set; }

    public float CanvasWidth => IsLandscape ? ReferenceHeight * Viewport.width / Viewport.height : ReferenceWidth;

    public float CanvasHeight => IsLandscape ? ReferenceHeight : ReferenceWidth * Viewport.height / Viewport.width;

    /// <summary>Window pixels per canvas unit.</summary>
    public float CanvasScale => IsLandscape ? Viewport.height / ReferenceHeight : Viewport.width / ReferenceWidth;

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        var aspect = (float)Height / Width;
        float w = Width;
        float h = Height;

        // A landscape view is the whole window; a portrait one keeps its range of shapes.
        IsLandscape = Width > Height;
        if (!IsLandscape && aspect < MinAspect)
        {
            w = Height / MinAspect;
        }
        else if (!IsLandscape && aspect > MaxAspect)
        {
            h = Width * MaxAspect;
        }

        Viewport = new UiRect((Width - w) / 2f, (Height - h) / 2f, w, h);
    }

    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - new Vector2(Viewport.x, Viewport.y)) / CanvasScale;

    public Vector2 CanvasToScreen(Vector2 canvas) => (canvas * CanvasScale) + new Vector2(Viewport.x, Viewport.y);
}

/// <summary>The running engine's window.</summary>
public static class Screen
{
    public static int width => Engine.Current.Screen.Width;

    public static int height => Engine.Current.Screen.Height;

    public static float CanvasWidth => Engine.HasCurrent ? Engine.Current.Screen.CanvasWidth : ScreenState.ReferenceWidth;

    public static float CanvasHeight => Engine.HasCurrent ? Engine.Current.Screen.CanvasHeight : ScreenState.ReferenceHeight;

    /// <summary>True while the window is wider than tall (see <see cref="ScreenState"/>).</summary>
    public static bool IsLandscape => Engine.HasCurrent && Engine.Current.Screen.IsLandscape;
}

/// <summary>What became of an address given to <see cref="Application.OpenURL"/>.</summary>
public enum UrlOpening
{
    /// <summary>Handed to the desktop's opener.</summary>
    Opened,

    /// <summary>Neither a web page nor a file that exists: nothing was tried.</summary>
    Refused,

    /// <summary>A good address, but nothing on this machine opens it.</summary>
    NoOpener,
}

/// <summary>App-wide settings and requests.</summary>
public static class Application
{
    // Settable as the engine facade names it, yet it holds nothing: it reads and writes the current engine's rate.
    public static int targetFrameRate
    {
        get => Engine.Current.TargetFrameRate;
        set => Engine.Current.TargetFrameRate = value;
    }

    public static string persistentDataPath => Engine.Current.Options.DataPath;

    public static void Quit() => Engine.Current.Quit();

    public static UrlOpening OpenURL(string url)
    {
        // Web pages, and pages of the app's own that exist on disk; nothing else reaches the opener.
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp || (uri.IsFile && File.Exists(uri.LocalPath))))
        {
            return Engine.Current.Shell.OpenUrl(uri) ? UrlOpening.Opened : UrlOpening.NoOpener;
        }

        return UrlOpening.Refused;
    }
}

/// <summary>Strings that describe the machine.</summary>
public static class SystemInfo
{
    public static string deviceModel => Engine.Current.Options.DeviceModel;

    public static string operatingSystem => Engine.Current.Options.OperatingSystem;
}
