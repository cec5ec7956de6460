namespace Selvor.Bot;

/// <summary>
/// Plays like a player: taps the start control, then holds a finger on the screen and drags it
/// sideways, one small step per frame, toward the lane of the machine it means to climb or else the
/// nearest tree or axe ahead, keeping clear of the track's edges. In the finale it stops the accuracy
/// meter near the centre (a small random miss, the same for the same seed); it collects the reward
/// after a win and tries again after a failure, so it plays level after level.
/// The host calls <see cref="Drive"/> before every frame; it writes the pointer of the coming frame.
/// </summary>
public sealed class Autopilot
{
    /// <summary>Steer values the bot keeps to: inside the steer range, away from the side walls.</summary>
    internal const float SteerMin = 0.14f;
    internal const float SteerMax = 0.86f;
    private const float Deadband = 0.03f;
    private const float SteerLead = 3f;

    private readonly World world;
    private bool pressed;
    private float fingerX;
    private bool tappedAccuracy;
    // The meter: where this stop aims (a small error around the centre) and where the indicator stood last frame.
    private readonly Random aimRandom;
    private float? aim;
    private float? lastIndicatorX;
    // Found once per scene; a reload destroys them and the next frame finds the new ones.
    private UiManager? ui;
    private Player? player;
    private readonly HazardView hazards;
    private readonly BotSkill skill;
    // The wander and the delay of a less careful hand; the careful one draws no numbers for them.
    private readonly Random handRandom;
    private readonly Queue<float> seen = new();
    private float wander;
    private int wanderLeft;

    /// <summary>
    /// Where the bot's stops land, in meter units around the centre: a decent player, perfect
    /// (within 24) most times. Late stops are kept shorter: the slow motion ends soon after the
    /// indicator has passed the centre, and the bot must still get its tap in.
    /// </summary>
    internal const float AimEarliest = -36f, AimLatest = 20f;

    /// <summary>The same <paramref name="seed"/> gives the same stops, without drawing on the game's own random source.</summary>
    public Autopilot(World world, int? seed = null, BotSkill? skill = null)
    {
        this.world = world;
        this.skill = skill ?? BotSkill.Careful;
        aimRandom = new Random(seed ?? 0);
        handRandom = new Random(unchecked((seed ?? 0) * 7919 + 17));
        hazards = new HazardView(this.skill.HazardLookAhead);
    }

    public BotSkill Skill => skill;

    /// <summary>The steer value the bot is heading for, for tests and the host's overlay.</summary>
    internal float TargetSteer { get; private set; } = 0.5f;

    public void Drive()
    {
        var input = world.Input;
        var width = world.Screen.Width;
        var height = world.Screen.Height;
        if (!ui.Alive()) ui = First<UiManager>();
        if (!player.Alive())
        {
            player = First<Player>();
            tappedAccuracy = false;
            hazards.Forget();
            seen.Clear();
            wanderLeft = 0;
            aim = null;
            lastIndicatorX = null;
        }
        if (ui == null || player == null)
        {
            Lift(input, new Vector2(width / 2f, height / 2f));
            return;
        }

        if (ui.StartMessage.Alive() && ui.StartMessage.ActiveInHierarchy && player.pState == PlayState.Intro)
        {
            Tap(input, Centre(ui.StartMessage));
            return;
        }

        // The end of a level: collect the reward after a win, try again after a failure.
        var controller = player.gameManager;
        if (controller != null && controller.canGoNextLevel && Shown(ui.CollectButton))
        {
            Tap(input, Centre(ui.CollectButton));
            return;
        }
        if (controller != null && controller.GameOver && Shown(ui.RestartButton))
        {
            Tap(input, Centre(ui.RestartButton));
            return;
        }

        if (player.pState == PlayState.EndBridge)
        {
            var finale = player.endBridgeSystem;
            if (!tappedAccuracy && finale != null && finale.canChooseAccuracy && !ui.AccurracyChoosed)
            {
                StopMeter(input, ui, width, height);
                return;
            }
            Lift(input, input.Position);
            return;
        }

        if (player.pState != PlayState.Run || !skill.Steers)
        {
            Lift(input, new Vector2(width / 2f, height / 2f));
            return;
        }
        Steer(input, player, width, height);
    }

    /// <summary>Taps once the swinging indicator reaches the aim: the tap reads the indicator where it stands now.</summary>
    private void StopMeter(PointerState input, UiManager ui, int width, int height)
    {
        var at = new Vector2(width / 2f, height / 2f);
        if (pressed)
        {
            // A tap needs the finger to come down, so lift it first.
            Lift(input, at);
            return;
        }
        aim ??= skill.AimEarliest + (float)aimRandom.NextDouble() * (skill.AimLatest - skill.AimEarliest);
        float x = ui.AccuracyIndicator.AnchoredPosition.X;
        float a = aim.Value;
        bool reached = MathF.Abs(x - a) < 1f || (lastIndicatorX.HasValue && (lastIndicatorX.Value - a) * (x - a) < 0f);
        lastIndicatorX = x;
        if (!reached)
        {
            input.Set(false, at);
            return;
        }
        tappedAccuracy = true;
        Press(input, at);
    }

    private static bool Shown(Node? node) => node.Alive() && node!.ActiveInHierarchy;

    private void Steer(PointerState input, Player player, int width, int height)
    {
        float wanted = MathX.Clamp(ChooseSteer(player, skill.WallReserve), SteerMin, SteerMax);
        TargetSteer = Hand(hazards.AvoidingSteer(player, wanted, SteerMin, SteerMax));
        float y = height * 0.35f;
        if (!pressed)
        {
            // Put the finger down where it is: no movement on the first frame.
            fingerX = width / 2f;
            Press(input, new Vector2(fingerX, y));
            return;
        }
        if (fingerX < width * 0.1f || fingerX > width * 0.9f)
        {
            // Out of room: lift the finger and put it down again in the middle, as a player would.
            fingerX = width / 2f;
            Lift(input, new Vector2(fingerX, y));
            return;
        }
        // Only the direction of a drag counts, so one pixel a frame steers at full rate. The body
        // eases toward the finger's steer value over about a second; leading it past the goal
        // gets the runner there in a third of that, soon enough to clear what lies ahead.
        float goal = MathX.Clamp(player.playerSteer + SteerLead * (TargetSteer - player.playerSteer), 0.02f, 0.98f);
        float steer = player.tempSteer;
        if (steer < goal - Deadband) fingerX -= 1f;
        else if (steer > goal + Deadband) fingerX += 1f;
        input.Set(true, new Vector2(fingerX, y));
    }

    /// <summary>
    /// Where a hand of this skill aims when it sees <paramref name="target"/>: what it saw some
    /// frames ago, wandering a little. The careful hand aims where it sees, at once.
    /// </summary>
    private float Hand(float target)
    {
        if (skill.ReactionFrames <= 0 && skill.SteerNoise <= 0f) return target;
        seen.Enqueue(target);
        float late = seen.Count > skill.ReactionFrames ? seen.Dequeue() : seen.Peek();
        if (skill.SteerNoise > 0f && --wanderLeft <= 0)
        {
            wander = ((float)handRandom.NextDouble() * 2f - 1f) * skill.SteerNoise;
            wanderLeft = Math.Max(1, skill.WanderFrames);
        }
        return MathX.Clamp(late + wander, SteerMin, SteerMax);
    }

    /// <summary>The lateral value of the machine to climb, else of the nearest tree or axe ahead on the runner's line, else the middle.</summary>
    internal static float ChooseSteer(Player player, float reserve = MachineReserve)
    {
        var stage = player.CurrentStage;
        if (stage == null) return 0.5f;
        var lines = stage.StageLine;
        if (lines.Count == 0) return 0.5f;
        var line = lines[Math.Clamp(player.line, 0, lines.Count - 1)];
        // A wall of machines ahead decides the lane before any tree does.
        var machine = MachineToClimb(player, reserve);
        if (machine != null) return SteerOf(line, machine.Node.Position);
        var target = TargetsAhead(player.Node.Position, player.Node.Forward, StagesAhead(player));
        if (target == null) return 0.5f;
        return SteerOf(line, target.Value);
    }

    /// <summary>
    /// The nearest standing tree or axe ahead of <paramref name="position"/> along
    /// <paramref name="forward"/> within <paramref name="range"/> units (and within a few units
    /// sideways), as a world position; null when there is none. The bot steers towards it.
    /// </summary>
    internal static Vector3? TargetsAhead(Vector3 position, Vector3 forward, IReadOnlyList<Node>? within = null, float range = 22f)
    {
        var f = new Vector3(forward.X, 0f, forward.Z);
        if (f.LengthSquared() < 1e-6f) return null;
        f = Vector3.Normalize(f);
        Vector3? best = null;
        float bestAhead = float.MaxValue;
        void Consider(Vector3 p)
        {
            var d = p - position;
            float ahead = Vector3.Dot(d, f);
            if (ahead < 0.5f || ahead > range) return;
            float side = MathF.Abs(d.X * f.Z - d.Z * f.X);
            if (side > 6f) return;
            if (ahead < bestAhead) { bestAhead = ahead; best = p; }
        }
        var world = World.Current;
        var scratch = world.Services.GetOrAdd<Scratch>();
        var trees = scratch.Trees;
        var spheres = scratch.Spheres;
        if (within == null)
        {
            Objects.FindAll(trees);
            Objects.FindAll(spheres);
        }
        else
        {
            // What a stage holds changes only when the scene's shape does: found once, then read.
            trees.Clear();
            spheres.Clear();
            for (int i = 0; i < within.Count; i++) trees.AddRange(scratch.Found(within[i], world.HierarchyVersion).Trees);
            for (int i = 0; i < within.Count; i++) spheres.AddRange(scratch.Found(within[i], world.HierarchyVersion).Spheres);
        }
        for (int i = 0; i < trees.Count; i++)
        {
            var tree = trees[i];
            if (tree.Alive && tree.Node.ActiveInHierarchy) Consider(tree.Node.Position);
        }
        for (int i = 0; i < spheres.Count; i++)
        {
            var c = spheres[i];
            if (c.Alive() && c.Node.Tag == NodeTags.Iron && c.Enabled && c.Node.ActiveInHierarchy) Consider(c.Node.Position);
        }
        trees.Clear();
        spheres.Clear();
        return best;
    }

    /// <summary>The runner's stage and those after it that start within reach of its targets.</summary>
    private static List<Node> StagesAhead(Player player)
    {
        var list = World.Current.Services.GetOrAdd<Scratch>().Stages;
        list.Clear();
        var stages = player.stages;
        var at = player.Node.Position;
        for (int k = Math.Max(0, player.activeStage); k < stages.Count && list.Count < 16; k++)
        {
            if (k > player.activeStage && Vector3.Distance(at, stages[k].StartPosition) > 30f) break;
            if (stages[k].Alive()) list.Add(stages[k].Node);
        }
        return list;
    }

    // The bot's search lists, kept by the world it plays.
    private sealed class Scratch
    {
        public readonly List<Node> Stages = new();
        public readonly List<Tree> Trees = new();
        public readonly List<SphereCollider> Spheres = new();
        private readonly Dictionary<Node, StageTargets> byStage = new();

        /// <summary>The trees and spheres under a stage, switched-off ones too, as of <paramref name="version"/>.</summary>
        public StageTargets Found(Node stage, long version)
        {
            if (!byStage.TryGetValue(stage, out var found))
            {
                // A new level's stages replace the old ones' entries rather than pile up.
                foreach (var key in byStage.Keys)
                    if (!key.Alive()) byStage.Remove(key);
                byStage[stage] = found = new StageTargets();
            }
            if (found.Version != version)
            {
                found.Trees.Clear();
                found.Spheres.Clear();
                stage.GetComponentsInChildren(found.Trees, includeInactive: true);
                stage.GetComponentsInChildren(found.Spheres, includeInactive: true);
                found.Version = version;
            }
            return found;
        }
    }

    private sealed class StageTargets
    {
        public long Version = -1;
        public readonly List<Tree> Trees = new();
        public readonly List<SphereCollider> Spheres = new();
    }

    /// <summary>How far ahead the bot starts lining up for a machine: the steer eases slowly, so well before.</summary>
    internal const float MachineLookAhead = 22f;

    /// <summary>Gauge a sensible player keeps back after a machine, for the walls and the finale still to come.</summary>
    internal const float MachineReserve = 0.5f;

    /// <summary>
    /// The machine of the nearest group ahead that a sensible player climbs: of those the gauge can
    /// pay for, the one with the most steps (the most score) that still leaves half a gauge, else
    /// the cheapest it can pay for; when it can pay for none, the cheapest. Null when no machine is near.
    /// </summary>
    internal static MachineSystem? MachineToClimb(Player player, float reserve = MachineReserve)
    {
        var manager = player.machinesManager;
        if (manager == null) return null;
        var machines = manager.AllMachines;
        var position = player.Node.Position;
        var f = player.Node.Forward;
        f = new Vector3(f.X, 0f, f.Z);
        if (f.LengthSquared() < 1e-6f) return null;
        f = Vector3.Normalize(f);

        // The nearest group: the closest machine ahead, and every machine standing level with it.
        float nearest = float.MaxValue;
        for (int i = 0; i < machines.Count; i++)
        {
            float ahead = AheadOf(machines[i], position, f);
            if (ahead < nearest) nearest = ahead;
        }
        if (nearest > MachineLookAhead) return null;

        var gauge = player.gameManager?.fillUiSystem;
        float amount = gauge != null ? gauge.Amount : 0f;
        MachineSystem? best = null, cheapest = null;
        for (int i = 0; i < machines.Count; i++)
        {
            var m = machines[i];
            if (AheadOf(m, position, f) > nearest + 1f) continue;
            if (cheapest == null || m.Percentage < cheapest.Percentage) cheapest = m;
            if (amount - m.Percentage / 100f < reserve) continue;
            if (best == null || m.Limit > best.Limit || (m.Limit == best.Limit && m.Percentage < best.Percentage)) best = m;
        }
        // The cheapest is also the best bet when nothing keeps the reserve, and when nothing is affordable at all.
        return best ?? cheapest;
    }

    /// <summary>Distance of a machine ahead along the runner's heading; far away when it is behind, gone or out of play.</summary>
    private static float AheadOf(MachineSystem m, Vector3 position, Vector3 forward)
    {
        if (!m.Alive() || !m.Node.ActiveInHierarchy) return float.MaxValue;
        float ahead = Vector3.Dot(m.Node.Position - position, forward);
        return ahead > 0.3f ? ahead : float.MaxValue;
    }

    /// <summary>Where a world point lies across a cross-section line: 0 at point 0, 1 at point 3.</summary>
    internal static float SteerOf(StageLine line, Vector3 point)
    {
        var a = line.LinePoints[0].Position;
        var b = line.LinePoints[3].Position;
        var ab = new Vector3(b.X - a.X, 0f, b.Z - a.Z);
        float len2 = ab.LengthSquared();
        if (len2 < 1e-6f) return 0.5f;
        var ap = new Vector3(point.X - a.X, 0f, point.Z - a.Z);
        return Vector3.Dot(ap, ab) / len2;
    }

    private void Tap(PointerState input, Vector2 at)
    {
        if (pressed) Lift(input, at);
        else Press(input, at);
    }

    private void Press(PointerState input, Vector2 at)
    {
        input.Set(true, at);
        pressed = true;
    }

    private void Lift(PointerState input, Vector2 at)
    {
        input.Set(false, at);
        pressed = false;
    }

    private static Vector2 Centre(Node node)
    {
        var rect = node.GetComponent<UiRect>();
        return rect != null ? rect.ScreenRect.Center : Vector2.Zero;
    }

    private T? First<T>() where T : class
    {
        var all = world.FindAll<T>();
        return all.Count > 0 ? all[0] : null;
    }
}
