/// <summary>A wall machine the runner climbs by paying wood.</summary>
public sealed class MachineSystem : Behaviour
{
    /// <summary>Raised when a climb ends, to cheer the player on.</summary>
    public static readonly Notification ShowEncourage = new();
}
