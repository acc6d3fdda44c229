using System.Numerics;

namespace Quobbin.Platform;

public enum KeyCode
{
    None,
    Escape,
    Space,
    Enter,
    F1,
    K,
    T,
    R,
    S,
    P,
    Up,
    Down,
    Left,
    Right,
    Tab,
    Shift,
    Alpha1,
    Alpha2,
    Alpha3,
    Alpha4,
    F11,
}

/// <summary>
/// The pointer and keys of one frame. Hosts write it before the frame's logic; it is cleared of
/// the frame's presses and releases when the frame ends. Screen points are window pixels from the
/// top-left corner.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<KeyCode> keysDown = new();
    private readonly HashSet<KeyCode> keysHeld = new();

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    /// <summary>Wheel movement this frame, in notches; positive scrolls the content up (towards the top).</summary>
    public float Wheel { get; set; }

    public void MovePointer(Vector2 screenPoint) => PointerPosition = screenPoint;

    public void PressPointer(Vector2 screenPoint)
    {
        PointerPosition = screenPoint;
        if (!PointerHeld)
        {
            PointerPressed = true;
        }

        PointerHeld = true;
    }

    public void ReleasePointer(Vector2 screenPoint)
    {
        PointerPosition = screenPoint;
        if (PointerHeld)
        {
            PointerReleased = true;
        }

        PointerHeld = false;
    }

    public void PressKey(KeyCode key)
    {
        keysDown.Add(key);
        keysHeld.Add(key);
    }

    public void ReleaseKey(KeyCode key) => keysHeld.Remove(key);

    public bool GetKeyDown(KeyCode key) => keysDown.Contains(key);

    public bool GetKey(KeyCode key) => keysHeld.Contains(key);

    internal void EndFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        Wheel = 0f;
        keysDown.Clear();
    }
}

/// <summary>The running engine's input (primary pointer button 0).</summary>
public static class Input
{
    public static Vector2 mousePosition => Engine.Current.Input.PointerPosition;

    public static float mouseWheel => Engine.Current.Input.Wheel;

    public static bool GetMouseButtonDown(int button) => button == 0 && Engine.Current.Input.PointerPressed;

    public static bool GetMouseButton(int button) => button == 0 && Engine.Current.Input.PointerHeld;

    public static bool GetMouseButtonUp(int button) => button == 0 && Engine.Current.Input.PointerReleased;

    public static bool GetKeyDown(KeyCode key) => Engine.Current.Input.GetKeyDown(key);

    public static bool GetKey(KeyCode key) => Engine.Current.Input.GetKey(key);
}
