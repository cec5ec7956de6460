using System.Globalization;

namespace Selvor.Host;

/// <summary>The host's command line, parsed. Automation relies on these exact flags.</summary>
public sealed class HostOptions
{
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public bool Headless { get; private set; }
    public string? DataDir { get; private set; }
    public int? Seed { get; private set; }
    public bool Phone { get; private set; }
    public string? LevelsDir { get; private set; }
    public bool CheckLevels { get; private set; }
    /// <summary>The folder given to --check-levels; null checks the shipped levels.</summary>
    public string? CheckLevelsDir { get; private set; }
    public bool Autoplay { get; private set; }
    /// <summary>Every windowed frame advances exactly 1/60 s, so frame N shows the same moment on any machine.</summary>
    public bool FixedStep { get; private set; }
    /// <summary>The host's own test scene instead of the game (for checking the drawing).</summary>
    public bool HostDemo { get; private set; }
    public bool Help { get; private set; }
    /// <summary>Prints the version and the commit it was built from, then exits.</summary>
    public bool Version { get; private set; }
    /// <summary>The scene to open instead of the boot scene; checked against the registered scenes once the world exists.</summary>
    public string? Scene { get; private set; }

    // The level kit.
    /// <summary>The level file to draw as a map (with <see cref="MapOut"/>).</summary>
    public string? MapFile { get; private set; }
    public string? MapOut { get; private set; }
    /// <summary>Writes the level schema here and exits.</summary>
    public string? WriteSchemaPath { get; private set; }

    // Sound and display options.
    /// <summary>Writes every synthesised sound as a WAV file into this folder and exits.</summary>
    public string? WriteSoundsDir { get; private set; }
    /// <summary>Writes the game's icon as a PNG to this file and exits (for desktop entries).</summary>
    public string? WriteIconPath { get; private set; }
    /// <summary>No frame-rate limit and no vsync, for measuring; the summary then carries fps=.</summary>
    public bool Uncapped { get; private set; }
    /// <summary>The log's lines go to standard output too, not only to the log file.</summary>
    public bool Verbose { get; private set; }
    /// <summary>The window's size at start, in pixels (null: the default portrait size).</summary>
    public (int Width, int Height)? WindowSize { get; private set; }
    /// <summary>Scripted key presses for windowed automation ("60:p,100-160:d").</summary>
    public Selvor.Host.Input.KeyScript? Keys { get; private set; }

    // Replays and the playtest.
    /// <summary>Writes what drives the run (its start and every frame's input) to this file.</summary>
    public string? RecordPath { get; private set; }
    /// <summary>Plays this recording back instead of taking input.</summary>
    public string? ReplayPath { get; private set; }
    public bool Playtest { get; private set; }
    /// <summary>The folder given to --playtest; null plays the shipped levels.</summary>
    public string? PlaytestDir { get; private set; }
    public int Seeds { get; private set; } = 10;
    /// <summary>The skills that play, by name; null for all of them.</summary>
    public IReadOnlyList<string>? Skills { get; private set; }
    public string OutDir { get; private set; } = "playtest-results";
    private string? outPath;
    /// <summary>This share of the playtest's runs: (K, N), K counted from 1.</summary>
    public (int Index, int Count)? Shard { get; private set; }
    /// <summary>Result folders of shares to join into one report.</summary>
    public IReadOnlyList<string>? MergeDirs { get; private set; }
    /// <summary>Worlds played side by side; null uses every core.</summary>
    public int? Jobs { get; private set; }

    public const string Usage =
        "usage: Selvor.Desktop [options]\n" +
        "  --frames N          run N frames, then exit (prints a summary line)\n" +
        "  --screenshot PATH   write a PNG of the last frame before exit\n" +
        "  --headless          no window; fixed 1/60 s steps as fast as possible\n" +
        "  --data-dir DIR      data folder (default: $XDG_DATA_HOME/selvor or ~/.local/share/selvor)\n" +
        "  --seed N            seed the shared random source\n" +
        "  --phone             act as a phone platform\n" +
        "  --levels DIR        play the level files of DIR instead of the shipped ones\n" +
        "  --check-levels [DIR] validate the level files (the shipped ones by default) and exit\n" +
        "  --map FILE --out PNG  draw a top-down plan of the level file FILE into PNG, then exit\n" +
        "  --write-schema PATH write the JSON Schema of level files to PATH, then exit\n" +
        "  --autoplay          let the bot play\n" +
        "  --fixed-step        windowed frames advance exactly 1/60 s (repeatable screenshots, with --seed)\n" +
        "  --scene NAME        open the scene NAME instead of the boot scene (e.g. Prototype)\n" +
        "  --uncapped          no frame-rate limit and no vsync (for measuring; summary gets fps= max_frame_ms=)\n" +
        "  --window-size WxH   open the window at this size (it stays resizable)\n" +
        "  --keys LIST         scripted keys for automation: FRAME:KEY or FROM-TO:KEY, comma separated;\n" +
        "                      a scripted pad: pad_connect, pad_disconnect, pad_a, pad_b, pad_start,\n" +
        "                      pad_up, pad_down, pad_left, pad_right, pad_stick_x=V (-1 to 1)\n" +
        "  --verbose           print the log's lines on standard output as well as into the log file\n" +
        "  --write-sounds DIR  write every synthesised sound and music loop as a WAV file, then exit\n" +
        "  --write-icon FILE   write the game's icon as a 256 x 256 PNG, then exit\n" +
        "  --version           print the version and the commit it was built from\n" +
        "  --record FILE       write the run's start and every frame's input to FILE (frames are a fixed 1/60 s)\n" +
        "  --replay FILE       play a recording back, headless or in the window (progress is not touched)\n" +
        "  --playtest [DIR]    the bots play every level (the shipped ones by default) on many seeds and report\n" +
        "  --seeds N           seeds per level and skill in the playtest (default 10)\n" +
        "  --skills LIST       the playtest's players, comma separated (default careful,casual,careless,idle)\n" +
        "  --out DIR           with --playtest or --merge: where the results go (default playtest-results)\n" +
        "  --shard K/N         play only share K of N of the playtest's runs\n" +
        "  --merge DIR...      join shares' results into one report in --out\n" +
        "  --jobs N            worlds played side by side in the playtest (default: every core)\n" +
        "  --help              show this text\n" +
        "keys: A/D or arrows steer, Space/Enter tap, Up/Down (W/S) move the focus, Esc/P pause, F11 full screen, F12 screenshot into the data folder\n" +
        "gamepad: left stick or d-pad steers, A taps, Start/B pause, d-pad up/down moves the focus";

    /// <summary>Parses the arguments; on a bad command line returns null and the reason.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new HostOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--frames":
                    if (!TakeInt(args, ref i, a, out int frames, ref error)) return null;
                    if (frames < 1) { error = "--frames needs a whole number of at least 1, got '" + args[i] + "'"; return null; }
                    o.Frames = frames;
                    break;
                case "--seed":
                    if (!TakeInt(args, ref i, a, out int seed, ref error)) return null;
                    o.Seed = seed;
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, a, out var shot, ref error)) return null;
                    o.ScreenshotPath = shot;
                    break;
                case "--data-dir":
                    if (!TakeValue(args, ref i, a, out var dir, ref error)) return null;
                    o.DataDir = dir;
                    break;
                case "--levels":
                    if (!TakeValue(args, ref i, a, out var levels, ref error)) return null;
                    o.LevelsDir = levels;
                    break;
                case "--check-levels":
                    o.CheckLevels = true;
                    // The folder is optional: the next word is it unless it is another flag.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        o.CheckLevelsDir = args[++i];
                    break;
                case "--map":
                    if (!TakeValue(args, ref i, a, out var map, ref error)) return null;
                    o.MapFile = map;
                    break;
                case "--out":
                    // The map's PNG with --map, else the playtest's results folder.
                    if (!TakeValue(args, ref i, a, out var outPath, ref error)) return null;
                    o.outPath = outPath;
                    break;
                case "--write-schema":
                    if (!TakeValue(args, ref i, a, out var schema, ref error)) return null;
                    o.WriteSchemaPath = schema;
                    break;
                case "--scene":
                    if (!TakeValue(args, ref i, a, out var scene, ref error)) return null;
                    o.Scene = scene;
                    break;
                case "--headless": o.Headless = true; break;
                case "--phone": o.Phone = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--fixed-step": o.FixedStep = true; break;
                case "--host-demo": o.HostDemo = true; break;
                case "--uncapped": o.Uncapped = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--window-size":
                    if (!TakeValue(args, ref i, a, out var size, ref error)) return null;
                    var parts = size.Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int ww)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int wh) || ww < 64 || wh < 64 || ww > 16384 || wh > 16384)
                    {
                        error = "--window-size needs WIDTHxHEIGHT in pixels (64 to 16384), got '" + size + "'";
                        return null;
                    }
                    o.WindowSize = (ww, wh);
                    break;
                case "--keys":
                    if (!TakeValue(args, ref i, a, out var keys, ref error)) return null;
                    o.Keys = Selvor.Host.Input.KeyScript.Parse(keys, out error);
                    if (o.Keys == null) return null;
                    break;
                case "--write-sounds":
                    if (!TakeValue(args, ref i, a, out var soundsDir, ref error)) return null;
                    o.WriteSoundsDir = soundsDir;
                    break;
                case "--write-icon":
                    if (!TakeValue(args, ref i, a, out var icon, ref error)) return null;
                    o.WriteIconPath = icon;
                    break;
                case "--version": o.Version = true; break;
                case "--record":
                    if (!TakeValue(args, ref i, a, out var record, ref error)) return null;
                    o.RecordPath = record;
                    break;
                case "--replay":
                    if (!TakeValue(args, ref i, a, out var replay, ref error)) return null;
                    o.ReplayPath = replay;
                    break;
                case "--playtest":
                    o.Playtest = true;
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        o.PlaytestDir = args[++i];
                    break;
                case "--seeds":
                    if (!TakeInt(args, ref i, a, out int seeds, ref error)) return null;
                    if (seeds < 1) { error = "--seeds needs a whole number of at least 1, got '" + args[i] + "'"; return null; }
                    o.Seeds = seeds;
                    break;
                case "--jobs":
                    if (!TakeInt(args, ref i, a, out int jobs, ref error)) return null;
                    if (jobs < 1) { error = "--jobs needs a whole number of at least 1, got '" + args[i] + "'"; return null; }
                    o.Jobs = jobs;
                    break;
                case "--skills":
                    if (!TakeValue(args, ref i, a, out var skills, ref error)) return null;
                    var names = skills.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    var unknown = names.FirstOrDefault(n => BotSkill.Named(n) == null);
                    if (names.Length == 0 || unknown != null)
                    {
                        error = "--skills takes names among " + string.Join(", ", BotSkill.All.Select(k => k.Name)) + ", got '" + skills + "'";
                        return null;
                    }
                    o.Skills = names.Distinct().ToList();
                    break;
                case "--shard":
                    if (!TakeValue(args, ref i, a, out var shard, ref error)) return null;
                    var kn = shard.Split('/');
                    if (kn.Length != 2 || !int.TryParse(kn[0], NumberStyles.None, CultureInfo.InvariantCulture, out int k)
                        || !int.TryParse(kn[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || k < 1 || k > n)
                    {
                        error = "--shard needs K/N with 1 <= K <= N, got '" + shard + "'";
                        return null;
                    }
                    o.Shard = (k, n);
                    break;
                case "--merge":
                    var dirs = new List<string>();
                    while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) dirs.Add(args[++i]);
                    if (dirs.Count == 0) { error = "--merge needs the result folders to join"; return null; }
                    o.MergeDirs = dirs;
                    break;
                case "--help":
                case "-h":
                    o.Help = true;
                    break;
                default:
                    error = "unknown option '" + a + "'";
                    return null;
            }
        }
        if (o.MapFile != null) o.MapOut = o.outPath;
        else if (o.outPath != null && (o.Playtest || o.MergeDirs != null)) o.OutDir = o.outPath;
        else if (o.outPath != null) { error = "--out goes with --map, --playtest or --merge"; return null; }
        if ((o.MapFile == null) != (o.MapOut == null))
        {
            error = "--map FILE and --out PNG go together";
            return null;
        }
        if (o.Headless && o.ScreenshotPath != null)
        {
            error = "--screenshot needs a window: it cannot be combined with --headless";
            return null;
        }
        if (o.ReplayPath != null && (o.Autoplay || o.Seed.HasValue || o.RecordPath != null || o.Phone))
        {
            error = "--replay plays the recorded input with the recorded seed and options: it cannot be combined with --autoplay, --seed, --phone or --record";
            return null;
        }
        // A recording is frames of a fixed length: the same input then means the same run.
        if (o.RecordPath != null || o.ReplayPath != null) o.FixedStep = true;
        return o;
    }

    /// <summary>Whether this run opens a window (the others print, check or write something and exit, or run headless).</summary>
    public bool OpensWindow => !Headless && !Help && !Version && !CheckLevels && WriteSoundsDir == null && WriteIconPath == null && MapFile == null && WriteSchemaPath == null && !Playtest && MergeDirs == null;
    /// <summary>A replay in the window opens at the recorded screen's size unless a size was asked for.</summary>
    internal void DefaultWindowSize(int width, int height)
    {
        if (WindowSize == null && width >= 64 && height >= 64) WindowSize = (width, height);
    }

    /// <summary>The data folder: the option, else $XDG_DATA_HOME/selvor, else ~/.local/share/selvor.</summary>
    public string ResolveDataDir(Func<string, string?>? env = null)
    {
        if (!string.IsNullOrEmpty(DataDir)) return Path.GetFullPath(DataDir);
        env ??= Environment.GetEnvironmentVariable;
        var xdg = env("XDG_DATA_HOME");
        // The XDG rules ignore a relative XDG_DATA_HOME.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "selvor");
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "selvor");
    }

    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string flag, out string value, ref string? error)
    {
        value = "";
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            error = flag + " needs a value";
            return false;
        }
        value = args[++i];
        return true;
    }

    private static bool TakeInt(IReadOnlyList<string> args, ref int i, string flag, out int value, ref string? error)
    {
        value = 0;
        if (i + 1 >= args.Count)
        {
            error = flag + " needs a number";
            return false;
        }
        string raw = args[++i];
        if (!int.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
        {
            error = flag + " needs a whole number, got '" + raw + "'";
            return false;
        }
        return true;
    }
}
