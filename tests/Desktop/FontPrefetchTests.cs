using BistroBloom.Desktop;
using Xunit;

namespace BistroBloom.Tests.Desktop;

/// <summary>The font atlases made ahead on worker threads: their smaller levels, made on the CPU as the GPU would.</summary>
public sealed class FontPrefetchTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(1024, 512, 11)]
    [InlineData(2048, 1024, 12)]
    [InlineData(512, 2048, 12)]
    [InlineData(3, 1, 2)]
    public void Levels_go_down_to_one_texel_along_the_longer_side(int width, int height, int levels) =>
        Assert.Equal(levels, FontPrefetch.MipmapCount(width, height));

    [Fact]
    public void Each_texel_of_a_smaller_level_is_the_rounded_mean_of_the_four_below_it_per_channel()
    {
        // 4x2 texels of (grey, alpha).
        byte[] level0 =
        {
            0, 255,   10, 255,   200, 0,   201, 0,
            20, 255,  30, 254,   202, 0,   203, 1,
        };
        var level1 = new byte[2 * 1 * 2];
        FontPrefetch.Downsample(level0, 4, 2, level1, 2, 1);
        Assert.Equal(new byte[] { 15, 255, 202, 0 }, level1);

        // A side one texel long stays so: the pairs along the other side are averaged.
        var level2 = new byte[2];
        FontPrefetch.Downsample(level1, 2, 1, level2, 1, 1);
        Assert.Equal(new byte[] { 109, 128 }, level2);
    }
}
