using System.Numerics;

namespace Quobbin.Platform.UI;

public interface IPointerDownHandler
{
    void OnPointerDown(Vector2 canvasPoint);
}

public interface IPointerClickHandler
{
    void OnPointerClick(Vector2 canvasPoint);
}

public interface IDragHandler
{
    void OnBeginDrag(Vector2 canvasPoint);

    void OnDrag(Vector2 canvasPoint, Vector2 delta);

    void OnEndDrag(Vector2 canvasPoint);
}

public interface IScrollHandler
{
    void OnScroll(float notches);
}

/// <summary>Clips the drawing and the pointer of its children to its own rectangle.</summary>
public sealed class RectMask : Behaviour
{
}

/// <summary>
/// Sends the primary pointer to the user interface: the topmost graphic under a press receives
/// it (children above parents, later siblings above earlier ones, higher canvases above lower),
/// a release over the same control clicks it, and a move of more than a few units turns the
/// press into a drag of the nearest draggable parent instead.
/// </summary>
public sealed class EventSystem
{
    private const float DragThreshold = 12f;

    private readonly Engine engine;
    private readonly List<Canvas> canvasBuffer = new();
    private IPointerClickHandler? clickTarget;
    private Component? clickComponent;
    private IDragHandler? dragTarget;
    private bool dragging;
    private Vector2 pressPoint;
    private Vector2 lastPoint;

    internal EventSystem(Engine engine) => this.engine = engine;

    /// <summary>True in a frame whose press landed on a graphic that catches the pointer.</summary>
    public bool PressOverUi { get; private set; }

    /// <summary>The graphic that caught this frame's press, if any.</summary>
    public Graphic? PressedGraphic { get; private set; }

    internal void Process()
    {
        var input = engine.Input;
        var point = engine.Screen.ScreenToCanvas(input.PointerPosition);
        PressOverUi = false;
        PressedGraphic = null;

        if (input.Wheel != 0f && FindTop(point) is { } wheelTarget && FindUp<IScrollHandler>(wheelTarget.transform) is { } scroll)
        {
            scroll.OnScroll(input.Wheel);
        }

        if (input.PointerPressed)
        {
            var target = FindTop(point);
            PressedGraphic = target;
            PressOverUi = target is not null;
            clickTarget = null;
            clickComponent = null;
            dragTarget = null;
            dragging = false;
            pressPoint = point;
            lastPoint = point;
            if (target is not null)
            {
                FindUp<IPointerDownHandler>(target.transform)?.OnPointerDown(point);
                clickTarget = FindUp<IPointerClickHandler>(target.transform);
                clickComponent = clickTarget as Component;
                dragTarget = FindUp<IDragHandler>(target.transform);
            }
        }

        if (input.PointerHeld && dragTarget is not null)
        {
            if (!dragging && Vector2.Distance(point, pressPoint) > DragThreshold)
            {
                dragging = true;
                clickTarget = null;
                dragTarget.OnBeginDrag(pressPoint);
            }

            if (dragging && point != lastPoint)
            {
                dragTarget.OnDrag(point, point - lastPoint);
            }
        }

        lastPoint = point;

        if (input.PointerReleased)
        {
            if (dragging)
            {
                dragTarget?.OnEndDrag(point);
            }
            else if (clickTarget is not null && clickComponent is { IsDestroyed: false } c && c.gameObject.activeInHierarchy
                     && c.transform is RectTransform rt && rt.CanvasRect.Contains(point))
            {
                clickTarget.OnPointerClick(point);
            }

            clickTarget = null;
            clickComponent = null;
            dragTarget = null;
            dragging = false;
        }
    }

    /// <summary>The topmost graphic at a canvas point that catches the pointer.</summary>
    public Graphic? FindTop(Vector2 canvasPoint)
    {
        canvasBuffer.Clear();
        canvasBuffer.AddRange(engine.Renderables.Canvases);
        canvasBuffer.Sort(static (a, b) => b.sortingOrder.CompareTo(a.sortingOrder));
        Graphic? found = null;
        foreach (var canvas in canvasBuffer)
        {
            found = FindIn(canvas.transform, canvasPoint);
            if (found is not null)
            {
                break;
            }
        }

        canvasBuffer.Clear();
        return found;
    }

    private static Graphic? FindIn(Transform node, Vector2 point)
    {
        var obj = node.gameObject;
        if (!obj.activeInHierarchy)
        {
            return null;
        }

        // The first group, mask and culling of the object, found in one pass over its components.
        CanvasGroup? group = null;
        RectMask? mask = null;
        ClipCulling? culling = null;
        foreach (var c in obj.components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            group ??= c as CanvasGroup;
            mask ??= c as RectMask;
            culling ??= c as ClipCulling;
        }

        if (group is { blocksRaycasts: false })
        {
            return null;
        }

        if (mask is { isActiveAndEnabled: true } && node is RectTransform maskRect && !maskRect.CanvasRect.Contains(point))
        {
            return null;
        }

        // A culled subtree lies inside its own rectangle, so a point outside it hits nothing there.
        if (culling is { isActiveAndEnabled: true } && node is RectTransform cullRect && !cullRect.CanvasRect.Contains(point))
        {
            return null;
        }

        for (var i = node.childCount - 1; i >= 0; i--)
        {
            if (FindIn(node.GetChild(i), point) is { } hit)
            {
                return hit;
            }
        }

        foreach (var c in obj.components)
        {
            if (c is Graphic { isActiveAndEnabled: true, raycastTarget: true } g && node is RectTransform && g.Hit(point))
            {
                return g;
            }
        }

        return null;
    }

    private static T? FindUp<T>(Transform? from) where T : class
    {
        for (var t = from; t is not null; t = t.parent)
        {
            foreach (var c in t.gameObject.components)
            {
                if (c is T handler && c is Behaviour { isActiveAndEnabled: true })
                {
                    return handler;
                }
            }
        }

        return null;
    }
}
