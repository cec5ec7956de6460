/// <summary>The wood targets of a level, stored in its template and handed to the controller.</summary>
[PlainData]
public sealed class LevelSetup
{
    private int normalWoods = 20;
    private int rangeWoods = 5;

    public LevelSetup() { }

    internal LevelSetup(int normalWoods, int rangeWoods)
    {
        this.normalWoods = normalWoods;
        this.rangeWoods = rangeWoods;
    }

    public int NormalWoods => normalWoods;
    public int RangeWoods => rangeWoods;
    public int Minimum => normalWoods + rangeWoods;
    public int Indicator => normalWoods + 2 * rangeWoods;
    public int Maximum => normalWoods + 3 * rangeWoods;
}

/// <summary>A level template: its stages placed end to end and its wood targets. The last stage is the end stage.</summary>
public sealed class GameLevel : Behaviour
{
    private List<Stage> stages = new();
    private LevelSetup levelSetup = new();

    public List<Stage> Stages => stages;
    public LevelSetup LevelSetup => levelSetup;

    internal void Setup(List<Stage> stages, LevelSetup levelSetup)
    {
        this.stages = stages;
        this.levelSetup = levelSetup;
    }
}

/// <summary>A level template that cannot be assembled; the level is not built.</summary>
public sealed class LevelAssemblyException : Exception
{
    public LevelAssemblyException(string message) : base(message) { }
}

/// <summary>
/// Picks the template for the stored level index, copies it under the stage holder, collects its
/// stages for the runner and prepares the big tree on the last stage. Runs once per scene load.
/// </summary>
public sealed class LevelCreator : Behaviour
{
    private List<GameLevel> allGameLevels = new();
    private Node stageHolder;
    private GameManager gameManager;
    private List<Stage> stages = new();

    public List<Stage> Stages => stages;

    internal List<GameLevel> AllGameLevels => allGameLevels;

    internal void Setup(List<GameLevel> levels, Node stageHolder)
    {
        allGameLevels = levels;
        this.stageHolder = stageHolder;
    }

    public void CreateGameLevel(GameManager gameManager)
    {
        this.gameManager = gameManager;
    }
}
