namespace Selvor.Bench;

/// <summary>2,000 capsule bodies (dropped stack items) falling onto a ground box: one fixed step per frame.</summary>
public sealed class CapsulesScenario : IScenario
{
    public string Name => "capsules";
    public int Order => 20;
    private const int Count = 2000;
    private const float Step = 0.02f; // one frame of this length runs exactly one fixed step
    private const string StepBudget = "every step under 1 ms, as 2,000 dropped logs";

    private static (World world, List<Rigidbody> bodies) Build()
    {
        var world = new World(new WorldOptions { Seed = 7 });
        var ground = new Node("Ground") { LocalPosition = new Vector3(0, -0.5f, 0) };
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        Objects.Spawn(ground);
        // A few trigger zones on the ground, as a level has: pieces land in them and report contacts.
        for (int i = 0; i < 8; i++)
        {
            var zone = new Node($"Zone{i}") { LocalPosition = new Vector3(-21 + i * 6, 0.5f, 0) };
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(3, 1, 40);
            box.IsTrigger = true;
            Objects.Spawn(zone);
        }
        var bodies = new List<Rigidbody>(Count);
        for (int i = 0; i < Count; i++)
        {
            // Dropped from 5 m and higher: the first step of the landing is about 50 steps in.
            var n = new Node($"Wood{i}")
            {
                LocalPosition = new Vector3(Rand.Range(-25f, 25f), Rand.Range(5f, 9f), Rand.Range(-25f, 25f)),
                LocalRotation = MathX.Euler(Rand.Range(0f, 360f), Rand.Range(0f, 360f), Rand.Range(0f, 360f)),
                LocalScale = new Vector3(0.3f),
            };
            n.AddComponent<CapsuleCollider>();
            var b = n.AddComponent<Rigidbody>();
            Objects.Spawn(n);
            b.AddForce(n.Forward * -50f);
            b.AddForce(Vector3.UnitY * 50f);
            bodies.Add(b);
        }
        return (world, bodies);
    }

    public IEnumerable<PhaseResult> Run()
    {
        // Warm-up runs in throwaway worlds, through a whole fall and landing, with pauses so the
        // runtime has finished optimising the landing code (a single run left it half compiled
        // and the landing steps measured the compiler).
        Measure.WarmUp(() =>
        {
            var (warm, _) = Build();
            Measure.Repeat(300, () => warm.Step(Step));
        });
        var (world, bodies) = Build();
        Measure.CollectBuildGarbage();
        world.Step(Step); // registration and first binning
        yield return Measure.Phase("falling", "step", 40, () => world.Step(Step)).Within(StepBudget, r => r.CpuMaxMs < 1);
        yield return Measure.Phase("landing", "step", 200, () => world.Step(Step)).Within(StepBudget, r => r.CpuMaxMs < 1);
        int guard = 0;
        while (bodies.Any(b => !b.IsSleeping) && guard++ < 2000) world.Step(Step);
        int asleep = bodies.Count(b => b.IsSleeping);
        var rest = Measure.Phase("at rest", "step", 200, () => world.Step(Step));
        yield return (rest with { Label = $"at rest ({asleep}/{Count} asleep after {240 + guard} steps)" }).Within(StepBudget, r => r.CpuMaxMs < 1);
    }
}
