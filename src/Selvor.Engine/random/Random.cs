namespace Selvor.Engine;

/// <summary>The one shared random source. Integers in [a, b), floats in [a, b] with both ends included.</summary>
public sealed class RandomSource
{
    private System.Random rng;

    public RandomSource(int? seed) { rng = seed.HasValue ? new System.Random(seed.Value) : new System.Random(); }

    public void Reseed(int seed) => rng = new System.Random(seed);

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : rng.Next(minInclusive, maxExclusive);

    /// <summary>A float between the two bounds, both included; the bounds may come in either order.</summary>
    public float Range(float a, float b) => a + (b - a) * Value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => rng.Next(0, (1 << 24) + 1) / (float)(1 << 24);
}

public static class Rand
{
    public static int Range(int minInclusive, int maxExclusive) => World.Current.Random.Range(minInclusive, maxExclusive);
    public static float Range(float a, float b) => World.Current.Random.Range(a, b);
    public static float Value => World.Current.Random.Value;
}
