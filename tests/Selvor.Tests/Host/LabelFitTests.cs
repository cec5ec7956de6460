using Selvor.Host;

namespace Selvor.Tests.Host;

public class LabelFitTests
{
    [Theory]
    [InlineData(40f, 1f)]      // an ordinary label ahead of the runner is fully drawn
    [InlineData(86.4f, 1f)]    // right at the share where fading starts
    [InlineData(105.6f, 0.5f)] // half way to gone
    [InlineData(124.8f, 0f)]   // passing the camera: gone
    [InlineData(400f, 0f)]
    public void Labels_passing_the_camera_fade_out(float px, float expected)
    {
        Assert.Equal(expected, LabelFit.ForegroundFade(px, 960f), 3);
    }

    [Theory]
    [InlineData(500f, 1f)]   // ahead of the runner
    [InlineData(768f, 1f)]
    [InlineData(830.4f, 0.5f)]
    [InlineData(900f, 0f)]   // at the bottom edge: already passed
    public void Labels_sinking_to_the_bottom_edge_fade_out(float centreY, float expected)
    {
        Assert.Equal(expected, LabelFit.BottomFade(centreY, 960f), 3);
    }

    [Fact]
    public void A_held_label_pushes_the_one_under_it_down_but_not_its_neighbours()
    {
        // A wall's countdown over its cost, both just above the view; a label beside them; one lower down.
        float[] left = { 100f, 100f, 300f, 110f };
        float[] top = { 120f, 170f, 150f, 400f };
        float[] width = { 60f, 80f, 50f, 40f };
        float[] height = { 60f, 30f, 40f, 30f };
        var order = new int[4];
        LabelFit.HoldInside(left, top, width, height, order, 180f);
        Assert.Equal(new[] { 180f, 240f, 180f, 400f }, top);
    }

    [Theory]
    [InlineData(200f, 200f)]  // inside: untouched
    [InlineData(-30f, 0f)]    // cut by the left side: slid in
    [InlineData(500f, 460f)]  // cut by the right side: slid in
    [InlineData(-90f, -90f)]  // more than its width out: beside the view
    [InlineData(630f, 630f)]
    public void A_label_cut_by_a_side_is_slid_in_whole(float left, float expected)
    {
        Assert.Equal(expected, LabelFit.KeepSideInside(left, 80f, 0f, 540f));
    }

    [Theory]
    [InlineData(300f, 300f)]  // inside the view: untouched
    [InlineData(150f, 180f)]  // a little above: held at the margin
    [InlineData(-20f, 180f)]  // exactly five heights out still holds
    [InlineData(-30f, -30f)]  // further out belongs to something well above the view
    public void A_label_just_above_the_view_is_held_inside(float top, float expected)
    {
        Assert.Equal(expected, LabelFit.KeepTopInside(top, 40f, 180f));
    }
}
