using System.Text.Json;
using System.Text.Json.Nodes;

namespace Selvor.Host.Settings;

/// <summary>
/// settings.json in the data folder: the player's settings as a small JSON object. Written
/// atomically (temporary file, flush, rename). A file that cannot be read is moved aside with a
/// timestamp and reported, and play goes on with the defaults; unknown keys are ignored and a
/// missing key keeps its default, so older and newer files both load.
/// </summary>
internal sealed class SettingsFile
{
    public const string FileName = "settings.json";

    /// <param name="saves">False when this copy may not write the data folder: the file is read, never written.</param>
    public SettingsFile(string dataDir, bool saves = true)
    {
        Path = System.IO.Path.Combine(dataDir, FileName);
        writable = saves;
    }

    public string Path { get; }

    /// <summary>Set when the file was damaged (or could not be saved): the line to show the player.</summary>
    public string? Report { get; private set; }
    /// <summary>The last report in the player's words, for the screen; the details stay in the log.</summary>
    public string? Notice { get; private set; }

    // A damaged file that could not be moved aside is never written over.
    private bool writable;

    /// <summary>The stored settings, or the defaults when there is no file or it is damaged.</summary>
    public PlayerSettings Load()
    {
        var settings = new PlayerSettings();
        if (!System.IO.Path.Exists(Path)) return settings;
        try
        {
            using var doc = SavedJson.ReadObject(Path);
            var node = doc.RootElement;
            settings.Volume = ReadNumber(node, "volume", settings.Volume);
            settings.MusicVolume = ReadNumber(node, "musicVolume", settings.MusicVolume);
            settings.Effects = ReadBool(node, "effects", settings.Effects);
            settings.Music = ReadBool(node, "music", settings.Music);
            settings.FullScreen = ReadBool(node, "fullScreen", settings.FullScreen);
            settings.ShowFrameRate = ReadBool(node, "showFrameRate", settings.ShowFrameRate);
            settings.Muted = ReadBool(node, "muted", settings.Muted);
            return settings;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            MoveAside(e.Message);
            return new PlayerSettings();
        }
    }

    /// <summary>Writes the settings; false (with <see cref="Report"/> set) when the disk refused.</summary>
    public bool Save(PlayerSettings s)
    {
        if (!writable) return false;
        var node = new JsonObject
        {
            ["volume"] = MathF.Round(s.Volume * 100f) / 100f,
            ["musicVolume"] = MathF.Round(s.MusicVolume * 100f) / 100f,
            ["effects"] = s.Effects,
            ["music"] = s.Music,
            ["fullScreen"] = s.FullScreen,
            ["showFrameRate"] = s.ShowFrameRate,
            ["muted"] = s.Muted,
        };
        try
        {
            SafeFiles.WriteAtomically(Path, node.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report = "Settings could not be saved (" + e.Message + ")";
            Notice = "Your settings could not be saved; they stay as they are for this run.";
            return false;
        }
    }

    private void MoveAside(string why)
    {
        try
        {
            var aside = SafeFiles.MoveAside(Path);
            Report = $"Settings could not be read, so the defaults are used; the old file was kept as {System.IO.Path.GetFileName(aside)} ({why})";
            Notice = $"Your settings were damaged, so the defaults are used. The old file is kept in the data folder as {System.IO.Path.GetFileName(aside)}.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writable = false;
            Report = $"Settings could not be read or moved aside, so the defaults are used and changes are not saved ({why}; {e.Message})";
            Notice = "Your settings were damaged, so the defaults are used and changes are not saved this time.";
        }
    }

    private static float ReadNumber(JsonElement o, string key, float fallback)
    {
        if (!o.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f))
            throw new FormatException("\"" + key + "\" is not a number");
        return f;
    }

    private static bool ReadBool(JsonElement o, string key, bool fallback)
    {
        if (!o.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new FormatException("\"" + key + "\" is not true or false");
        return v.GetBoolean();
    }
}
