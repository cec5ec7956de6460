namespace Selvor.Host;

/// <summary>The head of a run without a window: the pointer stays as it was, nothing is drawn or heard, no waiting.</summary>
internal sealed class NullHead : IHead
{
    public static readonly NullHead Instance = new();

    public bool CloseRequested => false;
    public bool Failed => false;

    public InputActions Poll(World world, long frame, float dt, bool botPlays)
    {
        if (!botPlays) world.Input.Repeat();
        return InputActions.None;
    }

    public void Draw(World world, bool lastFrame) { } // headless: nothing to draw
    public void PlaySound(World world) { } // nobody to hear the frame's cues
    public void Pace(World world) { } // frames run as fast as they can
}
