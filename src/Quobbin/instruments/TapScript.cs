using System.Globalization;
using System.Numerics;
using Quobbin.Game.Scenes;
using Quobbin.Platform;

namespace Quobbin.Instruments;

public enum TapKind
{
    Cell,
    Point,
    Key,
}

/// <summary>One scripted input: a press of a board cell, of a point of the 1080 x 1920 reference frame, or of a key.</summary>
public readonly record struct ScriptedTap(int Frame, TapKind Kind, int X, int Y, KeyCode Key);

/// <summary>
/// A script of input, one line each: "FRAME cell X Y", "FRAME point X Y", "FRAME key NAME" or
/// "FRAME pad NAME" (a gamepad button: South, East, West, North, Up, Down, Left, Right, Start, Select,
/// LeftShoulder, RightShoulder; the stick reads as Up, Down, Left and Right);
/// blank lines and lines starting with '#' are skipped. Frames count from the app's first frame.
/// </summary>
public sealed class TapScript : IInputDriver
{
    private readonly ScriptedTap[] taps;
    private int next;

    /// <summary>Where the pointer went down, for its release in the next frame.</summary>
    private Vector2? pressedAt;

    public TapScript(IEnumerable<ScriptedTap> taps) => this.taps = [.. taps.OrderBy(t => t.Frame)];

    public IReadOnlyList<ScriptedTap> Taps => taps;

    /// <summary>Largest script read: far above any real one, and a bound for a device that never ends.</summary>
    public const int MAX_BYTES = 1 << 20;

    /// <summary>Longest line: the longest real one ("FRAME point X Y", "FRAME key NAME") is about 30 characters.</summary>
    public const int MAX_LINE = 200;

    /// <summary>Reads and parses the script in <paramref name="path"/>; a file above <see cref="MAX_BYTES"/> is refused unread.</summary>
    public static TapScript Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[MAX_BYTES + 1];
        var length = 0;
        int read;
        while (length < buffer.Length && (read = file.Read(buffer, length, buffer.Length - length)) > 0)
        {
            length += read;
        }

        if (length > MAX_BYTES)
        {
            throw new FormatException($"{PrintableText.Quote(path)}: the script is larger than {MAX_BYTES / (1 << 20)} MB");
        }

        return Parse(System.Text.Encoding.UTF8.GetString(buffer, 0, length), path);
    }

    public static TapScript Parse(string text, string source)
    {
        ArgumentNullException.ThrowIfNull(text);
        source = PrintableText.Quote(source);
        var result = new List<ScriptedTap>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length > MAX_LINE)
            {
                throw new FormatException($"{source}: line {i + 1}: longer than {MAX_LINE} characters");
            }

            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string Where() => $"{source}: line {i + 1}";
            if (parts.Length < 3 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
            {
                throw new FormatException($"{Where()}: expected 'FRAME cell X Y', 'FRAME point X Y', 'FRAME key NAME' or 'FRAME pad NAME'");
            }

            switch (parts[1])
            {
                case "cell" or "point" when parts.Length == 4
                    && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var x)
                    && int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var y):
                    result.Add(new ScriptedTap(frame, parts[1] == "cell" ? TapKind.Cell : TapKind.Point, x, y, KeyCode.None));
                    break;
                case "key" when parts.Length == 3 && Enum.TryParse<KeyCode>(parts[2], ignoreCase: false, out var key) && key != KeyCode.None:
                    result.Add(new ScriptedTap(frame, TapKind.Key, 0, 0, key));
                    break;
                case "pad" when parts.Length == 3 && char.IsAsciiLetter(parts[2][0])
                    && Enum.TryParse<PadButton>(parts[2], ignoreCase: false, out var button):
                    result.Add(new ScriptedTap(frame, TapKind.Key, 0, 0, PadButtons.Key(button)));
                    break;
                default:
                    throw new FormatException($"{Where()}: cannot read '{PrintableText.Quote(line)}'");
            }
        }

        return new TapScript(result);
    }

    /// <summary>Presses what the script holds for this frame (and releases the pointer pressed the frame before).</summary>
    public void Apply(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var input = engine.Input;
        if (pressedAt is { } point && input.PointerHeld)
        {
            // Released where it was pressed: the host has moved the pointer to the real mouse since.
            input.ReleasePointer(point);
        }

        pressedAt = null;

        var frame = engine.FrameCount + 1;
        while (next < taps.Length && taps[next].Frame < frame)
        {
            next++;
        }

        while (next < taps.Length && taps[next].Frame == frame)
        {
            var tap = taps[next++];
            switch (tap.Kind)
            {
                case TapKind.Key:
                    input.PressKey(tap.Key);
                    break;
                case TapKind.Point:
                    pressedAt = engine.Screen.CanvasToScreen(ReferenceToCanvas(engine, new Vector2(tap.X, tap.Y)));
                    input.PressPointer(pressedAt.Value);
                    break;
                case TapKind.Cell when CellScreenPoint(tap.X, tap.Y) is { } cellPoint:
                    pressedAt = cellPoint;
                    input.PressPointer(cellPoint);
                    break;
            }
        }
    }

    /// <summary>The script counts frames, not seconds: frames must keep coming while a press or release is left.</summary>
    public double SecondsUntilDue(Engine engine) => next < taps.Length || pressedAt is not null ? 0 : double.PositiveInfinity;

    /// <summary>The reference frame is 1080 x 1920; a taller or a wider canvas keeps it centred.</summary>
    public static Vector2 ReferenceToCanvas(Engine engine, Vector2 reference)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var extra = new Vector2(engine.Screen.CanvasWidth - ScreenState.ReferenceWidth, engine.Screen.CanvasHeight - ScreenState.ReferenceHeight);
        return reference + (extra / 2f);
    }

    /// <summary>The window point at the centre of board cell (x, y) of the running game scene, if there is one.</summary>
    public static Vector2? CellScreenPoint(int x, int y)
        => CellScreenPoint(GameObject.Find(Templates.SceneTemplates.GAME_SCENE)?.GetComponent<GameScene>(), x, y);

    /// <summary>The window point at the centre of board cell (x, y) of <paramref name="scene"/>.</summary>
    public static Vector2? CellScreenPoint(GameScene? scene, int x, int y)
    {
        if (scene is null || Camera.main is not { } camera || x < 0 || y < 0 || x >= scene.level.width || y >= scene.level.height
            || scene.tilePositions.Count != scene.level.width * scene.level.height)
        {
            return null;
        }

        var world = scene.tilePositions[x + (y * scene.level.width)];
        var s = camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }
}
