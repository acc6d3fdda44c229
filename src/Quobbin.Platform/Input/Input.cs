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

    // A gamepad's buttons that no key stands for (see PadButtons).
    PadStart,
    PadSelect,
    PadWest,
    PadNorth,
    PadLeftShoulder,
    PadRightShoulder,
}

/// <summary>The buttons of a standard gamepad, by where they sit (South is the lower face button); the stick reads as the D-pad.</summary>
public enum PadButton
{
    South,
    East,
    West,
    North,
    Up,
    Down,
    Left,
    Right,
    Start,
    Select,
    LeftShoulder,
    RightShoulder,
}

/// <summary>
/// What each gamepad button does, as the key the game already listens to: the D-pad moves as the
/// arrow keys do, South presses as Enter does and East is the back key, as Escape is.
/// </summary>
public static class PadButtons
{
    public static KeyCode Key(PadButton button) => button switch
    {
        PadButton.South => KeyCode.Enter,
        PadButton.East => KeyCode.Escape,
        PadButton.West => KeyCode.PadWest,
        PadButton.North => KeyCode.PadNorth,
        PadButton.Up => KeyCode.Up,
        PadButton.Down => KeyCode.Down,
        PadButton.Left => KeyCode.Left,
        PadButton.Right => KeyCode.Right,
        PadButton.Start => KeyCode.PadStart,
        PadButton.Select => KeyCode.PadSelect,
        PadButton.LeftShoulder => KeyCode.PadLeftShoulder,
        PadButton.RightShoulder => KeyCode.PadRightShoulder,
        _ => throw new ArgumentOutOfRangeException(nameof(button), button, null),
    };

    /// <summary>The D-pad's buttons, which act again while held.</summary>
    public static bool Repeats(PadButton button) => button is PadButton.Up or PadButton.Down or PadButton.Left or PadButton.Right;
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

    public bool GetKeyDown(KeyCode key) => keysDown.Count > 0 && keysDown.Contains(key);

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
