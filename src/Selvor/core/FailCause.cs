/// <summary>
/// What ended a failed run: noted where the game decides the runner is lost, kept on the
/// <see cref="RunRecord"/> when the level is failed, for the failure screen and the playtest.
/// </summary>
public enum FailCause
{
    /// <summary>Not failed, or failed by a way nothing noted.</summary>
    None = 0,
    /// <summary>Ran into the water beside or between the track pieces.</summary>
    Water = 1,
    /// <summary>Over a hole with no wood left for planks: jumped once and fell in.</summary>
    Hole = 2,
    /// <summary>Hit a moving obstacle.</summary>
    Obstacle = 3,
    /// <summary>Mud took wood when there was none left.</summary>
    Mud = 4,
    /// <summary>Climbed a wall machine the gauge could not pay for and fell back at its top.</summary>
    MachineFallBack = 5,
}
