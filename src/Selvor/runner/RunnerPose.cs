/// <summary>The runner's animator and the pivots of its figure, as the runner's builder made them.</summary>
public sealed class RunnerPoseRefs
{
    public required Animator Animator;
    public required Node Hips, Torso, Head, ArmL, ArmR, LegL, LegR;
}

/// <summary>
/// Poses the runner's figure (hips, torso, head, arms, legs) from the animator's current state and
/// its normalised time. The host draws primitives only, so the look of every animation lives here,
/// as data: each animation state has a base pose and named poses added on top with weights that
/// follow the state's time (a stride swinging with the cycle, a crouch easing out, a wind-up...).
/// Limbs hang from pivot nodes at the shoulders and hips; a negative x angle swings a limb forward.
/// </summary>
public sealed class RunnerPose : Behaviour
{
    internal Animator? animator;
    internal Node? hips;
    internal Node? torso;
    internal Node? head;
    internal Node? armL;
    internal Node? armR;
    internal Node? legL;
    internal Node? legR;
    internal float hipsHeight = 0.95f;

    /// <summary>Takes the animator and the figure's pivots (the runner's builder's designer values).</summary>
    internal void Bind(RunnerPoseRefs r)
    {
        animator = r.Animator;
        hips = r.Hips;
        torso = r.Torso;
        head = r.Head;
        armL = r.ArmL;
        armR = r.ArmR;
        legL = r.LegL;
        legR = r.LegR;
    }

    // Smoothed so a state change never snaps the figure.
    private readonly Pose current = new();
    private readonly Pose target = new();
    private bool first = true;

    internal sealed class Pose
    {
        public Vector3 Hips;
        public Vector3 HipsEuler;
        public Vector3 Torso, Head, ArmL, ArmR, LegL, LegR;

        public void CopyFrom(Pose o)
        {
            Hips = o.Hips; HipsEuler = o.HipsEuler; Torso = o.Torso; Head = o.Head;
            ArmL = o.ArmL; ArmR = o.ArmR; LegL = o.LegL; LegR = o.LegR;
        }

        public void Blend(Pose o, float k)
        {
            Hips = Vector3.Lerp(Hips, o.Hips, k);
            HipsEuler = Vector3.Lerp(HipsEuler, o.HipsEuler, k);
            Torso = Vector3.Lerp(Torso, o.Torso, k);
            Head = Vector3.Lerp(Head, o.Head, k);
            ArmL = Vector3.Lerp(ArmL, o.ArmL, k);
            ArmR = Vector3.Lerp(ArmR, o.ArmR, k);
            LegL = Vector3.Lerp(LegL, o.LegL, k);
            LegR = Vector3.Lerp(LegR, o.LegR, k);
        }

        internal void Set(in RunnerPoses.Joints j, float hipsHeight)
        {
            Hips = j.Hips + new Vector3(0f, hipsHeight, 0f);
            HipsEuler = j.HipsEuler;
            Torso = j.Torso; Head = j.Head;
            ArmL = j.ArmL; ArmR = j.ArmR; LegL = j.LegL; LegR = j.LegR;
        }
    }

    protected override void LateUpdate()
    {
        if (animator == null) return;
        var state = animator.CurrentState;
        Compute(state.Name, state.NormalizedTime, target);
        if (first)
        {
            current.CopyFrom(target);
            first = false;
        }
        else
        {
            // Flips turn a full circle: blend that angle directly so it is not averaged away.
            current.Blend(target, MathF.Min(1f, Time.DeltaTime * 18f));
            current.HipsEuler = new Vector3(target.HipsEuler.X, current.HipsEuler.Y, current.HipsEuler.Z);
        }
        Apply(current);
    }

    private void Apply(Pose p)
    {
        if (hips != null)
        {
            hips.LocalPosition = p.Hips;
            hips.LocalRotation = MathX.Euler(p.HipsEuler);
        }
        if (torso != null) torso.LocalRotation = MathX.Euler(p.Torso);
        if (head != null) head.LocalRotation = MathX.Euler(p.Head);
        if (armL != null) armL.LocalRotation = MathX.Euler(p.ArmL);
        if (armR != null) armR.LocalRotation = MathX.Euler(p.ArmR);
        if (legL != null) legL.LocalRotation = MathX.Euler(p.LegL);
        if (legR != null) legR.LocalRotation = MathX.Euler(p.LegR);
    }

    /// <summary>The figure's pose for a state at a normalised time (loops repeat every whole number).</summary>
    internal void Compute(string stateName, float normalizedTime, Pose pose) =>
        pose.Set(RunnerPoses.Evaluate(stateName, normalizedTime), hipsHeight);
}
