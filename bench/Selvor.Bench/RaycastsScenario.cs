/*
 * Sets up a walled track, steps the world once, then times a probe of short rays that moves along
 * it. Probe advances the shared z and x and adds to hits; Run repeats it unmeasured, clears hits,
 * measures it and turns the count into the label's hit rate.
 */
namespace Selvor.Bench;

/// <summary>The runner's wall probe: 9 ray casts per frame against 500 box colliders along a track.</summary>
public sealed class RaycastsScenario : IScenario
{
    public string Name => "raycasts";
    public int Order => 30;

    public IEnumerable<PhaseResult> Run()
    {
        var world = new World(new WorldOptions { Seed = 3 });
        var ground = new Node("Ground") { LocalPosition = new Vector3(0, -0.5f, 250) };
        ground.AddComponent<BoxCollider>().Size = new Vector3(12, 1, 520);
        Objects.Spawn(ground);
        // 400 wall segments on layer 7 on both sides of a 6-wide track, and 99 props off layer 7.
        for (int i = 0; i < 200; i++)
        {
            foreach (float side in new[] { -3.5f, 3.5f })
            {
                // Segments are 2.5 long at 2.5 spacing, so each side has no gaps along z. The
                // jitter puts inner faces between 2.95 and 3.55 from the centre line.
                var wall = new Node("Wall") { LocalPosition = new Vector3(side + Rand.Range(-0.3f, 0.3f), 1.5f, i * 2.5f), Layer = 7 };
                wall.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 3f, 2.5f);
                Objects.Spawn(wall);
            }
        }
        for (int i = 0; i < 99; i++)
        {
            var prop = new Node("Prop") { LocalPosition = new Vector3(Rand.Range(-2.5f, 2.5f), 0.5f, Rand.Range(0f, 500f)) };
            prop.AddComponent<BoxCollider>();
            Objects.Spawn(prop);
        }
        world.Step(0.02f);

        float z = 0f, x = 0f;
        int hits = 0;
        // Only layer 7 passes, so the ground and props are in the scene but cannot add to hits.
        const int mask = 1 << 7;
        void Probe()
        {
            // As the runner's probe: two heights, two depths, left and right, and one ahead.
            z = (z + 0.17f) % 490f;
            // The weave decides the hit rate: at x = 0 a ray of length 1 falls short of both
            // sides, while at 2.6 it reaches 3.6, past the farthest inner face.
            x = MathF.Sin(z * 0.05f) * 2.6f;
            var p0 = new Vector3(x, 1f, z);
            var p0u = p0 + Vector3.UnitY;
            var p1 = p0 + Vector3.UnitZ * 0.5f;
            var p1u = p1 + Vector3.UnitY;
            if (Physics.Raycast(p0, -Vector3.UnitX, out _, 1f, mask)) hits++;
            if (Physics.Raycast(p0u, -Vector3.UnitX, out _, 1f, mask)) hits++;
            if (Physics.Raycast(p1, -Vector3.UnitX, out _, 1f, mask)) hits++;
            if (Physics.Raycast(p1u, -Vector3.UnitX, out _, 1f, mask)) hits++;
            // Since x stays within 2.6 and walls begin at 2.95, this cast runs between them and
            // measures a miss.
            if (Physics.Raycast(p0, Vector3.UnitZ, out _, 1f, mask)) hits++;
            if (Physics.Raycast(p0, Vector3.UnitX, out _, 1f, mask)) hits++;
            if (Physics.Raycast(p0u, Vector3.UnitX, out _, 1f, mask)) hits++;
            if (Physics.Raycast(p1, Vector3.UnitX, out _, 1f, mask)) hits++;
            if (Physics.Raycast(p1u, Vector3.UnitX, out _, 1f, mask)) hits++;
        }

        Measure.Repeat(2000, Probe);
        hits = 0;
        var r = Measure.Phase("9 casts", "frame", 3000, Probe);
        // The divisor is casts per probe times measured iterations, so it must follow both: 5,400
        // hits of 27,000 would print 20%.
        yield return (r with { Label = FormattableString.Invariant($"9 casts ({hits * 100.0 / (9 * 3000):0}% hit)") })
            .Within("none of its own: the runner's casts are part of a level frame (median under 0.1 ms)");
    }
}
