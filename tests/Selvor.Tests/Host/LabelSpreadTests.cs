using Selvor.Host;

namespace Selvor.Tests.Host;

public class LabelSpreadTests
{
    private const float Top = 180f;

    private static (ScreenBox at, bool shown) SpreadOne(ScreenBox obstacle, ScreenBox block)
    {
        var blocks = new[] { block };
        var shown = new bool[1];
        LabelSpread.Spread(blocks, shown, new List<ScreenBox> { obstacle }, 0f, Top, 540f, 960f);
        return (blocks[0], shown[0]);
    }

    [Theory]
    // Nothing in the way: it stays.
    [InlineData(0f, 100f, 540f, 50f, 200f, 300f, 40f, 30f, 200f, 300f)]
    // Across a keep-clear strip: out the shorter way, below it.
    [InlineData(0f, 200f, 540f, 50f, 200f, 215f, 40f, 30f, 200f, 252f)]
    // Above would be shorter but rises into the counters' band: below instead.
    [InlineData(100f, 205f, 100f, 40f, 120f, 200f, 40f, 40f, 120f, 247f)]
    // Beside a narrow one: sideways.
    [InlineData(100f, 300f, 30f, 200f, 125f, 380f, 40f, 30f, 132f, 380f)]
    // Deep inside a tall one: no free spot near enough, not drawn.
    [InlineData(0f, 100f, 540f, 300f, 200f, 200f, 40f, 20f, float.NaN, float.NaN)]
    public void A_block_in_the_way_of_something_moves_the_shortest_way_clear_or_is_not_drawn(
        float ol, float ot, float ow, float oh, float bl, float bt, float bw, float bh, float expectedLeft, float expectedTop)
    {
        var obstacle = new ScreenBox(ol, ot, ow, oh);
        var (at, shown) = SpreadOne(obstacle, new ScreenBox(bl, bt, bw, bh));
        Assert.Equal(!float.IsNaN(expectedLeft), shown);
        if (!shown) return;
        Assert.Equal(expectedLeft, at.Left, 3);
        Assert.Equal(expectedTop, at.Top, 3);
        Assert.False(at.Overlaps(obstacle));
    }

    [Fact]
    public void The_first_block_keeps_its_place_and_later_ones_give_way_to_it_and_to_each_other()
    {
        var blocks = new[]
        {
            new ScreenBox(100f, 300f, 80f, 40f),
            new ScreenBox(110f, 320f, 60f, 30f), // overlaps the first: slides down under it
            new ScreenBox(110f, 340f, 60f, 30f), // overlaps where the second went: under that in turn
        };
        var shown = new bool[3];
        var taken = new List<ScreenBox>();
        LabelSpread.Spread(blocks, shown, taken, 0f, Top, 540f, 960f);
        Assert.Equal(new[] { true, true, true }, shown);
        Assert.Equal(new[] { 300f, 342f, 374f }, blocks.Select(b => b.Top));
    }
}
