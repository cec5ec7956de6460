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

    /// <summary>Starts the jump over the wall.</summary>
    public void JumpOverWall(Node jumpSpot1, Node jumpSpot2, Node groundSpot) =>
        StartSequence(JumpOver(jumpSpot1, jumpSpot2, groundSpot));

    /// <summary>Starts the fall back from the wall, which ends in game over.</summary>
    public void JumpBackFromWall(Node jumpBackPos) => StartSequence(FallBack(jumpBackPos));

    private IEnumerator JumpOver(Node jumpSpot1, Node jumpSpot2, Node groundSpot)
    {
        const float speed = 3f;
        var body = player.Node;
        var start = body.Position;
        float timer = 0f;
        player.GetAnimator?.SetTrigger(AnimatorParams.Flip);

        while (timer < 1f)
        {
            timer += speed * Time.DeltaTime;
            body.Position = Between(start, jumpSpot1.Position, timer);
            yield return null;
        }
        // Each later leg starts from the marker, wherever the runner is.
        timer = 0f;
        do
        {
            timer += speed * Time.DeltaTime;
            body.Position = Between(jumpSpot1.Position, jumpSpot2.Position, timer);
            yield return null;
        } while (timer < 1f);
        timer = 0f;
        do
        {
            timer += speed * Time.DeltaTime;
            body.Position = Between(jumpSpot2.Position, groundSpot.Position, timer);
            yield return null;
        } while (timer < 1f);
        EndMachine();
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

    private IEnumerator FallBack(Node jumpBackPos)
    {
        var body = player.Node;
        var start = body.Position;
        player.GetAnimator?.SetBool(AnimatorParams.Runnung, false);
        float timer = 0f;
        while (true)
        {
            timer += Time.DeltaTime;
            float t = MathX.Clamp01(fallCurve.Evaluate(timer));
            body.Position = Between(start, jumpBackPos.Position, t);
            yield return null;
            if (timer >= 1f)
            {
                player.NoteFailCause(FailCause.MachineFallBack);
                player.GameOver();
                yield break;
            }
        }
    }

    // Exact at both ends, so a finished leg leaves the runner on the marker itself.
    private static Vector3 Between(Vector3 a, Vector3 b, float t)
    {
        t = MathX.Clamp01(t);
        return a * (1f - t) + b * t;
    }
}
