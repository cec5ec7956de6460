/// <summary>
/// One playable level: its name and a way to build it afresh, detached (building the one level
/// played is far cheaper than building every level).
/// </summary>
public sealed class LevelRecipe
{
    private readonly Func<GameLevel> build;

    private LevelRecipe(string name, Func<GameLevel> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    public static LevelRecipe FromBuilder(string name, Func<GameLevel> build) => new(name, build);

    /// <summary>A new detached level, built afresh.</summary>
    internal GameLevel Build() => build();
}
