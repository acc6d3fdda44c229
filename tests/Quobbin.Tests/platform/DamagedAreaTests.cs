using Quobbin.Platform;
using Xunit;

namespace Quobbin.Tests.Platform;

public class DamagedAreaTests
{
    // Each case: the rectangles where moving steps were and are (x, y, w, h, ...), then the whole
    // pixels to redraw in a 100 x 200 window.
    [Theory]
    [InlineData(new float[] { 10.5f, 20.25f, 5f, 5f }, 10, 20, 6, 6)]
    [InlineData(new float[] { 10f, 20f, 5f, 5f, 40f, 60f, 10f, 2f }, 10, 20, 40, 42)]
    [InlineData(new float[] { -8f, 190f, 20f, 30f }, 0, 190, 12, 10)]
    [InlineData(new float[] { 0f, 0f, 0f, 50f, 30f, 30f, 4f, 4f, 60f, 60f, 10f, -1f }, 30, 30, 4, 4)]
    [InlineData(new float[] { 150f, 20f, 10f, 10f }, 0, 0, 0, 0)]
    [InlineData(new float[] { }, 0, 0, 0, 0)]
    public void Covers_every_moving_step_in_whole_pixels_within_the_window(float[] steps, int x, int y, int width, int height)
    {
        var damage = default(DamagedArea);
        for (var i = 0; i < steps.Length; i += 4)
        {
            damage.Add(new UiRect(steps[i], steps[i + 1], steps[i + 2], steps[i + 3]));
        }

        Assert.Equal(new UiRect(x, y, width, height), damage.Pixels(100, 200));
    }

    // A 100 x 200 window; the damaged part starts at 5, 5.
    [Theory]
    [InlineData(40, 40, true, true)]
    [InlineData(40, 40, false, true)]
    [InlineData(80, 150, true, true)]
    [InlineData(80, 150, false, false)]
    [InlineData(95, 195, true, false)]
    [InlineData(95, 195, false, false)]
    public void A_part_is_redrawn_alone_only_while_that_costs_less_than_the_whole_window(int width, int height, bool lastFrameInWindow, bool alone)
    {
        var damage = default(DamagedArea);
        damage.Add(new UiRect(5, 5, width, height));

        // Too large a part means the whole window, or what lies outside the part would be left unpainted.
        var expected = alone ? new UiRect(5, 5, width, height) : new UiRect(0, 0, 100, 200);
        Assert.Equal(expected, damage.ToRedraw(100, 200, lastFrameInWindow));
    }
}
