namespace Selvor.Host;

/// <summary>
/// What a frame asks of the head around the world's own steps: the player's input before it, the
/// picture after it, the frame's sound after the end of frame, and the wait until the next one.
/// </summary>
internal interface IHead
{
    /// <summary>The window asks to close: the coming frame is the last.</summary>
    bool CloseRequested { get; }

    /// <summary>A frame went wrong in a way the run must report (a screenshot not written, say).</summary>
    bool Failed { get; }

    /// <summary>
    /// Reads the frame's input: writes the pointer unless the bot plays (then it only reads the keys
    /// a watcher may still press) and returns the actions pressed.
    /// </summary>
    InputActions Poll(World world, long frame, float dt, bool botPlays);

    /// <summary>Draws the frame the world just ran.</summary>
    void Draw(World world, bool lastFrame);

    /// <summary>Plays the sound cues the frame raised.</summary>
    void PlaySound(World world);

    /// <summary>Waits until the next frame is due.</summary>
    void Pace(World world);
}
