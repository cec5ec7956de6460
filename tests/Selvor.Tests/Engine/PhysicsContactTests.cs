/*
 * Checks which trigger contacts a physics step reports, to which nodes and in what order. Each
 * test builds its own TestWorld, spawns nodes made by hand or by the helpers, adds behaviours that
 * record the callbacks, and advances the world before comparing the records with what is expected.
 * The pattern is to change a node, step, and then read the log, because the expected lists are
 * written per step. A log cleared before a step shows that step alone, while an uncleared one
 * tells the whole run.
 */
namespace Selvor.Tests.Engine;

/// <summary>Records the contacts a node's behaviours are told about, one line per report.</summary>
internal sealed class ContactLog : Behaviour
{
    /// <summary>
    /// Entries keep the order of the callbacks, so comparing this list also checks the order of the
    /// reports. Tests clear it to isolate what follows.
    /// </summary>
    public readonly List<string> Lines = new();
    /// <summary>
    /// The name comes from the collider on the far side, so a log on the ball reads "enter Zone"
    /// and the zone's log reads "enter Ball".
    /// </summary>
    protected override void OnTriggerEnter(Collider other) => Lines.Add($"enter {other.Name}");
    protected override void OnTriggerStay(Collider other) => Lines.Add($"stay {other.Name}");
    protected override void OnTriggerExit(Collider other) => Lines.Add($"exit {other.Name}");
}

public class PhysicsContactTests
{
    // One frame of 0.02 s is exactly one fixed step.
    private static void Steps(TestWorld w, int n = 1)
    {
        // The count is thus the number of contact rounds: two steps inside a trigger give one
        // enter and one stay.
        for (int i = 0; i < n; i++) w.World.Step(0.02f);
    }

    /// <summary>
    /// The node comes back outside any world and without a Rigidbody, so a caller can still add a
    /// body or a parent before spawning it. Left as it is, it counts as a static volume.
    /// </summary>
    private static Node Box(string name, Vector3 at, Vector3 size, bool trigger)
    {
        var n = new Node(name) { LocalPosition = at };
        var b = n.AddComponent<BoxCollider>();
        b.Size = size;
        b.IsTrigger = trigger;
        return n;
    }

    /// <summary>
    /// IsTrigger is not set, so contacts of this ball depend on the other side being a trigger.
    /// Being kinematic, it stays where the test puts it instead of falling.
    /// </summary>
    private static Node KinematicBall(string name, Vector3 at)
    {
        var n = new Node(name) { LocalPosition = at };
        n.AddComponent<SphereCollider>().Radius = 0.5f;
        n.AddComponent<Rigidbody>().IsKinematic = true;
        return n;
    }

    [Fact]
    public void A_body_passing_through_a_trigger_enters_stays_and_leaves_step_by_step()
    {
        using var w = new TestWorld();
        // Registered B first: reports come in registration order, not name order.
        var b = w.Spawn(Box("B", new Vector3(0, 0, 0.6f), new Vector3(2, 2, 0.4f), trigger: true));
        var a = w.Spawn(Box("A", Vector3.Zero, new Vector3(2, 2, 2), trigger: true));
        var ball = w.Spawn(KinematicBall("Ball", new Vector3(-3, 0, 0)));
        var ballLog = ball.AddComponent<ContactLog>();
        // Unlike ballLog, this log is not cleared in the loop, so it ends up with the whole
        // passage: one enter, four stays and one exit.
        var aLog = a.AddComponent<ContactLog>();

        // The step of 0.5 is exact in binary, so x does not drift and the loop reaches 3 itself,
        // giving 13 entries.
        var perStep = new List<string>();
        // The overlap is |x| < 1.5 (strict): touching at 1.5 is not a contact.
        for (float x = -3f; x <= 3f; x += 0.5f)
        {
            ball.Position = new Vector3(x, 0, 0);
            ballLog.Lines.Clear();
            Steps(w);
            // The invariant culture keeps "-2.5" from becoming "-2,5" on machines with another
            // decimal sign.
            perStep.Add(FormattableString.Invariant($"{x}: {string.Join(", ", ballLog.Lines)}"));
        }

        Assert.Equal(new[]
        {
            "-3: ", "-2.5: ", "-2: ", "-1.5: ",
            "-1: enter B, enter A",
            "-0.5: stay B, stay A", "0: stay B, stay A", "0.5: stay B, stay A", "1: stay B, stay A",
            "1.5: exit B, exit A",
            "2: ", "2.5: ", "3: ",
        }, perStep);
        // The trigger's side hears the same story about the ball.
        Assert.Equal(new[] { "enter Ball", "stay Ball", "stay Ball", "stay Ball", "stay Ball", "exit Ball" }, aLog.Lines);
    }

    /// <summary>
    /// Contacts are counted per pair of objects, not per pair of volumes. Without that, the step at
    /// x = -0.5, where the ball is in both volumes, would report twice.
    /// </summary>
    [Fact]
    public void An_object_with_two_volumes_is_one_contact_one_enter_one_stay_a_step_one_leave()
    {
        using var w = new TestWorld();
        // A tree: a long trigger and a small solid trunk on the same node, both under the ball's path.
        var tree = new Node("Tree");
        var reach = tree.AddComponent<BoxCollider>();
        reach.Size = new Vector3(2, 2, 2);
        reach.IsTrigger = true;
        tree.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 2, 0.6f);
        w.Spawn(tree);
        var treeLog = tree.AddComponent<ContactLog>();
        // The ball is a unit box here, so its half width of 0.5 adds to the tree's: 1 + 0.5 = 1.5
        // for the trigger and 0.3 + 0.5 = 0.8 for the trunk. As a trigger itself it can also make
        // a contact with the solid trunk.
        var ball = Box("Ball", new Vector3(-3, 0, 0), Vector3.One, trigger: true);
        ball.AddComponent<Rigidbody>().IsKinematic = true;
        w.Spawn(ball);
        var ballLog = ball.AddComponent<ContactLog>();

        var perStep = new List<string>();
        // The trigger overlaps for |x| < 1.5, the trunk for |x| < 0.8.
        foreach (float x in new[] { -2f, -1f, -0.5f, 0f, 0.5f, 1f, 2f })
        {
            ball.Position = new Vector3(x, 0, 0);
            ballLog.Lines.Clear();
            Steps(w);
            perStep.Add(FormattableString.Invariant($"{x}: {string.Join(", ", ballLog.Lines)}"));
        }

        // At x = 1 the trunk has been left but the long trigger has not, so the line must be a
        // stay and not an exit.
        Assert.Equal(new[] { "-2: ", "-1: enter Tree", "-0.5: stay Tree", "0: stay Tree", "0.5: stay Tree", "1: stay Tree", "2: exit Tree" }, perStep);
        Assert.Equal(new[] { "enter Ball", "stay Ball", "stay Ball", "stay Ball", "stay Ball", "exit Ball" }, treeLog.Lines);
    }

    /// <summary>
    /// The volume being touched changes between two steps, yet the object stays the same, so no
    /// exit and second enter may appear.
    /// </summary>
    [Fact]
    public void Moving_from_one_volume_of_an_object_to_its_other_in_one_step_is_a_stay()
    {
        using var w = new TestWorld();
        var wall = new Node("Wall");
        foreach (float x in new[] { -2f, 2f })
        {
            // The parts cover x from -2.5 to -1.5 and from 1.5 to 2.5. The ball at -2 or 2 touches
            // just one of them, and at 6 it touches neither.
            var part = wall.AddComponent<BoxCollider>();
            part.Center = new Vector3(x, 0, 0);
            part.Size = Vector3.One;
            part.IsTrigger = true;
        }
        w.Spawn(wall);
        var ball = w.Spawn(KinematicBall("Ball", new Vector3(-2, 0, 0)));
        var ballLog = ball.AddComponent<ContactLog>();

        Steps(w);
        // The position is set directly, so no step sees the ball in the gap between the parts.
        ball.Position = new Vector3(2, 0, 0);
        Steps(w);
        ball.Position = new Vector3(6, 0, 0);
        Steps(w);

        Assert.Equal(new[] { "enter Wall", "stay Wall", "exit Wall" }, ballLog.Lines);
    }

    /// <summary>
    /// The ways in which one side of a contact can drop out. Each value has its own case in the
    /// switch below and one row in the table.
    /// </summary>
    public enum Ending { DisableBodyCollider, DeactivateBody, DestroyBody, DestroyRigidbody, DisableTrigger, DeactivateTrigger, DestroyTrigger }

    /// <summary>
    /// The two flags say which side is still there to be told. DestroyRigidbody leaves both nodes
    /// alive, so both hear the leave, although the volumes still overlap: without a body the pair
    /// no longer counts.
    /// </summary>
    [Theory]
    [InlineData(Ending.DisableBodyCollider, true, true)]
    [InlineData(Ending.DeactivateBody, false, true)]
    [InlineData(Ending.DestroyBody, false, true)]
    [InlineData(Ending.DestroyRigidbody, true, true)]
    [InlineData(Ending.DisableTrigger, true, true)]
    [InlineData(Ending.DeactivateTrigger, true, false)]
    [InlineData(Ending.DestroyTrigger, true, false)]
    public void A_contact_ends_with_one_leave_when_either_side_stops_taking_part(Ending ending, bool ballHears, bool zoneHears)
    {
        using var w = new TestWorld();
        var zone = w.Spawn(Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true));
        var ball = w.Spawn(KinematicBall("Ball", Vector3.Zero));
        var zoneLog = zone.AddComponent<ContactLog>();
        var ballLog = ball.AddComponent<ContactLog>();
        // Two steps bring the contact into its steady state, so the change below ends a known
        // contact and not a fresh one.
        Steps(w, 2);
        Assert.Equal(new[] { "enter Zone", "stay Zone" }, ballLog.Lines);
        // Cleared before the change, so a leave is caught whether it is reported at the change
        // itself or in a later step.
        zoneLog.Lines.Clear();
        ballLog.Lines.Clear();

        switch (ending)
        {
            case Ending.DisableBodyCollider: ball.GetComponent<SphereCollider>()!.Enabled = false; break;
            case Ending.DeactivateBody: ball.SetActive(false); break;
            case Ending.DestroyBody: Objects.Destroy(ball); break;
            case Ending.DestroyRigidbody: Objects.Destroy(ball.GetComponent<Rigidbody>()!); break;
            case Ending.DisableTrigger: zone.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Ending.DeactivateTrigger: zone.SetActive(false); break;
            case Ending.DestroyTrigger: Objects.Destroy(zone); break;
        }
        w.World.EndFrame(); // destructions take effect here
        // Three steps instead of one, so that a leave repeated in later steps would show up as an
        // extra line.
        Steps(w, 3);

        // A side that is gone or inactive hears nothing; a live side hears exactly one leave.
        Assert.Equal(ballHears ? new[] { "exit Zone" } : Array.Empty<string>(), ballLog.Lines);
        Assert.Equal(zoneHears ? new[] { "exit Ball" } : Array.Empty<string>(), zoneLog.Lines);
        // Silence in the logs is not enough: the physics world must also have dropped its record
        // of the pair, including the rows where one side hears nothing.
        Assert.Equal(0, w.World.Physics.ContactCount);
    }

    /// <summary>
    /// Samples the frame time from inside a contact callback, where it can differ from the value
    /// seen between frames.
    /// </summary>
    private sealed class ContactClock : Behaviour
    {
        /// <summary>
        /// A negative value means no contact yet. A real frame time is never below zero, so the
        /// wait in the test can use the sign as its signal.
        /// </summary>
        public float EnterDelta = -1f;
        protected override void OnTriggerEnter(Collider other) => EnterDelta = Time.DeltaTime;
    }

    [Fact]
    public void Contact_reports_read_the_fixed_step_as_frame_time()
    {
        using var w = new TestWorld();
        // Half speed makes the two times differ: the fixed step stays 0.02 s, while the frame's
        // own time is halved.
        w.World.TimeScale = 0.5f;
        var zone = w.Spawn(Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true));
        var clock = zone.AddComponent<ContactClock>();
        w.Spawn(KinematicBall("Ball", Vector3.Zero));
        w.StepUntil(() => clock.EnterDelta >= 0f, 1f);
        Assert.Equal(0.02f, clock.EnterDelta, 6);
        Assert.Equal(TestWorld.Dt * 0.5f, Time.DeltaTime, 6); // outside the step it is the frame's again
    }

    /// <summary>
    /// Two conditions must hold together: at least one volume is a trigger, and at least one side
    /// has a body. The first three rows each break one of them, the last two put the trigger on
    /// either side.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false)]  // trigger and solid, no body anywhere
    [InlineData(true, true, false, false)]   // two static triggers
    [InlineData(false, false, true, false)]  // a body, but no trigger
    [InlineData(true, false, true, true)]
    [InlineData(false, true, true, true)]    // the body's own volume is solid, the other a trigger
    public void A_contact_needs_a_trigger_and_a_rigid_body(bool firstTrigger, bool secondTrigger, bool body, bool reported)
    {
        using var w = new TestWorld();
        var first = w.Spawn(Box("First", Vector3.Zero, Vector3.One, firstTrigger));
        // The unit boxes are 0.3 apart and overlap by 0.7, so a missing report comes from the rule
        // and not from distance.
        var second = Box("Second", new Vector3(0.3f, 0, 0), Vector3.One, secondTrigger);
        if (body) second.AddComponent<Rigidbody>().IsKinematic = true;
        w.Spawn(second);
        var log = first.AddComponent<ContactLog>();
        Steps(w);
        Assert.Equal(reported ? new[] { "enter Second" } : Array.Empty<string>(), log.Lines);
    }

    /// <summary>
    /// Contacts of a child's volume go both to the child and to the body above it. The other side
    /// is told the name of the child that carries the volume, not that of the body.
    /// </summary>
    [Fact]
    public void A_body_on_an_ancestor_hears_its_childs_contacts_and_so_does_a_child_moved_under_it()
    {
        using var w = new TestWorld();
        var runner = new Node("Runner");
        // The runner has a body but no volume of its own, so what its log receives must come from
        // a child.
        runner.AddComponent<Rigidbody>().IsKinematic = true;
        var runnerLog = runner.AddComponent<ContactLog>();
        // The ground's top is at y = -1, exactly the height of the feet's centre, so the sphere
        // reaches into it.
        var feet = new Node("Feet") { LocalPosition = new Vector3(0, -1, 0) };
        feet.SetParent(runner, false);
        feet.AddComponent<SphereCollider>().IsTrigger = true;
        var feetLog = feet.AddComponent<ContactLog>();
        var muted = feet.AddComponent<ContactLog>();
        // A disabled behaviour on the same node must be passed over while its enabled twin is
        // told.
        muted.Enabled = false;
        w.Spawn(runner);
        var ground = w.Spawn(Box("Ground", new Vector3(0, -1.5f, 0), new Vector3(10, 1, 10), trigger: false));
        var groundLog = ground.AddComponent<ContactLog>();

        // A static trigger elsewhere; later it is carried by the runner.
        var bag = w.Spawn(Box("Bag", new Vector3(20, -1, 0), Vector3.One, trigger: true));
        Steps(w);

        Assert.Equal(new[] { "enter Ground" }, runnerLog.Lines);
        Assert.Equal(new[] { "enter Ground" }, feetLog.Lines);
        Assert.Equal(new[] { "enter Feet" }, groundLog.Lines);
        Assert.Empty(muted.Lines);

        // Two static volumes never touch; once parented under the runner the bag is the runner's.
        bag.SetParent(runner, false);
        bag.LocalPosition = new Vector3(0, -1, 0.5f);
        groundLog.Lines.Clear();
        Steps(w);
        // Enters are reported before stays within a step.
        Assert.Equal(new[] { "enter Bag", "stay Feet" }, groundLog.Lines);
    }

    // The zone sits under a holder; each way of moving it onto the sleeping rock must be seen.
    [Theory]
    [InlineData("own position")]
    [InlineData("holder moved")]
    [InlineData("moved to another holder")]
    [InlineData("grown")]
    public void Moving_a_static_trigger_onto_a_sleeping_body_is_still_reported(string how)
    {
        using var w = new TestWorld();
        w.Spawn(Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), trigger: false));
        var rock = new Node("Rock") { LocalPosition = new Vector3(0, 0.5f, 0) };
        rock.AddComponent<SphereCollider>();
        var body = rock.AddComponent<Rigidbody>();
        w.Spawn(rock);
        var holder = w.Spawn(new Node("Holder") { LocalPosition = new Vector3(5, 0, 0) });
        var other = w.Spawn(new Node("Other"));
        // Under the holder at x = 5 this local position puts the zone at 4.5 to 5.5, clear of the
        // rock at x = 0.
        var zone = Box("Zone", new Vector3(0, 0.5f, 0), Vector3.One, trigger: true);
        zone.SetParent(holder, keepWorldPose: false);
        var log = zone.AddComponent<ContactLog>();
        Steps(w, 60);
        // A precondition: with the rock still awake, its own movement could lead to the contact
        // and the cases below would prove nothing.
        Assert.True(body.IsSleeping);

        // The first three cases bring the zone to (0, 0.5, 0) by its own position, its parent's,
        // or a new parent at the origin with the local pose kept. The last leaves the centre at x
        // = 5 and widens it to 12, so it spans -1 to 11.
        switch (how)
        {
            case "own position": zone.Position = new Vector3(0, 0.5f, 0); break;
            case "holder moved": holder.Position = Vector3.Zero; break;
            case "moved to another holder": zone.SetParent(other, keepWorldPose: false); break;
            case "grown": zone.LocalScale = new Vector3(12, 1, 1); break;
        }
        Steps(w);
        Assert.Equal(new[] { "enter Rock" }, log.Lines);
    }

    [Fact]
    public void A_moving_body_meets_a_trigger_put_down_in_its_way()
    {
        // The ball never leaves the grid cells it started in, so only the new zone can tell it
        // that there is something there to touch.
        using var w = new TestWorld();
        var ball = new Node("Ball") { LocalPosition = new Vector3(0.3f, 1f, 1f) };
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = ball.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.AngularDrag = 0f;
        // At speed 1 a step moves the ball by 0.02, and without gravity its path stays level with
        // the zone.
        body.Velocity = new Vector3(1f, 0, 0);
        w.Spawn(ball);
        var log = ball.AddComponent<ContactLog>();
        // The ball is at x = 0.4 when the zone appears. It needs 43 more steps to pass 1.25, at
        // 1.26, and 118 to pass 2.75, at 2.76, so 150 steps cover both events.
        Steps(w, 5);
        w.Spawn(Box("Zone", new Vector3(2f, 1f, 1f), new Vector3(0.5f, 1f, 1f), trigger: true));

        var events = new List<string>();
        for (int i = 0; i < 150; i++)
        {
            log.Lines.Clear();
            Steps(w);
            // Stays are left out because dozens of them lie between the enter and the exit. The
            // position is read after the step, so it is the one at which the report was made.
            foreach (var line in log.Lines)
                if (!line.StartsWith("stay")) events.Add(FormattableString.Invariant($"{line} at {ball.Position.X:0.00}"));
        }
        // The volumes overlap while the ball's centre is strictly between 1.25 and 2.75.
        Assert.Equal(new[] { "enter Zone at 1.26", "exit Zone at 2.76" }, events);
    }
}
