namespace Selvor.Engine;

/// <summary>One sound effect raised in a frame, with its own loudness (0 to 1).</summary>
public readonly record struct SoundCue(string Name, float Volume);

/// <summary>
/// The world's sound: the effects the game raised this frame, the music track that should be
/// playing, and the player's volume choices. The game only names sounds; the head turns them into
/// noise (or silence, with no device). Tests read <see cref="Raised"/> after a frame.
/// </summary>
public sealed class AudioState
{
    private readonly List<SoundCue> raised = new();
    private float volume = 0.8f;
    private float musicVolume = PlayerSettings.DefaultMusicVolume;

    /// <summary>Effects raised since the start of the current frame, in order.</summary>
    public IReadOnlyList<SoundCue> Raised => raised;

    /// <summary>The looping track the game wants now; null for silence.</summary>
    public string? MusicTrack { get; private set; }

    /// <summary>Master volume 0 to 1, for effects and music alike.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : volume;
    }

    /// <summary>The music's own level 0 to 1, under the master volume: below the effects, so it never masks them.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set => musicVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : musicVolume;
    }

    public bool EffectsOn { get; set; } = true;
    public bool MusicOn { get; set; } = true;

    /// <summary>Raises a one-shot effect; an empty name is ignored.</summary>
    public void Play(string cue, float cueVolume = 1f)
    {
        if (string.IsNullOrEmpty(cue)) return;
        raised.Add(new SoundCue(cue, float.IsFinite(cueVolume) ? Math.Clamp(cueVolume, 0f, 1f) : 1f));
    }

    /// <summary>Asks for a looping track; asking for the one already playing keeps it going.</summary>
    public void PlayMusic(string? track) => MusicTrack = string.IsNullOrEmpty(track) ? null : track;

    public void StopMusic() => MusicTrack = null;

    /// <summary>Whether <paramref name="cue"/> was raised this frame.</summary>
    public bool WasRaised(string cue)
    {
        for (int i = 0; i < raised.Count; i++)
            if (raised[i].Name == cue) return true;
        return false;
    }

    internal void BeginFrame() => raised.Clear();
}

/// <summary>Game-facing shortcuts to the current world's <see cref="AudioState"/>.</summary>
public static class Sound
{
    public static void Play(string cue, float volume = 1f) => World.CurrentOrNull?.Audio.Play(cue, volume);
    public static void Music(string track) => World.CurrentOrNull?.Audio.PlayMusic(track);
    public static void StopMusic() => World.CurrentOrNull?.Audio.StopMusic();
}
