/*
 * Runs up to two jobs from one set of options, the schema first and then the map, both against the
 * same placement registry. For a map, the file goes through Read, which gathers faults in a list,
 * prints them and gives back a level only when that list is empty; LevelMap then draws it. Trouble
 * reading the level is printed as a fault on standard output, while a failed write is one line on
 * standard error. Either way the result is 1.
 */
using Selvor.Content.Levels;
using Selvor.Placements;

namespace Selvor.Host.Maps;

/// <summary>The level designer's commands: <c>--map FILE --out PNG</c> and <c>--write-schema PATH</c>.</summary>
internal static class LevelKitCommands
{
    /// <summary>
    /// With neither path set, nothing is done and the result is 0. A schema already written stays
    /// on disk when the map after it fails.
    /// </summary>
    public static int Run(HostOptions options)
    {
        var kinds = GamePlacements.Registry();
        try
        {
            if (options.WriteSchemaPath != null)
            {
                File.WriteAllText(options.WriteSchemaPath, LevelSchema.Text(kinds));
                Console.WriteLine("wrote " + options.WriteSchemaPath);
            }
            if (options.MapFile != null)
            {
                var level = Read(options.MapFile, kinds);
                if (level == null) return 1;
                // MapOut has to be set whenever MapFile is; nothing here checks it.
                new LevelMap(level, kinds).WritePng(options.MapOut!);
                Console.WriteLine("wrote " + options.MapOut);
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("selvor: " + e.Message);
            return 1;
        }
    }

    /// <summary>The checked level of one file, or null after printing its faults as <c>--check-levels</c> does.</summary>
    internal static LevelDefinition? Read(string path, PlacementRegistry kinds)
    {
        var faults = new List<LevelFault>();
        string file = Path.GetFileName(path);
        LevelDefinition? level = null;
        try
        {
            // Size comes first, so an oversized file is not loaded as text. A missing file throws
            // at Length and becomes a fault below.
            if (new FileInfo(path).Length > LevelLimits.MaxFileBytes) faults.Add(new LevelFault(file, "", LevelLimits.TooLarge(new FileInfo(path).Length)));
            else level = new LevelLibrary(kinds).CheckOne(file, File.ReadAllText(path), faults);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            faults.Add(new LevelFault(file, "", "cannot be read: " + e.Message));
        }
        foreach (var f in faults) Console.WriteLine(f);
        return faults.Count == 0 ? level : null;
    }
}
