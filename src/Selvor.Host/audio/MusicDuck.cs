namespace Selvor.Host.Audio;

/// <summary>
/// Steps the music back while effects play, so a chop, a splash or a wall jump is never masked by
/// it: down at once when an effect is raised, held a moment, then back up over a short release.
/// </summary>
internal sealed class MusicDuck
{
    /// <summary>The music's level while ducked, as a share of its own.</summary>
    public const float DuckedLevel = 0.45f;
    public const float HoldSeconds = 0.3f;
    public const float ReleaseSeconds = 0.6f;

    private float sinceEffect = float.PositiveInfinity;

    /// <summary>The music's share of its level this frame; <paramref name="dt"/> is real time since the last frame.</summary>
    public float Next(float dt, bool effectRaised)
    {
        sinceEffect = effectRaised ? 0f : sinceEffect + MathF.Max(0f, dt);
        float back = MathX.Clamp01((sinceEffect - HoldSeconds) / ReleaseSeconds);
        return DuckedLevel + (1f - DuckedLevel) * back;
    }
}
