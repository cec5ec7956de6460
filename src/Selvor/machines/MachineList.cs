using System.Globalization;

/// <summary>A group's machines in lane order, with each one's step count, cost and colour, as the group builder made them.</summary>
public sealed class MachineListRefs
{
    public required List<MachineSystem> LevelMachines;
    public required int[] Woods, Percentage;
    public required Color[] Color;
}

/// <summary>
/// A group of machines a level places side by side. Before the level's first frame it announces
/// the group to the machines manager, gives every machine its step count, colour and cost, and
/// then lets the active machines trade places at random, so which wall stands in which lane
/// changes from one play to the next.
/// </summary>
public sealed class MachineList : Behaviour
{
    /// <summary>Announces a group: its machines and the group itself.</summary>
    public static readonly Notification<List<MachineSystem>, MachineList> AddMachines = new();

    internal List<MachineSystem> levelMachines = new();
    internal float scoreCenter = 0.5f;
    internal float closeRange = 0.5f;
    internal int[] woods = new int[4];
    internal int[] percentage = new int[4];
    internal Color[] color = new Color[4];

    /// <summary>Takes the group's machines and their values, in lane order (the group builder's designer values).</summary>
    internal void Bind(MachineListRefs r)
    {
        levelMachines = r.LevelMachines;
        woods = r.Woods;
        percentage = r.Percentage;
        color = r.Color;
    }

    public float ScoreCenter => scoreCenter;
    public float CloseRange => closeRange;
    public IReadOnlyList<MachineSystem> LevelMachines => levelMachines;
    public Color[] Color { get => color; set => color = value; }
    public int[] Woods { get => woods; set => woods = value; }
    public int[] Percentage { get => percentage; set => percentage = value; }

    protected override void Start()
    {
        AddMachines.Raise(levelMachines, this);
        ChangeMachines(false);
        ShuffleMachines();
    }

    /// <summary>Gives every listed machine, active or not, its values from the arrays.</summary>
    public void ChangeMachines(bool editMode)
    {
        for (int i = 0; i < levelMachines.Count; i++)
        {
            var machine = levelMachines[i];
            if (machine == null) continue;
            if (i >= woods.Length || i >= percentage.Length || i >= color.Length)
            {
                // The level loader refuses such groups; a hand-built one takes the machine out of play rather than crash.
                Log.Write("MachineList '" + Node.Name + "': no values for machine " + i + "; it is taken out of play");
                machine.Node.SetActive(false);
                continue;
            }
            if (woods[i] < 1 || percentage[i] < 1)
            {
                // A climb over it would never end (no cost) or divide by zero (no steps).
                Log.Write("MachineList '" + Node.Name + "': machine " + i + " needs at least 1 step and 1 % (got "
                    + woods[i].ToString(CultureInfo.InvariantCulture) + " steps, " + percentage[i].ToString(CultureInfo.InvariantCulture) + " %); it is taken out of play");
                machine.Node.SetActive(false);
                continue;
            }
            machine.Init(woods[i], color[i], percentage[i], editMode);
        }
    }

    /// <summary>The active machines take the group's places in a random order; inactive ones stay put.</summary>
    public void ShuffleMachines()
    {
        var active = new List<MachineSystem>(levelMachines.Count);
        foreach (var m in levelMachines)
            if (m != null && m.Node.ActiveSelf) active.Add(m);
        var places = new List<Vector3>(active.Count);
        foreach (var m in active) places.Add(m.Node.Position);
        foreach (var m in active)
        {
            int k = Rand.Range(0, places.Count);
            m.Node.Position = places[k];
            places.RemoveAt(k);
        }
    }
}
