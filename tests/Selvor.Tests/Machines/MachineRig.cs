using Selvor.Content;
using Selvor.Tests.Runner;

namespace Selvor.Tests.Machines;

/// <summary>
/// The real gameplay scene on a test track (a walked stage of 50 units along +z, then the end stage)
/// with one group of machines across the runner's line at <c>at</c> units.
/// </summary>
internal sealed class MachineRig : IDisposable
{
    public const float TrackWidth = 6f;

    public required RunnerRig R { get; init; }
    public required MachineList Group { get; init; }

    public Player Player => R.Player;
    public TestWorld W => R.W;
    public MachinesManager Manager => Player.machinesManager;
    public FillUiSystem Gauge => R.Gm.fillUiSystem;
    public ItemCollector Stack => Player.itemCollector;
    public MachineSystem Machine(int i) => Group.levelMachines[i];

    public static MachineRig Create(float at, params MachineSpec[] machines) => Create(new TestWorld(), at, machines);

    public static MachineRig Create(TestWorld w, float at, params MachineSpec[] machines)
    {
        var rig = RunnerRig.Create(w, true, new StageShape(6), new StageShape(3));
        var group = MachinePrefabs.Group(TrackWidth, machines);
        group.Position = new Vector3(0f, 0f, at);
        Objects.Spawn(group);
        w.Step();
        return new MachineRig { R = rig, Group = group.GetComponent<MachineList>()! };
    }

    /// <summary>Flies <paramref name="count"/> woods into the stack and waits until they are stacked.</summary>
    public void GiveWood(int count)
    {
        if (count == 0) return;
        var piece = Objects.Spawn(new Node("Wood"));
        piece.Position = Player.Node.Position + new Vector3(0f, 0f, 2f);
        int goal = Stack.TotalWoods + count;
        Player.itemCollector.Collect(piece, CollectingKind.Wood, count);
        Assert.True(W.StepUntil(() => Stack.TotalWoods == goal, 5f));
    }

    /// <summary>Starts the run and steps until the runner is on the machine.</summary>
    public void RunIntoMachine()
    {
        R.Start();
        Assert.True(W.StepUntil(() => Player.pState == PlayState.OnMachine, 10f), "the runner never reached the machine");
    }

    public void Dispose() => R.Dispose();
}
