using Quobbin.Platform;
using Raylib_cs;

namespace Quobbin.Desktop.Input;

/// <summary>
/// The first connected gamepad, read each frame through the graphics library. A pad plugged in or
/// out while the game runs is picked up at the next frame, and said once in the log.
/// </summary>
internal sealed class GamepadInput
{
    /// <summary>How often a still window looks at a connected pad, and, without one, whether one was plugged in.</summary>
    public const double PollInterval = 1.0 / 20.0;

    public const double PlugCheckInterval = 1.0;

    private const int MaxPads = 4;

    private static readonly (GamepadButton Library, PadButton Button)[] Buttons =
    [
        (GamepadButton.RightFaceDown, PadButton.South),
        (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.RightFaceLeft, PadButton.West),
        (GamepadButton.RightFaceUp, PadButton.North),
        (GamepadButton.LeftFaceUp, PadButton.Up),
        (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left),
        (GamepadButton.LeftFaceRight, PadButton.Right),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.MiddleLeft, PadButton.Select),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButton.RightShoulder),
    ];

    private readonly PadRepeater repeater = new();
    private readonly bool[] down = new bool[Buttons.Length];
    private int pad = -1;

    /// <summary>Whether a pad is connected.</summary>
    public bool Connected => pad >= 0;

    /// <summary>Reads the pad into <paramref name="input"/>; its presses reach the game as the keys they stand for.</summary>
    public void Read(InputState input, ILogSink log)
    {
        var now = FirstAvailable();
        if (now != pad)
        {
            repeater.ReleaseAll(input);
            log.Write(LogLevel.Info, now >= 0 ? $"gamepad connected: {PrintableText.Quote(Raylib.GetGamepadName_(now))}" : "gamepad disconnected");
            pad = now;
        }

        if (pad < 0)
        {
            return;
        }

        foreach (var (library, button) in Buttons)
        {
            down[(int)button] = Raylib.IsGamepadButtonDown(pad, library);
        }

        repeater.Update(Raylib.GetTime(), down, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY), input);
    }

    /// <summary>The latest wall-clock time a still window may sleep to without missing the pad.</summary>
    public double WakeBy(double now) => Connected ? Math.Min(repeater.NextRepeatAt(), now + PollInterval) : now + PlugCheckInterval;

    private static int FirstAvailable()
    {
        for (var i = 0; i < MaxPads; i++)
        {
            if (Raylib.IsGamepadAvailable(i))
            {
                return i;
            }
        }

        return -1;
    }
}
