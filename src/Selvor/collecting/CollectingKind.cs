/// <summary>What a collected item is. Wood from a big tree only changes the runner's cutting cue.</summary>
public enum CollectingKind
{
    Jewel = 0,
    Wood = 1,
    BigTree = 2,
}
