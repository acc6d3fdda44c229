using System.Collections;
using Quobbin.Platform;

namespace Quobbin.Core;

/// <summary>
/// A change of scene that fades the screen to a colour, loads the scene and fades back. Its
/// overlay lives on a canvas that survives the load and is destroyed when the fade ends.
/// </summary>
public sealed class Transition : Behaviour
{
    /// <summary>Drawn above every other canvas.</summary>
    public const int CANVAS_ORDER = 10000;

    /// <summary>The canvas of the current engine's running transition.</summary>
    public static GameObject? canvasObject => GameApp.CurrentOrNone?.transitionCanvas;

    public Image? m_overlay;

    protected override void Awake()
    {
        var canvas = Canvas.Create("TransitionCanvas", CANVAS_ORDER);
        GameObject.DontDestroyOnLoad(canvas.gameObject);
        GameApp.Current.transitionCanvas = canvas.gameObject;
    }

    public static void LoadLevel(string level, float duration, Color fadeColor)
    {
        var obj = new GameObject("Transition", ui: true);
        var transition = obj.AddComponent<Transition>();
        transition.StartCoroutine(transition.RunFade(level, duration, fadeColor));
        var root = canvasObject ?? throw new InvalidOperationException("The transition canvas was not created.");
        obj.transform.SetParent(root.transform, false);
        obj.transform.SetAsLastSibling();
    }

    private IEnumerator RunFade(string level, float duration, Color fadeColor)
    {
        var root = canvasObject!;
        var overlayObject = new GameObject("Overlay", root.transform, ui: true);
        overlayObject.rectTransform.Stretch();
        overlayObject.transform.SetAsFirstSibling();
        var overlay = overlayObject.AddComponent<Image>();
        overlay.sprite = Sprite.Solid("TransitionColour", fadeColor);
        overlay.color = Color.white.WithAlpha(0f);
        m_overlay = overlay;

        var half = duration * 0.5f;
        var elapsed = 0f;
        while (elapsed < half)
        {
            elapsed += Time.deltaTime;
            overlay.color = overlay.color.WithAlpha(Math.Clamp(elapsed / half, 0f, 1f));
            yield return WaitForEndOfFrame.Instance;
        }

        overlay.color = overlay.color.WithAlpha(1f);
        yield return WaitForEndOfFrame.Instance;

        Engine.Current.LoadScene(level);

        elapsed = 0f;
        while (elapsed < half)
        {
            elapsed += Time.deltaTime;
            overlay.color = overlay.color.WithAlpha(1f - Math.Clamp(elapsed / half, 0f, 1f));
            yield return WaitForEndOfFrame.Instance;
        }

        overlay.color = overlay.color.WithAlpha(0f);
        yield return WaitForEndOfFrame.Instance;
        GameObject.Destroy(root);
        var app = GameApp.Current;
        if (app.transitionCanvas == root)
        {
            app.transitionCanvas = null;
        }
    }
}

/// <summary>The values of one change of scene, placed on buttons, scene objects and popup templates.</summary>
public sealed class SceneTransition : Behaviour
{
    public string scene = "<Insert scene name>";

    public float duration = 1.0f;

    public Color color = Color.black;

    public void PerformTransition() => Transition.LoadLevel(scene, duration, color);
}
