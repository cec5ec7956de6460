/// <summary>The jewels in a chest, as the chest builder made them.</summary>
public sealed class CountainerRefs
{
    public required Jewel[] Jewels;
}

/// <summary>A chest of jewels: only lists the jewels it holds.</summary>
public sealed class Countainer : Behaviour
{
    internal Jewel[] jewels = Array.Empty<Jewel>();

    internal void Bind(CountainerRefs r) => jewels = r.Jewels;

    public Jewel[] Jewels => jewels;
}
