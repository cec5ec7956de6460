namespace Selvor.Engine;

/// <summary>Frame time and the global time scale of the current world.</summary>
public static class Time
{
    /// <summary>Seconds since the last frame × time scale; the fixed step inside fixed steps and contacts.</summary>
    public static float DeltaTime => World.Current.DeltaTime;
    public static float UnscaledDeltaTime => World.Current.UnscaledDeltaTime;
    public static float FixedDeltaTime => World.Current.FixedDeltaTime;
    public static float TimeScale { get => World.Current.TimeScale; set => World.Current.TimeScale = value; }
    /// <summary>Scaled seconds since the world started.</summary>
    public static float SinceStart => (float)World.Current.TimeSinceStart;
    public static long FrameCount => World.Current.FrameCount;
    public static int TargetFrameRate { get => World.Current.TargetFrameRate; set => World.Current.TargetFrameRate = value; }
}
