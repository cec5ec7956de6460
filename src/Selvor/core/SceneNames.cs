/// <summary>The names the game's scenes are registered and loaded by.</summary>
public static class SceneNames
{
    public const string Boot = "Boot";
    public const string Gameplay = "Game Selvor";
    public const string Prototype = "Prototype";

    public static readonly string[] All = { Boot, Gameplay, Prototype };
}
