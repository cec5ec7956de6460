namespace Selvor.Host.Audio;

/// <summary>What a head's sound output can do. Every call may fail; the director then goes silent.</summary>
internal interface IAudioDevice
{
    /// <summary>Opens the output; false (with a reason) when there is none.</summary>
    bool TryOpen(out string reason);
    void LoadEffect(string name, short[] pcm);
    void PlayEffect(string name, float volume);
    void SetMasterVolume(float volume);
    /// <summary>Hands the device the music stream to pull from (called once per frame).</summary>
    void PumpMusic(MusicFeed feed);
    void Close();
}

/// <summary>
/// Turns the world's sound cues into sound each frame: renders the sound bank in the background
/// at start, loads it into the device when ready, plays the frame's effects, keeps the wanted
/// music going and applies the volume choices. With no device, or a device that fails, the game
/// plays silent; that is logged once and never stops the game.
/// </summary>
internal sealed class AudioDirector : IDisposable
{
    private readonly IAudioDevice device;
    private readonly Logger log;
    private readonly Func<string, float[]> render;
    private readonly IReadOnlyList<string> names;
    private readonly MusicFeed music = new();
    private readonly MusicDuck duck = new();
    private readonly HashSet<string> loaded = new();
    private readonly HashSet<string> unknownReported = new();
    private Task<Dictionary<string, short[]>>? rendering;
    private bool open;

    public AudioDirector(IAudioDevice device, Logger log, Func<string, float[]>? render = null, IReadOnlyList<string>? names = null)
    {
        this.device = device;
        this.log = log;
        this.render = render ?? SoundBank.Render;
        this.names = names ?? SoundBank.Names.ToList();
    }

    /// <summary>True while sound is going out (a device opened and nothing has failed).</summary>
    public bool Audible => open;
    public MusicFeed Music => music;

    public void Start()
    {
        try
        {
            if (!device.TryOpen(out var reason))
            {
                log.Write("audio: no sound device (" + reason + "); the game plays silent");
                return;
            }
        }
        catch (Exception e)
        {
            log.Write("audio: opening the sound device failed (" + e.Message + "); the game plays silent");
            return;
        }
        open = true;
        var list = names;
        var make = render;
        rendering = Task.Run(() =>
        {
            var bank = new Dictionary<string, short[]>();
            foreach (var n in list) bank[n] = Synth.ToPcm16(make(n));
            return bank;
        });
    }

    /// <summary>After the world's frame: play what it raised, keep the music going.</summary>
    public void Frame(World world)
    {
        if (!open) return;
        try
        {
            if (rendering != null && rendering.IsCompleted) TakeBank();
            var audio = world.Audio;
            device.SetMasterVolume(audio.Volume);
            bool effects = audio.EffectsOn && audio.Raised.Count > 0;
            if (effects)
            {
                var cues = audio.Raised;
                for (int i = 0; i < cues.Count; i++) PlayEffect(cues[i]);
            }
            music.Wanted = audio.MusicOn ? audio.MusicTrack : null;
            // Under the pause menu the music steps back rather than stopping; under effects it ducks.
            music.Level = audio.MusicVolume * (world.Paused ? 0.35f : 1f) * duck.Next(world.UnscaledDeltaTime, effects);
            device.PumpMusic(music);
        }
        catch (Exception e)
        {
            GoSilent("audio: the sound device failed (" + e.Message + "); the game plays silent from here");
        }
    }

    private void PlayEffect(SoundCue cue)
    {
        if (loaded.Contains(cue.Name))
        {
            device.PlayEffect(cue.Name, cue.Volume);
            return;
        }
        // Cues raised before the bank is ready are simply not heard; a name without a sound is a content slip.
        if (rendering == null && unknownReported.Add(cue.Name)) log.Write("audio: no sound for the cue '" + cue.Name + "'");
    }

    private void TakeBank()
    {
        var task = rendering!;
        rendering = null;
        if (task.IsFaulted)
        {
            GoSilent("audio: making the sounds failed (" + task.Exception?.GetBaseException().Message + "); the game plays silent");
            return;
        }
        foreach (var (name, pcm) in task.Result)
        {
            if (SoundBank.IsMusic(name)) music.Add(name, pcm);
            else
            {
                device.LoadEffect(name, pcm);
                loaded.Add(name);
            }
        }
    }

    private void GoSilent(string why)
    {
        if (!open) return;
        open = false;
        log.Write(why);
        try { device.Close(); } catch (Exception) { }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        try { device.Close(); } catch (Exception) { }
    }
}
