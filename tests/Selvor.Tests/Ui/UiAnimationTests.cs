namespace Selvor.Tests.Ui;

/// <summary>The screen's small animations: a banner that pops in and out, a counter that shakes.</summary>
public class UiAnimationTests
{
    private static (TestWorld W, Animator Anim, Node Look) Make(string controller)
    {
        var w = new TestWorld();
        var node = new Node("Animated");
        var look = new Node("Look");
        look.SetParent(node, false);
        var anim = UiAnimations.Attach(node, controller);
        w.Spawn(node);
        w.Step(3);
        return (w, anim, look);
    }

    /// <summary>The look's size each frame for <paramref name="frames"/> frames; 0 while it is off.</summary>
    private static List<float> Sizes(TestWorld w, Node look, int frames)
    {
        var sizes = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            w.Step();
            sizes.Add(look.ActiveSelf ? look.LocalScale.X : 0f);
        }
        return sizes;
    }

    [Fact]
    public void A_banner_is_off_until_shown_pops_past_full_size_settles_and_goes_off_again()
    {
        var (w, anim, look) = Make(UiAnimations.Banner);
        using var _ = w;
        Assert.False(look.ActiveSelf);
        anim.SetTrigger("Show");
        var sizes = Sizes(w, look, 100); // the banner lasts 1.4 s
        Assert.InRange(sizes[0], 0.3f, 0.9f);            // pops in from small
        Assert.InRange(sizes.Max(), 1.1f, 1.12f);          // past full size
        Assert.True(sizes.IndexOf(sizes.Max()) < 15);
        Assert.Equal(1f, sizes[30]);                       // then rests at full size
        Assert.InRange(sizes[78], 0.05f, 0.95f);           // shrinks away at the end
        Assert.Equal(0f, sizes[^1]);
        Assert.False(look.ActiveSelf);
        Assert.Equal("Hidden", anim.CurrentState.Name);
    }

    [Fact]
    public void A_shake_bounces_the_counter_up_and_back_to_its_size()
    {
        var (w, anim, look) = Make(UiAnimations.Shake);
        using var _ = w;
        Assert.True(look.ActiveSelf);
        Assert.Equal(1f, look.LocalScale.X);
        anim.SetTrigger("Shake");
        var sizes = Sizes(w, look, 20); // a shake lasts 0.12 s
        Assert.InRange(sizes.Max(), 1.1f, 1.15f);
        Assert.Equal(1f, sizes[^1]);
        Assert.True(look.ActiveSelf);
    }
}
