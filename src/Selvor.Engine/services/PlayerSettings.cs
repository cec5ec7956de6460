namespace Selvor.Engine;

/// <summary>
/// The player's choices that outlive a run: loudness, mute, effects and music on or off, full screen and
/// the frame-rate readout. The game's settings panel changes them; the host stores them and puts
/// them into effect. Every change bumps <see cref="Revision"/> so the host sees it.
/// </summary>
public sealed class PlayerSettings
{
    public const float VolumeStep = 0.1f;
    /// <summary>The music starts at half the effects' level: a bed under them, not a rival.</summary>
    public const float DefaultMusicVolume = 0.5f;
    private float volume = 0.8f, musicVolume = DefaultMusicVolume;

    public float Volume { get => volume; set => SetLevel(ref volume, value); }

    /// <summary>The music's own level, 0 to 1, under <see cref="Volume"/>.</summary>
    public float MusicVolume { get => musicVolume; set => SetLevel(ref musicVolume, value); }

    public bool Effects { get => effects; set => Set(ref effects, value); }
    public bool Music { get => music; set => Set(ref music, value); }
    public bool FullScreen { get => fullScreen; set => Set(ref fullScreen, value); }
    public bool ShowFrameRate { get => showFrameRate; set => Set(ref showFrameRate, value); }
    /// <summary>All sound off at once (the playing screen's mute control), keeping the volume for later.</summary>
    public bool Muted { get => muted; set => Set(ref muted, value); }

    private bool effects = true, music = true, fullScreen, showFrameRate, muted;

    /// <summary>Counts changes; a host compares it with the revision it last applied.</summary>
    public int Revision { get; private set; }

    /// <summary>Puts the sound choices into the world's audio.</summary>
    public void ApplyTo(AudioState audio)
    {
        audio.Volume = muted ? 0f : volume;
        audio.MusicVolume = musicVolume;
        audio.EffectsOn = effects;
        audio.MusicOn = music;
    }

    private void SetLevel(ref float field, float value)
    {
        float v = float.IsFinite(value) ? MathF.Round(Math.Clamp(value, 0f, 1f) * 100f) / 100f : field;
        if (v == field) return;
        field = v;
        Revision++;
    }

    private void Set(ref bool field, bool value)
    {
        if (field == value) return;
        field = value;
        Revision++;
    }
}
