namespace Selvor.Host.Settings;

/// <summary>
/// Loads the player's settings into a world at start and writes them back whenever they change
/// (checked once a frame, and at exit). A damaged or unsavable file is reported in the log and on screen.
/// </summary>
internal sealed class SettingsKeeper
{
    private readonly SettingsFile file;
    private readonly World world;
    private int savedRevision;
    private string? reported;

    private SettingsKeeper(World world, SettingsFile file)
    {
        this.world = world;
        this.file = file;
    }

    /// <summary>Reads settings.json of <paramref name="dataDir"/> into the world and keeps it in step from then on (when it <paramref name="saves"/>).</summary>
    public static SettingsKeeper Attach(World world, string dataDir, bool saves = true)
    {
        var file = new SettingsFile(dataDir, saves);
        var keeper = new SettingsKeeper(world, file);
        world.Settings = file.Load();
        world.Settings.ApplyTo(world.Audio);
        keeper.savedRevision = world.Settings.Revision;
        keeper.Report();
        return keeper;
    }

    public string FilePath => file.Path;

    /// <summary>Saves when the settings changed since the last save.</summary>
    public void Frame()
    {
        var s = world.Settings;
        if (s.Revision == savedRevision) return;
        savedRevision = s.Revision;
        s.ApplyTo(world.Audio);
        file.Save(s);
        Report();
    }

    private void Report()
    {
        if (file.Report == null || file.Report == reported) return;
        reported = file.Report;
        world.Log.Write(reported);
        world.Notices.Add(file.Notice ?? reported);
    }
}
