/*
 * Measures what the engine spends per world step on many small behaviours. Run spawns the nodes,
 * steps them untimed until start-up and both waits of each sequence are behind them, then times
 * 600 further steps in the same world.
 */
namespace Selvor.Bench;

/// <summary>2,000 nodes with behaviours that each do a little work per frame and run a timed sequence.</summary>
public sealed class EngineFrameScenario : IScenario
{
    public string Name => "engine-frame";
    public int Order => 10;

    private sealed class Ticker : Behaviour
    {
        private float phase;
        private Vector3 home;
        public int Beats;

        protected override void Start()
        {
            home = Node.Position;
            // Columns 0 to 49 start at phases 0 to 4.9 radians, so they bob out of step.
            phase = home.X * 0.1f;
            StartSequence(Beat());
        }

        protected override void Update()
        {
            phase += Time.DeltaTime;
            // Offset from the fixed home, so errors don't pile up; home is a world position
            // written back as a local one, which agrees only without a transformed parent.
            Node.LocalPosition = home + new Vector3(0f, MathF.Sin(phase) * 0.1f, 0f);
        }

        private IEnumerator Beat()
        {
            while (true)
            {
                yield return null;
                Beats++;
                yield return Wait.Seconds(1f);
            }
        }
    }

    public IEnumerable<PhaseResult> Run()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        for (int i = 0; i < 2000; i++)
        {
            // A grid of 50 by 40: i = 123 lands at x 23, z 2.
            var n = new Node($"Ticker{i}") { LocalPosition = new Vector3(i % 50, 0, i / 50) };
            n.AddComponent<Ticker>();
            Objects.Spawn(n);
        }
        // Past the first second, so every sequence has been through both waits.
        Measure.Repeat(180, () => world.Step(1f / 60f));
        yield return Measure.Phase("2000 behaviours + sequences", "frame", 600, () => world.Step(1f / 60f))
            .Within("none of its own: the engine's share of a level frame (median under 0.1 ms)");
    }
}
