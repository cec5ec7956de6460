/// <summary>A jewel placed in the level; remembers whether it has been picked up.</summary>
public sealed class Jewel : Behaviour
{
    internal bool collected;

    public bool Collected => collected;

    public void SetCollected() => collected = true;
}
