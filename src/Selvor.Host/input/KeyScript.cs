using System.Globalization;

namespace Selvor.Host.Input;

/// <summary>
/// Scripted key presses for automated windowed runs (screenshots of the pause menu, say):
/// "60:p,90:space" presses P at frame 60 and Space at frame 90; "100-160:d" holds D over frames
/// 100 to 160. Frames count from 0.
/// </summary>
public sealed class KeyScript
{
    private readonly List<(long from, long to, string key)> entries = new();

    public static KeyScript? Parse(string text, out string? error)
    {
        error = null;
        var script = new KeyScript();
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int colon = raw.IndexOf(':');
            if (colon <= 0 || colon == raw.Length - 1) { error = "--keys entry '" + raw + "' is not FRAME:KEY or FROM-TO:KEY"; return null; }
            string frames = raw[..colon], key = raw[(colon + 1)..].ToLowerInvariant();
            int dash = frames.IndexOf('-');
            if (!long.TryParse(dash < 0 ? frames : frames[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out long from)
                || !long.TryParse(dash < 0 ? frames : frames[(dash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out long to)
                || to < from)
            {
                error = "--keys entry '" + raw + "' has no valid frame or frame range";
                return null;
            }
            script.entries.Add((from, to, key));
        }
        return script;
    }

    /// <summary>The key goes down at this frame.</summary>
    public bool Pressed(string key, long frame)
    {
        foreach (var e in entries) if (e.key == key && e.from == frame) return true;
        return false;
    }

    /// <summary>The key is held at this frame.</summary>
    public bool Held(string key, long frame)
    {
        foreach (var e in entries) if (e.key == key && frame >= e.from && frame <= e.to) return true;
        return false;
    }
}
