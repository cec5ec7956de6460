namespace Selvor.Content;

/// <summary>The gameplay scene "Game Selvor".</summary>
public static class GameplaySceneBuilder
{
    public static void Build(string? levelsDir)
    {
        // Filled in as the pieces land.
    }
}
