using System.Numerics;
using Quobbin.Art;
using Quobbin.Instruments;
using Quobbin.Platform;
using Quobbin.Platform.UI;

namespace Quobbin.Templates;

/// <summary>The developer aids that live for the whole run: the frame-rate counter (F1) and the screenshot key (K).</summary>
public static class DeveloperAidTemplates
{
    public const string OBJECT_NAME = "DeveloperAids";

    /// <summary>Drawn above the scenes, below the fade of a scene change.</summary>
    public const int CANVAS_ORDER = 9000;

    /// <summary>Creates the aids once per run; a later call (the app installed again) returns the first.</summary>
    public static GameObject Build(bool showFps)
    {
        if (GameObject.Find(OBJECT_NAME) is { } existing)
        {
            return existing;
        }

        var canvas = Canvas.Create(OBJECT_NAME, CANVAS_ORDER);
        var root = canvas.gameObject;
        GameObject.DontDestroyOnLoad(root);
        root.AddComponent<CaptureScreenshot>();

        var counter = UiKit.Node("FPS", root.transform, new Vector2(0f, 1f), new Vector2(16f, -16f), new Vector2(230f, 64f), new Vector2(0f, 1f));
        counter.SetActive(false);
        var back = UiKit.Panel(counter, Palette.HudBarDark.WithAlpha(0.75f), radius: 24f, shadow: false);
        back.raycastTarget = false;
        var fps = counter.AddComponent<FPS>();
        fps.m_Counter = UiKit.Label(counter.transform, "Counter", "", 40f, Palette.TextLight);
        counter.SetActive(showFps);

        root.AddComponent<FpsToggle>().counter = counter;
        return root;
    }
}
