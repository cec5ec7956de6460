/// <summary>The shape of the fall back from a wall, as the runner's builder made it.</summary>
public sealed class MachineStatesRefs
{
    public required Curve FallCurve;
}

/// <summary>
/// The runner's moves at the end of a machine climb: a jump over the wall in three straight legs
/// through the machine's jump points to its landing point, after which the path follower catches up
/// and running resumes; or a fall back from the wall along a curve that ends the run.
/// Sits on the runner's own node: the landing is measured from it.
/// </summary>
public sealed class MachineStates : Behaviour
{
    /// <summary>Catch-up passes allowed in one landing; a normal landing needs a few dozen.</summary>
    internal const int MaxCatchUpPasses = 20000;

    internal Curve fallCurve = Curve.Linear(0f, 0f, 1f, 1f);
    // The runner hands itself over when it initialises.
    internal Player player = null!;

    /// <summary>Takes the fall curve (the runner's builder's designer value).</summary>
    internal void Bind(MachineStatesRefs r) => fallCurve = r.FallCurve;

    public void Init(Player player) => this.player = player;

    protected override void Awake()
    {
        ReserveSequences<JumpOver>(1);
        ReserveSequences<FallBack>(1);
    }

    /// <summary>Starts the jump over the wall.</summary>
    public void JumpOverWall(Node jumpSpot1, Node jumpSpot2, Node groundSpot)
    {
        var jump = NewSequence<JumpOver>();
        jump.Spot1 = jumpSpot1;
        jump.Spot2 = jumpSpot2;
        jump.Ground = groundSpot;
        RunSequence(jump);
    }

    /// <summary>Starts the fall back from the wall, which ends in game over.</summary>
    public void JumpBackFromWall(Node jumpBackPos)
    {
        var fall = NewSequence<FallBack>();
        fall.To = jumpBackPos;
        RunSequence(fall);
    }

    /// <summary>Over the wall in three legs, a frame at a time: to the first jump point, the second, the ground.</summary>
    private sealed class JumpOver : Sequence<MachineStates>
    {
        private const float Speed = 3f;
        public Node Spot1 = null!, Spot2 = null!, Ground = null!;
        private Vector3 start;
        private float timer;

        protected override bool Next()
        {
            var m = Owner;
            var body = m.player.Node;
            switch (Step)
            {
                case 0:
                    start = body.Position;
                    timer = 0f;
                    m.player.GetAnimator?.SetTrigger(AnimatorParams.Flip);
                    goto case 1;
                case 1:
                    if (timer < 1f) return Leg(body, start, Spot1.Position, 1);
                    // Each later leg starts from the marker, wherever the runner is.
                    timer = 0f;
                    goto case 2;
                case 2:
                    return Leg(body, Spot1.Position, Spot2.Position, 3);
                case 3:
                    if (timer < 1f) goto case 2;
                    timer = 0f;
                    goto case 4;
                case 4:
                    return Leg(body, Spot2.Position, Ground.Position, 5);
                default:
                    if (timer < 1f) goto case 4;
                    m.EndMachine();
                    return Done;
            }
        }

        // One frame along a leg, then the step that follows it.
        private bool Leg(Node body, Vector3 from, Vector3 to, int next)
        {
            timer += Speed * Time.DeltaTime;
            body.Position = Between(from, to, timer);
            return NextFrame(next);
        }
    }

    /// <summary>
    /// The landing: the path follower is advanced until it is level with the landed runner, then
    /// running resumes. The catch-up stops early when the follower cannot move (a wall ahead, a
    /// paused frame) or has reached the end stage, where the finale takes over.
    /// </summary>
    private void EndMachine()
    {
        player.MovePlayerMover();
        var stage = player.CurrentStage;
        var mover = player.PlayerMover;
        if (stage != null && mover != null)
        {
            var end = stage.EndPotision;
            float dBody = Vector3.Distance(Node.Position, end);
            float dMover = Vector3.Distance(mover.Position, end);
            int lastStage = player.stages.Count - 1;
            for (int pass = 0; dMover > dBody && pass < MaxCatchUpPasses; pass++)
            {
                if (player.activeStage >= lastStage) break;
                dMover = Vector3.Distance(mover.Position, end);
                float timerBefore = player.lineTimer;
                player.DoTime();
                if (player.lineTimer == timerBefore) break;
                player.MovePlayerMover();
                player.LineNextCalculate(true);
            }
        }
        player.pState = PlayState.Run;
        player.GetAnimator?.SetBool(AnimatorParams.OnMachine, false);
        player.GetAnimator?.SetTrigger(AnimatorParams.FallFromMachine);
    }

    /// <summary>Back down from the wall along the fall curve; a second after it began, the run is over.</summary>
    private sealed class FallBack : Sequence<MachineStates>
    {
        public Node To = null!;
        private Vector3 start;
        private float timer;

        protected override bool Next()
        {
            var m = Owner;
            var body = m.player.Node;
            if (Step == 0)
            {
                start = body.Position;
                m.player.GetAnimator?.SetBool(AnimatorParams.Runnung, false);
                timer = 0f;
            }
            else if (timer >= 1f)
            {
                m.player.NoteFailCause(FailCause.MachineFallBack);
                m.player.GameOver();
                return Done;
            }
            timer += Time.DeltaTime;
            float t = MathX.Clamp01(m.fallCurve.Evaluate(timer));
            body.Position = Between(start, To.Position, t);
            return NextFrame(1);
        }
    }

    // Exact at both ends, so a finished leg leaves the runner on the marker itself.
    private static Vector3 Between(Vector3 a, Vector3 b, float t)
    {
        t = MathX.Clamp01(t);
        return a * (1f - t) + b * t;
    }
}
