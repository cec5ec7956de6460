namespace Selvor.Engine;

/// <summary>How an effect emits: a burst at play, a rate while playing, and what each particle does.</summary>
[PlainData]
public sealed class Emission
{
    public int Burst { get; set; } = 12;
    public float RatePerSecond { get; set; }
    /// <summary>Seconds the effect emits for after play (0: only the burst); it loops when <see cref="Loop"/>.</summary>
    public float Duration { get; set; }
    public bool Loop { get; set; }
    public float Lifetime { get; set; } = 0.8f;
    public float Speed { get; set; } = 3f;
    /// <summary>Cone around the node's up axis in degrees (180: every direction).</summary>
    public float Spread { get; set; } = 180f;
    public float Size { get; set; } = 0.15f;
    public float EndSize { get; set; } = 0.05f;
    public float Gravity { get; set; } = 6f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Cube;
    public int MaxParticles { get; set; } = 64;
}

public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Spin;
}

/// <summary>A particle effect: played and stopped by the game, simulated by the engine, drawn by the host.</summary>
public sealed class ParticleEffect : Component
{
    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private float playTime;
    private float emitDebt;
    private bool emitting;

    public Emission Emission { get; set; } = new();

    // Kept by the world: its place among the effects, and whether it is on the list of busy ones.
    internal long listOrder;
    internal bool listedBusy;

    public bool IsPlaying => emitting || count > 0;
    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Live => particles.AsSpan(0, count);

    public void Play()
    {
        EnsureCapacity();
        emitting = true;
        playTime = 0f;
        emitDebt = 0f;
        for (int i = 0; i < Emission.Burst; i++) Emit();
        if (Emission.Duration <= 0f && Emission.RatePerSecond <= 0f) emitting = false;
        if (Busy) node?.world?.ParticlesBusy(this);
    }

    /// <summary>
    /// Has <paramref name="atOnce"/> buffers of this effect's size ready in its world, for the effects
    /// of that size that play at the same time once the level is built: playing then makes no garbage.
    /// </summary>
    public void ReserveBuffers(int atOnce)
    {
        if (node?.world is { } w) ParticleBuffers.Of(w).Reserve(Emission.MaxParticles, atOnce);
    }

    /// <summary>
    /// Buffers for <paramref name="effects"/> playing at the same time: as many of each size as
    /// effects of that size (missing ones are skipped).
    /// </summary>
    public static void ReserveTogether(IReadOnlyList<ParticleEffect?> effects)
    {
        for (int i = 0; i < effects.Count; i++)
        {
            var effect = effects[i];
            if (!effect.Alive()) continue;
            int size = effect!.Emission.MaxParticles, same = 0;
            for (int j = 0; j < effects.Count; j++)
                if (effects[j].Alive() && effects[j]!.Emission.MaxParticles == size) same++;
            effect.ReserveBuffers(same);
        }
    }

    /// <summary>Stops emitting; live particles fade out.</summary>
    public void Stop() => emitting = false;

    /// <summary>Stops and clears every particle at once.</summary>
    public void Clear()
    {
        emitting = false;
        count = 0;
        ReturnBuffer();
    }

    private void EnsureCapacity()
    {
        if (particles.Length >= Emission.MaxParticles) return;
        ReturnBuffer();
        particles = ParticleBuffers.Of(World.Current).Rent(Emission.MaxParticles);
    }

    // An idle effect hands its buffer back: a level's hundred trees each play their leaves once,
    // and a few buffers passed round serve them all without making new ones as the trees fall.
    private void ReturnBuffer()
    {
        if (particles.Length == 0) return;
        if (World.CurrentOrNull is { } world) ParticleBuffers.Of(world).Return(particles);
        particles = Array.Empty<Particle>();
    }

    private void Emit()
    {
        if (count >= particles.Length) return;
        var e = Emission;
        var r = World.Current.Random;
        // A random direction inside the cone around the node's up axis.
        float spread = e.Spread * MathX.Deg2Rad;
        float cosMax = MathF.Cos(MathF.Min(spread, MathF.PI));
        float cz = 1f - r.Value * (1f - cosMax);
        float sz = MathF.Sqrt(MathF.Max(0f, 1f - cz * cz));
        float phi = r.Value * MathF.PI * 2f;
        var local = new Vector3(sz * MathF.Cos(phi), cz, sz * MathF.Sin(phi));
        var dir = Vector3.Transform(local, node.Rotation);
        particles[count++] = new Particle
        {
            Position = node.Position,
            Velocity = dir * e.Speed * (0.6f + 0.4f * r.Value),
            Age = 0f,
            Lifetime = e.Lifetime * (0.75f + 0.25f * r.Value),
            Spin = r.Range(-360f, 360f),
        };
    }

    /// <summary>Whether a frame has anything to do: emitting, or particles still in the air.</summary>
    internal bool Busy => emitting || count > 0;

    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var e = Emission;
        if (emitting)
        {
            playTime += dt;
            if (e.RatePerSecond > 0f)
            {
                emitDebt += e.RatePerSecond * dt;
                while (emitDebt >= 1f) { Emit(); emitDebt -= 1f; }
            }
            if (!e.Loop && playTime >= e.Duration) emitting = false;
        }
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity.Y -= e.Gravity * dt;
            p.Position += p.Velocity * dt;
        }
        if (!emitting && count == 0) ReturnBuffer();
    }

    internal override void EngineDisable() => Clear();

    internal override void EngineDestroy() => Clear();

    internal override void AfterCopy()
    {
        // The buffer stays with the original.
        particles = Array.Empty<Particle>();
        count = 0;
        emitting = false;
        listedBusy = false;
    }
}

/// <summary>Particle buffers not in use, by size, for the effects of one world to share.</summary>
internal sealed class ParticleBuffers
{
    // Enough for every effect of a busy moment; past it an idle buffer is left to the collector.
    private const int KeepPerSize = 64;

    private readonly Dictionary<int, Stack<Particle[]>> free = new();

    public static ParticleBuffers Of(World world) => world.Services.GetOrAdd<ParticleBuffers>();

    public Particle[] Rent(int size)
    {
        if (free.TryGetValue(size, out var stack) && stack.Count > 0) return stack.Pop();
        return new Particle[size];
    }

    public void Return(Particle[] buffer)
    {
        var stack = Free(buffer.Length);
        if (stack.Count < KeepPerSize) stack.Push(buffer);
    }

    /// <summary>Keeps at least <paramref name="count"/> idle buffers of <paramref name="size"/>, as many as are ever kept.</summary>
    public void Reserve(int size, int count)
    {
        var stack = Free(size);
        count = Math.Min(count, KeepPerSize);
        // Room for every buffer it may keep: buffers handed back mid-play never grow it.
        stack.EnsureCapacity(KeepPerSize);
        while (stack.Count < count) stack.Push(new Particle[size]);
    }

    private Stack<Particle[]> Free(int size)
    {
        if (!free.TryGetValue(size, out var stack)) free[size] = stack = new Stack<Particle[]>();
        return stack;
    }
}
