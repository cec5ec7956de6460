/*
 * Turns a recording into text and back, keeping no state between calls. Write and Parse mirror
 * each other line by line, so a change to the order or shape of a line has to be made in both.
 * Save and Load put disk access around them. Parse verifies the end line first, then walks the
 * header and the frame lines with one running index, and throws ReplayRefused with a reason for
 * text it rejects.
 */
using System.Globalization;
using System.Text;

namespace Selvor.Host.Replay;

/// <summary>
/// The recording's file: line-based text, a header of "key value" lines, then one line per run of
/// equal frames ("count flags x y WxH actions": flags 1 held, 2 down, 4 up, 8 steer-only keys;
/// positions as exact floats), then "end FRAMES HASH CHECK", where CHECK covers every byte before
/// it, so a damaged or cut-off file is caught before anything is played.
/// </summary>
internal static class ReplayFile
{
    public const string Magic = "selvor-replay";
    /// <summary>
    /// Parse accepts exactly this number, so raising it makes files written under the earlier
    /// number unreadable.
    /// </summary>
    public const int FormatVersion = 1;
    /// <summary>Larger than any honest recording (hours of play); a bigger file is refused unread.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Numbers are written and read the same under any regional setting; a decimal comma would make
    /// Float refuse the file.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string Write(Recording r)
    {
        var sb = new StringBuilder();
        var s = r.Start;
        // Line ends are a plain '\n' on every platform, because Parse splits on it and the check
        // covers the exact text.
        sb.Append(Magic).Append(' ').Append(FormatVersion.ToString(Inv)).Append('\n');
        sb.Append("build ").Append(s.Build).Append('\n');
        // The "dir " prefix keeps a folder that is itself called "shipped" apart from the shipped
        // levels.
        sb.Append("levels ").Append(s.LevelsDir == null ? "shipped" : "dir " + s.LevelsDir).Append('\n');
        foreach (var (file, sha) in s.LevelHashes) sb.Append("level ").Append(sha).Append(' ').Append(file).Append('\n');
        sb.Append("seed ").Append(s.Seed.HasValue ? s.Seed.Value.ToString(Inv) : "none").Append('\n');
        foreach (var (key, value) in s.Progress) sb.Append("progress ").Append(key).Append(' ').Append(value.ToString(Inv)).Append('\n');
        sb.Append("phone ").Append(s.Phone ? "1" : "0").Append('\n');
        sb.Append("player ").Append(s.Player).Append('\n');
        sb.Append("screen ").Append(s.ScreenWidth.ToString(Inv)).Append('x').Append(s.ScreenHeight.ToString(Inv)).Append('\n');
        sb.Append("input\n");
        int i = 0;
        // Run-length coding: three equal frames and a different one give a line starting with 3
        // and a line starting with 1, and i goes 0, 3, 4. Equality is judged on the text, which
        // leaves the frame number out.
        while (i < r.Frames.Count)
        {
            string line = FrameText(r.Frames[i]);
            int run = 1;
            while (i + run < r.Frames.Count && FrameText(r.Frames[i + run]) == line) run++;
            sb.Append(run.ToString(Inv)).Append(' ').Append(line).Append('\n');
            i += run;
        }
        string body = sb.ToString();
        // The check is taken over the body up to and including its last line break; Parse has to
        // cut at the same place to get the same value.
        return body + "end " + r.Frames.Count.ToString(Inv) + " " + r.EndHash + " " + Check(body) + "\n";
    }

    /// <summary>Writes the recording beside its final name first, so a run that stops never leaves half a file.</summary>
    public static void Save(Recording r, string path)
    {
        // The full path gives even a bare file name a folder to create.
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        SafeFiles.WriteAtomically(full, Write(r));
    }

    /// <summary>Reads a recording; a file that is not one, or is damaged or cut off, is refused.</summary>
    public static Recording Load(string path)
    {
        // Disk and access errors become ReplayRefused like the format errors, so a caller has one
        // type to handle. A ReplayRefused thrown inside passes the filter unchanged.
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayRefused("there is no replay file '" + path + "'");
            if (info.Length > MaxBytes) throw new ReplayRefused("'" + path + "' is too large to be a replay (" + info.Length + " bytes)");
            return Parse(File.ReadAllText(path, Encoding.UTF8));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayRefused("'" + path + "' cannot be read: " + e.Message);
        }
    }

    public static Recording Parse(string text)
    {
        if (!text.StartsWith(Magic + " ", StringComparison.Ordinal))
            throw new ReplayRefused("this is not a replay file");
        int endAt = text.LastIndexOf("\nend ", StringComparison.Ordinal);
        if (endAt < 0 || !text.EndsWith('\n')) throw new ReplayRefused("the replay file is cut off (it has no end line)");
        // Keeps the line break before "end", so this is the same text Write computed the check on.
        string body = text[..(endAt + 1)];
        var end = text[(endAt + 1)..].TrimEnd('\n').Split(' ');
        if (end.Length != 4 || end[3] != Check(body))
            throw new ReplayRefused("the replay file is damaged (its check does not match what it holds)");

        var lines = body.Split('\n');
        int n = 0;
        // Moves n past the line it returns, so n is then that line's number counted from 1.
        // Arguments are evaluated left to right, so Value(Next(), "build", n) already passes 2 for
        // the build line.
        string Next() => n < lines.Length ? lines[n++] : throw Bad(n, "the header ends early");
        var first = Next().Split(' ');
        if (first.Length != 2 || first[1] != FormatVersion.ToString(Inv))
            throw new ReplayRefused("the replay file has format " + (first.Length > 1 ? first[1] : "?") + "; this build reads format " + FormatVersion);

        string build = Value(Next(), "build", n);
        string levels = Value(Next(), "levels", n);
        string? levelsDir = levels == "shipped" ? null : levels.StartsWith("dir ", StringComparison.Ordinal) ? levels[4..] : throw Bad(n, "unknown level source");
        var hashes = new List<(string, string)>();
        string line = Next();
        // Reads until a line of another kind turns up; that line stays in the variable and is
        // parsed as the seed. The progress loop hands over the phone line the same way.
        while (line.StartsWith("level ", StringComparison.Ordinal))
        {
            // At most three parts, so a file name with spaces stays whole. The file holds the hash
            // first, the tuple the name first.
            var parts = line.Split(' ', 3);
            if (parts.Length != 3 || parts[1].Length != 64) throw Bad(n, "a level line needs a SHA-256 and a file name");
            hashes.Add((parts[2], parts[1]));
            line = Next();
        }
        string seedText = Value(line, "seed", n);
        int? seed = seedText == "none" ? null : Int(seedText, n);
        var progress = new List<(string, int)>();
        line = Next();
        while (line.StartsWith("progress ", StringComparison.Ordinal))
        {
            var parts = line.Split(' ');
            if (parts.Length != 3) throw Bad(n, "a progress line needs a key and a number");
            progress.Add((parts[1], Int(parts[2], n)));
            line = Next();
        }
        bool phone = Value(line, "phone", n) switch { "1" => true, "0" => false, _ => throw Bad(n, "phone is 0 or 1") };
        string player = Value(Next(), "player", n);
        var size = Value(Next(), "screen", n).Split('x');
        if (size.Length != 2) throw Bad(n, "the screen needs WIDTHxHEIGHT");
        int sw = Int(size[0], n), sh = Int(size[1], n);
        if (Next() != "input") throw Bad(n, "the input should start here");

        // No sign or spaces are accepted, and the limit keeps the count within what a list can
        // index.
        if (!long.TryParse(end[1], NumberStyles.None, Inv, out long total) || total > int.MaxValue)
            throw new ReplayRefused("the replay file is damaged (its frame count)");
        // The capacity is capped, so a huge count in the end line does not reserve memory up
        // front; the list grows if needed.
        var frames = new List<FrameInput>((int)Math.Min(total, 1_000_000));
        // n goes on from the header. The body ends in a line break, so the last element is empty
        // and is left out. Here n is still the index, hence n + 1 in the errors.
        for (; n < lines.Length - 1; n++)
        {
            var f = lines[n].Split(' ');
            if (f.Length != 6) throw Bad(n + 1, "a frame line has six fields");
            int run = Int(f[0], n + 1);
            // Tested before any copy is added, and as long so the sum cannot overflow: with 8
            // frames read and a total of 10, a run of 3 is refused.
            if (run < 1 || frames.Count + (long)run > total) throw Bad(n + 1, "the frames run past the end line's count");
            int flags = Int(f[1], n + 1);
            float x = Float(f[2], n + 1), y = Float(f[3], n + 1);
            var wh = f[4].Split('x');
            if (wh.Length != 2) throw Bad(n + 1, "the screen needs WIDTHxHEIGHT");
            // Flags 5 is 1 + 4: held and up. The steer-only bit, 8, is passed before down and up,
            // following the constructor's order.
            var input = new FrameInput(0, (InputActions)Int(f[5], n + 1), (flags & 1) != 0, new Vector2(x, y), (flags & 8) != 0,
                (flags & 2) != 0, (flags & 4) != 0, Int(wh[0], n + 1), Int(wh[1], n + 1));
            // The frame number is not in the file; it is the position in the list, starting at 0.
            for (int k = 0; k < run; k++) frames.Add(input with { Frame = frames.Count });
        }
        // Only too few frames can get here, since a surplus is refused in the loop.
        if (frames.Count != total) throw new ReplayRefused("the replay file is damaged (" + frames.Count + " frames where the end line says " + total + ")");
        var start = new RunStart
        {
            Build = build, LevelsDir = levelsDir, LevelHashes = hashes, Seed = seed, Progress = progress,
            Phone = phone, Player = player, ScreenWidth = sw, ScreenHeight = sh,
        };
        return new Recording(start, frames, end[2]);
    }

    /// <summary>
    /// The five fields after the count. "R" writes a float so that it reads back to the same value,
    /// which exact replay depends on.
    /// </summary>
    private static string FrameText(FrameInput f)
    {
        int flags = (f.Held ? 1 : 0) | (f.Down ? 2 : 0) | (f.Up ? 4 : 0) | (f.SteerOnly ? 8 : 0);
        return flags.ToString(Inv) + " " + f.Position.X.ToString("R", Inv) + " " + f.Position.Y.ToString("R", Inv) + " "
            + f.ScreenWidth.ToString(Inv) + "x" + f.ScreenHeight.ToString(Inv) + " " + ((int)f.Actions).ToString(Inv);
    }

    /// <summary>
    /// 64-bit FNV-1a over the UTF-8 bytes, as 16 hex digits. The multiplication is meant to wrap
    /// around.
    /// </summary>
    private static string Check(string body)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in Encoding.UTF8.GetBytes(body))
        {
            h ^= b;
            h *= 1099511628211UL;
        }
        return h.ToString("x16", Inv);
    }

    /// <summary>
    /// Returns everything after the key and one space, so values with spaces, such as a folder,
    /// survive.
    /// </summary>
    private static string Value(string line, string key, int lineNo)
    {
        if (!line.StartsWith(key + " ", StringComparison.Ordinal)) throw Bad(lineNo, "expected '" + key + "'");
        return line[(key.Length + 1)..];
    }

    private static int Int(string text, int lineNo) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, Inv, out int v) ? v : throw Bad(lineNo, "'" + text + "' is not a whole number");

    /// <summary>
    /// Exponents are allowed because "R" can write them, as in 1E-05; infinity and NaN are refused.
    /// </summary>
    private static float Float(string text, int lineNo) =>
        float.TryParse(text, NumberStyles.Float, Inv, out float v) && float.IsFinite(v) ? v : throw Bad(lineNo, "'" + text + "' is not a number");

    /// <summary>
    /// Returns the exception instead of throwing it, so it fits into throw expressions.
    /// </summary>
    private static ReplayRefused Bad(int lineNo, string why) => new("the replay file is damaged at line " + lineNo + ": " + why);
}
