using System.Numerics;
using Quobbin.Platform;
using Quobbin.Platform.UI;

namespace Quobbin.Core;

/// <summary>
/// Keyboard use of the top popup, or of a menu screen's own buttons while it has none open: Tab
/// (Shift+Tab back) and the arrow keys move a focus ring among the buttons, switches and sliders
/// in view; Enter or Space presses the focused one as a click would (a slider flips between its
/// ends). The ring shows from the first such key until the popup or screen changes or the pointer
/// is used.
/// </summary>
public sealed class PopupFocus : Behaviour
{
    public const float RING_WIDTH = 10f;
    public const float RING_MARGIN = 12f;

    /// <summary>The name of a popup's close button, which the focus never starts on unless it is alone.</summary>
    public const string CLOSE_BUTTON = "CloseButton";

    private readonly List<Behaviour> controls = new();
    private BaseScene? scene;
    private Transform? focusedRoot;
    private Vector2 lastPointer;

    /// <summary>The control that has the focus, or null.</summary>
    public Behaviour? Focused { get; private set; }

    /// <summary>The ring drawn around the focused control.</summary>
    public RectTransform? ring;

    protected override void Update()
    {
        scene ??= FindScene();
        var popup = scene is { currentPopups.Count: > 0 } ? scene.currentPopups.Peek() : null;
        var root = scene is null ? null
            : popup is not null ? popup.transform
            : scene.KeyboardMenu ? scene.canvas?.transform : null;
        if (root != focusedRoot || Input.GetMouseButtonDown(0) || Input.mousePosition != lastPointer)
        {
            focusedRoot = root;
            Focused = null;
        }

        lastPointer = Input.mousePosition;
        if (root is not null)
        {
            HandleKeys(root, popup is not null ? popup.GetComponent<Popup>()?.firstFocus : scene!.FirstFocus);
        }

        ShowRing();
    }

    private void HandleKeys(Transform root, GameObject? first)
    {
        var shift = Input.GetKey(KeyCode.Shift);
        var step = Input.GetKeyDown(KeyCode.Tab) ? (shift ? -1 : 1) : 0;
        var direction = Input.GetKeyDown(KeyCode.Right) ? new Vector2(1f, 0f)
            : Input.GetKeyDown(KeyCode.Left) ? new Vector2(-1f, 0f)
            : Input.GetKeyDown(KeyCode.Down) ? new Vector2(0f, 1f)
            : Input.GetKeyDown(KeyCode.Up) ? new Vector2(0f, -1f)
            : Vector2.Zero;
        var press = Input.GetKeyDown(KeyCode.Enter) || Input.GetKeyDown(KeyCode.Space);
        if (step == 0 && direction == Vector2.Zero && !press)
        {
            return;
        }

        CollectControls(root);
        if (controls.Count == 0)
        {
            Focused = null;
            return;
        }

        var index = Focused is null ? -1 : controls.IndexOf(Focused);
        var before = Focused;
        if (index < 0)
        {
            // The first key only shows where the focus starts.
            Focused = StartControl(first);
        }
        else if (step != 0)
        {
            Focused = controls[(index + step + controls.Count) % controls.Count];
        }
        else if (direction != Vector2.Zero)
        {
            Focused = Nearest(controls[index], direction) ?? Focused;
        }
        else if (press)
        {
            Activate(Focused!);
        }

        if (Focused is not null && Focused != before)
        {
            FollowInScroll(Focused);
        }

        controls.Clear();
    }

    /// <summary>The control the ring starts on: the one asked for, else the first one that is not a close button.</summary>
    private Behaviour StartControl(GameObject? first)
    {
        foreach (var control in controls)
        {
            if (control.gameObject == first)
            {
                return control;
            }
        }

        foreach (var control in controls)
        {
            if (control.gameObject.name != CLOSE_BUTTON)
            {
                return control;
            }
        }

        return controls[0];
    }

    /// <summary>Scrolls a scrolled list that holds the control so that the control comes back towards the middle of its view.</summary>
    private static void FollowInScroll(Behaviour control)
    {
        for (var t = control.transform.parent; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<ScrollRect>() is { } scroll)
            {
                scroll.GlideToShow(control.gameObject.rectTransform.CanvasRect);
                return;
            }
        }
    }

    /// <summary>The control whose centre lies nearest in <paramref name="direction"/> (canvas units, y down), favouring straight lines.</summary>
    private Behaviour? Nearest(Behaviour from, Vector2 direction)
    {
        var origin = Centre(from);
        Behaviour? best = null;
        var bestScore = float.MaxValue;
        foreach (var control in controls)
        {
            var d = Centre(control) - origin;
            var along = Vector2.Dot(d, direction);
            if (control == from || along <= 1f)
            {
                continue;
            }

            var across = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            var score = along + (across * 2f);
            if (score < bestScore)
            {
                bestScore = score;
                best = control;
            }
        }

        return best;
    }

    private static void Activate(Behaviour control)
    {
        switch (control)
        {
            case Slider slider:
                if (slider.interactable)
                {
                    slider.value = slider.value >= slider.maxValue ? slider.minValue : slider.maxValue;
                }

                break;
            case IPointerClickHandler clickable:
                clickable.OnPointerClick(Centre(control));
                break;
        }
    }

    private static Vector2 Centre(Behaviour control) => control.gameObject.rectTransform.CanvasRect.center;

    /// <summary>The popup's usable controls in reading order (top to bottom, then left to right).</summary>
    private void CollectControls(Transform node)
    {
        controls.Clear();
        Collect(node);
        controls.Sort(static (a, b) =>
        {
            var ca = Centre(a);
            var cb = Centre(b);
            return MathF.Abs(ca.Y - cb.Y) > 24f ? ca.Y.CompareTo(cb.Y) : ca.X.CompareTo(cb.X);
        });
    }

    private void Collect(Transform node)
    {
        var obj = node.gameObject;
        if (!obj.activeInHierarchy || obj.GetComponent<CanvasGroup>() is { blocksRaycasts: false })
        {
            return;
        }

        if (node is RectTransform rect && ControlOf(obj) is { isActiveAndEnabled: true } control && IsUsable(control) && InView(rect.CanvasRect.center, node))
        {
            controls.Add(control);
        }

        for (var i = 0; i < node.childCount; i++)
        {
            Collect(node.GetChild(i));
        }
    }

    /// <summary>Whether a point of a control is on the screen and inside every clipping parent (a scrolled list hides the rest).</summary>
    private static bool InView(Vector2 point, Transform node)
    {
        if (point.X < 0f || point.Y < 0f || point.X > Screen.CanvasWidth || point.Y > Screen.CanvasHeight)
        {
            return false;
        }

        for (var t = node.parent; t is not null; t = t.parent)
        {
            if (t is RectTransform clip && t.gameObject.GetComponent<RectMask>() is { isActiveAndEnabled: true } && !clip.CanvasRect.Contains(point))
            {
                return false;
            }
        }

        return true;
    }

    private static Behaviour? ControlOf(GameObject obj)
        => (Behaviour?)obj.GetComponent<AnimatedButton>() ?? (Behaviour?)obj.GetComponent<Button>()
            ?? (Behaviour?)obj.GetComponent<Toggle>() ?? obj.GetComponent<Slider>();

    private static bool IsUsable(Behaviour control) => control switch
    {
        AnimatedButton button => button.interactable,
        Button button => button.interactable,
        Toggle toggle => toggle.interactable,
        Slider slider => slider.interactable,
        _ => false,
    };

    private void ShowRing()
    {
        if (ring is null)
        {
            return;
        }

        var shown = Focused is { IsDestroyed: false } f && f.gameObject.activeInHierarchy;
        if (ring.gameObject.activeSelf != shown)
        {
            ring.gameObject.SetActive(shown);
        }

        if (shown)
        {
            var rect = Focused!.gameObject.rectTransform.CanvasRect;
            ring.anchorMin = Vector2.Zero;
            ring.anchorMax = Vector2.Zero;
            ring.pivot = new Vector2(0.5f, 0.5f);
            ring.sizeDelta = new Vector2(rect.width + (RING_MARGIN * 2f), rect.height + (RING_MARGIN * 2f));
            ring.anchoredPosition = new Vector2(rect.center.X, rect.center.Y);
        }
    }

    private static BaseScene? FindScene()
    {
        foreach (var root in Engine.Current.Roots)
        {
            if (root.GetComponent<BaseScene>() is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
