namespace Selvor.Host;

/// <summary>A head with a window: opens it, hands its per-frame part to the frame driver, closes it.</summary>
internal interface IWindowLoop
{
    /// <summary>The window's size at start; the game lays out its screen layer for it.</summary>
    int Width { get; }
    int Height { get; }

    /// <summary>Opens the window, runs <paramref name="frames"/> with the head it made, and closes the window.</summary>
    LoopResult Run(World world, HostOptions options, string dataDir, Func<IHead, LoopResult> frames);
}
