/*
 * Checks rigid bodies against solid volumes and against their own settings: falling, resting,
 * sleeping, waking, forces, locks and collisions. Ground and Body build the usual pieces, Steps
 * advances the world in slices of 0.02 seconds, and the tests then compare positions and
 * velocities with hand-worked values. Several tests change a solid or a setting midway; the steps
 * before the change matter, since they let the body adopt the earlier state first.
 */
namespace Selvor.Tests.Engine;

public class PhysicsBodyTests
{
    /// <summary>
    /// One call to Step with 0.02 makes one physics step, which the force and gravity checks below
    /// rely on.
    /// </summary>
    private static void Steps(TestWorld w, int n = 1)
    {
        for (int i = 0; i < n; i++) w.World.Step(0.02f);
    }

    private static Node Ground(TestWorld w, float top = 0f)
    {
        // The box is 1 thick and centred half a unit down, so its upper face lies at top.
        var g = new Node("Ground") { LocalPosition = new Vector3(0, top - 0.5f, 0) };
        g.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        return w.Spawn(g);
    }

    /// <summary>
    /// The body has no collider; a test that wants contact adds one to the returned body's node
    /// before stepping.
    /// </summary>
    private static Rigidbody Body(TestWorld w, Vector3 at, bool gravity = true)
    {
        var n = new Node("Body") { LocalPosition = at };
        var b = n.AddComponent<Rigidbody>();
        b.UseGravity = gravity;
        w.Spawn(n);
        return b;
    }

    [Fact]
    public void Falling_capsules_land_on_the_ground_come_to_rest_and_sleep()
    {
        using var w = new TestWorld(seed: 3);
        Ground(w);
        var pieces = new List<(CapsuleCollider cap, Rigidbody body)>();
        for (int i = 0; i < 60; i++)
        {
            var n = new Node($"Piece{i}")
            {
                LocalPosition = new Vector3(Rand.Range(-5f, 5f), Rand.Range(1f, 8f), Rand.Range(-5f, 5f)),
                LocalRotation = MathX.Euler(Rand.Range(0f, 360f), Rand.Range(0f, 360f), Rand.Range(0f, 360f)),
                LocalScale = new Vector3(0.3f),
            };
            var cap = n.AddComponent<CapsuleCollider>();
            var body = n.AddComponent<Rigidbody>();
            body.Velocity = new Vector3(Rand.Range(-2f, 2f), Rand.Range(0f, 3f), Rand.Range(-2f, 2f));
            w.Spawn(n);
            pieces.Add((cap, body));
        }

        Steps(w, 250);

        foreach (var (cap, body) in pieces)
        {
            var n = cap.Node;
            // r is the scaled radius of the caps and half the distance from the middle to a cap's
            // centre. With Radius 0.5 and Height 2, for example, both are 0.15.
            float r = cap.Radius * 0.3f, half = cap.Height * 0.3f / 2f - r;
            // Only the vertical share of the axis reaches down: none when the capsule lies flat,
            // all of half when it stands, so no orientation is presumed.
            float axisY = MathF.Abs(n.Up.Y) * half;
            float lowest = n.Position.Y - axisY - r;
            Assert.True(body.IsSleeping, $"{n.Name} still moving at {body.Velocity}");
            // Resting contact may sink 0.03 into the ground or hover 0.01 above it.
            Assert.InRange(lowest, -0.03f, 0.01f);
            Assert.Equal(Vector3.Zero, body.Velocity);
        }

        // A push wakes a sleeper and it slides, then friction stops it again.
        var (firstCap, first) = pieces[0];
        var before = firstCap.Node.Position;
        first.AddForce(new Vector3(200, 0, 0));
        // Adding the force wakes the body at once, before any step has run.
        Assert.False(first.IsSleeping);
        Steps(w, 10);
        Assert.True(firstCap.Node.Position.X > before.X + 0.01f);
        Steps(w, 200);
        Assert.True(first.IsSleeping);
    }

    [Fact]
    public void Taking_the_ground_away_wakes_what_rests_on_it()
    {
        using var w = new TestWorld();
        var ground = Ground(w);
        var n = new Node("Ball") { LocalPosition = new Vector3(0, 0.5f, 0) };
        n.AddComponent<SphereCollider>();
        var body = n.AddComponent<Rigidbody>();
        w.Spawn(n);
        Steps(w, 50);
        Assert.True(body.IsSleeping);
        Assert.InRange(n.Position.Y, 0.49f, 0.501f);

        ground.SetActive(false);
        Steps(w, 10);
        Assert.False(body.IsSleeping);
        // Ten steps of fall come to 9.81 × 0.0004 × 55, about 0.216, which puts the ball near
        // 0.28. Waking one step late would leave it near 0.32 and fail.
        Assert.True(n.Position.Y < 0.3f);
    }

    [Theory]
    [InlineData(1.2f, false)] // a slow push comes to rest on the face
    [InlineData(40f, true)]   // a hard throw (two units a step) neither tunnels nor sticks: it bounces a little
    public void A_body_thrown_at_a_wall_stops_at_its_face(float speed, bool bounces)
    {
        using var w = new TestWorld();
        var wall = new Node("Wall") { LocalPosition = new Vector3(0, 0, 5), LocalRotation = MathX.Yaw(30f) };
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 10, 1);
        w.Spawn(wall);
        var body = Body(w, Vector3.Zero, gravity: false);
        body.Node.AddComponent<SphereCollider>().Radius = 0.5f;
        body.Velocity = new Vector3(0, 0, speed);
        w.StepUntil(() => Vector3.Dot(body.Velocity, Vector3.UnitZ) <= 0f, 10f);
        // Half the wall's thickness plus the ball's radius from the wall's middle plane.
        var normal = -wall.Forward;
        // Measured along the face's normal, so drift along the wall, which is turned by 30
        // degrees, does not count.
        float gap = Vector3.Dot(body.Node.Position - wall.Position, normal);
        Assert.InRange(gap, 0.99f, 1.01f);
        Assert.Equal(bounces, Vector3.Dot(body.Velocity, normal) > 0.5f);
    }

    [Fact]
    public void Kinematic_bodies_do_not_fall_and_ignore_forces()
    {
        using var w = new TestWorld();
        var body = Body(w, new Vector3(1, 2, 3));
        body.IsKinematic = true;
        body.AddForce(new Vector3(0, 500, 0));
        Steps(w, 30);
        Assert.Equal(new Vector3(1, 2, 3), body.Node.Position);
        body.IsKinematic = false;
        Steps(w, 1);
        // The force given while kinematic is gone; only gravity acts.
        Assert.Equal(-9.81f * 0.02f, body.Velocity.Y, 4);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N on 2 kg for one step of 0.02 s
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² for one step
    [InlineData(ForceMode.Impulse, 5f)]          // 10 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void A_force_acts_once_however_long_the_body_keeps_moving(ForceMode mode, float speed)
    {
        using var w = new TestWorld();
        var body = Body(w, Vector3.Zero, gravity: false);
        body.Mass = 2f;
        body.AddForce(new Vector3(10, 0, 0), mode);
        Steps(w, 1);
        Assert.Equal(speed, body.Velocity.X, 4);
        Steps(w, 9);
        // A force kept beyond its first step would show here: the Force case would reach 1.0
        // instead of 0.1.
        Assert.Equal(speed, body.Velocity.X, 4);
        // The velocity already counts in the step that sets it, so ten steps of 0.02 give speed ×
        // 0.2, which is 2 units for VelocityChange.
        Assert.Equal(speed * 0.2f, body.Node.Position.X, 3);
    }

    [Fact]
    public void Locked_axes_keep_their_position_and_rotation()
    {
        using var w = new TestWorld();
        var body = Body(w, new Vector3(1, 5, 0));
        body.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        body.Velocity = new Vector3(3, 0, 3);
        body.AngularVelocity = new Vector3(2, 1, 2);
        Steps(w, 25);
        var n = body.Node;
        // Unlocked, a speed of 3 would carry the body 1.5 units in these 25 steps; a locked axis
        // must show no drift at all, hence the exact comparison.
        Assert.Equal(1f, n.Position.X);
        Assert.Equal(0f, n.Position.Z);
        Assert.True(n.Position.Y < 4.5f, "the free axis still falls");
        // Only the free rotation axis turns: up stays up while the heading changes.
        Assert.Equal(1f, n.Up.Y, 4);
        Assert.NotEqual(0f, MathX.Heading(n.Rotation));

        body.Constraints = RigidbodyConstraints.None;
        body.Velocity = new Vector3(3, 0, 0);
        Steps(w, 5);
        Assert.True(n.Position.X > 1.2f);
    }

    [Fact]
    public void A_solid_put_down_in_front_of_a_moving_body_stops_it()
    {
        // Ball and wall stay within one grid cell, so only the new wall tells the ball that its
        // neighbourhood changed.
        using var w = new TestWorld();
        var body = Body(w, new Vector3(0.6f, 1f, 1f), gravity: false);
        body.Node.AddComponent<SphereCollider>();
        body.Velocity = new Vector3(1f, 0, 0);
        Steps(w, 3);
        var wall = new Node("Wall") { LocalPosition = new Vector3(2f, 1f, 1f) };
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 1f, 1f);
        w.Spawn(wall);
        Steps(w, 100);
        // The wall's near face is at 2 - 0.1 = 1.9 and the ball's radius is 0.5, so its centre
        // stops at 1.4. Unhindered it would reach 2.66.
        Assert.InRange(body.Node.Position.X, 1.39f, 1.41f);
    }

    [Theory]
    [InlineData("a wall too big for the grid put down", true)]
    [InlineData("a wall too big for the grid moved into its way", true)]
    [InlineData("the wall in its way taken away", false)]
    public void A_moving_body_sees_the_solids_of_its_own_cells_change(string change, bool stops)
    {
        // As above, the ball stays within the grid cells it started in: what it found there is
        // only looked up again when something comes or goes in them.
        using var w = new TestWorld();
        var body = Body(w, new Vector3(0.6f, 1f, 1f), gravity: false);
        body.Node.AddComponent<SphereCollider>();
        body.Velocity = new Vector3(1f, 0, 0);
        // The words in change steer the set-up through Contains, so rewording a case can alter
        // what it tests: "big" sets the size, "moved" starts the wall at z = 200, and "put down"
        // delays its spawning; without "moved" or "put down" the wall is destroyed midway.
        var wall = new Node("Wall") { LocalPosition = new Vector3(2f, 1f, change.Contains("moved") ? 200f : 1f) };
        // 40 × 40 spans more grid cells than the grid files; 1 × 1 is an ordinary volume.
        float side = change.Contains("big") ? 40f : 1f;
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.2f, side, side);
        if (!change.Contains("put down")) w.Spawn(wall);
        Steps(w, 3);
        if (change.Contains("put down")) w.Spawn(wall);
        else if (change.Contains("moved")) wall.Position = new Vector3(2f, 1f, 1f);
        else Objects.Destroy(wall);
        Steps(w, 100);
        if (stops) Assert.InRange(body.Node.Position.X, 1.39f, 1.41f);
        else Assert.True(body.Node.Position.X > 2.5f, $"the ball stopped at {body.Node.Position.X}");
    }

    [Fact]
    public void Bodies_fall_the_same_whatever_lies_far_away()
    {
        // Builds and steps a whole world, then returns the final positions. The seed is the same
        // for both runs and the far ground draws no random numbers, so the pieces start out alike.
        Vector3[] Run(bool farGround)
        {
            using var w = new TestWorld(seed: 5);
            Ground(w);
            if (farGround)
            {
                var far = new Node("FarGround") { LocalPosition = new Vector3(400, 0, 0) };
                far.AddComponent<BoxCollider>().Size = new Vector3(100, 10, 100);
                w.Spawn(far);
            }
            var tile = new Node("Tile") { LocalPosition = new Vector3(0, 0.1f, 0), LocalRotation = MathX.Euler(6f, 30f, -4f) };
            tile.AddComponent<BoxCollider>().Size = new Vector3(3, 0.4f, 3);
            w.Spawn(tile);
            var nodes = new List<Node>();
            for (int i = 0; i < 30; i++)
            {
                var n = new Node($"Piece{i}")
                {
                    LocalPosition = new Vector3(Rand.Range(-8f, 8f), Rand.Range(0.5f, 3f), Rand.Range(-8f, 8f)),
                    LocalRotation = MathX.Euler(Rand.Range(0f, 360f), Rand.Range(0f, 360f), Rand.Range(0f, 360f)),
                    LocalScale = new Vector3(0.16f, 0.6f, 0.16f),
                };
                n.AddComponent<CapsuleCollider>();
                n.AddComponent<Rigidbody>();
                nodes.Add(w.Spawn(n));
            }
            Steps(w, 120);
            return nodes.Select(n => n.Position).ToArray();
        }

        // The positions are compared without tolerance, so even a change in the order of contacts
        // that altered the rounding would show.
        Assert.Equal(Run(farGround: false), Run(farGround: true));
    }

    [Fact]
    public void A_body_moves_its_node_in_world_space_under_a_scaled_parent()
    {
        using var w = new TestWorld();
        var parent = w.Spawn(new Node("Holder") { LocalPosition = new Vector3(10, 0, 0), LocalScale = new Vector3(2f) });
        var child = new Node("Piece") { LocalPosition = new Vector3(1, 1, 0) };
        child.SetParent(parent, false);
        var body = child.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(0, 0, 5);
        Steps(w, 10);
        // The child starts at x = 10 + 2 × 1 = 12 and y = 2 × 1 = 2. Ten steps at 5 cover 1 world
        // unit along z; taken as a local move, the parent's scale would have made it 2.
        Assert.Equal(new Vector3(12, 2, 1), child.Position, new Vector3Tolerance(1e-4f));
    }
}

internal sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and nearness is not transitive, so
    /// nothing finer than a constant would do.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
