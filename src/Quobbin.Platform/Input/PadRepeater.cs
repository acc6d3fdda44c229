namespace Quobbin.Platform;

/// <summary>
/// Turns a gamepad's buttons, read once a frame, into the key presses the game listens to: one press
/// when a button goes down, and for the D-pad again and again while it is held, as a held arrow key
/// does. The left stick reads as the D-pad once it leaves its dead zone, in its stronger direction.
/// </summary>
public sealed class PadRepeater
{
    /// <summary>How far the stick must lean (0 to 1) before it counts as a direction: a worn stick rests off centre.</summary>
    public const float DEAD_ZONE = 0.5f;

    /// <summary>Seconds a direction is held before it repeats, and then between repeats.</summary>
    public const double REPEAT_DELAY = 0.4;

    public const double REPEAT_INTERVAL = 0.12;

    private static readonly int Count = Enum.GetValues<PadButton>().Length;

    private readonly bool[] held = new bool[Count];
    private readonly double[] repeatAt = new double[Count];

    /// <summary>The stick's direction, or null inside the dead zone; y grows downwards.</summary>
    public static PadButton? StickDirection(float x, float y)
    {
        if ((x * x) + (y * y) < DEAD_ZONE * DEAD_ZONE)
        {
            return null;
        }

        return MathF.Abs(x) >= MathF.Abs(y) ? (x > 0f ? PadButton.Right : PadButton.Left) : (y > 0f ? PadButton.Down : PadButton.Up);
    }

    /// <summary>
    /// Presses and releases the keys of the buttons in <paramref name="down"/> (indexed by <see cref="PadButton"/>)
    /// and of the stick at (<paramref name="stickX"/>, <paramref name="stickY"/>), at <paramref name="now"/> seconds.
    /// </summary>
    public void Update(double now, ReadOnlySpan<bool> down, float stickX, float stickY, InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var stick = StickDirection(stickX, stickY);
        for (var i = 0; i < Count; i++)
        {
            var button = (PadButton)i;
            var isDown = (i < down.Length && down[i]) || stick == button;
            var key = PadButtons.Key(button);
            if (isDown && !held[i])
            {
                held[i] = true;
                repeatAt[i] = now + REPEAT_DELAY;
                input.PressKey(key);
            }
            else if (isDown && PadButtons.Repeats(button) && now >= repeatAt[i])
            {
                repeatAt[i] = Math.Max(repeatAt[i] + REPEAT_INTERVAL, now);
                input.PressKey(key);
            }
            else if (!isDown && held[i])
            {
                held[i] = false;
                input.ReleaseKey(key);
            }
        }
    }

    /// <summary>Lets go of every held button (the pad was unplugged).</summary>
    public void ReleaseAll(InputState input) => Update(0, [], 0f, 0f, input);

    /// <summary>When the next repeat of a held direction falls due; infinity when none is held.</summary>
    public double NextRepeatAt()
    {
        var next = double.PositiveInfinity;
        for (var i = 0; i < Count; i++)
        {
            if (held[i] && PadButtons.Repeats((PadButton)i))
            {
                next = Math.Min(next, repeatAt[i]);
            }
        }

        return next;
    }
}
