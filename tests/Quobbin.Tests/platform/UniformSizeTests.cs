/*
 * Checks the rule that moves picture sides off powers of two, and the copy that fills the added
 * pixels by repeating the picture's edge.
 */
using Quobbin.Platform;
using Xunit;

namespace Quobbin.Tests.Platform;

public class UniformSizeTests
{
    /// <summary>
    /// A power of two grows by one, but 0 and 1 would become 1 and 2, powers themselves, so the
    /// smallest result is 3.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 3)]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    [InlineData(4, 5)]
    [InlineData(96, 96)]
    [InlineData(128, 129)]
    [InlineData(2048, 2049)]
    public void A_side_never_stays_a_power_of_two(int side, int expected)
    {
        Assert.Equal(expected, UniformSize.Of(side));
    }

    [Fact]
    public void Padding_repeats_the_last_column_and_row()
    {
        // 2 x 2 pictures of one channel, into 3 x 4.
        byte[] source = [1, 2, 3, 4];
        var target = new byte[12];
        UniformSize.CopyPadded(source, 2, 2, target, 3, 4, channels: 1);
        Assert.Equal(new byte[] { 1, 2, 2, 3, 4, 4, 3, 4, 4, 3, 4, 4 }, target);
    }

    [Fact]
    public void Padding_keeps_whole_pixels_of_several_channels()
    {
        byte[] source = [10, 11, 12, 13, 20, 21, 22, 23];
        var target = new byte[12];
        // With no channel count given, a pixel is four bytes, so 20 to 23 repeat as a group.
        UniformSize.CopyPadded(source, 2, 1, target, 3, 1);
        Assert.Equal(new byte[] { 10, 11, 12, 13, 20, 21, 22, 23, 20, 21, 22, 23 }, target);
    }

    [Fact]
    public void A_target_smaller_than_the_picture_is_refused()
    {
        Assert.Throws<ArgumentException>(() => UniformSize.CopyPadded(new byte[16], 2, 2, new byte[12], 3, 1));
    }
}
