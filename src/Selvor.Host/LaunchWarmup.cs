using System.Runtime.CompilerServices;
using Selvor.Content;

namespace Selvor.Host;

/// <summary>
/// Plays the start of the game once in a world of its own, on a thread of its own, while the window
/// is still being asked for: the boot scene, the build of level 1 and its first frames, and the
/// drawing list of one of them. Nothing of it is kept or handed over (its store is in memory, its
/// log goes nowhere, and the world dies with the thread); it only has the code of those steps
/// compiled and its types loaded before the player's world takes them, so the player's own start
/// does not wait for that. A program compiled ahead to native code has nothing to compile, and is
/// not warmed.
/// </summary>
internal static class LaunchWarmup
{
    // The boot scene waits a tenth of a second; a few frames of the level after it.
    private const int MaxFrames = 30;
    private const int LevelFrames = 3;

    /// <summary>Starts the warm-up; returns at once.</summary>
    public static void Start(HostOptions options)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return;
        var thread = new Thread(() => Play(options.LevelsDir)) { IsBackground = true, Name = "launch warm-up" };
        thread.Start();
    }

    private static void Play(string? levelsDir)
    {
        try
        {
            var world = GameApp.CreateWorld(new GameOptions { LevelsDir = levelsDir });
            GameApp.Start(world);
            var driver = new FrameDriver(world);
            var box = Letterbox.Fit(world.Screen.Width, world.Screen.Height);
            var drawing = new DrawListBuilder();
            int level = 0;
            for (int i = 0; i < MaxFrames && level < LevelFrames; i++)
            {
                driver.Step();
                if (world.Scenes.ActiveName != SceneNames.Gameplay) continue;
                level++;
                drawing.Build(world, world.FindWithTag("MainCamera")?.GetComponent<Camera>(), box, CharacterWidths.Instance);
            }
        }
        catch (Exception)
        {
            // Only a head start: whatever failed here fails again, and is reported, in the player's own world.
        }
    }

    /// <summary>Text measured as half its height a letter: the warm-up draws nothing.</summary>
    private sealed class CharacterWidths : ITextMeasure
    {
        public static readonly CharacterWidths Instance = new();
        public Vector2 Measure(string text, float px) => new(text.Length * px * 0.5f, px);
    }
}
