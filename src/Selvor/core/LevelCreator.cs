/// <summary>A level that cannot be assembled; it is not built.</summary>
public sealed class LevelAssemblyException : Exception
{
    public LevelAssemblyException(string message) : base(message) { }
}

/// <summary>The playable levels and the node the played one is built under, as the scene builder made them.</summary>
public sealed class LevelCreatorRefs
{
    public required List<LevelRecipe> AllGameLevels;
    public required Node StageHolder;
}

/// <summary>
/// Picks the level for the stored level index, builds it afresh under the stage holder,
/// collects its stages for the runner and prepares the big tree on the last stage. Runs once per scene load.
/// </summary>
public sealed class LevelCreator : Behaviour
{
    private List<LevelRecipe> allGameLevels = new();
    // Wired by Bind; the controller is handed over by CreateGameLevel, before the built level needs it.
    private Node stageHolder = null!;
    private GameManager gameManager = null!;
    private List<Stage> stages = new();

    public List<Stage> Stages => stages;

    /// <summary>The name of the level being played (its file's "name"); empty before the assembly.</summary>
    public string PlayedName { get; private set; } = "";

    /// <summary>True when the stored level is past the end of the list, so a random one is played.</summary>
    public bool PastTheList { get; private set; }

    internal List<LevelRecipe> AllGameLevels => allGameLevels;

    /// <summary>Takes the playable levels and the node the played one goes under (the scene builder's designer values).</summary>
    internal void Bind(LevelCreatorRefs r)
    {
        allGameLevels = r.AllGameLevels;
        stageHolder = r.StageHolder;
    }

    /// <summary>
    /// Puts the level for the stored level index under the stage holder, hands its wood targets to
    /// the controller, collects its stages and builds the big tree. A broken level stops the
    /// assembly before anything joins the scene.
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

        var recipe = allGameLevels[index];
        PlayedName = recipe.Name;
        PastTheList = level < 0 || level >= allGameLevels.Count;
        GameLevel? played = null;
        try { played = recipe.Build(); }
        catch (Exception e) when (e is not LevelAssemblyException)
        {
            Fail("level " + index + " (" + recipe.Name + ") could not be built: " + e.Message);
        }
        if (played == null) Fail("level " + index + " (" + recipe.Name + ") built nothing");
        try { CheckBuilt(played, index); }
        catch (LevelAssemblyException)
        {
            // Never joined the scene: dropping it is enough.
            Objects.Destroy(played.Node);
            throw;
        }
        Objects.Spawn(played.Node, stageHolder);
        played.Node.Name = "Game_Level (" + played.Node.Name + ") Play in Level " + (level + 1);
        gameManager.SetLevelSetup(played.LevelSetup);
        stages.AddRange(played.Stages);
        // The runner reads each stage's end and jump spots as it gets there: the lists that note them are made now.
        foreach (var stage in played.Stages) stage.Node.ReserveChildren(stage.Node.ChildCount);
        played.Node.AddComponent<NearbyStages>().Bind(new NearbyStagesRefs { Stages = stages, Runner = gameManager.playerScript?.Node });

        var setup = gameManager.GameSetup;
        stages[^1].TreeSliceManager!.Init(setup.BigTreeFloors, setup.EachTreeFloorScore, setup.LastFloorExtraScore, gameManager);
        // Every log the runner can stack here comes from this level's trees: the bodies they take
        // when the stack is thrown off are made now, not in the frame of the drop.
        int woods = WoodsOn(played.Node);
        gameManager.playerScript?.ItemCollector?.ReadyDrop(woods);
        // The final bridge is laid from the same wood, no more than the stack holds: its forts are copied now too.
        var stack = gameManager.playerScript?.ItemCollector;
        gameManager.playerScript?.BridgeSystem?.ReadyForts(stack != null ? Math.Min(woods, stack.GridPlaces) : woods);
    }

    private static int WoodsOn(Node level)
    {
        int woods = 0;
        foreach (var tree in level.GetComponentsInChildren<Tree>(includeInactive: true)) woods += tree.MostWoods;
        return woods;
    }

    private static void CheckBuilt(GameLevel? template, int index)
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
