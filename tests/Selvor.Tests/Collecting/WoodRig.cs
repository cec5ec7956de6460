namespace Selvor.Tests.Collecting;

/// <summary>
/// A runner reduced to what the wood pieces talk to: the runner behaviour (no track), a controller
/// with its tuning and gauge, the bag, the item stack on a small grid and the plank layer.
/// The runner's animator knows the cues the wood pieces cause, with no transitions, so a cue stays
/// set until a test reads it with <see cref="TakeCue"/>.
/// </summary>
internal sealed class WoodRig
{
    private const string Cues = """
    {
      "name": "cues",
      "parameters": [
        { "name": "Jump", "type": "trigger" }, { "name": "Fall", "type": "trigger" },
        { "name": "React", "type": "trigger" }, { "name": "Runnung", "type": "bool" }
      ],
      "defaultState": "Idle",
      "states": [ { "name": "Idle", "length": 1.0, "loop": true } ],
      "transitions": []
    }
    """;

    public required Node Root { get; init; }
    public required Player Player { get; init; }
    public required GameManager Gm { get; init; }
    public required GameSetup Setup { get; init; }
    public required FillUiSystem Gauge { get; init; }
    public required BagSystem Bag { get; init; }
    public required ItemCollector Stack { get; init; }
    public required BridgeSystem Bridge { get; init; }
    public required Animator Cues_ { get; init; }

    public static Animator CueAnimator(Node on)
    {
        var a = on.AddComponent<Animator>();
        a.Controller = AnimatorController.FromJson(Cues, "cues");
        return a;
    }

    /// <summary>Builds the rig; <paramref name="periud"/> rows per column keeps the grid small (100 columns).</summary>
    public static WoodRig Build(int periud = 2, Action<WoodRig>? tune = null)
    {
        var root = new Node("Runner");
        var player = root.AddComponent<Player>();
        var anim = CueAnimator(root);
        player.animator = anim;

        var control = new Node("Control");
        var gm = control.AddComponent<GameManager>();
        var setup = control.AddComponent<GameSetup>();
        var gaugeNode = new Node("Gauge");
        gaugeNode.SetParent(control, false);
        var gauge = gaugeNode.AddComponent<FillUiSystem>();
        gauge.Bind(new FillUiSystemRefs { GameManager = gm });
        gm.gameSetup = setup;
        gm.fillUiSystem = gauge;
        gm.playerScript = player;
        player.gameManager = gm;

        var kit = Selvor.Content.WoodItemPrefabs.EquipRunner(root, player);
        kit.ItemCollector.periud = periud;
        player.itemCollector = kit.ItemCollector;
        player.bagSystem = kit.BagSystem;
        player.bridgeSystem = kit.BridgeSystem;
        kit.BagSystem.Init(gm);

        var rig = new WoodRig
        {
            Root = root, Player = player, Gm = gm, Setup = setup, Gauge = gauge,
            Bag = kit.BagSystem, Stack = kit.ItemCollector, Bridge = kit.BridgeSystem, Cues_ = anim,
        };
        tune?.Invoke(rig);
        Objects.Spawn(control);
        Objects.Spawn(root);
        return rig;
    }

    /// <summary>True when the cue was set since the last read; clears it.</summary>
    public bool TakeCue(string name)
    {
        bool set = Cues_.IsTriggerSet(name);
        Cues_.ResetTrigger(name);
        return set;
    }

    /// <summary>A loose log in the scene at a spot, as a tree hands it out.</summary>
    public static Node LooseWood(Vector3 at)
    {
        var w = Selvor.Content.WoodItemPrefabs.WoodPiece();
        w.Position = at;
        return Objects.Spawn(w);
    }

    /// <summary>Stacks <paramref name="n"/> woods and lets every flight end.</summary>
    public void StackWoods(TestWorld w, int n)
    {
        for (int i = 0; i < n; i++) Stack.Collect(LooseWood(new Vector3(0f, 1f, 4f)), CollectingKind.Wood, 1);
        w.StepSeconds(0.4f);
    }
}
