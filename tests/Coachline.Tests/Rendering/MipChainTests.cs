using Coachline.Desktop.Render;
using Xunit;

namespace Coachline.Tests.Rendering;

public class MipChainTests
{
    [Theory]
    [InlineData(64, 64, 7)]
    [InlineData(64, 16, 7)]
    [InlineData(1, 1, 1)]
    [InlineData(5, 3, 3)]
    public void Levels_run_down_to_one_texel(int w, int h, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(w, h));
        // Every level fits: building the chain into exactly Bytes never runs past its end.
        var chain = new byte[MipChain.Bytes(w, h)];
        MipChain.Build(new byte[w * h * 4], w, h, chain);
    }

    [Fact]
    public void Each_texel_is_the_rounded_mean_of_the_four_above_it()
    {
        // 4x2, one channel varying: left block 10,20 / 30,41, right block all 200.
        byte[] px = new byte[4 * 2 * 4];
        void Set(int x, int y, byte v) { px[(y * 4 + x) * 4] = v; px[(y * 4 + x) * 4 + 3] = 255; }
        Set(0, 0, 10); Set(1, 0, 20); Set(0, 1, 30); Set(1, 1, 41);
        Set(2, 0, 200); Set(3, 0, 200); Set(2, 1, 200); Set(3, 1, 200);
        var chain = new byte[MipChain.Bytes(4, 2)];
        MipChain.Build(px, 4, 2, chain);
        int level1 = 4 * 2 * 4, level2 = level1 + 2 * 1 * 4;
        Assert.Equal(25, chain[level1]);          // (10 + 20 + 30 + 41) / 4 = 25.25
        Assert.Equal(200, chain[level1 + 4]);
        Assert.Equal(255, chain[level1 + 3]);     // alpha averaged too
        Assert.Equal(113, chain[level2]);         // (25 + 200) / 2 = 112.5, rounded up
        Assert.Equal(chain.Length, level2 + 4);
    }
}
