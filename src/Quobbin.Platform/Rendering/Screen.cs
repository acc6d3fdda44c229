using System.Numerics;

namespace Quobbin.Platform;

/// <summary>
/// The window and the part of it that the game draws in. The game view keeps a portrait shape:
/// its height is between 16/9 and <see cref="MaxAspect"/> times its width; a window outside that
/// range gets bars (at the sides when wider, top and bottom when taller). Inside the view, the
/// user interface is laid out on a canvas 1080 units wide.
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

    public float CanvasWidth => ReferenceWidth;

    public float CanvasHeight => ReferenceWidth * Viewport.height / Viewport.width;

    /// <summary>Window pixels per canvas unit.</summary>
    public float CanvasScale => Viewport.width / ReferenceWidth;

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        var aspect = (float)Height / Width;
        float w = Width;
        float h = Height;
        if (aspect < MinAspect)
        {
            w = Height / MinAspect;
        }
        else if (aspect > MaxAspect)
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
}

/// <summary>App-wide settings and requests.</summary>
public static class Application
{
    public static int targetFrameRate
    {
        get => Engine.Current.TargetFrameRate;
        set => Engine.Current.TargetFrameRate = value;
    }

    public static string persistentDataPath => Engine.Current.Options.DataPath;

    public static void Quit() => Engine.Current.Quit();

    public static void OpenURL(string url)
    {
        // Web pages, and pages of the app's own that exist on disk; nothing else reaches the opener.
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp || (uri.IsFile && File.Exists(uri.LocalPath))))
        {
            Engine.Current.Shell.OpenUrl(uri);
        }
    }
}

/// <summary>Strings that describe the machine.</summary>
public static class SystemInfo
{
    public static string deviceModel => Engine.Current.Options.DeviceModel;

    public static string operatingSystem => Engine.Current.Options.OperatingSystem;
}
