namespace Selvor.Host.Replay;

/// <summary>
/// A head that plays a recording: the recorded actions in place of the keys; drawing, sound and
/// pacing are the inner head's (the window's, or none headless). The window's own keys (full
/// screen, screenshot) still work; its pointer and pause keys are not heard.
/// </summary>
internal sealed class ReplayHead : IHead
{
    private readonly IHead inner;
    private readonly ReplayPlayback playback;

    public ReplayHead(IHead inner, ReplayPlayback playback)
    {
        this.inner = inner;
        this.playback = playback;
    }

    public bool CloseRequested => inner.CloseRequested;
    public bool Failed => inner.Failed;

    public InputActions Poll(World world, long frame, float dt, bool botPlays)
    {
        inner.Poll(world, frame, dt, botPlays: true);
        return playback.ActionsOf(frame);
    }

    public void Draw(World world, bool lastFrame) => inner.Draw(world, lastFrame);
    public void PlaySound(World world) => inner.PlaySound(world);
    public void Pace(World world) => inner.Pace(world);
}
