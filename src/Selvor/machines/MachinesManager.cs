using System.Globalization;

/// <summary>The runner that climbs and the shape of each step up, as the runner's builder made them.</summary>
public sealed class MachinesManagerRefs
{
    public required Player Player;
    public required Curve Interpolation;
}

/// <summary>
/// Drives the runner's climbs over wall machines. At contact it plans the climb from the gauge and
/// the stack: what the machine costs, how many carried woods go into it and whether the runner gets
/// over (the gauge alone decides). It then lifts the runner one step at a time, paying gauge and
/// wood on every step, and at the top sends it over the wall or lets it fall back. It also keeps
/// every machine of the level and lets each fade its wall by the camera's distance every frame.
/// </summary>
public sealed class MachinesManager : ListeningBehaviour
{
    internal Curve interpolation = Curve.Linear(0f, 0f, 1f, 1f);
    internal List<MachineSystem> allMachines = new();
    internal Player player = null!;
    internal MachineSystem? currentMachine;
    internal List<MachineList> allLevelScripts = new();
    internal bool fallingState;
    internal bool onMachines;
    // Nothing stores a sequence here yet; a contact stops one if ever it does.
    internal SequenceHandle? onMachinesResetter;
    internal Node? cam;
    // Designer data on the runner's template; no climb reads it.
    internal Gradient mainColor = new((0f, Color.White), (1f, Color.White));
    internal FillUiSystem? fillUiSystem;
    internal ScoreSystem? scoreSystem;
    internal bool canCross;
    internal float willLastAmount;
    internal int willLastWoods;
    internal float steps;
    internal float willUsedTemp;

    // Tallies for the run summary: climbs started and climbs that went over the wall.
    internal int machinesMet;
    internal int machinesCrossed;

    public bool FallingState => fallingState;
    public void EndFalling() => fallingState = false;

    /// <summary>Every machine announced in this level, in announcement order.</summary>
    public IReadOnlyList<MachineSystem> AllMachines => allMachines;
    public int MachinesMet => machinesMet;
    public int MachinesCrossed => machinesCrossed;
    /// <summary>A climb is under way.</summary>
    public bool OnMachines => onMachines;

    /// <summary>Takes the runner and the rise curve (the runner's builder's designer values).</summary>
    internal void Bind(MachinesManagerRefs r)
    {
        player = r.Player;
        interpolation = r.Interpolation;
    }

    // Groups announce themselves before their first frame.
    // Each climbing step starts the next one (and its lift) while it ends: two of each at once.
    protected override void Awake()
    {
        base.Awake();
        ReserveSequences<Fill>(2);
        ReserveSequences<MovePlayerUp>(2);
    }

    protected override void Subscribe() => MachineList.AddMachines.Subscribe(AddMachines);
    protected override void Unsubscribe() => MachineList.AddMachines.Unsubscribe(AddMachines);

    protected override void Start()
    {
        cam = Camera.Main?.Node;
        var gm = player.Alive() ? player.GameManager : null;
        if (gm.Alive())
        {
            fillUiSystem = gm!.FillUiSystem;
            scoreSystem = gm.ScoreSystem;
        }
    }

    private void AddMachines(List<MachineSystem> machines, MachineList levelScript)
    {
        allLevelScripts.Add(levelScript);
        foreach (var m in machines)
            if (m.Alive()) allMachines.Add(m);
    }

    /// <summary>Called by the runner every frame: each machine fades its wall by the camera's distance.</summary>
    public void SetAllMachineAlpha()
    {
        if (!cam.Alive()) return;
        for (int i = 0; i < allMachines.Count; i++)
        {
            var m = allMachines[i];
            if (m.Alive()) m.SetAlpha(cam!);
        }
    }

    /// <summary>The runner touched a machine: plan the climb (unless one is under way) and take the first step.</summary>
    public void OnMachine(MachineSystem machine)
    {
        if (machine == null) return;
        if (machine.Limit < 1 || machine.Percentage < 1 || machine.machineHead == null)
        {
            // Its group takes such machines out of play; one handed in by hand is not climbed.
            Log.Write("MachinesManager: machine '" + machine.Node.Name + "' has no steps, no cost or no head; it cannot be climbed");
            return;
        }
        if (onMachinesResetter != null) StopSequence(onMachinesResetter);
        if (!onMachines)
        {
            int total = Stack != null ? Stack.TotalWoods : 0;
            float p = machine.Percentage / 100f;
            int used = (int)MathF.Ceiling(p * total);
            willLastWoods = total - used;
            steps = p / machine.Limit;
            willUsedTemp = p;
            float amount = fillUiSystem.Alive() ? fillUiSystem!.Amount : 0f;
            canCross = amount - p >= 0f;
            willLastAmount = amount - p;
            Log.Write("Woods: " + total.ToString(CultureInfo.InvariantCulture) + " - " + used.ToString(CultureInfo.InvariantCulture) + " = " + willLastWoods.ToString(CultureInfo.InvariantCulture));
            machinesMet++;
        }
        onMachines = true;
        currentMachine = machine;
        RunSequence<Fill>();
    }

    private ItemCollector? Stack => player.Alive() ? player.ItemCollector : null;

    /// <summary>One climbing step; each step starts the next until the cost is paid.</summary>
    private sealed class Fill : Sequence<MachinesManager>
    {
        protected override bool Next()
        {
            var m = Owner;
            switch (Step)
            {
                case 0:
                    float d = m.currentMachine!.GetDelay;
                    m.currentMachine.Fill(1f);
                    m.willUsedTemp -= m.steps;
                    var up = m.NewSequence<MovePlayerUp>();
                    up.Target = m.currentMachine.MachineHead.Position;
                    up.Delay = d;
                    m.RunSequence(up);
                    return After(d, 1);
                case 1:
                    m.player.Node.Position = m.currentMachine!.MachineHead.Position;
                    if (m.willUsedTemp >= 0f)
                    {
                        var stack = m.Stack;
                        if (stack != null && stack.TotalWoods > m.willLastWoods) m.player.CanUseWood();
                        m.fillUiSystem?.DropWood(m.steps);
                        m.RunSequence<Fill>();
                    }
                    else
                    {
                        m.Fall(m.canCross);
                    }
                    return NextFrame(2);
                default:
                    return Done;
            }
        }
    }

    /// <summary>Lifts the runner to the head over one step, the step and its column following its feet.</summary>
    private sealed class MovePlayerUp : Sequence<MachinesManager>
    {
        public Vector3 Target;
        public float Delay;
        private float timer;
        private Vector3 start;

        protected override bool Next()
        {
            var m = Owner;
            if (Step == 0)
            {
                timer = 0f;
                start = m.player.Node.Position;
                m.player.PlayStep();
            }
            if (timer >= 1f) return Done;
            timer += Time.DeltaTime / Delay;
            float t = MathX.Clamp01(m.interpolation.Evaluate(timer));
            m.player.Node.Position = MathX.Lerp(start, Target, t);
            m.currentMachine?.SetStepPosition(m.player.Node.Position);
            return NextFrame(1);
        }
    }

    /// <summary>The top of the climb: over the wall with the gauge left after the cost, or back down with an empty gauge.</summary>
    private void Fall(bool reachToEnd)
    {
        onMachines = false;
        var machine = currentMachine!;
        machine.HideHead();
        if (reachToEnd)
        {
            machinesCrossed++;
            player.JumpOverWall(machine.JumpSpot1, machine.JumpSpot2, machine.GroundSpot);
            fillUiSystem?.SetAmount(willLastAmount);
            scoreSystem?.AddMachineScore(machine.Limit);
        }
        else
        {
            player.FallBackFromWall(machine.FallBack);
            fillUiSystem?.SetAmount(0f);
        }
    }
}
