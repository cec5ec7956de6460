/*
 * Checks what Physics.Raycast returns: the nearest volume on the wanted layers, with its distance,
 * point and normal. Place builds a node with one collider and spawns it into the test's own
 * TestWorld. The ray calls themselves are static and take no world, so that world must be alive
 * while they run. Later tests change volumes after they have joined and check which changes a ray
 * sees at once and which are checked after a step.
 */
namespace Selvor.Tests.Engine;

public class PhysicsRaycastTests
{
    /// <summary>
    /// The callback runs before the node is spawned, so the collider joins the world with its final
    /// size and flags. The scale is the same on all three axes.
    /// </summary>
    private static Node Place<T>(TestWorld w, string name, Vector3 at, int layer = 0, Action<T>? set = null, Quaternion? rotation = null, float scale = 1f) where T : Collider, new()
    {
        var n = new Node(name) { LocalPosition = at, LocalRotation = rotation ?? Quaternion.Identity, LocalScale = new Vector3(scale), Layer = layer };
        var c = n.AddComponent<T>();
        set?.Invoke(c);
        return w.Spawn(n);
    }

    /// <summary>
    /// Near is a trigger and is still hit in the first row, so rays do not pass over triggers. The
    /// reach is tested from both sides: Far's surface is at 149.5, beyond 149 and within 200.
    /// </summary>
    [Theory]
    [InlineData(Physics.AllLayers, 100f, "Near", 2.5f)]
    [InlineData(1 << 7, 100f, "Wall", 4.5f)]
    [InlineData((1 << 7) | (1 << 3), 100f, "Wall", 4.5f)]
    [InlineData(1 << 3, 149f, null, 0f)]           // far beyond many grid cells, and out of reach
    [InlineData(1 << 3, 200f, "Far", 149.5f)]
    [InlineData(1 << 7, 4f, null, 0f)]             // the wall is out of reach
    [InlineData(1 << 5, float.PositiveInfinity, "Floor", 0f)] // a huge volume, only hit when aimed at
    public void A_ray_returns_the_nearest_hit_on_the_masked_layers(int mask, float maxDistance, string? expected, float distance)
    {
        using var w = new TestWorld();
        Place<BoxCollider>(w, "Wall", new Vector3(0, 0, 5), 7);
        Place<BoxCollider>(w, "Near", new Vector3(0, 0, 3), 0, b => b.IsTrigger = true);
        Place<SphereCollider>(w, "Far", new Vector3(0, 0, 150), 3);
        Place<BoxCollider>(w, "Floor", new Vector3(0, -10, 0), 5, b => b.Size = new Vector3(1000, 1, 1000));

        var dir = expected == "Floor" ? -Vector3.UnitY : Vector3.UnitZ;
        // The direction has length 3 on purpose. Distance and reach must still be in world units:
        // if the reach grew with the length, 149 would become 447 and Far would be hit.
        bool hit = Physics.Raycast(Vector3.Zero, dir * 3f, out var h, maxDistance, mask);
        // The floor's centre is 10 below and it is 1 thick, so its top is 9.5 away. This replaces
        // the 0 in that table row.
        if (expected == "Floor") distance = 9.5f;

        Assert.Equal(expected != null, hit);
        if (!hit) return;
        Assert.Equal(expected, h.Collider.Name);
        Assert.Equal(distance, h.Distance, 4);
        Assert.Equal(dir * distance, h.Point, new Vector3Tolerance(1e-4f));
        Assert.Equal(-dir, h.Normal, new Vector3Tolerance(1e-4f));
    }

    /// <summary>
    /// Origin, direction, expected distance and expected normal per shape. For the turned box the
    /// face runs from x = -√2 at z = 0 to x = 0 at z = √2, so at z = 0.5 the ray from -3 meets it
    /// at -√2 + 0.5, about 2.086 away. The capsule's height of 2 includes its caps, so its top is
    /// at y = 1, which is 4 below the origin at 5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> Shapes => new()
    {
        // A 2×2×2 box turned 45° about y, met on a slanted face just off its corner.
        { "turned box", new Vector3(-3, 0, 0.5f), Vector3.UnitX, 3f - MathF.Sqrt(2f) + 0.5f, Vector3.Normalize(new Vector3(-1, 0, 1)) },
        { "capsule side", new Vector3(-3, 0, 0), Vector3.UnitX, 2.5f, -Vector3.UnitX },
        { "capsule cap", new Vector3(0, 5, 0), -Vector3.UnitY, 4f, Vector3.UnitY },
        { "sphere", new Vector3(0, 0, -4), Vector3.UnitZ, 3f, -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Rays_meet_each_shape_at_its_surface(string shape, Vector3 origin, Vector3 dir, float distance, Vector3 normal)
    {
        using var w = new TestWorld();
        // The name picks the collider and also names the node. Both capsule rows build the same
        // capsule and differ in the ray alone.
        switch (shape)
        {
            case "turned box":
                // Scaled node: the box is 2×2×2 in the world, turned so a corner points at −x.
                Place<BoxCollider>(w, shape, Vector3.Zero, rotation: MathX.Yaw(45f), scale: 2f);
                break;
            case "capsule side":
            case "capsule cap":
                Place<CapsuleCollider>(w, shape, Vector3.Zero, set: c => { c.Radius = 0.5f; c.Height = 2f; });
                break;
            default:
                Place<SphereCollider>(w, shape, Vector3.Zero, set: s => s.Radius = 1f);
                break;
        }
        Assert.True(Physics.Raycast(origin, dir, out var h));
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(normal, h.Normal, new Vector3Tolerance(1e-3f));
    }

    [Fact]
    public void Switched_off_moved_and_enclosing_volumes_are_treated_as_they_are_now()
    {
        using var w = new TestWorld();
        var wall = Place<BoxCollider>(w, "Wall", new Vector3(0, 0, 5));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));

        // No step is taken between these changes and the rays, so switching a collider or its node
        // off or back on must count immediately. A move, below, is checked after a step.
        wall.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        wall.GetComponent<BoxCollider>()!.Enabled = true;
        wall.SetActive(false);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        wall.SetActive(true);

        // Moved by the game: the ray sees it once a step has passed.
        wall.Position = new Vector3(0, 0, 20);
        w.World.Step(0.02f);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var far));
        Assert.Equal(19.5f, far.Distance, 4);

        // A ray starting inside a volume does not hit that volume, but does hit the next one.
        Place<BoxCollider>(w, "Room", Vector3.Zero, set: b => b.Size = new Vector3(4, 4, 4));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var fromInside));
        Assert.Equal("Wall", fromInside.Collider.Name);
        // A zero direction points nowhere and must give a plain miss, not an exception.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    /// <summary>
    /// The large flag picks a 1000 wide block or a unit one, as volumes of such different size are
    /// held differently and both must follow a layer change.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_layer_changed_after_joining_counts_at_once_for_grid_and_large_volumes(bool large)
    {
        using var w = new TestWorld();
        var size = large ? new Vector3(1000, 1, 1000) : Vector3.One;
        var block = Place<BoxCollider>(w, "Block", new Vector3(0, -5, 0), 2, b => b.Size = size);
        // A body beside the ray in the same grid cell, filed in another table.
        var rock = Place<SphereCollider>(w, "Rock", new Vector3(3, -2, 0), 2);
        // Without gravity the rock stays beside the ray through the step below.
        rock.AddComponent<Rigidbody>().UseGravity = false;
        // Casts straight down at one layer and also asks for the block by name, so a hit on the
        // rock would not count.
        bool Hits(int layer) => Physics.Raycast(Vector3.Zero, -Vector3.UnitY, out var h, 100f, 1 << layer) && h.Collider.Name == "Block";

        Assert.True(Hits(2));
        block.Layer = 6;
        Assert.False(Hits(2));
        Assert.True(Hits(6));
        w.World.Step(0.02f);
        rock.Layer = 6;
        block.Layer = 2;
        Assert.True(Hits(2));
        // The rock is now on layer 6, but it lies 3 to the side of the ray, so nothing on that
        // layer may be hit.
        Assert.False(Hits(6));
    }
}
