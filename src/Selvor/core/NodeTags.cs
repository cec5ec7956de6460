/// <summary>
/// Every node tag the game sets or reads, by name: the contact tags the runner's trigger volume tells
/// things apart by, and the tag the engine finds the main camera by. Builders tag with these and
/// contact code compares with them; a test holds the table and the built scenes together.
/// </summary>
public static class NodeTags
{
    // The runner, and the camera the engine treats as the main one.
    public const string Player = "Player";
    public const string MainCamera = "MainCamera";

    // What the runner meets on the track.
    public const string Tree = "Tree";
    public const string BigTree = "BigTree";
    public const string Iron = "Iron";
    public const string Hole = "Hole";
    public const string HoleEnd = "HoleEnd";
    public const string Ledge = "Ledge";
    public const string Water = "Water";
    public const string Mud = "Mud";
    public const string Obstacle = "Obstacle";
    public const string Machine = "Machine";

    public static readonly string[] All =
    {
        Player, MainCamera, Tree, BigTree, Iron, Hole, HoleEnd, Ledge, Water, Mud, Obstacle, Machine,
    };
}
