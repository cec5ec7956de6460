namespace Selvor.Host.Replay;

/// <summary>A recorded run: how it started, every frame's input, and the state's hash after the last frame.</summary>
internal sealed record Recording(RunStart Start, IReadOnlyList<FrameInput> Frames, string EndHash);
