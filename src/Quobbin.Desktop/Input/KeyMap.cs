using Quobbin.Platform;
using Raylib_cs;

namespace Quobbin.Desktop.Input;

/// <summary>The keys the game listens to, by the window library's key numbers (the graphics library uses the same).</summary>
internal static class KeyMap
{
    public static readonly (KeyboardKey Key, KeyCode Code)[] Keys =
    [
        (KeyboardKey.Escape, KeyCode.Escape),
        (KeyboardKey.Space, KeyCode.Space),
        (KeyboardKey.Enter, KeyCode.Enter),
        (KeyboardKey.KpEnter, KeyCode.Enter),
        (KeyboardKey.K, KeyCode.K),
        (KeyboardKey.T, KeyCode.T),
        (KeyboardKey.R, KeyCode.R),
        (KeyboardKey.S, KeyCode.S),
        (KeyboardKey.P, KeyCode.P),
        (KeyboardKey.F1, KeyCode.F1),
        (KeyboardKey.F11, KeyCode.F11),
        (KeyboardKey.Up, KeyCode.Up),
        (KeyboardKey.Down, KeyCode.Down),
        (KeyboardKey.Left, KeyCode.Left),
        (KeyboardKey.Right, KeyCode.Right),
        (KeyboardKey.Tab, KeyCode.Tab),
        (KeyboardKey.LeftShift, KeyCode.Shift),
        (KeyboardKey.RightShift, KeyCode.Shift),
        (KeyboardKey.One, KeyCode.Alpha1),
        (KeyboardKey.Two, KeyCode.Alpha2),
        (KeyboardKey.Three, KeyCode.Alpha3),
        (KeyboardKey.Four, KeyCode.Alpha4),
        (KeyboardKey.Kp1, KeyCode.Alpha1),
        (KeyboardKey.Kp2, KeyCode.Alpha2),
        (KeyboardKey.Kp3, KeyCode.Alpha3),
        (KeyboardKey.Kp4, KeyCode.Alpha4),
    ];

    public static KeyCode ToKeyCode(int key)
    {
        foreach (var (k, code) in Keys)
        {
            if ((int)k == key)
            {
                return code;
            }
        }

        return KeyCode.None;
    }

    /// <summary>Keys that act again while held (moving the cursor or the focus), not once per press.</summary>
    public static bool Repeats(KeyCode code) => code is KeyCode.Up or KeyCode.Down or KeyCode.Left or KeyCode.Right or KeyCode.Tab;
}
