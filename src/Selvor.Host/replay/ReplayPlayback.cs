/*
 * Looks up recorded input by frame number, which is the index in the list; actions and pointer are
 * fetched by separate calls that must use the same number. Past the last frame there are no
 * actions and the world's input is told to repeat.
 */
namespace Selvor.Host.Replay;

/// <summary>Writes each recorded frame's pointer and screen back, and hands the head its actions.</summary>
internal sealed class ReplayPlayback : IInputPlayback
{
    private readonly IReadOnlyList<FrameInput> frames;

    public ReplayPlayback(IReadOnlyList<FrameInput> frames) => this.frames = frames;

    public InputActions ActionsOf(long frame) => frame < frames.Count ? frames[(int)frame].Actions : InputActions.None;

    public void WritePointer(World world, long frame)
    {
        if (frame >= frames.Count) { world.Input.Repeat(); return; }
        var f = frames[(int)frame];
        // A recorded size of zero leaves the screen alone, and Resize is called only when the size
        // differs.
        if (f.ScreenWidth > 0 && f.ScreenHeight > 0 && (world.Screen.Width != f.ScreenWidth || world.Screen.Height != f.ScreenHeight))
            world.Screen.Resize(f.ScreenWidth, f.ScreenHeight);
        world.Input.Restore(f.Held, f.Down, f.Up, f.Position, f.SteerOnly);
    }
}
