/// <summary>What the runner's builder hands the plank layer: the runner and its stack, the planks' flight curves and the final bridge's fort piece.</summary>
public sealed class BridgeSystemRefs
{
    public required Player PlayerScript;
    public required ItemCollector ItemCollector;
    public Curve? Curve;
    public Curve? CurveForward;
    public Node? FortSample;
}

/// <summary>
/// The plank layer on the runner. While the runner is over a hole, a wood flies from the top of the
/// stack every <c>buildDelay</c> seconds and settles as a plank where this node is; every hole the
/// runner is over counts down. Out of wood (or gauge) over a hole, the runner jumps once and falls in if it is
/// still over the hole when the jump ends. The finale lays the final bridge the same way.
/// </summary>
public sealed class BridgeSystem : ListeningBehaviour
{
    internal Player playerScript = null!;
    internal ItemCollector itemCollector = null!;
    internal bool haveToSpawn;
    internal int fortLenght = 5;
    internal float buildDelay = 0.04f;
    internal float tweenSpeed = 5f;
    internal Curve curve = Curve.Constant(0f);
    internal Curve curveForward = Curve.Constant(0f);
    internal List<HoleScript?> holeScripts = new();
    internal Node? fortSample;
    // The final bridge's forts, copied while the level is built so laying it makes nothing.
    private ReadyCopies? forts;
    internal bool finalBridge;
    internal int fort;
    internal float jumpLenghtTime = 0.4f;
    internal bool oneTimeJump;

    private static readonly Vector3 PlankScale = new(0.2f, 1.1f, 0.56f);

    internal void Bind(BridgeSystemRefs r)
    {
        playerScript = r.PlayerScript;
        itemCollector = r.ItemCollector;
        if (r.Curve != null) curve = r.Curve;
        if (r.CurveForward != null) curveForward = r.CurveForward;
        fortSample = r.FortSample;
    }

    protected override void Awake()
    {
        base.Awake();
        ReserveSequences<JumpAndFall>(1);
        // A plank every buildDelay, each flying for 1 / tweenSpeed seconds.
        ReserveSequences<PlankFlight>(8);
    }

    protected override void Start() => StartSequence(SpawnWoods());

    protected override ListenFrom ListensFrom => ListenFrom.Enable;
    protected override void Subscribe() => WoodLinks.SubscribeHoles(this);
    protected override void Unsubscribe() => WoodLinks.UnsubscribeHoles(this);

    public void ChangeHoleState(bool inHole, List<HoleScript?> holeScripts)
    {
        this.holeScripts = holeScripts;
        haveToSpawn = inHole;
        if (!inHole) oneTimeJump = false;
    }

    public void EnterHoleEnd(HoleScript? lastHole)
    {
        if (lastHole.Alive()) lastHole!.Explode();
    }

    /// <summary>The runner climbed a hole's far ledge: stop building and allow the next jump.</summary>
    public void EndHoleAfterLedge()
    {
        oneTimeJump = false;
        haveToSpawn = false;
    }

    /// <summary>
    /// Makes ready, while the level is built, the forts a final bridge of up to <paramref name="woods"/>
    /// more planks gets (one every <c>fortLenght</c>), so laying it makes nothing.
    /// </summary>
    public void ReadyForts(int woods)
    {
        if (fortSample == null || woods <= 0) return;
        forts ??= new ReadyCopies(fortSample);
        forts.Prepare((woods + fortLenght - 1) / Math.Max(1, fortLenght));
    }

    /// <summary>How many forts wait to be placed.</summary>
    public int FortsReady => forts?.Ready ?? 0;

    public void FinalBridge()
    {
        haveToSpawn = true;
        finalBridge = true;
    }

    private IEnumerator SpawnWoods()
    {
        // One tick per buildDelay for the whole level, idle or not.
        while (true)
        {
            if (haveToSpawn) Tick();
            yield return Wait.Seconds(buildDelay);
        }
    }

    private void Tick()
    {
        // With the gauge empty no plank is laid, so the wood is left on the stack: taken off it, it
        // would still ride on the back and count in the bag, yet no hole, machine or mud could
        // ever reach it again.
        var wood = !GaugeEmpty && itemCollector.Alive() ? itemCollector.GetWood() : null;
        if (wood != null)
        {
            if (finalBridge)
            {
                fort++;
                if (fort >= fortLenght)
                {
                    fort = 0;
                    PlaceFort();
                }
            }
            TweenWood(wood);
            Sound.Play(SoundCues.PlankLaid, 0.8f);
            for (int i = 0; i < holeScripts.Count; i++)
            {
                var hole = holeScripts[i];
                if (hole.Alive()) hole!.ReduceNumber();
            }
        }
        else if (!oneTimeJump)
        {
            RunSequence<JumpAndFall>();
        }
    }

    private bool GaugeEmpty
    {
        get
        {
            var gauge = WoodLinks.Gauge(playerScript);
            // Without a gauge there is nothing to hold the bridge back but the stack.
            return gauge.Alive() && gauge!.Empty;
        }
    }

    private void PlaceFort()
    {
        if (fortSample == null) return;
        var piece = forts != null ? forts.Place(Node.Position, Quaternion.Identity) : Instantiate(fortSample, Node.Position, Quaternion.Identity);
        piece.EulerAngles = new Vector3(0f, Node.EulerAngles.Y, 0f);
    }

    /// <summary>Flies a wood from the stack to this node.</summary>
    private void TweenWood(Node wood)
    {
        var flight = NewSequence<PlankFlight>();
        flight.Wood = wood;
        RunSequence(flight);
    }

    /// <summary>One wood's flight into its plank pose; on landing the runner spends it.</summary>
    private sealed class PlankFlight : Sequence<BridgeSystem>
    {
        public Node Wood = null!;
        private Vector3 start, end, startScale;
        private float t;

        protected override bool Next()
        {
            var owner = Owner;
            var wood = Wood;
            if (Step == 0)
            {
                if (!wood.Alive()) return Done;
                wood.SetParent(null, keepWorldPose: true);
                end = owner.Node.Position;
                start = wood.Position;
                startScale = wood.LocalScale;
                t = 0f;
            }
            else if (t >= 1f)
            {
                if (owner.playerScript.Alive()) owner.playerScript.UseWood();
                return Done;
            }
            if (!wood.Alive()) return Done;
            t += Time.DeltaTime * owner.tweenSpeed;
            float ct = MathX.Clamp01(t);
            wood.Position = start + (end - start) * ct + Vector3.UnitY * owner.curve.Evaluate(t) + owner.Node.Forward * owner.curveForward.Evaluate(t);
            wood.LocalScale = startScale + (PlankScale - startScale) * ct;
            return NextFrame(1);
        }
    }

    /// <summary>Out of wood over a hole: a jump, then a fall into the hole if it is still below.</summary>
    private sealed class JumpAndFall : Sequence<BridgeSystem>
    {
        protected override bool Next()
        {
            var b = Owner;
            if (Step == 0)
            {
                b.oneTimeJump = true;
                if (b.playerScript.Alive()) b.playerScript.Jump();
                return After(b.jumpLenghtTime, 1);
            }
            if (!b.playerScript.Alive()) return Done;
            if (b.haveToSpawn) b.playerScript.FallInTheHole();
            else b.playerScript.FallOnGround();
            return Done;
        }
    }
}
