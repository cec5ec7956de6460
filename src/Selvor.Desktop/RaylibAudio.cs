/*
 * Plays effects and music through Raylib. TryOpen has to succeed first, because loading, playing
 * and streaming all use the device it opens. Effects are stored by name and played on a rotating
 * set of voices, while music is pulled from the feed by PumpMusic, which must be called repeatedly
 * to keep the stream supplied. Close releases the sounds and the stream before the device they
 * belong to.
 */
using Raylib_cs;
using Selvor.Host.Audio;
using Sound = Raylib_cs.Sound;

namespace Selvor.Desktop;

/// <summary>
/// Sound out through Raylib: each effect is loaded with a few aliases so quick repeats (log after
/// log onto the stack) overlap instead of cutting each other off; music is a stream we fill.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioDevice
{
    private const int Voices = 8;
    private const int StreamChunk = 4096;
    private readonly Dictionary<string, Sound[]> effects = new();
    /// <summary>
    /// LoadEffect writes this together with effects, so a name found there has an entry here too.
    /// </summary>
    private readonly Dictionary<string, int> nextVoice = new();
    private readonly short[] chunk = new short[StreamChunk];
    private AudioStream stream;
    private bool streaming;
    private bool opened;

    public bool TryOpen(out string reason)
    {
        reason = "";
        if (OperatingSystem.IsLinux() && !LinuxHasSound())
        {
            // Asking the sound library anyway only fills the terminal with its complaints.
            reason = "no sound card or sound server found";
            return false;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            reason = "none could be opened";
            return false;
        }
        opened = true;
        return true;
    }

    private static bool LinuxHasSound()
    {
        // The folder can exist with only a timer or sequencer in it, so a pcm entry is what counts
        // as a card.
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public void LoadEffect(string name, short[] pcm)
    {
        var wave = Raylib.LoadWaveFromMemory(".wav", WavFile.EncodePcm(pcm));
        try
        {
            var sound = Raylib.LoadSoundFromWave(wave);
            var voices = new Sound[Voices];
            voices[0] = sound;
            // An alias shares the sample data of voice 0 and keeps only its own playback state.
            for (int i = 1; i < Voices; i++) voices[i] = Raylib.LoadSoundAlias(sound);
            effects[name] = voices;
            nextVoice[name] = 0;
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }

    public void PlayEffect(string name, float volume)
    {
        if (!effects.TryGetValue(name, out var voices)) return;
        int v = nextVoice[name];
        // With 8 voices the index runs 0 to 7 and wraps, so a ninth quick play restarts voice 0
        // even if it still sounds.
        nextVoice[name] = (v + 1) % voices.Length;
        Raylib.SetSoundVolume(voices[v], volume);
        Raylib.PlaySound(voices[v]);
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    public void PumpMusic(MusicFeed feed)
    {
        if (!streaming)
        {
            // The size applies only to streams loaded afterwards, so it is set before
            // LoadAudioStream.
            Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
            stream = Raylib.LoadAudioStream(Synth.Rate, 16, 1);
            Raylib.PlayAudioStream(stream);
            streaming = true;
        }
        // The stream has two halves; refill at most those, however eager the device (some drain at once).
        for (int refills = 0; refills < 2 && Raylib.IsAudioStreamProcessed(stream); refills++)
        {
            feed.Fill(chunk);
            // The count is in frames; in mono a frame is one short, so it equals the chunk's
            // length.
            fixed (short* p = chunk) Raylib.UpdateAudioStream(stream, p, StreamChunk);
        }
    }

    public void Close()
    {
        if (!opened) return;
        opened = false;
        foreach (var voices in effects.Values)
        {
            // Aliases go first, as voice 0 owns the samples they play from.
            for (int i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        effects.Clear();
        if (streaming)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            streaming = false;
        }
        Raylib.CloseAudioDevice();
    }
}
