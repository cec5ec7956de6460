/// <summary>A level's stages in run order and its wood targets, as the level builder made them.</summary>
public sealed class GameLevelRefs
{
    public required List<Stage> Stages;
    public required LevelSetup LevelSetup;
}

/// <summary>A built level: its stages placed end to end and its wood targets. The last stage is the end stage.</summary>
public sealed class GameLevel : Behaviour
{
    private List<Stage> stages = new();
    private LevelSetup levelSetup = new();

    public List<Stage> Stages => stages;
    public LevelSetup LevelSetup => levelSetup;

    /// <summary>Takes the level's stages and wood targets (the level builder's designer values).</summary>
    internal void Bind(GameLevelRefs r)
    {
        stages = r.Stages;
        levelSetup = r.LevelSetup;
    }
}
