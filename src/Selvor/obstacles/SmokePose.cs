/// <summary>The smoke pot's animator, pot, rope and smoke, as the smoke builder made them.</summary>
public sealed class SmokePoseRefs
{
    public required Animator Animator;
    public required Node Pot, Rope;
    public required ParticleEffect Effect;
}

/// <summary>
/// Shows the smoke pot's animation: it sways on its rope while hanging, falls to the ground while
/// the "Drop" state plays, and puffs its smoke once when it lands.
/// </summary>
public sealed class SmokePose : Behaviour
{
    internal const float HangHeight = 3.2f;
    internal const float GroundHeight = 0.28f;

    internal Animator? animator;
    internal Node? pot;
    internal Node? rope;
    internal ParticleEffect? effect;

    /// <summary>Takes the pot's parts (the smoke builder's designer values).</summary>
    internal void Bind(SmokePoseRefs r)
    {
        animator = r.Animator;
        pot = r.Pot;
        rope = r.Rope;
        effect = r.Effect;
    }

    private bool landed;

    protected override void LateUpdate()
    {
        if (!animator.Alive() || !pot.Alive()) return;
        var state = animator!.CurrentState;
        var p = pot!.LocalPosition;
        if (state.IsName("Hanging"))
        {
            // A slow swing on the rope, so it reads as hanging rather than floating.
            float swing = MathF.Sin(Time.SinceStart * 2.2f + Node.Position.Z) * 0.08f;
            pot.LocalPosition = new Vector3(swing, HangHeight, p.Z);
            return;
        }
        if (rope.Alive()) rope!.SetActive(false);
        if (state.IsName("Drop"))
        {
            float t = MathX.Clamp01(state.NormalizedTime);
            // Falling: slow at first, fastest at the ground.
            pot.LocalPosition = new Vector3(0f, HangHeight + (GroundHeight - HangHeight) * t * t, p.Z);
            return;
        }
        pot.LocalPosition = new Vector3(0f, GroundHeight, p.Z);
        if (!landed)
        {
            landed = true;
            if (effect.Alive()) effect!.Play();
        }
    }
}
