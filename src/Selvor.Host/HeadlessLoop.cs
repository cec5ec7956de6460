using System.Globalization;
using Selvor.Content;

namespace Selvor.Host;

/// <summary>What a frame loop did: frames run and the seconds spent working on them (not waiting).</summary>
internal readonly record struct LoopResult(long Frames, double WorkSeconds, bool Failed = false, double LoopSeconds = 0, double SlowestFrameSeconds = 0);

/// <summary>The frame loop without a window: fixed 1/60 s steps, as fast as it goes, no drawing.</summary>
internal static class HeadlessLoop
{
    /// <summary>"summary: frames=N simulated_s=S wall_s=W scene=NAME [game fields] avg_frame_ms=X [fps=F max_frame_ms=M] hash=H" (the state's hash always last).</summary>
    public static string SummaryLine(World world, LoopResult result, double wallSeconds, bool demo, bool frameRate = false)
    {
        var inv = CultureInfo.InvariantCulture;
        string line = "summary: frames=" + result.Frames.ToString(inv)
            + " simulated_s=" + world.TimeSinceStart.ToString("F2", inv)
            + " wall_s=" + wallSeconds.ToString("F2", inv)
            + " scene=" + world.Scenes.ActiveName;
        world.MakeCurrent();
        string game = demo ? "" : GameApp.Summary(world);
        if (!string.IsNullOrEmpty(game)) line += " " + game;
        double avg = result.Frames > 0 ? result.WorkSeconds * 1000.0 / result.Frames : 0.0;
        line += " avg_frame_ms=" + avg.ToString("F2", inv);
        // Frames shown per second of the loop and the slowest frame after the first; measured runs (--uncapped) ask for them.
        if (frameRate && result.LoopSeconds > 0)
            line += " fps=" + (result.Frames / result.LoopSeconds).ToString("F1", inv)
                + " max_frame_ms=" + (result.SlowestFrameSeconds * 1000.0).ToString("F2", inv);
        world.MakeCurrent();
        line += " hash=" + StateHash.Text(world);
        return line;
    }

    /// <summary>Runs frames until <paramref name="frames"/> are done, the game quits or a stop is asked.</summary>
    public static LoopResult Run(World world, int? frames, Autopilot? pilot, StopRequest? stop = null, Settings.SettingsKeeper? settings = null) =>
        new FrameDriver(world, NullHead.Instance, pilot, settings).Run(frames, stop);
}
