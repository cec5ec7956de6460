namespace Selvor.Content;

/// <summary>
/// The game's animation controllers: <c>content/animators/&lt;name&gt;.json</c>, embedded in the game's
/// assembly. The engine parses and caches them; the game says where they live.
/// </summary>
public static class GameAnimators
{
    static GameAnimators() => AnimatorController.SetSource(FromContent);

    public static AnimatorController Load(string name) => AnimatorController.Load(name);

    private static (string Json, string SourceName)? FromContent(string name)
    {
        var resource = $"animators/{name}.json";
        using var stream = typeof(GameAnimators).Assembly.GetManifestResourceStream(resource);
        if (stream == null)
            throw new AnimatorControllerException(resource, "file", $"no animation controller named '{name}' in the game's content");
        using var reader = new StreamReader(stream);
        return (reader.ReadToEnd(), resource);
    }
}
