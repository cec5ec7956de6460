using System.Globalization;

namespace Selvor.Host.Input;

/// <summary>
/// Scripted key presses for automated windowed runs (screenshots of the pause menu, say):
/// "60:p,90:space" presses P at frame 60 and Space at frame 90; "100-160:d" holds D over frames
/// 100 to 160. Frames count from 0.
/// A scripted gamepad too: "10:pad_connect" plugs it in at frame 10 and "300:pad_disconnect" pulls it
/// out; its buttons pad_a, pad_b, pad_start, pad_up, pad_down, pad_left and pad_right are pressed and
/// held like keys while it is in; "40-90:pad_stick_x=-0.5" holds its left stick half left.
/// </summary>
public sealed class KeyScript
{
    /// <summary>The name the settings show for the scripted gamepad.</summary>
    public const string PadName = "Scripted pad";
    private const string Connect = "pad_connect", Disconnect = "pad_disconnect", StickX = "pad_stick_x=";

    private static readonly (string Key, PadButtons Button)[] PadKeys =
    {
        ("pad_a", PadButtons.A), ("pad_b", PadButtons.B), ("pad_start", PadButtons.Start),
        ("pad_up", PadButtons.Up), ("pad_down", PadButtons.Down), ("pad_left", PadButtons.Left), ("pad_right", PadButtons.Right),
    };

    private readonly List<(long from, long to, string key)> entries = new();
    private readonly List<(long from, long to, float x)> sticks = new();
    private readonly List<(long at, bool connected)> plugs = new();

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
            if (key.StartsWith("pad_", StringComparison.Ordinal) && !script.AddPad(raw, from, to, key, out error)) return null;
            script.entries.Add((from, to, key));
        }
        return script;
    }

    private bool AddPad(string raw, long from, long to, string key, out string? error)
    {
        error = null;
        if (key is Connect or Disconnect)
        {
            if (to != from) { error = "--keys entry '" + raw + "' plugs or pulls the pad at one frame, not over a range"; return false; }
            plugs.Add((from, key == Connect));
            return true;
        }
        if (key.StartsWith(StickX, StringComparison.Ordinal))
        {
            if (!float.TryParse(key[StickX.Length..], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !(MathF.Abs(x) <= 1f))
            {
                error = "--keys entry '" + raw + "' needs a stick value from -1 to 1";
                return false;
            }
            sticks.Add((from, to, x));
            return true;
        }
        foreach (var (name, _) in PadKeys)
            if (key == name) return true;
        error = "--keys entry '" + raw + "' names no pad button (pad_a, pad_b, pad_start, pad_up, pad_down, pad_left, pad_right, pad_stick_x=V, pad_connect, pad_disconnect)";
        return false;
    }

    /// <summary>The scripted gamepad at this frame: plugged in by the last pad_connect or pad_disconnect up to it.</summary>
    internal PadState Pad(long frame)
    {
        long latest = -1;
        bool connected = false;
        foreach (var (at, plugged) in plugs)
            if (at <= frame && at >= latest) (latest, connected) = (at, plugged);
        if (!connected) return PadState.None;
        var held = PadButtons.None;
        foreach (var (name, button) in PadKeys)
            if (Held(name, frame)) held |= button;
        float x = 0f;
        foreach (var (from, to, value) in sticks)
            if (frame >= from && frame <= to) x = value;
        return new PadState(PadName, held, x);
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
