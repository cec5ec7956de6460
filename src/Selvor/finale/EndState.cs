/// <summary>Phases of the finale.</summary>
public enum EndState
{
    GoCenter = 0,
    CreateBridge = 1,
    EpicJump = 2,
    Slice = 3,
    Result = 4,
}
