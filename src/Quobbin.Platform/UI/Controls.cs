using System.Numerics;

namespace Quobbin.Platform.UI;

/// <summary>A plain clickable control; its graphic is the object's own <see cref="Image"/>.</summary>
public sealed class Button : Behaviour, IPointerClickHandler
{
    public bool interactable { get; set; } = true;

    public List<Action> onClick { get; } = new();

    public void OnPointerClick(Vector2 canvasPoint)
    {
        if (!interactable)
        {
            return;
        }

        foreach (var action in onClick.ToArray())
        {
            action();
        }
    }
}

/// <summary>A horizontal slider: a track, a filled part and a handle, dragged or clicked.</summary>
public sealed class Slider : Behaviour, IPointerDownHandler, IDragHandler
{
    private float current;

    public float minValue { get; set; }

    public float maxValue { get; set; } = 1f;

    public bool interactable { get; set; } = true;

    /// <summary>Values are rounded to whole numbers, so a 0 to 1 slider is a two-position switch.</summary>
    public bool wholeNumbers { get; set; }

    /// <summary>The image whose fill shows the value.</summary>
    public Image? fillImage { get; set; }

    /// <summary>The handle, moved along the track.</summary>
    public RectTransform? handle { get; set; }

    public List<Action<float>> onValueChanged { get; } = new();

    public float value
    {
        get => current;
        set => SetValue(value, notify: true);
    }

    public float normalizedValue => maxValue > minValue ? (current - minValue) / (maxValue - minValue) : 0f;

    public void SetValueWithoutNotify(float v) => SetValue(v, notify: false);

    private void SetValue(float v, bool notify)
    {
        v = Math.Clamp(v, minValue, maxValue);
        if (wholeNumbers)
        {
            v = MathF.Round(v, MidpointRounding.AwayFromZero);
        }

        var changed = v != current;
        current = v;
        Refresh();
        if (changed && notify)
        {
            foreach (var action in onValueChanged.ToArray())
            {
                action(current);
            }
        }
    }

    private void Refresh()
    {
        if (fillImage is not null)
        {
            fillImage.filled = true;
            fillImage.fillAmount = normalizedValue;
        }

        if (handle is not null)
        {
            handle.anchorMin = new Vector2(normalizedValue, 0.5f);
            handle.anchorMax = new Vector2(normalizedValue, 0.5f);
            handle.anchoredPosition = Vector2.Zero;
        }
    }

    protected internal override void Start() => Refresh();

    public void OnPointerDown(Vector2 canvasPoint) => MoveTo(canvasPoint);

    public void OnBeginDrag(Vector2 canvasPoint) => MoveTo(canvasPoint);

    public void OnDrag(Vector2 canvasPoint, Vector2 delta) => MoveTo(canvasPoint);

    public void OnEndDrag(Vector2 canvasPoint)
    {
    }

    private void MoveTo(Vector2 canvasPoint)
    {
        if (!interactable)
        {
            return;
        }

        var rect = gameObject.rectTransform.CanvasRect;
        var t = rect.width > 0 ? Math.Clamp((canvasPoint.X - rect.x) / rect.width, 0f, 1f) : 0f;
        value = minValue + (t * (maxValue - minValue));
    }
}

/// <summary>An on/off switch; toggles in one group allow one of them on at a time.</summary>
public sealed class Toggle : Behaviour, IPointerClickHandler
{
    private bool on;
    private ToggleGroup? toggleGroup;

    public bool interactable { get; set; } = true;

    /// <summary>Shown while on.</summary>
    public GameObject? checkmark { get; set; }

    public List<Action<bool>> onValueChanged { get; } = new();

    public ToggleGroup? group
    {
        get => toggleGroup;
        set
        {
            toggleGroup?.Members.Remove(this);
            toggleGroup = value;
            toggleGroup?.Members.Add(this);
        }
    }

    public bool isOn
    {
        get => on;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (value == on)
        {
            return;
        }

        on = value;
        checkmark?.SetActive(on);
        if (on && toggleGroup is not null)
        {
            foreach (var other in toggleGroup.Members.ToArray())
            {
                if (other != this)
                {
                    other.Set(false, notify);
                }
            }
        }

        if (notify)
        {
            foreach (var action in onValueChanged.ToArray())
            {
                action(on);
            }
        }
    }

    public void OnPointerClick(Vector2 canvasPoint)
    {
        if (!interactable)
        {
            return;
        }

        if (on && toggleGroup is { allowSwitchOff: false })
        {
            return;
        }

        isOn = !on;
    }
}

public sealed class ToggleGroup : Behaviour
{
    internal List<Toggle> Members { get; } = new();

    public bool allowSwitchOff { get; set; }
}

public enum LayoutDirection
{
    Horizontal,
    Vertical,
}

/// <summary>Lines up the active children in a row or column, centred, with spacing.</summary>
public sealed class LayoutGroup : Behaviour
{
    public LayoutDirection direction { get; set; } = LayoutDirection.Horizontal;

    public float spacing { get; set; } = 16f;

    protected internal override void LateUpdate() => Arrange();

    /// <summary>Places the children now (it also happens every frame).</summary>
    public void Arrange()
    {
        var total = 0f;
        var count = 0;
        for (var i = 0; i < transform.childCount; i++)
        {
            if (transform.GetChild(i) is RectTransform { gameObject.activeSelf: true } rt)
            {
                total += direction == LayoutDirection.Horizontal ? rt.sizeDelta.X : rt.sizeDelta.Y;
                count++;
            }
        }

        total += spacing * Math.Max(0, count - 1);
        var pos = -total / 2f;
        for (var i = 0; i < transform.childCount; i++)
        {
            if (transform.GetChild(i) is not RectTransform { gameObject.activeSelf: true } rt)
            {
                continue;
            }

            rt.anchorMin = new Vector2(0.5f, 0.5f);
            rt.anchorMax = new Vector2(0.5f, 0.5f);
            rt.pivot = new Vector2(0.5f, 0.5f);
            var extent = direction == LayoutDirection.Horizontal ? rt.sizeDelta.X : rt.sizeDelta.Y;
            rt.anchoredPosition = direction == LayoutDirection.Horizontal
                ? new Vector2(pos + (extent / 2f), 0f)
                : new Vector2(0f, pos + (extent / 2f));
            pos += extent + spacing;
        }
    }
}

/// <summary>Keeps its object's width to height ratio by fitting it inside the parent.</summary>
public sealed class AspectRatioFitter : Behaviour
{
    public float aspectRatio { get; set; } = 1f;

    protected internal override void LateUpdate()
    {
        if (transform is not RectTransform rt || transform.parent is not RectTransform parent || aspectRatio <= 0f)
        {
            return;
        }

        var p = parent.LocalRect;
        var w = p.width;
        var h = w / aspectRatio;
        if (h > p.height)
        {
            h = p.height;
            w = h * aspectRatio;
        }

        rt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(w, h));
    }
}

/// <summary>
/// A vertical scroll area: the content child moves up and down, by dragging (with a little
/// inertia after release) and by the mouse wheel, and is clipped to this object's rectangle.
/// <see cref="verticalNormalizedPosition"/> is 1 at the top and 0 at the bottom.
/// </summary>
public sealed class ScrollRect : Behaviour, IDragHandler, IScrollHandler
{
    private float velocity;
    private bool held;
    private float target = float.NaN;

    public RectTransform? content { get; set; }

    /// <summary>Canvas units that one wheel notch scrolls.</summary>
    public float wheelStep { get; set; } = 180f;

    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>How far the content can move: its height less the visible height.</summary>
    public float ScrollRange => content is null ? 0f : Math.Max(0f, content.sizeDelta.Y - gameObject.rectTransform.LocalRect.height);

    /// <summary>Offset of the content from the top, in canvas units (0 shows the top).</summary>
    public float Offset
    {
        get => content?.anchoredPosition.Y ?? 0f;
        set
        {
            if (content is not null)
            {
                content.anchorMin = new Vector2(0f, 0f);
                content.anchorMax = new Vector2(1f, 0f);
                content.pivot = new Vector2(0.5f, 0f);
                content.anchoredPosition = new Vector2(0f, -Math.Clamp(-value, 0f, ScrollRange));
            }
        }
    }

    public float verticalNormalizedPosition
    {
        get => ScrollRange <= 0f ? 1f : 1f - (-Offset / ScrollRange);
        set
        {
            velocity = 0f;
            target = float.NaN;
            Offset = -(1f - Math.Clamp(value, 0f, 1f)) * ScrollRange;
        }
    }

    /// <summary>Share of the view at its top and at its bottom that <see cref="GlideToShow"/> keeps a shown rectangle out of.</summary>
    public const float ShowMargin = 0.25f;

    /// <summary>
    /// Glides so that a rectangle of the content (in canvas units) lies in the middle half of the
    /// view, brought to the middle when it is outside; a rectangle already there stays where it is.
    /// </summary>
    public void GlideToShow(UiRect shown)
    {
        var view = gameObject.rectTransform.CanvasRect;
        var y = shown.center.Y - view.y;
        if (y >= view.height * ShowMargin && y <= view.height * (1f - ShowMargin))
        {
            return;
        }

        target = Math.Clamp(Offset + (view.height / 2f) - y, -ScrollRange, 0f);
        velocity = 0f;
    }

    /// <summary>Glides smoothly to a normalized position.</summary>
    public void ScrollTo(float normalized) => target = -(1f - Math.Clamp(normalized, 0f, 1f)) * ScrollRange;

    public void OnBeginDrag(Vector2 canvasPoint)
    {
        held = true;
        velocity = 0f;
        target = float.NaN;
    }

    public void OnDrag(Vector2 canvasPoint, Vector2 delta)
    {
        Offset += delta.Y;
        var dt = Math.Max(Time.deltaTime, 1e-4f);
        velocity = (velocity * 0.5f) + (delta.Y / dt * 0.5f);
    }

    public void OnEndDrag(Vector2 canvasPoint) => held = false;

    /// <summary>Gliding to a target or coasting after a drag moves the content every frame.</summary>
    protected internal override bool IsAnimating => !float.IsNaN(target) || (!held && MathF.Abs(velocity) > 1f);

    public void OnScroll(float notches)
    {
        var start = float.IsNaN(target) ? Offset : target;
        target = Math.Clamp(start + (notches * wheelStep), -ScrollRange, 0f);
        velocity = 0f;
    }

    protected internal override void LateUpdate()
    {
        var dt = Time.deltaTime;
        if (!float.IsNaN(target))
        {
            var k = 1f - MathF.Exp(-14f * dt);
            Offset += (target - Offset) * k;
            if (MathF.Abs(target - Offset) < 0.5f)
            {
                Offset = target;
                target = float.NaN;
            }
        }
        else if (!held && MathF.Abs(velocity) > 1f)
        {
            Offset += velocity * dt;
            velocity *= MathF.Pow(decelerationRate, dt);
        }
        else if (!held)
        {
            velocity = 0f;
        }

        // Keep the content inside its range after any change of size.
        Offset = Offset;
    }
}
