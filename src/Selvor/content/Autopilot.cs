namespace Selvor.Content;

/// <summary>
/// Plays like a player: taps start, then steers by dragging. The host calls <see cref="Drive"/>
/// before every frame; it writes the pointer of the coming frame.
/// </summary>
public sealed class Autopilot
{
    private readonly World world;

    public Autopilot(World world) { this.world = world; }

    public void Drive()
    {
    }
}
