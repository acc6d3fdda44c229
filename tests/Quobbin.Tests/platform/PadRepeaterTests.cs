/*
 * Drives PadRepeater with made-up times, button states and stick positions, and checks the keys
 * that arrive in an InputState. A test calls Update for one read of the pad, looks at the keys,
 * and calls EndFrame before the next read, so no test waits on a real clock. The last two tests
 * check the same button-to-key mapping through TapScript, which turns lines of text into taps.
 */
using Quobbin.Instruments;
using Quobbin.Platform;
using Xunit;

namespace Quobbin.Tests.Platform;

public class PadRepeaterTests
{
    /// <summary>
    /// Builds the state of the whole pad: the named buttons are true, the rest false, and no
    /// arguments means all released.
    /// </summary>
    private static bool[] Down(params PadButton[] buttons)
    {
        // The button's number is the index below, so the enum's values must run from 0 without
        // gaps for the array to be long enough.
        var down = new bool[Enum.GetValues<PadButton>().Length];
        foreach (var b in buttons)
        {
            down[(int)b] = true;
        }

        return down;
    }

    /// <summary>Reads the pad at each of <paramref name="times"/> with <paramref name="button"/> held; returns at which reads its key was pressed.</summary>
    private static List<double> PressesWhileHeld(PadButton button, params double[] times)
    {
        // One repeater and one input serve all the reads, because a repeat depends on what earlier
        // reads left behind.
        var repeater = new PadRepeater();
        var input = new InputState();
        var pressed = new List<double>();
        foreach (var t in times)
        {
            repeater.Update(t, Down(button), 0f, 0f, input);
            if (input.GetKeyDown(PadButtons.Key(button)))
            {
                pressed.Add(t);
            }

            // Ends the frame so that a press seen at this read is not counted again at the next
            // one.
            input.EndFrame();
        }

        return pressed;
    }

    [Fact]
    public void A_held_direction_presses_at_once_then_repeats_after_the_delay_at_the_interval()
    {
        // Sixty reads a sixtieth of a second apart, from 0 to 59/60.
        var times = Enumerable.Range(0, 60).Select(i => i / 60.0).ToArray();

        var presses = PressesWhileHeld(PadButton.Down, times);

        const double frame = 1 / 60.0;
        Assert.Equal(0.0, presses[0]);
        // A repeat can only show at a read, so it may come up to one frame after the delay has run
        // out.
        Assert.InRange(presses[1], PadRepeater.REPEAT_DELAY, PadRepeater.REPEAT_DELAY + frame);
        // Without a minimum count, the loop below could pass with no interval to check.
        Assert.True(presses.Count >= 5, $"{presses.Count} presses in a second");
        for (var i = 2; i < presses.Count; i++)
        {
            Assert.InRange(presses[i] - presses[i - 1], PadRepeater.REPEAT_INTERVAL - frame, PadRepeater.REPEAT_INTERVAL + frame);
        }
    }

    [Theory]
    [InlineData(PadButton.South)]
    [InlineData(PadButton.East)]
    [InlineData(PadButton.Start)]
    public void A_held_face_or_menu_button_presses_once(PadButton button)
        => Assert.Single(PressesWhileHeld(button, Enumerable.Range(0, 120).Select(i => i / 60.0).ToArray()));

    [Fact]
    public void Letting_go_releases_the_key_and_a_new_press_presses_again()
    {
        var repeater = new PadRepeater();
        var input = new InputState();
        repeater.Update(0, Down(PadButton.South), 0f, 0f, input);
        Assert.True(input.GetKey(KeyCode.Enter));
        input.EndFrame();

        // An empty button list is the release; without this read the next one would be a continued
        // hold, not a new press.
        repeater.Update(0.1, Down(), 0f, 0f, input);
        Assert.False(input.GetKey(KeyCode.Enter));

        repeater.Update(0.2, Down(PadButton.South), 0f, 0f, input);
        Assert.True(input.GetKeyDown(KeyCode.Enter));
    }

    [Theory]
    [InlineData(0f, 0f, null)]
    [InlineData(0.3f, -0.3f, null)] // a worn stick resting off centre
    [InlineData(0.9f, 0.2f, PadButton.Right)]
    [InlineData(-0.6f, 0.1f, PadButton.Left)]
    [InlineData(0.2f, 0.8f, PadButton.Down)]
    [InlineData(-0.4f, -0.7f, PadButton.Up)]
    public void The_stick_reads_as_its_stronger_direction_outside_the_dead_zone(float x, float y, PadButton? expected)
        => Assert.Equal(expected, PadRepeater.StickDirection(x, y));

    [Fact]
    public void The_stick_and_the_d_pad_on_the_same_direction_are_one_press()
    {
        var repeater = new PadRepeater();
        var input = new InputState();
        // Both sources push left in the same read, and the next read drops only one of them.
        repeater.Update(0, Down(PadButton.Left), -1f, 0f, input);
        input.EndFrame();

        // The D-pad lets go while the stick still leans left: the key stays held, with no second press.
        repeater.Update(1 / 60.0, Down(), -1f, 0f, input);

        Assert.True(input.GetKey(KeyCode.Left));
        Assert.False(input.GetKeyDown(KeyCode.Left));
    }

    [Theory]
    [InlineData("10 pad South", KeyCode.Enter)]
    [InlineData("10 pad East", KeyCode.Escape)]
    [InlineData("10 pad Up", KeyCode.Up)]
    [InlineData("10 pad Start", KeyCode.PadStart)]
    [InlineData("10 pad RightShoulder", KeyCode.PadRightShoulder)]
    public void A_script_presses_a_pad_button_as_the_key_it_stands_for(string line, KeyCode key)
    {
        // The tap carries the key and not the pad button, so a scripted press is the same as one
        // from the keyboard.
        var tap = Assert.Single(TapScript.Parse(line, "taps").Taps);
        Assert.Equal(new ScriptedTap(10, TapKind.Key, 0, 0, key), tap);
    }

    [Theory]
    [InlineData("10 pad south")]
    [InlineData("10 pad 3")]
    [InlineData("10 pad Trigger")]
    [InlineData("10 pad")]
    public void A_script_line_with_an_unknown_pad_button_is_refused_with_its_line(string line)
    {
        // The comment line in front puts the bad line second, so the number in the message must
        // count comment lines too.
        var error = Assert.Throws<FormatException>(() => TapScript.Parse("# pad\n" + line, "taps"));
        Assert.Contains("line 2", error.Message, StringComparison.Ordinal);
    }
}
