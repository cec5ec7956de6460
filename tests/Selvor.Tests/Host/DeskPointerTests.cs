using Selvor.Host;
using Selvor.Host.Input;
using Selvor.Tests.Runner;

namespace Selvor.Tests.Host;

public class DeskPointerTests
{
    private static DeskInput Keys(bool left = false, bool right = false) =>
        new(false, false, new Vector2(100f, 100f), left, right);

    /// <summary>A head whose pointer is the desk's, fed one frame's mouse and keys at a time.</summary>
    private sealed class DeskHead(DeskPointer desk) : IHead
    {
        public DeskInput Next;
        public InputActions Actions;
        public bool CloseRequested => false;
        public bool Failed => false;

        public InputActions Poll(World world, long frame, float dt, bool botPlays)
        {
            desk.Apply(world, Next, dt);
            return Actions;
        }

        public void Draw(World world, bool lastFrame) { }
        public void PlaySound(World world) { }
        public void Pace(World world) { }
    }

    private static void Frame(TestWorld w, DeskPointer desk, DeskInput input, InputActions actions = InputActions.None)
    {
        var head = new DeskHead(desk) { Next = input, Actions = actions };
        new FrameDriver(w.World, head).Step(TestWorld.Dt);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_held_steering_key_steers_exactly_as_a_drag_that_way(bool right)
    {
        float dragged;
        using (var rig = RunnerRig.Create(new StageShape(8), new StageShape(4)))
        {
            rig.Start();
            rig.Drag(right ? 1f : -1f, 9);
            dragged = rig.Player.tempSteer;
        }
        using var keyRig = RunnerRig.Create(new StageShape(8), new StageShape(4));
        keyRig.Start();
        var desk = new DeskPointer();
        Frame(keyRig.W, desk, Keys());
        // The press frame, then nine frames of movement, as in the drag.
        for (int i = 0; i < 10; i++) Frame(keyRig.W, desk, Keys(left: !right, right: right));
        Assert.NotEqual(0.5f, dragged);
        Assert.Equal(dragged, keyRig.Player.tempSteer, 5);
        // A right key moves the finger right, which lowers the steer value, as a right drag does.
        Assert.Equal(right, keyRig.Player.tempSteer < 0.5f);
    }

    private sealed class Clicks
    {
        public int Main, Other;
    }

    /// <summary>A canvas with a default button in the middle of the screen and another one over the lower part.</summary>
    private static Clicks Buttons(TestWorld w)
    {
        var clicks = new Clicks();
        var root = new Node("Canvas");
        root.AddComponent<Canvas>();
        var main = MakeButton(root, new Vector2(0.5f, 0.5f));
        main.OnClick = () => clicks.Main++;
        main.KeyDefault = true;
        MakeButton(root, new Vector2(0.5f, 0.2f)).OnClick = () => clicks.Other++;
        Objects.Spawn(root);
        return clicks;
    }

    private static UiButton MakeButton(Node parent, Vector2 anchor)
    {
        var n = new Node("Button");
        n.SetParent(parent, false);
        var r = n.AddComponent<UiRect>();
        r.AnchorMin = anchor;
        r.AnchorMax = anchor;
        r.Size = new Vector2(400f, 300f);
        return n.AddComponent<UiButton>();
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_a_tap()
    {
        using var w = new TestWorld();
        var clicks = Buttons(w);
        var desk = new DeskPointer();
        var middle = new Vector2(270f, 480f);
        Frame(w, desk, new DeskInput(false, true, middle, false, false));
        Assert.True(w.World.Input.Down);
        Frame(w, desk, new DeskInput(false, false, middle, false, false));
        Assert.Equal(1, clicks.Main);
    }

    [Fact]
    public void Confirm_taps_the_default_control_and_steering_keys_press_nothing()
    {
        using var w = new TestWorld();
        var clicks = Buttons(w);
        var desk = new DeskPointer();
        // A steering finger that starts and ends over a button does not click it.
        var overOther = new DeskInput(false, false, new Vector2(270f, 192f), false, false);
        Frame(w, desk, overOther);
        Frame(w, desk, overOther with { SteerRight = true });
        Frame(w, desk, overOther);
        Frame(w, desk, Keys(), InputActions.Confirm);
        Assert.True(w.World.Input.Down);
        // The next frame releases the tap where it landed, whatever the mouse says.
        Frame(w, desk, overOther with { PointerHeld = true, PointerPressed = true });
        Assert.Equal(1, clicks.Main);
        Assert.Equal(0, clicks.Other);
    }

    [Fact]
    public void Without_a_default_control_a_confirm_is_still_a_press_for_the_game()
    {
        using var w = new TestWorld();
        var desk = new DeskPointer();
        Frame(w, desk, Keys(), InputActions.Confirm);
        Assert.True(w.World.Input.Down);
        Frame(w, desk, Keys());
        Assert.True(w.World.Input.Up);
    }
}
