/// <summary>
/// The plank layer on the runner. While the runner is over a hole, a wood flies from the top of the
/// stack every <c>buildDelay</c> seconds and settles as a plank where this node is; every hole the
/// runner is over counts down. Out of wood (or gauge) over a hole, the runner jumps once and falls in if it is
/// still over the hole when the jump ends. The finale lays the final bridge the same way.
/// </summary>
public sealed class BridgeSystem : Behaviour
{
    internal Player? playerScript;
    internal ItemCollector? itemCollector;
    internal bool haveToSpawn;
    internal int fortLenght = 5;
    internal float buildDelay = 0.04f;
    internal float tweenSpeed = 5f;
    internal Curve curve = Curve.Constant(0f);
    internal Curve curveForward = Curve.Constant(0f);
    internal List<HoleScript?> holeScripts = new();
    internal Node? fortSample;
    internal bool finalBridge;
    internal int fort;
    internal float jumpLenghtTime = 0.4f;
    internal bool oneTimeJump;

    private static readonly Vector3 PlankScale = new(0.2f, 1.1f, 0.56f);
    private bool subscribed;

    protected override void Start()
    {
        Subscribe();
        StartSequence(SpawnWoods());
    }

    protected override void OnDisable() => Unsubscribe();
    protected override void OnDestroy() => Unsubscribe();

    private void Subscribe()
    {
        if (subscribed) return;
        subscribed = true;
        WoodLinks.SubscribeHoles(this);
    }

    private void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        WoodLinks.UnsubscribeHoles(this);
    }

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
        var wood = !GaugeEmpty && itemCollector.Alive() ? itemCollector!.GetWood() : null;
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
            StartSequence(TweenWood(wood));
            Sound.Play(SoundCues.PlankLaid, 0.8f);
            for (int i = 0; i < holeScripts.Count; i++)
            {
                var hole = holeScripts[i];
                if (hole.Alive()) hole!.ReduceNumber();
            }
        }
        else if (!oneTimeJump)
        {
            StartSequence(JumpAndFall());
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
        var piece = Instantiate(fortSample, Node.Position, Quaternion.Identity);
        piece.EulerAngles = new Vector3(0f, Node.EulerAngles.Y, 0f);
    }

    private IEnumerator TweenWood(Node wood)
    {
        if (!wood.Alive()) yield break;
        wood.SetParent(null, keepWorldPose: true);
        var end = Node.Position;
        var start = wood.Position;
        var startScale = wood.LocalScale;
        float t = 0f;
        do
        {
            if (!wood.Alive()) yield break;
            t += Time.DeltaTime * tweenSpeed;
            float ct = MathX.Clamp01(t);
            wood.Position = start + (end - start) * ct + Vector3.UnitY * curve.Evaluate(t) + Node.Forward * curveForward.Evaluate(t);
            wood.LocalScale = startScale + (PlankScale - startScale) * ct;
            yield return null;
        } while (t < 1f);
        if (playerScript.Alive()) playerScript!.UseWood();
    }

    private IEnumerator JumpAndFall()
    {
        oneTimeJump = true;
        if (playerScript.Alive()) playerScript!.Jump();
        yield return Wait.Seconds(jumpLenghtTime);
        if (!playerScript.Alive()) yield break;
        if (haveToSpawn) playerScript!.FallInTheHole();
        else playerScript!.FallOnGround();
    }
}
