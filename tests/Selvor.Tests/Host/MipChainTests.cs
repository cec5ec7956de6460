/*
 * Pins down the bytes of each smaller texture level and the number of levels, with cases small
 * enough to work out by hand.
 */
using Selvor.Host;

namespace Selvor.Tests.Host;

public class MipChainTests
{
    /// <summary>
    /// Pairs are averaged as (a + b + 1) / 2. In the 2 by 2 case the rows give 0 and 1, and those
    /// give 1. In the column, 0 and 9 give 5, 100 and 101 give 101, and these two give 53.
    /// </summary>
    public static TheoryData<string, int, int, int, byte[], byte[]> Chains() => new()
    {
        // what it shows, width, height, bytes a texel, the top level, every level one after another
        { "rounded across, then down: not the plain average (1/4 would be 0)", 2, 2, 1, [0, 0, 0, 1], [0, 0, 0, 1, 1] },
        { "a lone edge texel of an odd width is left out", 3, 1, 1, [10, 20, 200], [10, 20, 200, 15] },
        { "one column: the texel stands in for its missing neighbour", 1, 4, 1, [0, 9, 100, 101], [0, 9, 100, 101, 5, 101, 53] },
        { "channels are worked apart", 2, 1, 2, [0, 255, 3, 0], [0, 255, 3, 0, 2, 128] },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void Each_level_halves_the_one_above(string what, int width, int height, int channels, byte[] top, byte[] expected)
    {
        Assert.True(expected.SequenceEqual(MipChain.Make(top, width, height, channels)), what);
    }

    /// <summary>
    /// The longer side decides: 2048 takes 11 halvings, which with the top level makes 12, and 5
    /// goes to 2 and then 1, which makes 3.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2048, 1024, 12)]
    [InlineData(3, 1, 2)]
    [InlineData(1, 5, 3)]
    public void A_texture_has_a_level_for_each_halving_down_to_one_texel(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
    }
}
