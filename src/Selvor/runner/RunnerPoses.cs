/// <summary>
/// The runner's poses per animation state. A state's pose is its base pose plus each of its named
/// poses times a weight of the state's time; a state missing here stands still. Angles in degrees,
/// the hips' position as an offset from standing height.
/// </summary>
internal static class RunnerPoses
{
    internal readonly record struct Joints(
        Vector3 Hips = default, Vector3 HipsEuler = default, Vector3 Torso = default, Vector3 Head = default,
        Vector3 ArmL = default, Vector3 ArmR = default, Vector3 LegL = default, Vector3 LegR = default)
    {
        public static Joints operator +(in Joints a, in Joints b) => new(
            a.Hips + b.Hips, a.HipsEuler + b.HipsEuler, a.Torso + b.Torso, a.Head + b.Head,
            a.ArmL + b.ArmL, a.ArmR + b.ArmR, a.LegL + b.LegL, a.LegR + b.LegR);

        public static Joints operator *(in Joints a, float k) => new(
            a.Hips * k, a.HipsEuler * k, a.Torso * k, a.Head * k, a.ArmL * k, a.ArmR * k, a.LegL * k, a.LegR * k);

        public bool IsFinite()
        {
            foreach (var v in new[] { Hips, HipsEuler, Torso, Head, ArmL, ArmR, LegL, LegR })
                if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) return false;
            return true;
        }
    }

    /// <summary>How strongly a named pose applies, from the state's normalised time.</summary>
    internal enum Weight
    {
        /// <summary>sin of the loop cycle: −1..1, a swing back and forth.</summary>
        Wave,
        /// <summary>|cos| of the cycle: twice a cycle, a running bob.</summary>
        Bob,
        /// <summary>|sin| of two cycles' worth: a hop or a hammer beat.</summary>
        Hop,
        /// <summary>sin(t·π): up and back down once over the clip.</summary>
        Arch,
        /// <summary>t: from nothing to full over the clip.</summary>
        Rise,
        /// <summary>Eases out of a landing crouch.</summary>
        Crouch,
        /// <summary>Falls over in the first 60 % of the clip.</summary>
        FallOver,
        /// <summary>The first 35 % of a swing: over the shoulder.</summary>
        WindUp,
        /// <summary>The rest of a swing: down across the body.</summary>
        Strike,
        /// <summary>The half of the swing with the wave above zero (halved).</summary>
        SwingUp,
        /// <summary>The half of the swing with the wave below zero (halved).</summary>
        SwingDown,
    }

    internal sealed record Named(string Name, Joints Joints);

    internal sealed record StatePose(Named Base, params (Weight Weight, Named Pose)[] Layers);

    private static Vector3 X(float x) => new(x, 0f, 0f);
    private static Vector3 Y(float y) => new(0f, y, 0f);
    private static Vector3 Z(float z) => new(0f, 0f, z);
    private static Named N(string name, Joints j) => new(name, j);

    // ---------------------------------------------------------------- named poses

    private static readonly Named Stand = N("stand", new(ArmL: Z(-8f), ArmR: Z(8f)));
    private static readonly Named IdleStand = N("idle stand", new(ArmL: new(-6f, 0f, -10f), ArmR: new(-6f, 0f, 10f)));
    private static readonly Named Breathe = N("breathe", new(Hips: Y(0.015f), ArmL: Z(-3f), ArmR: Z(3f)));

    private static readonly Named RunLean = N("run lean", new(Torso: X(10f), Head: X(-6f), ArmL: Z(-10f), ArmR: Z(10f)));
    private static readonly Named RunBob = N("run bob", new(Hips: Y(0.06f)));
    private static readonly Named Stride = N("stride", new(Torso: Y(6f), LegL: X(-45f), LegR: X(45f), ArmL: X(40f), ArmR: X(-40f)));
    // The swinging arm and the torso belong to the cut.
    private static readonly Named StrideCutting = N("stride, cutting", new(LegL: X(-45f), LegR: X(45f), ArmL: X(40f)));
    private static readonly Named CutLean = N("cut lean", new(Torso: X(8f), Head: X(-6f), ArmL: Z(-10f), ArmR: new(-40f, 0f, 20f)));
    private static readonly Named CutWindUp = N("cut wind-up", new(ArmR: X(-130f), Torso: Y(-25f)));
    private static readonly Named CutStrike = N("cut strike", new(ArmR: X(150f), Torso: Y(45f)));
    // The big tree takes both hands.
    private static readonly Named ChopLean = N("chop lean", new(Torso: X(8f), Head: X(-6f), ArmL: new(-40f, 0f, -20f), ArmR: new(-40f, 0f, 20f)));
    private static readonly Named ChopWindUp = N("chop wind-up", new(ArmL: X(-130f), ArmR: X(-130f), Torso: Y(-25f)));
    private static readonly Named StrideChopping = N("stride, chopping", new(LegL: X(-45f), LegR: X(45f)));
    private static readonly Named ChopStrike = N("chop strike", new(ArmL: X(150f), ArmR: X(150f), Torso: Y(45f)));

    private static readonly Named StumbleStride = N("stumble stride", new(LegL: X(-18f), LegR: X(18f)));
    private static readonly Named Stagger = N("stagger", new(Hips: Y(-0.12f), Torso: X(35f), ArmL: new(-60f, 0f, -50f), ArmR: new(-60f, 0f, 50f)));

    private static readonly Named BuildHands = N("build hands", new(ArmL: new(-70f, 0f, -10f), ArmR: new(-100f, 0f, 10f)));
    private static readonly Named Kneel = N("kneel", new(Hips: Y(-0.28f), Torso: X(35f), Head: X(-20f), LegL: X(-55f), LegR: X(-20f)));
    private static readonly Named Hammer = N("hammer", new(ArmR: X(60f)));

    private static readonly Named JumpArms = N("jump arms", new(ArmL: Z(-25f), ArmR: Z(25f)));
    private static readonly Named Tuck = N("tuck", new(Hips: Y(0.1f), Torso: X(10f), LegL: X(-70f), LegR: X(-30f), ArmL: X(-150f), ArmR: X(-150f)));
    // The long jump onto the big tree: axe raised high, leading knee up, trailing leg stretched back.
    private static readonly Named Leap = N("leap", new(Hips: Y(0.1f), Torso: X(18f), Head: X(-25f),
        ArmL: new(-70f, 0f, -35f), ArmR: new(-175f, 0f, 15f), LegL: X(-85f), LegR: X(35f)));
    private static readonly Named LeapKick = N("leap kick", new(LegL: X(-10f), LegR: X(10f), ArmL: Z(-10f)));

    private static readonly Named FlipTuck = N("flip tuck", new(LegL: X(-90f), LegR: X(-90f), ArmL: new(-60f, 0f, -20f), ArmR: new(-60f, 0f, 20f)));
    private static readonly Named HalfTurn = N("half turn", new(HipsEuler: X(-180f)));

    private static readonly Named LandArms = N("land arms", new(ArmL: Z(-35f), ArmR: Z(35f)));
    private static readonly Named LandCrouch = N("land crouch", new(Hips: Y(-0.3f), Torso: X(25f), LegL: X(-45f), LegR: X(-45f), ArmL: X(-40f), ArmR: X(-40f)));
    // Down from a wall: a deeper crouch, hands out wide.
    private static readonly Named WallLandArms = N("wall land arms", new(ArmL: Z(-55f), ArmR: Z(55f)));
    private static readonly Named WallLandCrouch = N("wall land crouch", new(Hips: Y(-0.38f), Torso: X(32f), LegL: X(-60f), LegR: X(-50f), ArmL: X(-30f), ArmR: X(-30f)));

    private static readonly Named LedgeGrip = N("ledge grip", new(Head: X(-15f), ArmL: new(-175f, 0f, -8f), ArmR: new(-175f, 0f, 8f), LegL: X(-8f), LegR: X(-8f)));
    private static readonly Named Dangle = N("dangle", new(LegL: X(10f), LegR: X(-10f)));
    // Left on the big tree: one hand holds on, the other waves for help, legs kicking.
    private static readonly Named TreeGrip = N("tree grip", new(Head: X(-10f), ArmL: new(-178f, 0f, -5f), ArmR: new(-120f, 0f, 60f), LegL: X(-15f), LegR: X(5f)));
    private static readonly Named WaveForHelp = N("wave for help", new(ArmR: Z(40f), LegL: X(25f), LegR: X(-25f)));

    private static readonly Named ClimbUp = N("climb up", new(Hips: Y(0.4f), Torso: X(40f), ArmL: new(-175f, 0f, -10f), ArmR: new(-175f, 0f, 10f), LegL: X(-80f), LegR: X(-20f)));
    private static readonly Named OverTheEdge = N("over the edge", new(Hips: new(0f, -0.4f, 0.2f), Torso: X(-40f), ArmL: X(150f), ArmR: X(150f), LegL: X(80f), LegR: X(20f)));

    private static readonly Named WallHold = N("wall hold", new(Torso: X(10f), ArmL: new(-150f, 0f, -12f), ArmR: new(-150f, 0f, 12f)));
    private static readonly Named ReachArms = N("reach arms", new(ArmL: X(15f), ArmR: X(-15f)));
    private static readonly Named KneeL = N("knee left", new(LegL: X(-50f)));
    private static readonly Named KneeR = N("knee right", new(LegR: X(-50f)));
    private static readonly Named StepUp = N("step up", new(ArmL: X(30f), ArmR: X(-30f), LegL: X(-50f)));

    private static readonly Named Flail = N("flail", new(ArmL: new(-160f, 0f, -40f), ArmR: new(-160f, 0f, 40f), LegL: X(-40f), LegR: X(-40f)));
    private static readonly Named FlailSwing = N("flail swing", new(ArmL: X(40f), ArmR: X(-40f), LegL: X(30f), LegR: X(-30f)));
    private static readonly Named TipBack = N("tip back", new(HipsEuler: X(40f)));

    private static readonly Named Sprawl = N("sprawl", new(LegL: Z(-8f), LegR: Z(8f)));
    private static readonly Named FallFlat = N("fall flat", new(HipsEuler: X(85f), Hips: new(0f, -0.7f, -0.5f),
        ArmL: new(-120f, 0f, -40f), ArmR: new(-120f, 0f, 40f), LegL: X(-15f), LegR: X(-5f)));

    private static readonly Named ArmsUp = N("arms up", new(ArmL: Z(-150f), ArmR: Z(150f)));
    private static readonly Named Cheer = N("cheer", new(Hips: Y(0.25f), LegL: X(-20f), LegR: X(-20f)));
    private static readonly Named WaveArms = N("wave arms", new(ArmL: Z(-20f), ArmR: Z(20f)));

    private static Named Sum(string name, params Named[] parts)
    {
        var j = default(Joints);
        foreach (var p in parts) j += p.Joints;
        return N(name, j);
    }

    // ---------------------------------------------------------------- per animation state

    internal static readonly IReadOnlyDictionary<string, StatePose> States = new Dictionary<string, StatePose>
    {
        ["Idle"] = new(IdleStand, (Weight.Wave, Breathe)),
        ["Run"] = new(RunLean, (Weight.Bob, RunBob), (Weight.Wave, Stride)),
        ["SlashRun"] = new(CutLean, (Weight.Bob, RunBob), (Weight.Wave, StrideCutting), (Weight.WindUp, CutWindUp), (Weight.Strike, CutStrike)),
        ["Slash"] = new(ChopLean, (Weight.Bob, RunBob), (Weight.Wave, StrideChopping), (Weight.WindUp, ChopWindUp), (Weight.Strike, ChopStrike)),
        ["Stumble"] = new(N("stumble", new(Head: X(-6f))), (Weight.Wave, StumbleStride), (Weight.Arch, Stagger)),
        ["Architect"] = new(BuildHands, (Weight.Rise, Kneel)),
        ["Build"] = new(Sum("building", BuildHands, Kneel), (Weight.Hop, Hammer)),
        ["Jump"] = new(JumpArms, (Weight.Arch, Tuck)),
        ["EpicJump"] = new(Leap, (Weight.Wave, LeapKick)),
        ["WallFlip"] = new(FlipTuck, (Weight.Rise, HalfTurn)),
        ["WallFlipAir"] = new(Sum("flip over", FlipTuck, HalfTurn), (Weight.Rise, HalfTurn)),
        ["Land"] = new(LandArms, (Weight.Crouch, LandCrouch)),
        ["MachineLand"] = new(WallLandArms, (Weight.Crouch, WallLandCrouch)),
        ["LedgeHang"] = new(LedgeGrip, (Weight.Wave, Dangle)),
        ["Hang"] = new(TreeGrip, (Weight.Wave, WaveForHelp)),
        ["LedgeClimb"] = new(ClimbUp, (Weight.Rise, OverTheEdge)),
        ["Climb"] = new(WallHold, (Weight.Wave, ReachArms), (Weight.SwingUp, KneeL), (Weight.SwingDown, KneeR)),
        ["Step"] = new(WallHold, (Weight.Arch, StepUp)),
        ["FallBack"] = new(Flail, (Weight.Wave, FlailSwing), (Weight.Rise, TipBack)),
        ["Die"] = new(Sprawl, (Weight.FallOver, FallFlat)),
        ["Celebrate"] = new(ArmsUp, (Weight.Hop, Cheer), (Weight.Wave, WaveArms)),
    };

    /// <summary>The pose of a state at a normalised time; a state without a pose stands.</summary>
    internal static Joints Evaluate(string stateName, float normalizedTime)
    {
        if (!States.TryGetValue(stateName, out var state)) return Stand.Joints;
        var j = state.Base.Joints;
        foreach (var (weight, named) in state.Layers)
        {
            float w = WeightAt(weight, normalizedTime);
            if (w != 0f) j += named.Joints * w;
        }
        return j;
    }

    internal static float WeightAt(Weight weight, float normalizedTime)
    {
        float cycle = normalizedTime - MathF.Floor(normalizedTime);
        float t = MathX.Clamp01(normalizedTime);
        float wave = MathF.Sin(cycle * MathF.Tau);
        return weight switch
        {
            Weight.Wave => wave,
            Weight.Bob => MathF.Abs(MathF.Cos(cycle * MathF.Tau)),
            Weight.Hop => MathF.Abs(MathF.Sin(cycle * MathF.PI * 2f)),
            Weight.Arch => MathF.Sin(t * MathF.PI),
            Weight.Rise => t,
            Weight.Crouch => MathF.Sin((1f - t) * MathF.PI * 0.5f),
            Weight.FallOver => MathX.Clamp01(t * 1.6f),
            Weight.WindUp => MathX.Clamp01(t / 0.35f),
            Weight.Strike => MathX.Clamp01((t - 0.35f) / 0.65f),
            Weight.SwingUp => MathF.Max(0f, 0.5f * wave),
            Weight.SwingDown => MathF.Max(0f, -0.5f * wave),
            _ => 0f,
        };
    }
}
