namespace Selvor.Host.Audio;

/// <summary>16-bit mono PCM WAV, the one format the head loads and the sound check writes.</summary>
internal static class WavFile
{
    public static byte[] Encode(float[] samples, int rate = Synth.Rate) => EncodePcm(Synth.ToPcm16(samples), rate);

    public static byte[] EncodePcm(short[] pcm, int rate = Synth.Rate)
    {
        using var ms = new MemoryStream(44 + pcm.Length * 2);
        using (var w = new BinaryWriter(ms, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            int dataBytes = pcm.Length * 2;
            w.Write("RIFF"u8);
            w.Write(36 + dataBytes);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write((short)1);      // PCM
            w.Write((short)1);      // mono
            w.Write(rate);
            w.Write(rate * 2);      // bytes per second
            w.Write((short)2);      // block align
            w.Write((short)16);     // bits per sample
            w.Write("data"u8);
            w.Write(dataBytes);
            foreach (var s in pcm) w.Write(s);
        }
        return ms.ToArray();
    }

    /// <summary>Writes every cue of the sound bank as NAME.wav into a folder; returns the files written.</summary>
    public static List<string> WriteAll(string dir)
    {
        Directory.CreateDirectory(dir);
        var written = new List<string>();
        foreach (var name in SoundBank.Names)
        {
            string path = Path.Combine(dir, name + ".wav");
            string tmp = path + ".tmp";
            File.WriteAllBytes(tmp, Encode(SoundBank.Render(name)));
            File.Move(tmp, path, overwrite: true);
            written.Add(path);
        }
        return written;
    }
}
