using Selvor.Host;

namespace Selvor.Tests.Host;

public class LabelFitTests
{
    [Theory]
    [InlineData(40f, 1f)]      // an ordinary label ahead of the runner is fully drawn
    [InlineData(86.4f, 1f)]    // right at the share where fading starts
    [InlineData(115.2f, 0.5f)] // half way to gone
    [InlineData(144f, 0f)]     // passing the camera: gone
    [InlineData(400f, 0f)]
    public void Labels_passing_the_camera_fade_out(float px, float expected)
    {
        Assert.Equal(expected, LabelFit.ForegroundFade(px, 960f), 3);
    }

    [Theory]
    [InlineData(300f, 300f)]  // inside the view: untouched
    [InlineData(150f, 180f)]  // a little above: held at the margin
    [InlineData(60f, 180f)]   // exactly three heights out still holds
    [InlineData(50f, 50f)]    // further out belongs to something well above the view
    public void A_label_just_above_the_view_is_held_inside(float top, float expected)
    {
        Assert.Equal(expected, LabelFit.KeepTopInside(top, 40f, 180f));
    }
}
