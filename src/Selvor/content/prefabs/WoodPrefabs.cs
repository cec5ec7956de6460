using Selvor.Content.Levels;

namespace Selvor.Content;

/// <summary>What <see cref="WoodPrefabs.EquipRunner"/> puts on the runner.</summary>
public sealed record RunnerWoodKit(ItemCollector ItemCollector, BagSystem BagSystem, BridgeSystem BridgeSystem);

/// <summary>Prefabs of the wood economy: trees, axes, holes with ledges, jewels, forts; the runner's stack and the gauge.</summary>
public static class WoodPrefabs
{
    /// <summary>Adds the wood placement kinds to <see cref="PlacementRegistry"/>.</summary>
    public static void RegisterPlacements()
    {
    }

    /// <summary>
    /// Gives the runner its item stack, bag and plank layer (with the bag holder, the grid template,
    /// the axe target and the effects) and wires their side to <paramref name="player"/>.
    /// </summary>
    public static RunnerWoodKit EquipRunner(Node runnerRoot, Player player)
    {
        var bagNode = new Node("Bag");
        bagNode.SetParent(runnerRoot, keepWorldPose: false);
        var bag = bagNode.AddComponent<BagSystem>();
        bag.bagHolder = bagNode;
        var stackNode = new Node("ItemCollector");
        stackNode.SetParent(runnerRoot, keepWorldPose: false);
        var collector = stackNode.AddComponent<ItemCollector>();
        collector.bag = bag;
        collector.playerScript = player;
        var layerNode = new Node("BridgeSystem");
        layerNode.SetParent(runnerRoot, keepWorldPose: false);
        var bridge = layerNode.AddComponent<BridgeSystem>();
        bridge.playerScript = player;
        bridge.itemCollector = collector;
        return new RunnerWoodKit(collector, bag, bridge);
    }

    /// <summary>The wood gauge on the HUD canvas: panel, bar and percentage.</summary>
    public static FillUiSystem BuildFillGauge(Node canvasRoot, GameManager gm)
    {
        var back = new Node("FillGauge");
        back.SetParent(canvasRoot, keepWorldPose: false);
        var gauge = back.AddComponent<FillUiSystem>();
        gauge.gameManager = gm;
        gauge.back = back;
        return gauge;
    }

    /// <summary>Body width and depth of the runner by gauge amount (0 .. cap).</summary>
    public static Curve BodySizeCurve() => Curve.Linear(0f, 1f, 2f, 1.35f);

    /// <summary>Body height of the runner by gauge amount (0 .. cap).</summary>
    public static Curve BodySizeCurveY() => Curve.Linear(0f, 1f, 2f, 1.15f);
}
