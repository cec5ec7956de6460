using Selvor.Content;

namespace Selvor.Host;

/// <summary>What a head with a window does: opens it, runs the frames in it, closes it.</summary>
internal interface IWindowLoop
{
    /// <summary>The window's size at start; the game lays out its screen layer for it.</summary>
    int Width { get; }
    int Height { get; }

    /// <summary>Runs frames until the last one asked for, the close button, the game quitting or <paramref name="stop"/>.</summary>
    LoopResult Run(World world, HostOptions options, Autopilot? pilot, string dataDir, StopRequest stop);
}
