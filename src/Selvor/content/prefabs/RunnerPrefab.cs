using static Selvor.Content.NodeKit;
using static Selvor.Content.Palette;

namespace Selvor.Content;

/// <summary>What <see cref="RunnerPrefab.Build"/> made: the container to spawn and the runner inside it.</summary>
public sealed record RunnerParts(Node Root, Player Player, RunnerWoodKit Wood);

/// <summary>
/// The runner: a lumberjack built from primitives (cap, head, plaid shirt, jeans, boots, an axe or a
/// plank in hand), with every helper the run needs. The path nodes (target point and construction
/// points) sit beside the runner, not under it, so easing the body never drags its own target.
/// </summary>
public static class RunnerPrefab
{
    public static RunnerParts Build()
    {
        var root = new Node("Runner");
        var runner = Child(root, "Player", Vector3.Zero);
        runner.Tag = NodeTags.Player;

        var player = runner.AddComponent<Player>();
        var animator = runner.AddComponent<Animator>();
        animator.Controller = GameAnimators.Load("runner");
        var states = runner.AddComponent<AnimationStates>();
        states.Bind(new AnimationStatesRefs { Animator = animator });
        runner.AddComponent<CustomCollider>();
        var body = runner.AddComponent<Rigidbody>();
        // Moved by the path follower only; the body is there so trigger volumes report contacts.
        body.IsKinematic = true;
        body.UseGravity = false;

        var obstacles = runner.AddComponent<ObstacleSystem>();
        var machines = runner.AddComponent<MachinesManager>();
        machines.Bind(new MachinesManagerRefs { Player = player, Interpolation = MachinePrefabs.RiseCurve() });
        // The wall moves learn of the runner when it initialises.
        var wallMoves = runner.AddComponent<MachineStates>();
        wallMoves.Bind(new MachineStatesRefs { FallCurve = MachinePrefabs.FallBackCurve() });
        var finale = runner.AddComponent<EndBridgeSystem>();
        var slowMotion = runner.AddComponent<SlowMotion>();
        var accessories = runner.AddComponent<AccessorySystem>();
        var scaler = runner.AddComponent<AvatarScaler>();

        // The figure.
        var figure = BuildFigure(runner, animator, out var torsoRenderer, out var axe, out var plank);
        accessories.Bind(new AccessoryRefs { Axe = axe, Plan = plank });
        scaler.Bind(new AvatarScalerRefs
        {
            Player = player,
            Avatar = figure,
            SizeCurve = WoodItemPrefabs.BodySizeCurve(),
            SizeCurveY = WoodItemPrefabs.BodySizeCurveY(),
        });

        // The trigger volume at the feet: its height tells a ledge caught from below from one run onto.
        var volume = Child(runner, "PlayerCollider", Vector3.Zero);
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.8f, 1.8f, 0.8f);
        box.Center = new Vector3(0f, 0.9f, 0f);
        var contacts = volume.AddComponent<PlayerCollider>();
        contacts.Bind(new PlayerColliderRefs { Player = player });

        var splashNode = Child(runner, "Splash", Vector3.Zero);
        var splash = splashNode.AddComponent<ParticleEffect>();
        splash.Emission = new Emission
        {
            Burst = 40, Lifetime = 0.9f, Speed = 6f, Spread = 50f, Size = 0.22f, EndSize = 0.05f, Gravity = 12f,
            StartColor = Color.Rgb(220, 240, 255), EndColor = Color.Rgb(90, 170, 235, 0), Shape = PrimitiveShape.Sphere, MaxParticles = 60,
        };

        // Camera guides ride on the runner so the rig's targets below them turn with its heading.
        var cameraMover = Child(runner, "CameraMover", Vector3.Zero);
        var cameraLookat = Child(runner, "CameraLookat", new Vector3(0f, 0f, 5f));

        var path = Child(root, "PlayerPath", Vector3.Zero);
        var mover = Child(path, "PlayerMover", Vector3.Zero);
        var h1 = Child(path, "helper_1", Vector3.Zero);
        var h2 = Child(path, "helper_2", Vector3.Zero);
        var h3 = Child(path, "helper_3", Vector3.Zero);

        var wood = WoodItemPrefabs.EquipRunner(runner, player);

        player.Bind(new PlayerRefs
        {
            AvatarScaler = scaler,
            MachineStates = wallMoves,
            EndBridgeSystem = finale,
            Splash = splash,
            ItemCollector = wood.ItemCollector,
            BagSystem = wood.BagSystem,
            BridgeSystem = wood.BridgeSystem,
            AnimationStates = states,
            ObstacleSystem = obstacles,
            AccessorySystem = accessories,
            SlowMotion = slowMotion,
            MachinesManager = machines,
            Animator = animator,
            Helper1 = h1,
            Helper2 = h2,
            Helper3 = h3,
            CameraMover = cameraMover,
            CameraLookat = cameraLookat,
            PlayerMover = mover,
        });
        // The obstacle system learns of the runner when it initialises. A hit flashes the shirt
        // white: one flash material per material slot of the body.
        obstacles.Bind(new ObstacleSystemRefs
        {
            PlayerRenderer = torsoRenderer,
            Highlightmat = new[] { Mat("Hit Flash", HitFlash, ShaderKind.Unlit) },
        });
        accessories.ShowAxe();
        return new RunnerParts(root, player, wood);
    }

    private static Node BuildFigure(Node runner, Animator animator, out MeshRenderer torsoRenderer, out Node axe, out Node plank)
    {
        var figure = Child(runner, "Body", Vector3.Zero);
        var pose = runner.AddComponent<RunnerPose>();
        var shirt = Mat("Shirt", Shirt);
        var shirtDark = Mat("ShirtDark", ShirtDark);
        var jeans = Mat("Jeans", Jeans);
        var skin = Mat("Skin", Skin);
        var boots = Mat("Boots", Boots);

        var hips = Child(figure, "Hips", new Vector3(0f, 0.95f, 0f));
        Shape(hips, "Belt", PrimitiveShape.Cube, Mat("Belt", Color.Rgb(60, 40, 28)), new Vector3(0f, 0.02f, 0f), new Vector3(0.46f, 0.1f, 0.28f));

        var torso = Child(hips, "Torso", new Vector3(0f, 0.06f, 0f));
        torsoRenderer = Shape(torso, "Chest", PrimitiveShape.Cube, shirt, new Vector3(0f, 0.3f, 0f), new Vector3(0.5f, 0.56f, 0.3f));
        // Plaid stripes and braces make the shirt read as a lumberjack's from behind.
        Shape(torso, "StripeLow", PrimitiveShape.Cube, shirtDark, new Vector3(0f, 0.16f, 0f), new Vector3(0.51f, 0.06f, 0.31f));
        Shape(torso, "StripeHigh", PrimitiveShape.Cube, shirtDark, new Vector3(0f, 0.38f, 0f), new Vector3(0.51f, 0.06f, 0.31f));
        Shape(torso, "BraceL", PrimitiveShape.Cube, jeans, new Vector3(-0.13f, 0.3f, 0f), new Vector3(0.06f, 0.57f, 0.32f));
        Shape(torso, "BraceR", PrimitiveShape.Cube, jeans, new Vector3(0.13f, 0.3f, 0f), new Vector3(0.06f, 0.57f, 0.32f));

        var head = Child(torso, "Head", new Vector3(0f, 0.66f, 0f));
        Shape(head, "Neck", PrimitiveShape.Cylinder, skin, new Vector3(0f, -0.06f, 0f), new Vector3(0.14f, 0.1f, 0.14f));
        Shape(head, "Face", PrimitiveShape.Sphere, skin, new Vector3(0f, 0.16f, 0f), new Vector3(0.34f, 0.36f, 0.34f));
        Shape(head, "Beard", PrimitiveShape.Sphere, Mat("Beard", Beard), new Vector3(0f, 0.08f, 0.08f), new Vector3(0.3f, 0.2f, 0.24f));
        Shape(head, "Nose", PrimitiveShape.Sphere, skin, new Vector3(0f, 0.17f, 0.17f), new Vector3(0.07f, 0.07f, 0.07f));
        Shape(head, "EyeL", PrimitiveShape.Sphere, Mat("Eye", Color.Rgb(30, 30, 40)), new Vector3(-0.065f, 0.22f, 0.155f), new Vector3(0.045f, 0.05f, 0.03f));
        Shape(head, "EyeR", PrimitiveShape.Sphere, Mat("Eye", Color.Rgb(30, 30, 40)), new Vector3(0.065f, 0.22f, 0.155f), new Vector3(0.045f, 0.05f, 0.03f));
        var cap = Mat("Cap", Cap);
        Shape(head, "Cap", PrimitiveShape.Sphere, cap, new Vector3(0f, 0.27f, -0.01f), new Vector3(0.37f, 0.24f, 0.37f));
        Shape(head, "Brim", PrimitiveShape.Cylinder, cap, new Vector3(0f, 0.28f, 0.03f), new Vector3(0.42f, 0.02f, 0.42f));
        Shape(head, "Pompom", PrimitiveShape.Sphere, Mat("Pompom", Color.White), new Vector3(0f, 0.42f, -0.01f), new Vector3(0.1f, 0.1f, 0.1f));

        var armL = Limb(torso, "ArmL", new Vector3(-0.31f, 0.52f, 0f), 0.6f, 0.085f, shirt, skin);
        var armR = Limb(torso, "ArmR", new Vector3(0.31f, 0.52f, 0f), 0.6f, 0.085f, shirt, skin);
        var legL = Limb(hips, "LegL", new Vector3(-0.12f, -0.02f, 0f), 0.9f, 0.1f, jeans, boots);
        var legR = Limb(hips, "LegR", new Vector3(0.12f, -0.02f, 0f), 0.9f, 0.1f, jeans, boots);

        // Props in the right hand: the axe points forward and up, the plank lies across both hands.
        var hand = armR.Find("Hand")!;
        axe = Child(hand, "Axe", Vector3.Zero);
        axe.LocalRotation = MathX.Euler(-80f, 0f, 0f);
        Shape(axe, "Handle", PrimitiveShape.Cylinder, WoodMat("AxeHandle", HandAxeHandle), new Vector3(0f, 0.22f, 0f), new Vector3(0.05f, 0.62f, 0.05f));
        Shape(axe, "Blade", PrimitiveShape.Wedge, Mat("AxeBlade", HandAxeBlade), new Vector3(0.09f, 0.46f, 0f), new Vector3(0.16f, 0.2f, 0.04f));
        plank = Child(hand, "Plan", Vector3.Zero);
        plank.LocalRotation = MathX.Euler(-90f, 0f, 0f);
        Shape(plank, "Board", PrimitiveShape.Cube, WoodMat("Plank", PlankWood), new Vector3(-0.3f, 0.05f, 0f), new Vector3(0.9f, 0.06f, 0.26f));

        pose.Bind(new RunnerPoseRefs
        {
            Animator = animator,
            Hips = hips,
            Torso = torso,
            Head = head,
            ArmL = armL,
            ArmR = armR,
            LegL = legL,
            LegR = legR,
        });
        return figure;
    }

    /// <summary>A limb hanging from its pivot: upper part in the cloth colour, the end (hand or boot) in its own.</summary>
    private static Node Limb(Node parent, string name, Vector3 pivot, float length, float radius, Material cloth, Material end)
    {
        var limb = Child(parent, name, pivot);
        Shape(limb, "Upper", PrimitiveShape.Capsule, cloth, new Vector3(0f, -length * 0.42f, 0f), new Vector3(radius * 2f, length * 0.84f, radius * 2f));
        var tip = Child(limb, "Hand", new Vector3(0f, -length * 0.88f, 0f));
        if (name.StartsWith("Leg", StringComparison.Ordinal))
            Shape(tip, "Boot", PrimitiveShape.Cube, end, new Vector3(0f, -0.02f, 0.05f), new Vector3(radius * 2.3f, radius * 1.4f, radius * 3.4f));
        else
            Shape(tip, "Fist", PrimitiveShape.Sphere, end, Vector3.Zero, new Vector3(radius * 2.2f, radius * 2.2f, radius * 2.2f));
        return limb;
    }
}
