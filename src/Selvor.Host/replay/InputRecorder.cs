using Selvor.Content;

namespace Selvor.Host.Replay;

/// <summary>Keeps every frame's input of a run as the frame driver takes it.</summary>
internal sealed class InputRecorder
{
    private readonly List<FrameInput> frames = new();

    public InputRecorder(FrameDriver driver) => driver.InputTaken += frames.Add;


    /// <summary>The recording so far, ending in the world's state now.</summary>
    public Recording Finish(RunStart start, World world)
    {
        world.MakeCurrent();
        return new Recording(start, frames.ToArray(), StateHash.Text(world));
    }
}
