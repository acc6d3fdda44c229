using System.Collections;
using System.Numerics;
using Quobbin.Platform;

namespace Quobbin.Core;

/// <summary>
/// The controller of a scene. It owns the scene's stack of modal popups, each drawn over a
/// dimming panel of its own; the two stacks are pushed and popped in pairs.
/// </summary>
public class BaseScene : Behaviour
{
    /// <summary>Alpha that a panel fades in to (220/256).</summary>
    public const float PANEL_ALPHA = 0.859375f;

    public const float PANEL_FADE_TIME = 0.2f;

    /// <summary>The scene's user-interface root; panels and popups are created under it.</summary>
    public Canvas? canvas;

    public readonly Stack<GameObject> currentPopups = new();

    public readonly Stack<GameObject> currentPanels = new();

    /// <summary>Whether the keyboard's focus ring moves among the screen's own buttons while no popup is open.</summary>
    public virtual bool KeyboardMenu => true;

    /// <summary>The control the focus ring starts on while the scene's own buttons have the keyboard; none starts on the first.</summary>
    public virtual GameObject? FirstFocus => null;

    /// <summary>Loads and opens a popup; returns at once. <paramref name="onOpened"/> runs before the popup's start step.</summary>
    public void OpenPopup<T>(string popupName, Action<T>? onOpened = null) where T : Popup
        => StartCoroutine(OpenPopupAsync(popupName, onOpened));

    public IEnumerator OpenPopupAsync<T>(string popupName, Action<T>? onOpened = null) where T : Popup
    {
        var request = Resources.LoadAsync(popupName);
        while (!request.isDone)
        {
            yield return null;
        }

        if (request.asset is not { } template)
        {
            // Nothing has been pushed yet, so both stacks stay paired.
            Debug.LogWarning($"popup '{popupName}' is not available in this edition; nothing opened");
            yield break;
        }

        var root = canvas?.transform ?? throw new InvalidOperationException($"{GetType().Name} has no canvas for popups.");
        var panel = new GameObject("Panel", root, ui: true);
        panel.rectTransform.Stretch();
        var panelImage = panel.AddComponent<Image>();
        panelImage.color = Color.black.WithAlpha(0f);
        currentPanels.Push(panel);
        FadeIn(panelImage, PANEL_FADE_TIME);

        var popupObject = GameObject.Instantiate(template, root);
        var popup = popupObject.GetComponent<T>()
            ?? throw new InvalidOperationException($"The template '{popupName}' has no {typeof(T).Name}.");
        popup.parentScene = this;
        popup.popupPath = popupName;
        onOpened?.Invoke(popup);
        currentPopups.Push(popupObject);
        Game.Scenes.GameEvents.RaisePopupOpened(popupName);
        OnPopupsChanged();
    }

    /// <summary>Called when a popup has been pushed onto the stack or popped off it.</summary>
    protected virtual void OnPopupsChanged()
    {
    }

    /// <summary>Removes the top popup and its panel; the panel fades out and is destroyed.</summary>
    public void ClosePopup()
    {
        if (currentPopups.Count == 0)
        {
            return;
        }

        var popup = currentPopups.Pop();
        OnPopupsChanged();
        if (!GameObject.Exists(popup))
        {
            return;
        }

        if (popup.GetComponent<Popup>() is { } p)
        {
            Game.Scenes.GameEvents.RaisePopupClosed(p.popupPath);
        }

        if (currentPanels.Count == 0)
        {
            return;
        }

        var panel = currentPanels.Pop();
        if (GameObject.Exists(panel) && panel.GetComponent<Image>() is { } image)
        {
            FadeOut(image, PANEL_FADE_TIME, () => GameObject.Destroy(panel));
        }
    }

    /// <summary>Closes the top popup through its own Close.</summary>
    public void CloseCurrentPopup()
    {
        if (currentPopups.Count > 0 && currentPopups.Peek().GetComponent<Popup>() is { } top)
        {
            top.Close();
        }
    }

    public bool HasPopup() => currentPopups.Count > 0;

    /// <summary>
    /// The back key: it goes to the top popup, which closes unless it is part of a level's course;
    /// true when it was pressed with no popup open.
    /// </summary>
    protected bool BackKeyWithoutPopup()
    {
        if (!Input.GetKeyDown(KeyCode.Escape))
        {
            return false;
        }

        if (HasPopup())
        {
            if (currentPopups.Peek().GetComponent<Popup>() is { PartOfLevelCourse: false } top)
            {
                top.OnBackKey();
            }

            return false;
        }

        return true;
    }

    public void FadeIn(Image image, float time) => StartCoroutine(Fade(image, time, PANEL_ALPHA, null));

    public void FadeOut(Image image, float time, Action? onComplete) => StartCoroutine(Fade(image, time, 0f, onComplete));

    private static IEnumerator Fade(Image image, float time, float target, Action? onComplete)
    {
        var a0 = image.color.a;
        var t = 0f;
        while (t < 1f)
        {
            if (image.IsDestroyed)
            {
                yield break;
            }

            image.color = image.color.WithAlpha(a0 + ((target - a0) * t));
            yield return null;
            t += time > 0f ? Time.deltaTime / time : 1f;
        }

        // The last step overshoots the end by some part of a frame: the fade ends on its target, whatever the frame rate.
        if (!image.IsDestroyed)
        {
            image.color = image.color.WithAlpha(target);
        }

        onComplete?.Invoke();
    }

    /// <summary>The centre of the canvas, for placing popups.</summary>
    protected static Vector2 CanvasCentre => new(Screen.CanvasWidth / 2f, Screen.CanvasHeight / 2f);
}
