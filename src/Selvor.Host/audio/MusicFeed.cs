namespace Selvor.Host.Audio;

/// <summary>
/// The music stream: plays the wanted loop round and round, and on a change of track fades the
/// old one out and the new one in from its start, so nothing jumps. The head pulls samples.
/// </summary>
internal sealed class MusicFeed
{
    private const float FadeSeconds = 0.35f;
    private readonly Dictionary<string, short[]> loops = new();
    private short[]? playing;
    private string? playingName;
    private int position;
    private float gain;

    private float level = 1f;

    /// <summary>How loud the music should be, 0 to 1 (lowered under the pause menu); reached smoothly.</summary>
    public float Level { get; set; } = 1f;

    /// <summary>The track that should be heard; null fades to silence.</summary>
    public string? Wanted { get; set; }

    public string? Playing => playingName;

    public void Add(string name, short[] loop)
    {
        if (loop.Length > 0) loops[name] = loop;
    }

    public bool Has(string name) => loops.ContainsKey(name);

    /// <summary>Fills <paramref name="into"/> with the next samples of the stream.</summary>
    public void Fill(Span<short> into)
    {
        float step = 1f / (FadeSeconds * Synth.Rate);
        for (int i = 0; i < into.Length; i++)
        {
            bool switching = Wanted != playingName;
            if (switching)
            {
                gain -= step;
                if (gain <= 0f || playing == null)
                {
                    gain = 0f;
                    playingName = Wanted != null && loops.ContainsKey(Wanted) ? Wanted : null;
                    playing = playingName != null ? loops[playingName] : null;
                    position = 0;
                    // A track that is not there yet stays "wanted"; silence until it is.
                    if (playingName == null && Wanted != null && !loops.ContainsKey(Wanted)) { into[i..].Clear(); return; }
                }
            }
            else if (gain < 1f) gain = MathF.Min(1f, gain + step);

            level += (Level - level) * 0.0002f;
            if (playing == null) { into[i] = 0; continue; }
            into[i] = (short)(playing[position] * gain * level);
            if (++position >= playing.Length) position = 0;
        }
    }
}
