using Quobbin.Platform;
using Xunit;

namespace Quobbin.Tests.Platform;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(128, 128, 8, 4 * (16384 + 4096 + 1024 + 256 + 64 + 16 + 4 + 1))]
    [InlineData(180, 256, 9, 4 * ((180 * 256) + (90 * 128) + (45 * 64) + (22 * 32) + (11 * 16) + (5 * 8) + (2 * 4) + (1 * 2) + 1))]
    [InlineData(5, 1, 3, 4 * (5 + 2 + 1))]
    public void Holds_every_level_down_to_one_pixel(int width, int height, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        Assert.Equal(bytes, MipChain.Bytes(width, height));

        // Filling touches exactly the chain: no level runs past its end.
        MipChain.Fill(new byte[bytes], width, height);
    }

    [Fact]
    public void Each_level_is_the_mean_of_the_one_above()
    {
        // 4 x 2: a white and a black 2 x 2 block, with a translucent red pixel in the white one.
        byte[] top =
        [
            255, 255, 255, 255, 255, 0, 0, 128, 0, 0, 0, 255, 0, 0, 0, 255,
            255, 255, 255, 255, 255, 255, 255, 255, 0, 0, 0, 255, 0, 0, 0, 255,
        ];
        var chain = new byte[MipChain.Bytes(4, 2)];
        top.CopyTo(chain, 0);

        MipChain.Fill(chain, 4, 2);

        Assert.Equal(top, chain[..32]);
        Assert.Equal(new byte[] { 255, 191, 191, 223, 0, 0, 0, 255 }, chain[32..40]);
        Assert.Equal(new byte[] { 128, 96, 96, 239 }, chain[40..44]);
    }

    [Fact]
    public void An_odd_edge_drops_its_last_column_as_the_size_rule_does()
    {
        // 3 x 1 to 1 x 1 in one step: the two first pixels make the mean, the third is dropped as the library's size rule drops it.
        byte[] chain = [10, 20, 30, 40, 30, 40, 50, 60, 200, 200, 200, 200, 0, 0, 0, 0];

        MipChain.Fill(chain, 3, 1);

        Assert.Equal(new byte[] { 20, 30, 40, 50 }, chain[12..16]);
    }

    [Fact]
    public void Grey_and_alpha_pictures_keep_two_bytes_a_pixel_on_every_level()
    {
        // A font atlas: white everywhere, the coverage in alpha.
        byte[] top = [255, 0, 255, 255, 255, 100, 255, 50];
        var chain = new byte[MipChain.Bytes(2, 2, channels: 2)];
        Assert.Equal(10, chain.Length);
        top.CopyTo(chain, 0);

        MipChain.Fill(chain, 2, 2, channels: 2);

        Assert.Equal(new byte[] { 255, 101 }, chain[8..10]);
    }
}
