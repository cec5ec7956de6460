/// <summary>A chest of jewels: only lists the jewels it holds.</summary>
public sealed class Countainer : Behaviour
{
    internal Jewel[] jewels = Array.Empty<Jewel>();

    public Jewel[] Jewels => jewels;
}
