namespace Selvor.Bot;

/// <summary>
/// The bot's look at the hazards ahead: it keeps out of the strip of every obstacle it can see
/// coming and out of mud when another lane is free, moving as little as it can from where it wants
/// to be (the next tree, or the middle). The hazards of a scene are found once and kept.
/// </summary>
internal sealed class HazardView
{
    /// <summary>How far ahead hazards count: the runner needs about two seconds to change lanes.</summary>
    internal const float LookAhead = 20f;
    /// <summary>Room kept beside a hazard for the runner's own width and a little more.</summary>
    internal const float Clearance = 0.75f;
    private const float ObstacleCost = 1000f;
    private const float MudCost = 100f;
    private const float StepSize = 0.02f;

    private readonly List<HazardLane> lanes = new();
    private readonly List<(float from, float to, float cost)> blocked = new();
    private bool found;
    private readonly float lookAhead;

    public HazardView(float lookAhead = LookAhead) => this.lookAhead = lookAhead;

    /// <summary>Drops what it knew; the next frame looks for the new scene's hazards.</summary>
    public void Forget()
    {
        lanes.Clear();
        found = false;
    }

    /// <summary>The steer value nearest <paramref name="wanted"/> that keeps clear of the hazards ahead.</summary>
    public float AvoidingSteer(Player player, float wanted, float min, float max)
    {
        if (!found)
        {
            // The level copy is made in the controller's start step; lanes exist from then on.
            if (player.stages == null || player.stages.Count == 0) return wanted;
            Objects.FindAll(lanes);
            found = true;
        }
        var stage = player.CurrentStage;
        if (stage == null || stage.StageLine.Count == 0 || lanes.Count == 0) return wanted;
        var line = stage.StageLine[Math.Clamp(player.line, 0, stage.StageLine.Count - 1)];
        float lineWidth = LineWidth(line);
        if (lineWidth < 1e-3f) return wanted;

        var here = player.Node.Position;
        var f = player.Node.Forward;
        f = new Vector3(f.X, 0f, f.Z);
        if (f.LengthSquared() < 1e-6f) return wanted;
        f = Vector3.Normalize(f);

        blocked.Clear();
        for (int i = 0; i < lanes.Count; i++)
        {
            var lane = lanes[i];
            if (!lane.Alive() || !lane.Node.ActiveInHierarchy) continue;
            var d = lane.Node.Position - here;
            float ahead = Vector3.Dot(new Vector3(d.X, 0f, d.Z), f);
            if (ahead + lane.HalfLength < -0.5f || ahead - lane.HalfLength > lookAhead) continue;
            float middle = Autopilot.SteerOf(line, lane.Node.Position);
            float half = (lane.HalfWidth + Clearance) / lineWidth;
            blocked.Add((middle - half, middle + half, lane.Kind == HazardKind.Mud ? MudCost : ObstacleCost));
        }
        if (blocked.Count == 0) return wanted;

        float now = player.tempSteer;
        float best = wanted, bestCost = float.MaxValue;
        for (float s = min; s <= max + 1e-4f; s += StepSize)
        {
            float cost = MathF.Abs(s - wanted) + 0.5f * MathF.Abs(s - now);
            for (int k = 0; k < blocked.Count; k++)
                if (s >= blocked[k].from && s <= blocked[k].to) cost += blocked[k].cost;
            if (cost < bestCost) { bestCost = cost; best = s; }
        }
        return best;
    }

    private static float LineWidth(StageLine line)
    {
        var a = line.LinePoints[0].Position;
        var b = line.LinePoints[3].Position;
        return new Vector2(b.X - a.X, b.Z - a.Z).Length();
    }
}
