using Palimpsest.Platform.Rendering;

namespace Palimpsest.Platform.Tests.Rendering;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(1, 2, 2)]
    [InlineData(3, 5, 3)]
    [InlineData(640, 480, 10)]
    [InlineData(4096, 2048, 13)]
    public void The_chain_runs_down_to_one_pixel_halving_the_longer_side(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        Assert.Equal((1, 1), MipChain.LevelSize(width, height, levels - 1));
        var built = MipChain.Build(width, height, new byte[width * height * 4]);
        Assert.Equal(levels - 1, built.Length);
        for (var l = 1; l < levels; l++)
        {
            var (w, h) = MipChain.LevelSize(width, height, l);
            Assert.Equal(w * h * 4, built[l - 1].Length);
        }
    }

    [Fact]
    public void A_level_pixel_is_the_rounded_mean_of_the_four_above_it_channel_by_channel()
    {
        // 2 × 2: red 0, 1, 2, 2 (mean 1.25 → 1), green 255 × 3 and 0 (191.25 → 191), blue 1, 1, 2, 2 (1.5 → 2), alpha all 255
        byte[] pixels = [0, 255, 1, 255, 1, 255, 1, 255, 2, 255, 2, 255, 2, 0, 2, 255];

        var levels = MipChain.Build(2, 2, pixels);

        Assert.Equal([1, 191, 2, 255], levels[0]);
    }

    [Fact]
    public void An_odd_side_repeats_its_last_row_or_column_and_each_level_is_made_from_the_one_above()
    {
        // 3 × 1: the 1 × 1 level of a 3-wide picture averages columns 0 and 1, each row standing in for the missing one below
        byte[] wide = [10, 0, 0, 0, 30, 0, 0, 0, 250, 0, 0, 0];
        Assert.Equal([20, 0, 0, 0], MipChain.Build(3, 1, wide)[0]);

        // 4 × 4 with v = 10 x + 40 y, rows and columns both telling: level 1 averages each 2 × 2 block, level 2 those four
        var grid = new byte[4 * 4 * 4];
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++) grid[(y * 4 + x) * 4] = (byte)(10 * x + 40 * y);
        var levels = MipChain.Build(4, 4, grid);
        Assert.Equal([25, 45, 105, 125], Enumerable.Range(0, 4).Select(i => (int)levels[0][i * 4]));
        Assert.Equal(75, levels[1][0]);
    }

    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(2, 2, 15)]
    public void Pixels_that_do_not_match_the_size_are_refused(int width, int height, int bytes) =>
        Assert.ThrowsAny<ArgumentException>(() => MipChain.Build(width, height, new byte[bytes]));
}
