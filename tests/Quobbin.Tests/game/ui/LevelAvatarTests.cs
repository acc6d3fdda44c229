using Quobbin.Game.UI;
using Xunit;

namespace Quobbin.Tests.Game.UI;

public class LevelAvatarTests
{
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(1.3333f)]
    public void The_bob_moves_in_whole_window_pixels_and_stays_within_its_height(float pixelsPerUnit)
    {
        var changes = 0;
        var last = 0f;
        for (var t = 0f; t < MathF.PI; t += 1f / 60f)
        {
            var raw = -LevelAvatar.BOB_HEIGHT * 0.5f * (1f - MathF.Cos(2f * t));
            var lift = LevelAvatar.WholePixels(raw, pixelsPerUnit);
            var pixels = lift * pixelsPerUnit;

            Assert.Equal(MathF.Round(pixels), pixels, 3);
            Assert.InRange(MathF.Abs(lift - raw) * pixelsPerUnit, 0f, 0.5001f);
            Assert.InRange(lift, -LevelAvatar.BOB_HEIGHT - (0.5f / pixelsPerUnit), 0f);
            changes += lift != last ? 1 : 0;
            last = lift;
        }

        // Up and down once: one change per pixel of travel, far fewer than the frames of the period.
        var travel = 2 * (int)MathF.Round(LevelAvatar.BOB_HEIGHT * pixelsPerUnit);
        Assert.InRange(changes, travel - 2, travel + 2);
    }

    [Fact]
    public void Without_a_window_scale_the_lift_is_kept_as_it_is()
    {
        Assert.Equal(-3.37f, LevelAvatar.WholePixels(-3.37f, 0f));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void The_next_step_of_the_bob_is_due_when_its_lift_reaches_another_pixel(float pixelsPerUnit)
    {
        const float Search = 1f / 240f;
        for (var time = 0f; time < 2f * MathF.PI; time += 0.05f)
        {
            var wait = (float)LevelAvatar.SecondsToNextPixel(time, pixelsPerUnit);
            var now = Lift(time, pixelsPerUnit);

            Assert.InRange(wait, Search, LevelAvatar.MaxStepWait);

            // Nothing changes before the wait ends, and it ends on a new pixel: a still window never wakes for nothing,
            // not even at the top or the bottom of the bob.
            Assert.Equal(now, Lift(time + (2f * (wait - Search)), pixelsPerUnit));
            Assert.NotEqual(now, Lift(time + (2f * wait), pixelsPerUnit));
        }
    }

    [Fact]
    public void Without_a_window_scale_the_bob_is_due_every_frame()
    {
        Assert.Equal(0.0, LevelAvatar.SecondsToNextPixel(1f, 0f));
    }

    private static float Lift(float time, float pixelsPerUnit) =>
        LevelAvatar.WholePixels(-LevelAvatar.BOB_HEIGHT * 0.5f * (1f - MathF.Cos(time)), pixelsPerUnit);
}
