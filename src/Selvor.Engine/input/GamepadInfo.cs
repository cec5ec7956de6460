namespace Selvor.Engine;

/// <summary>
/// Which gamepad the host sees, for screens that show it: its name while one is connected. The
/// host writes it each frame; a change comes with <see cref="InputActions.PadChanged"/>.
/// </summary>
public sealed class GamepadInfo
{
    /// <summary>The connected pad's name, or null when there is none.</summary>
    public string? Name { get; private set; }

    public bool Connected => Name != null;

    public void Set(string? name) => Name = name;
}
