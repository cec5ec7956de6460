using Selvor.Content.Levels;
using static Selvor.Content.NodeKit;

namespace Selvor.Content;

/// <summary>
/// The gameplay scene "Game Selvor": light, a far ground under the water, the runner, the camera rig,
/// the level creator with its stage holder and levels, the tuning, the HUD and the controller.
/// </summary>
public static class GameplaySceneBuilder
{
    /// <summary>The scene playing the levels of <paramref name="levelsDir"/> (the shipped ones when null).</summary>
    public static void Build(LevelLibrary library, string? levelsDir) => Build(LoadLevels(library, levelsDir));

    /// <summary>The scene with the given levels (tests hand in small ones).</summary>
    internal static void Build(List<LevelRecipe> levels)
    {
        var root = new Node("Game Selvor");

        Sunlight(root);

        // Land far below the track and past the water's edge, so the horizon is never empty sky.
        var ground = Child(root, "Ground");
        ground.Position = new Vector3(0f, TrackPrefabs.WaterLevel - 0.6f, 150f);
        ground.LocalScale = new Vector3(1200f, 1f, 1200f);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Shape = PrimitiveShape.Plane;
        groundRenderer.SharedMaterial = Mat("Far Ground", Palette.FarGround);
        groundRenderer.Background = true;

        var runner = RunnerPrefab.Build();
        runner.Root.SetParent(root, keepWorldPose: false);
        var player = runner.Player;

        var camera = CameraRigPrefab.Build(player, root);

        var levelNode = Child(root, "LevelCreator");
        var levelCreator = levelNode.AddComponent<LevelCreator>();
        var stageHolder = Child(levelNode, "StageHolder");
        levelCreator.Bind(new LevelCreatorRefs { AllGameLevels = levels, StageHolder = stageHolder });

        var controllerNode = Child(root, "GameManager");
        var gameManager = controllerNode.AddComponent<GameManager>();
        var gameSetup = controllerNode.AddComponent<GameSetup>();
        CampaignTuning.Apply(gameSetup);
        var scoreSystem = controllerNode.AddComponent<ScoreSystem>();

        // Enemies and smoke of the level copy register with it in their start steps.
        Child(root, "AiManager").AddComponent<AiManager>();

        var hud = HudPrefab.Build(gameManager, camera.cameraTrans);
        CampaignHudPrefab.Build(hud, gameManager);

        gameManager.Bind(new GameManagerRefs
        {
            GameSetup = gameSetup,
            UiManager = hud.GetComponent<UiManager>()!,
            FillUiSystem = hud.GetComponentInChildren<FillUiSystem>(true)!,
            Player = player,
            CameraFollow = camera,
            LevelCreator = levelCreator,
            ScoreSystem = scoreSystem,
        });
        player.Bind(gameManager);

        Objects.Spawn(root);
        Objects.Spawn(hud);
        Objects.Spawn(PausePrefab.Build(gameManager));
    }

    /// <summary>The levels to play; a broken level file is reported in the log and the level list stays empty.</summary>
    private static List<LevelRecipe> LoadLevels(LevelLibrary library, string? levelsDir)
    {
        try
        {
            return library.LoadRecipes(levelsDir);
        }
        catch (LevelLoadException e)
        {
            // Told in the log and on screen: a broken level never starts silently.
            foreach (var fault in e.Faults)
            {
                Log.Write(fault.ToString());
                World.Current.Notices.Add(fault.ToString());
            }
            return new List<LevelRecipe>();
        }
    }
}
