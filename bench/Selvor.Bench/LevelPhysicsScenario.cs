/*
 * Builds the level once, then times single physics steps while the runner weaves along it. Frame
 * moves the runner's node and steps the world; Run calls it first through Measure.Repeat, then
 * through Measure.Phase, so both share the position z and the Counter, whose total ends up in the
 * label.
 */
namespace Selvor.Bench;

/// <summary>
/// The physics step of a level: 3,000 static volumes along a track (ground pieces, walls, trees,
/// pickups) and a runner whose kinematic body carries a trigger through them.
/// </summary>
public sealed class LevelPhysicsScenario : IScenario
{
    public string Name => "level-physics";
    public int Order => 40;

    /// <summary>
    /// Adds one per enter, stay or exit callback, so Reports measures callback traffic, not
    /// distinct volumes touched.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Reports;
        protected override void OnTriggerEnter(Collider other) => Reports++;
        protected override void OnTriggerStay(Collider other) => Reports++;
        protected override void OnTriggerExit(Collider other) => Reports++;
    }

    public IEnumerable<PhaseResult> Run()
    {
        var world = new World(new WorldOptions { Seed = 5 });
        var level = Objects.NewNode("Level");
        // Pieces sit 0.17 apart, the last at 2999 * 0.17 = 509.83, so the level outlasts the
        // runner's 500-unit lap.
        for (int i = 0; i < 3000; i++)
        {
            var piece = new Node($"Piece{i}");
            piece.SetParent(level, false);
            float along = i * 0.17f;
            switch (i % 4)
            {
                case 0: // ground piece
                    piece.LocalPosition = new Vector3(0, -0.5f, along);
                    piece.AddComponent<BoxCollider>().Size = new Vector3(8, 1, 2);
                    break;
                case 1: // wall
                    // The group number i / 4 picks the side: piece 1 goes left, piece 5 right.
                    // Walls on one side are 1.36 apart and 2 deep, so they overlap.
                    piece.LocalPosition = new Vector3((i / 4 % 2 == 0 ? -4f : 4f), 1.5f, along);
                    piece.Layer = 7;
                    piece.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 3, 2);
                    break;
                case 2: // tree
                    piece.LocalPosition = new Vector3(Rand.Range(-3f, 3f), 1f, along);
                    piece.AddComponent<CapsuleCollider>().IsTrigger = true;
                    break;
                default: // pickup
                    piece.LocalPosition = new Vector3(Rand.Range(-3f, 3f), 0.5f, along);
                    var s = piece.AddComponent<SphereCollider>();
                    s.IsTrigger = true;
                    s.Radius = 0.3f;
                    break;
            }
        }
        var runner = new Node("Runner");
        runner.AddComponent<Rigidbody>().IsKinematic = true;
        var counter = runner.AddComponent<Counter>();
        var feet = new Node("Feet") { LocalPosition = new Vector3(0, 1, 0) };
        feet.SetParent(runner, false);
        // The trigger sits on the child while Counter sits beside the Rigidbody, so the count
        // depends on reports reaching the body's node.
        var cap = feet.AddComponent<CapsuleCollider>();
        cap.IsTrigger = true;
        Objects.Spawn(runner);

        float z = 0f;
        void Frame()
        {
            // At 0.2 a frame a lap takes about 2,500 frames, then the runner jumps back to the
            // start.
            z = (z + 0.2f) % 500f;
            runner.Position = new Vector3(MathF.Sin(z * 0.1f) * 2.5f, 0, z);
            world.Step(0.02f);
        }
        Measure.Repeat(2600, Frame); // one whole lap first, so every cell has been visited
        counter.Reports = 0;
        var r = Measure.Phase("3000 statics + runner", "step", 1000, Frame);
        // Reports is read after the phase has run; the divisor must match its 1000 iterations.
        yield return (r with { Label = FormattableString.Invariant($"3000 statics + runner ({counter.Reports / 1000.0:0.0} reports/step)") })
            .Within("none of its own: the physics' share of a level frame (median under 0.1 ms)");
    }
}
