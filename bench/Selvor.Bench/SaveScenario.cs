namespace Selvor.Bench;

/// <summary>
/// What saving progress costs the frame: a file store in a temporary folder, the four counters and
/// a change every measured frame, so each one saves (a level end saves once; this is the worst case).
/// The disk work runs off the frame thread; the last phase is the wait for it at exit.
/// </summary>
public sealed class SaveScenario : IScenario
{
    public string Name => "save";
    public int Order => 80;

    public IEnumerable<PhaseResult> Run()
    {
        string dir = Directory.CreateTempSubdirectory("selvor-bench-save").FullName;
        try
        {
            var store = new FileStore(Path.Combine(dir, "progress.json"), ["_level", "_axe", "_power", "_extraScore"]);
            var world = new World(new WorldOptions { Store = store });
            int axes = 0;
            void SavingFrame()
            {
                store.SetInt("_axe", ++axes);
                world.EndFrame();
            }
            foreach (var key in new[] { "_level", "_power", "_extraScore" }) store.SetInt(key, 3);
            Measure.WarmUp(() => { for (int i = 0; i < 200; i++) SavingFrame(); });
            // A pause between saves, as between level ends, so each finds the writer idle or busy as in play.
            var frames = Measure.Phase("saving frame", "frame", 300, SavingFrame, untimed: () => Thread.Sleep(1));
            var flush = Measure.Phase("exit wait", "exit", 20, store.Flush, untimed: SavingFrame);
            return [frames.Within("a save costs the frame under 0.2 ms", r => r.CpuMaxMs < 0.2), flush.Within("none: the exit waits for the disk")];
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
