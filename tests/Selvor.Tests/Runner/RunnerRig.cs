using Selvor.Content;
using Selvor.Content.Levels;
using Selvor.Placements;

namespace Selvor.Tests.Runner;

/// <summary>A small stage for the runner tests: straight lines across the track, four points each.</summary>
public sealed record StageShape(int Lines = 4, float Spacing = 10f, float DirectionAbsolute = 0f, bool Turning = false);

/// <summary>
/// The real gameplay scene on a level built in test code: straight stages along +z starting at the
/// origin, lines 6 units wide (steer 0 at x = +3, the runner's right; steer 1 at x = −3), and an end stage
/// with a jump spot and the big tree.
/// </summary>
public sealed class RunnerRig : IDisposable
{
    public const float HalfWidth = 3f;

    public TestWorld W { get; }
    public Player Player { get; }
    public GameManager Gm { get; }

    private RunnerRig(TestWorld w)
    {
        W = w;
        Player = Objects.FindFirst<Player>()!;
        Gm = Objects.FindFirst<GameManager>()!;
    }

    public static RunnerRig Create(params StageShape[] stages) => Create(new TestWorld(), stages);

    public static RunnerRig Create(TestWorld w, params StageShape[] stages) => Create(w, false, stages);

    /// <summary>With <paramref name="boot"/> the game starts from the boot scene, so the service managers exist.</summary>
    public static RunnerRig Create(TestWorld w, bool boot, params StageShape[] stages)
    {
        if (stages.Length == 0) stages = new[] { new StageShape(4), new StageShape(3) };
        GameApp.RegisterScenes(w.World, GamePlacements.Registry());
        w.World.Scenes.Register(GameApp.GameplayScene, () => GameplaySceneBuilder.Build(new List<LevelRecipe> { LevelRecipe.FromBuilder("TestLevel", () => Level(stages)) }));
        if (boot)
        {
            GameApp.Start(w.World);
            Assert.True(w.StepUntil(() => w.World.Scenes.ActiveName == GameApp.GameplayScene, 2f));
        }
        else
        {
            w.World.Scenes.LoadNow(GameApp.GameplayScene);
        }
        var rig = new RunnerRig(w);
        w.Step(1); // start steps: assembly, runner and rig set-up
        return rig;
    }

    /// <summary>Runs frames until the scene has been reloaded (a new controller), as a retry or an advance does.</summary>
    public static bool Reloaded(TestWorld w, GameManager old, float seconds = 3f) =>
        w.StepUntil(() => !old.Alive() && Objects.FindFirst<GameManager>() != null, seconds);

    /// <summary>A level template: the given walked stages, then an end stage of two lines with the jump spot and big tree.</summary>
    public static GameLevel Level(StageShape[] shapes)
    {
        var root = new Node("TestLevel");
        var level = root.AddComponent<GameLevel>();
        var stages = new List<Stage>();
        float z = 0f;
        for (int i = 0; i <= shapes.Length; i++)
        {
            bool end = i == shapes.Length;
            var shape = end ? new StageShape(2) : shapes[i];
            var node = new Node("Stage " + i);
            node.SetParent(root, false);
            var stage = node.AddComponent<Stage>();
            float length = (shape.Lines - 1) * shape.Spacing;
            var start = Point(node, "Start", new Vector3(0f, 0f, z));
            var finish = Point(node, "End", new Vector3(0f, 0f, z + length));
            var lines = new List<StageLine>();
            for (int k = 0; k < shape.Lines; k++)
            {
                float lz = z + k * shape.Spacing;
                var pts = new Node[4];
                for (int p = 0; p < 4; p++)
                    pts[p] = Point(node, "L" + k + "P" + p, new Vector3(HalfWidth - p * (2f * HalfWidth / 3f), 0f, lz));
                lines.Add(new StageLine(pts));
            }
            var refs = new StageRefs
            {
                StartPoseObject = start,
                EndPoseObject = finish,
                StageLines = lines,
                DirectionAbsolute = shape.DirectionAbsolute,
                Turning = shape.Turning,
            };
            if (end)
            {
                refs.JumpSpot = Point(node, "JumpSpot", new Vector3(0f, 0f, z + length));
                refs.TreeSliceManager = BigTreePrefab.Build(node, new TrackPose(new Vector3(0f, 0f, z + length + 12f), 0f));
            }
            stage.Bind(refs);
            stages.Add(stage);
            z += length;
        }
        level.Bind(new GameLevelRefs { Stages = stages, LevelSetup = new LevelSetup() });
        return level;
    }

    private static Node Point(Node parent, string name, Vector3 position)
    {
        var n = new Node(name);
        n.SetParent(parent, false);
        n.Position = position;
        return n;
    }

    public Stage Stage(int i) => Player.stages[i];
    public AnimatorStateInfo Anim => Player.animator.CurrentState;

    /// <summary>Taps the start control through the screen, as a player does.</summary>
    public void Start()
    {
        Gm.uiManager.StartGame();
        W.Step(1);
    }

    /// <summary>Holds the finger and moves it by <paramref name="dx"/> pixels every frame for <paramref name="frames"/> frames.</summary>
    public void Drag(float dx, int frames, float fromX = 270f)
    {
        float x = fromX;
        // The finger comes down where the pointer already was, so the press itself is no movement.
        W.PointerAt(false, x, 400f);
        W.World.Step(TestWorld.Dt);
        W.PointerAt(true, x, 400f);
        W.World.Step(TestWorld.Dt);
        for (int i = 0; i < frames; i++)
        {
            x += dx;
            W.PointerAt(true, x, 400f);
            W.World.Step(TestWorld.Dt);
        }
    }

    /// <summary>A tagged trigger box in the scene at a position (static: the runner's body reports the contact).</summary>
    public Node Volume(string tag, Vector3 at, Vector3? size = null)
    {
        var n = new Node(tag);
        n.Tag = tag;
        n.Position = at;
        var box = n.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size ?? new Vector3(1f, 2f, 1f);
        return Objects.Spawn(n);
    }

    /// <summary>A solid wall on layer 7, the layer the wall probe looks at.</summary>
    public Node Wall(Vector3 centre, Vector3 size)
    {
        var n = new Node("Wall") { Layer = 7 };
        n.Position = centre;
        n.AddComponent<BoxCollider>().Size = size;
        return Objects.Spawn(n);
    }

    /// <summary>Puts <paramref name="n"/> plain woods on the runner's stack, so mud and obstacles have wood to take.</summary>
    public void GiveWoods(int n)
    {
        for (int i = 0; i < n; i++) Player.itemCollector.collected.Add(Objects.NewNode("Wood " + i));
    }

    public void Dispose() => W.Dispose();
}
