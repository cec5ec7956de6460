/*
 * Checks how player settings are written, read back and recovered, first through SettingsFile
 * alone and then through SettingsKeeper attached to a test world. Results are mostly read with a
 * new SettingsFile, so they come from the disk and not from the object that saved them. Each test
 * has its own folder, made in the constructor and deleted in Dispose.
 */
using Selvor.Host.Settings;

namespace Selvor.Tests.Host;

public sealed class SettingsFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "selvor-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsFileTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Settings_survive_a_save_and_a_load_and_no_temporary_file_is_left()
    {
        var file = new SettingsFile(dir);
        var s = new PlayerSettings { Volume = 0.35f, MusicVolume = 0.7f, Effects = false, Music = true, FullScreen = true, ShowFrameRate = true };
        Assert.True(file.Save(s));
        var back = new SettingsFile(dir).Load();
        Assert.Equal((0.35f, 0.7f, false, true, true, true), (back.Volume, back.MusicVolume, back.Effects, back.Music, back.FullScreen, back.ShowFrameRate));
        // The exact list of files shows that a save leaves nothing but the settings file itself.
        Assert.Equal(new[] { SettingsFile.FileName }, Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_leftover_temporary_folder_does_not_stop_the_save()
    {
        // A folder holding the .tmp name cannot be overwritten like a leftover file, so the save
        // has to cope with it.
        Directory.CreateDirectory(Path.Combine(dir, SettingsFile.FileName + ".tmp"));
        Assert.True(new SettingsFile(dir).Save(new PlayerSettings { Volume = 0.2f }));
        Assert.Equal(0.2f, new SettingsFile(dir).Load().Volume);
    }

    [Fact]
    public void No_file_and_missing_keys_give_the_defaults()
    {
        var defaults = new PlayerSettings();
        var none = new SettingsFile(dir).Load();
        Assert.Equal(defaults.Volume, none.Volume);
        // One known key, one unknown key and the rest missing: the unknown key is ignored, the
        // missing ones keep their defaults, and a null Report says that none of this counts as
        // damage.
        File.WriteAllText(Path.Combine(dir, SettingsFile.FileName), "{ \"music\": false, \"later\": 3 }");
        var file = new SettingsFile(dir);
        var partial = file.Load();
        Assert.Null(file.Report);
        Assert.False(partial.Music);
        Assert.Equal(defaults.Volume, partial.Volume);
        Assert.True(partial.Effects);
    }

    /// <summary>
    /// The cases are JSON that is cut off, valid JSON that is not an object, and a string where a
    /// boolean or a number belongs. One bad value sets the whole file aside.
    /// </summary>
    [Theory]
    [InlineData("{ \"volume\": 0.5, ")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"effects\": \"yes\" }")]
    [InlineData("{ \"volume\": \"loud\" }")]
    public void A_damaged_file_is_moved_aside_reported_and_replaced_by_defaults(string content)
    {
        string path = Path.Combine(dir, SettingsFile.FileName);
        File.WriteAllText(path, content);
        var file = new SettingsFile(dir);
        var s = file.Load();
        Assert.Equal(new PlayerSettings().Volume, s.Volume);
        Assert.NotNull(file.Report);
        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(dir, SettingsFile.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(Path.GetFileName(aside), file.Report);
    }

    [Fact]
    public void The_keeper_loads_into_the_world_reports_damage_once_and_saves_each_change()
    {
        File.WriteAllText(Path.Combine(dir, SettingsFile.FileName), "not json");
        using var w = new TestWorld();
        var keeper = SettingsKeeper.Attach(w.World, dir);
        // Attach has already loaded the file by now, so the notice and the log line are there
        // before the first Frame.
        Assert.Single(w.World.Notices);
        Assert.Single(w.LogLines, l => l.StartsWith("Settings could not be read", StringComparison.Ordinal));
        keeper.Frame();
        // The damaged file was moved away and no setting has changed, so a Frame must not write a
        // new one.
        Assert.False(File.Exists(keeper.FilePath));

        w.World.Settings.Effects = false;
        // This Frame finds the changed setting, passes it to the audio and saves it, with no
        // separate call to save.
        keeper.Frame();
        Assert.False(w.World.Audio.EffectsOn);
        Assert.False(new SettingsFile(dir).Load().Effects);
        Assert.Single(w.World.Notices);
    }
}
