namespace Selvor.Content;

/// <summary>
/// The game's animation controllers: <c>content/animators/&lt;name&gt;.json</c>, embedded in the game's
/// assembly. Start-up code hands <see cref="Library"/> to the worlds it makes; the engine parses each once.
/// The prefab builders take theirs from the library straight away: a level's templates are built (and
/// checked) with no world running.
/// </summary>
public static class GameAnimators
{
    /// <summary>The game's controllers, shared by every world made with them.</summary>
    public static readonly AnimatorLibrary Library = new(FromContent);

    /// <summary>The game's named controller.</summary>
    public static AnimatorController Load(string name) => Library.Load(name);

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
