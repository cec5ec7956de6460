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

    /// <summary>
    /// Copies the template for the stored level index under the stage holder, hands its wood
    /// targets to the controller, collects its stages and builds the big tree. A broken template
    /// stops the assembly before anything is copied.
    /// </summary>
    public void CreateGameLevel(GameManager gameManager)
    {
        this.gameManager = gameManager;
        if (allGameLevels.Count == 0) Fail("there are no level templates");

        // Drawn even when the stored index decides, so the random sequence is the same either way.
        int index = Rand.Range(0, allGameLevels.Count);
        int level = SaveSystem.GetLevel;
        // A negative stored index is not a level of the list: it plays a random template like any index past the list.
        if (level >= 0 && level < allGameLevels.Count) index = level;

        var template = allGameLevels[index];
        CheckTemplate(template, index);

        var copyNode = Instantiate(template.Node, stageHolder);
        copyNode.Name = "Game_Level (" + template.Node.Name + ") Play in Level " + (level + 1);
        var copy = copyNode.GetComponent<GameLevel>()!;
        gameManager.SetLevelSetup(copy.LevelSetup);
        stages.AddRange(copy.Stages);
        copyNode.AddComponent<NearbyStages>().Setup(stages, gameManager.playerScript?.Node);

        var setup = gameManager.GameSetup;
        stages[^1].TreeSliceManager!.Init(setup.BigTreeFloors, setup.EachTreeFloorScore, setup.EachTreeFloorScore * 4, gameManager);
    }

    private static void CheckTemplate(GameLevel? template, int index)
    {
        if (!template.Alive()) Fail("level template " + index + " is missing");
        string name = template!.Node.Name;
        if (template.Stages.Count == 0) Fail("level template " + index + " (" + name + ") has no stages");
        for (int i = 0; i < template.Stages.Count; i++)
            if (!template.Stages[i].Alive()) Fail("level template " + index + " (" + name + ") has a missing stage at " + i);
        if (!template.Stages[^1].TreeSliceManager.Alive())
            Fail("level template " + index + " (" + name + ") has no big tree on its last stage");
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static void Fail(string reason)
    {
        string message = "Level assembly stopped: " + reason;
        Log.Write(message);
        throw new LevelAssemblyException(message);
    }
}
