using static Selvor.Content.NodeKit;
using static Selvor.Content.Palette;
using Selvor.Content.Levels;

namespace Selvor.Content;

/// <summary>
/// The big tree at the end of every level: a floor template (two half logs with the cut blend shape
/// and a score label) that <see cref="TreeSliceManager.Init"/> stacks into the trunk, roots at its
/// foot, a crown that rides down with the runner's pose, the big axe, wood chips, the camera targets
/// and the fireworks of a won level.
/// </summary>
public static class BigTreePrefab
{
    /// <summary>Height of one floor; the finale's jump lands on a tree of floors this tall.</summary>
    public const float FloorHeight = 4f;
    public const float TrunkDiameter = 3.4f;

    // The trunk's colours are in its vertices (bark, the band at each floor's foot, the pale split);
    // its material is white and says it is wood.
    internal static readonly Material Trunk = Wooden(Mat("Big Tree Trunk", Color.White));
    internal static readonly Material Root = Wooden(Mat("Big Tree Root", Bark));
    internal static readonly Material Leaves = Mat("Big Tree Crown", BigTreeLeaves);
    internal static readonly Material LeavesLight = Mat("Big Tree Crown Light", LeafLight);
    internal static readonly Material AxeHead = Mat("Big Axe Head", AxeGrey);
    internal static readonly Material AxeEdge = Mat("Big Axe Edge", Steel);
    internal static readonly Material AxeHandle = Wooden(Mat("Big Axe Handle", BigAxeHandle));

    private static Material Wooden(Material m)
    {
        m.Surface = SurfaceKind.Wood;
        return m;
    }

    // The halves' flight once cut, over t = 0..1: out to the side, a small hop then a fall, a tumble.
    internal static Curve FlyOut() => new(new Keyframe(0f, 0f, 16f, 16f), new Keyframe(1f, 7f, 2f, 2f));
    internal static Curve FlyUpDown() => new(new Keyframe(0f, 0f, 7f, 7f), new Keyframe(0.3f, 1.1f), new Keyframe(1f, -6f, -14f, -14f));
    internal static Curve Tumble() => new(new Keyframe(0f, 0f, 150f, 150f), new Keyframe(1f, 80f, 30f, 30f));

    /// <summary>The tree standing at <paramref name="pose"/> (the end of the track), facing back toward the runner.</summary>
    internal static TreeSliceManager Build(Node parent, TrackPose pose)
    {
        var root = Child(parent, "BigTree");
        root.Position = pose.Position;
        // Its front (+z) is what the approaching runner sees, its +x the runner's left.
        root.Rotation = MathX.Yaw(pose.Heading + 180f);
        var tree = root.AddComponent<TreeSliceManager>();

        var floorSystem = Floor(root);
        Roots(root);

        var playerPose = Child(root, "PlayerPose");
        var pivot = Child(playerPose, "PlayerPivot");
        pivot.AddComponent<RunnerPivot>().Bind(new RunnerPivotRefs
        {
            FloorHeight = FloorHeight,
            GroundBelow = EndBridgeSystem.GroundHeight,
            GroundSpot = CelebrationSpot,
        });
        // The crown tops the trunk and flies off with the top floor's left half once that is cut.
        Crown(root).AddComponent<CrownOnTopFloor>().Bind(new CrownRefs { Tree = tree });

        // The slicing camera rides down with the runner, off to its right and in front of the trunk,
        // aimed a little above the blade: the runner stands up to a floor higher, on top of the cut.
        var cameraHelper = Child(playerPose, "CameraHelper", new Vector3(-7f, 4.5f, 13f));
        cameraHelper.LookAt(playerPose.Position + Vector3.UnitY * 1.5f);
        var success = Child(root, "SuccessCamera", new Vector3(-5f, 3.4f, 13f));
        success.LookAt(root.Position + Vector3.UnitY * 3.5f);

        // Chips spray out of the front of the cut, forward and up.
        var effects = Effect(playerPose, "Chips", new Vector3(0f, -0.4f, TrunkDiameter / 2f), new Emission
        {
            Burst = 14, RatePerSecond = 60f, Duration = 1f, Loop = true, Lifetime = 0.8f, Speed = 6f, Spread = 60f,
            Size = 0.3f, EndSize = 0.1f, Gravity = 9f, MaxParticles = 96,
            StartColor = Heartwood, EndColor = TrackSide.WithAlpha(0f),
        });
        effects.Node.LocalEulerAngles = new Vector3(60f, 0f, 0f);

        var axe = BigAxe(playerPose);
        var celebration = Fireworks(root);

        // Right over the bottom floor's own label, which it outlasts once that floor is cut.
        var finalLabel = Child(root, "FinalScore", LabelSpot);
        var finalText = finalLabel.AddComponent<TextLabel>();
        finalText.Size = 1.1f;
        finalText.Color = ScoreGold;
        finalText.Billboard = true;

        tree.Bind(new TreeSliceRefs
        {
            SampleSclice = floorSystem,
            PlayerPose = playerPose,
            PlayerPivot = pivot,
            CameraHelper = cameraHelper,
            SuccessCameraTrans = success,
            FinalFloorScoreText = finalText,
            Effects = effects,
            Axe = axe,
            Celebration = celebration,
            MoveX = FlyOut(),
            MoveY = FlyUpDown(),
            Rotate = Tumble(),
        });
        return tree;
    }

    private static readonly Vector3 LabelSpot = new(0f, FloorHeight * 0.55f, TrunkDiameter / 2f + 0.4f);

    /// <summary>Where a runner that rode the cut to the ground celebrates: on the island in front of the
    /// stump, between two roots, on the slicing camera's side.</summary>
    internal static readonly Vector3 CelebrationSpot = new(-1.5f, 0f, 2.6f);

    /// <summary>The floor template: two half logs meeting at x = 0 and the floor's score label in front.</summary>
    private static TreeSlicesSystem Floor(Node root)
    {
        var floor = Child(root, "Floor");
        var halves = new TreeSlice[2];
        for (int i = 0; i < 2; i++)
        {
            bool left = i == 0;
            // The half turns about the floor's middle as it tumbles away.
            var half = Child(floor, left ? "Half Left" : "Half Right", new Vector3(0f, FloorHeight / 2f, 0f));
            var mesh = Child(half, "Mesh", localScale: new Vector3(TrunkDiameter, FloorHeight, TrunkDiameter));
            var skin = mesh.AddComponent<SkinnedMeshRenderer>();
            skin.Shape = PrimitiveShape.Cylinder;
            skin.Mesh = TrunkHalfMesh.Build(left);
            skin.SharedMaterial = Trunk;
            var slice = half.AddComponent<TreeSlice>();
            slice.Bind(new TreeHalfRefs { SkinMesh = skin, LeftSide = left });
            halves[i] = slice;
        }
        var label = Child(floor, "Score", LabelSpot);
        var text = label.AddComponent<TextLabel>();
        text.Size = 1.1f;
        text.Billboard = true;
        var floorSystem = floor.AddComponent<TreeSlicesSystem>();
        // Bottom floor (colour step 0) gold, toward white at the top.
        floorSystem.Bind(new TreeFloorRefs { ScoreText = text, Halves = halves, TextColor = new Gradient((0f, ScoreGold), (1f, Color.White)) });
        return floorSystem;
    }

    /// <summary>Roots spreading at the foot of the trunk, half sunk into the island.</summary>
    private static void Roots(Node root)
    {
        for (int i = 0; i < 6; i++)
        {
            float a = (i * 60f + 30f) * MathX.Deg2Rad;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            // A cone lying along its root's direction, apex outward.
            Shape(root, "Root", PrimitiveShape.Cone, Root, dir * (TrunkDiameter * 0.5f + 0.2f) + Vector3.UnitY * 0.15f,
                new Vector3(1.1f, 1.8f, 0.7f), Tilt(dir, -80f));
        }
    }

    /// <summary>A ring of leaf clumps round the top of the trunk (the runner stands in the middle) and a few branches.</summary>
    private static Node Crown(Node root)
    {
        var crown = Child(root, "Crown");
        for (int i = 0; i < 7; i++)
        {
            float a = i * (360f / 7f) * MathX.Deg2Rad;
            // Nothing straight in front, where the camera looks at the runner.
            if (i == 2) continue;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            Shape(crown, "Branch", PrimitiveShape.Cylinder, Root, dir * 1.6f + Vector3.UnitY * 0.3f, new Vector3(0.35f, 2.2f, 0.35f), Tilt(dir, -55f));
            float size = 2.6f + (i % 3) * 0.4f;
            Shape(crown, "Leaves", PrimitiveShape.Sphere, i % 2 == 0 ? Leaves : LeavesLight,
                dir * 3.1f + Vector3.UnitY * (1.2f + (i % 2) * 0.4f), new Vector3(size, size * 0.8f, size));
        }
        Shape(crown, "Leaves Top", PrimitiveShape.Sphere, Leaves, new Vector3(0f, 2.8f, -2.2f), new Vector3(4.2f, 3f, 3.4f));
        return crown;
    }

    /// <summary>Tips the up axis over toward <paramref name="dir"/> (negative degrees lean outward).</summary>
    private static Quaternion Tilt(Vector3 dir, float degrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)), degrees * MathX.Deg2Rad);

    /// <summary>The big axe: its blade stands in the split at the pose's height, the handle reaching out toward the camera.</summary>
    private static Node BigAxe(Node playerPose)
    {
        // Turned across the slicing camera's view so the handle shows.
        var axe = Child(playerPose, "BigAxe", new Vector3(0f, -0.3f, TrunkDiameter / 2f - 0.2f), MathX.Euler(-20f, 55f, 0f));
        Shape(axe, "Handle", PrimitiveShape.Cylinder, AxeHandle, new Vector3(0f, 0.2f, 2.2f), new Vector3(0.3f, 4.4f, 0.3f), MathX.Euler(90f, 0f, 0f));
        Shape(axe, "Head", PrimitiveShape.Cube, AxeHead, Vector3.Zero, new Vector3(0.25f, 2f, 1.7f));
        Shape(axe, "Edge", PrimitiveShape.Cube, AxeEdge, new Vector3(0f, -1.1f, 0f), new Vector3(0.14f, 0.3f, 1.8f));
        return axe;
    }

    /// <summary>Bursts of coloured sparks over the island and confetti raining from above, started when shown.</summary>
    private static Node Fireworks(Node root)
    {
        var celebration = Child(root, "Celebration");
        var colours = new[] { Red, ScoreGold, Blue, Green, FortHighlight };
        var effects = new List<ParticleEffect>();
        for (int i = 0; i < colours.Length; i++)
        {
            float a = (i * 72f + 20f) * MathX.Deg2Rad;
            // Behind and above the stump, so they burst in the sky the success camera looks at.
            var at = new Vector3(MathF.Cos(a) * 6f, 9f + (i % 3) * 1.8f, MathF.Sin(a) * 2f - 3f);
            effects.Add(Effect(celebration, "Firework", at, new Emission
            {
                Burst = 40, RatePerSecond = 25f, Duration = 1.4f + i * 0.2f, Loop = true, Lifetime = 1.3f, Speed = 7f, Spread = 180f,
                Size = 0.35f, EndSize = 0.08f, Gravity = 3f, MaxParticles = 96, Shape = PrimitiveShape.Sphere,
                StartColor = colours[i], EndColor = colours[i].WithAlpha(0f),
            }));
        }
        effects.Add(Effect(celebration, "Confetti", new Vector3(0f, 11f, 1f), new Emission
        {
            Burst = 60, RatePerSecond = 50f, Duration = 2f, Loop = true, Lifetime = 3f, Speed = 6f, Spread = 70f,
            Size = 0.22f, EndSize = 0.18f, Gravity = 2.5f, MaxParticles = 180,
            StartColor = JumpStripe, EndColor = Shirt.WithAlpha(0f),
        }));
        celebration.AddComponent<PlayEffectsOnShow>().Bind(new PlayEffectsRefs { Effects = effects.ToArray() });
        // Hidden from the start, so building the level sets nothing off.
        celebration.SetActive(false);
        return celebration;
    }
}
