/// <summary>
/// Poses the runner's figure (hips, torso, head, arms, legs) from the animator's current state and
/// its normalised time. The host draws primitives only, so the look of every animation lives here.
/// Limbs hang from pivot nodes at the shoulders and hips; a negative x angle swings a limb forward.
/// </summary>
public sealed class RunnerPose : Behaviour
{
    internal Animator animator;
    internal Node hips;
    internal Node torso;
    internal Node head;
    internal Node armL;
    internal Node armR;
    internal Node legL;
    internal Node legR;
    internal float hipsHeight = 0.95f;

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
    internal void Compute(string stateName, float normalizedTime, Pose pose)
    {
        float cycle = normalizedTime - MathF.Floor(normalizedTime);
        float t = MathX.Clamp01(normalizedTime);
        float wave = MathF.Sin(cycle * MathF.Tau);
        float h = hipsHeight;

        pose.Hips = new Vector3(0f, h, 0f);
        pose.HipsEuler = Vector3.Zero;
        pose.Torso = Vector3.Zero;
        pose.Head = Vector3.Zero;
        pose.ArmL = new Vector3(0f, 0f, -8f);
        pose.ArmR = new Vector3(0f, 0f, 8f);
        pose.LegL = Vector3.Zero;
        pose.LegR = Vector3.Zero;

        switch (stateName)
        {
            case "Idle":
                pose.Hips.Y = h + 0.015f * MathF.Sin(cycle * MathF.Tau);
                pose.ArmL = new Vector3(-6f, 0f, -10f - 3f * wave);
                pose.ArmR = new Vector3(-6f, 0f, 10f + 3f * wave);
                break;
            case "Run":
                Running(pose, cycle, wave);
                break;
            case "SlashRun":
            case "Slash":
                Running(pose, cycle, wave);
                // Over the shoulder and down across the body.
                bool windUp = t < 0.35f;
                float k = windUp ? t / 0.35f : (t - 0.35f) / 0.65f;
                pose.ArmR = new Vector3(windUp ? MathX.Lerp(-40f, -170f, k) : MathX.Lerp(-170f, -20f, k), 0f, 20f);
                pose.Torso = new Vector3(8f, windUp ? -25f * k : MathX.Lerp(-25f, 20f, k), 0f);
                break;
            case "Stumble":
                Running(pose, cycle, wave * 0.4f);
                float s = MathF.Sin(t * MathF.PI);
                pose.Torso = new Vector3(35f * s, 0f, 0f);
                pose.ArmL = new Vector3(-60f * s, 0f, -50f * s);
                pose.ArmR = new Vector3(-60f * s, 0f, 50f * s);
                pose.Hips.Y = h - 0.12f * s;
                break;
            case "Architect":
            case "Build":
                float bend = stateName == "Architect" ? t : 1f;
                pose.Hips.Y = h - 0.28f * bend;
                pose.Torso = new Vector3(35f * bend, 0f, 0f);
                pose.Head = new Vector3(-20f * bend, 0f, 0f);
                pose.LegL = new Vector3(-55f * bend, 0f, 0f);
                pose.LegR = new Vector3(-20f * bend, 0f, 0f);
                // Hammering the plank down in front.
                float beat = stateName == "Build" ? MathF.Abs(MathF.Sin(cycle * MathF.PI * 2f)) : 0f;
                pose.ArmR = new Vector3(-100f + 60f * beat, 0f, 10f);
                pose.ArmL = new Vector3(-70f, 0f, -10f);
                break;
            case "Jump":
            case "EpicJump":
                float tuck = stateName == "Jump" ? MathF.Sin(t * MathF.PI) : 1f;
                pose.Hips.Y = h + 0.1f * tuck;
                pose.LegL = new Vector3(-70f * tuck, 0f, 0f);
                pose.LegR = new Vector3(-30f * tuck, 0f, 0f);
                pose.ArmL = new Vector3(-150f * tuck, 0f, -25f);
                pose.ArmR = new Vector3(-150f * tuck, 0f, 25f);
                pose.Torso = new Vector3(10f * tuck, 0f, 0f);
                break;
            case "WallFlip":
            case "WallFlipAir":
                float turn = stateName == "WallFlip" ? t * 0.5f : 0.5f + 0.5f * MathX.Clamp01(normalizedTime);
                pose.Hips.Y = h;
                pose.HipsEuler = new Vector3(-360f * turn, 0f, 0f);
                pose.LegL = new Vector3(-90f, 0f, 0f);
                pose.LegR = new Vector3(-90f, 0f, 0f);
                pose.ArmL = new Vector3(-60f, 0f, -20f);
                pose.ArmR = new Vector3(-60f, 0f, 20f);
                break;
            case "Land":
            case "MachineLand":
                float crouch = MathF.Sin((1f - t) * MathF.PI * 0.5f);
                pose.Hips.Y = h - 0.3f * crouch;
                pose.Torso = new Vector3(25f * crouch, 0f, 0f);
                pose.LegL = new Vector3(-45f * crouch, 0f, 0f);
                pose.LegR = new Vector3(-45f * crouch, 0f, 0f);
                pose.ArmL = new Vector3(-40f * crouch, 0f, -35f);
                pose.ArmR = new Vector3(-40f * crouch, 0f, 35f);
                break;
            case "LedgeHang":
            case "Hang":
                // Both hands on the edge above, legs dangling.
                pose.Hips.Y = h;
                pose.ArmL = new Vector3(-175f, 0f, -8f);
                pose.ArmR = new Vector3(-175f, 0f, 8f);
                pose.LegL = new Vector3(-8f + 10f * wave, 0f, 0f);
                pose.LegR = new Vector3(-8f - 10f * wave, 0f, 0f);
                pose.Head = new Vector3(-15f, 0f, 0f);
                break;
            case "LedgeClimb":
                pose.Hips = new Vector3(0f, h + 0.4f * (1f - t), 0.2f * t);
                pose.Torso = new Vector3(40f * (1f - t), 0f, 0f);
                pose.ArmL = new Vector3(-175f + 150f * t, 0f, -10f);
                pose.ArmR = new Vector3(-175f + 150f * t, 0f, 10f);
                pose.LegL = new Vector3(-80f * (1f - t), 0f, 0f);
                pose.LegR = new Vector3(-20f * (1f - t), 0f, 0f);
                break;
            case "Climb":
            case "Step":
                float c = stateName == "Step" ? MathF.Sin(t * MathF.PI) : wave * 0.5f;
                pose.ArmL = new Vector3(-150f + 30f * c, 0f, -12f);
                pose.ArmR = new Vector3(-150f - 30f * c, 0f, 12f);
                pose.LegL = new Vector3(-50f * MathF.Max(0f, c), 0f, 0f);
                pose.LegR = new Vector3(-50f * MathF.Max(0f, -c), 0f, 0f);
                pose.Torso = new Vector3(10f, 0f, 0f);
                break;
            case "FallBack":
                pose.HipsEuler = new Vector3(40f * t, 0f, 0f);
                pose.ArmL = new Vector3(-160f + 40f * wave, 0f, -40f);
                pose.ArmR = new Vector3(-160f - 40f * wave, 0f, 40f);
                pose.LegL = new Vector3(-40f + 30f * wave, 0f, 0f);
                pose.LegR = new Vector3(-40f - 30f * wave, 0f, 0f);
                break;
            case "Die":
                // Falls over backwards and lies on the ground.
                float fall = MathX.Clamp01(t * 1.6f);
                pose.HipsEuler = new Vector3(85f * fall, 0f, 0f);
                pose.Hips = new Vector3(0f, h - 0.7f * fall, -0.5f * fall);
                pose.ArmL = new Vector3(-120f * fall, 0f, -40f * fall);
                pose.ArmR = new Vector3(-120f * fall, 0f, 40f * fall);
                pose.LegL = new Vector3(-15f * fall, 0f, -8f);
                pose.LegR = new Vector3(-5f * fall, 0f, 8f);
                break;
            case "Celebrate":
                float hop = MathF.Abs(MathF.Sin(cycle * MathF.PI * 2f));
                pose.Hips.Y = h + 0.25f * hop;
                pose.ArmL = new Vector3(0f, 0f, -150f - 20f * wave);
                pose.ArmR = new Vector3(0f, 0f, 150f + 20f * wave);
                pose.LegL = new Vector3(-20f * hop, 0f, 0f);
                pose.LegR = new Vector3(-20f * hop, 0f, 0f);
                break;
        }
    }

    private void Running(Pose pose, float cycle, float wave)
    {
        pose.Hips.Y = hipsHeight + 0.06f * MathF.Abs(MathF.Cos(cycle * MathF.Tau));
        pose.Torso = new Vector3(10f, 6f * wave, 0f);
        pose.LegL = new Vector3(-45f * wave, 0f, 0f);
        pose.LegR = new Vector3(45f * wave, 0f, 0f);
        pose.ArmL = new Vector3(40f * wave, 0f, -10f);
        pose.ArmR = new Vector3(-40f * wave, 0f, 10f);
        pose.Head = new Vector3(-6f, 0f, 0f);
    }
}
