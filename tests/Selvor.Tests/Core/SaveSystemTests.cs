namespace Selvor.Tests.Core;

public class SaveSystemTests
{
    [Fact]
    public void Fresh_install_reads_zero_without_writing_any_key()
    {
        using var w = new TestWorld();
        Assert.Equal((0, 0, 0, 0), (SaveSystem.GetLevel, SaveSystem.GetAxe, SaveSystem.GetPower, SaveSystem.GetExtraScore));
        Assert.False(w.Store.HasKey("_level"));
        Assert.False(w.Store.Dirty);
    }

    [Fact]
    public void Counters_change_by_read_then_write_of_their_own_key()
    {
        using var w = new TestWorld();
        SaveSystem.AddAxe();
        SaveSystem.AddAxe();
        SaveSystem.AddAxe(5);
        SaveSystem.SetLevel(20);
        SaveSystem.NextLevel();
        SaveSystem.UpgradePower();
        SaveSystem.UpgradeExtraScore();
        SaveSystem.UpgradeExtraScore();
        SaveSystem.UseAxes(3);

        Assert.Equal(4, w.Store.GetInt("_axe"));
        Assert.Equal(21, w.Store.GetInt("_level"));
        Assert.Equal(1, w.Store.GetInt("_power"));
        Assert.Equal(2, w.Store.GetInt("_extraScore"));
    }

    [Fact]
    public void Spending_more_than_owned_leaves_a_negative_balance()
    {
        // The upgrade buttons check the balance; the store itself does not.
        using var w = new TestWorld();
        SaveSystem.UseAxes(5);
        Assert.Equal(-5, SaveSystem.GetAxe);
    }

    [Fact]
    public void Progress_survives_a_scene_reload_and_a_restart_of_the_app()
    {
        var dir = Directory.CreateTempSubdirectory("selvor-save").FullName;
        try
        {
            var world = Selvor.Content.GameApp.CreateWorld(new Selvor.Content.GameOptions { DataDir = dir, Seed = 1 });
            world.Scenes.Register("Empty", () => { });
            world.Scenes.LoadNow("Empty");
            SaveSystem.AddAxe(12);
            SaveSystem.SetLevel(3);
            world.Scenes.Load("Empty");
            world.Step(1f / 60f); // the reload and the save happen at the end of the frame
            Assert.Equal(12, SaveSystem.GetAxe);

            Selvor.Content.GameApp.CreateWorld(new Selvor.Content.GameOptions { DataDir = dir, Seed = 1 });
            Assert.Equal((3, 12), (SaveSystem.GetLevel, SaveSystem.GetAxe));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_damaged_save_is_moved_aside_reported_once_and_never_overwritten()
    {
        var dir = Directory.CreateTempSubdirectory("selvor-save").FullName;
        try
        {
            var file = Path.Combine(dir, "progress.json");
            File.WriteAllText(file, "{\"_level\": 4, \"_axe\": ");
            var world = Selvor.Content.GameApp.CreateWorld(new Selvor.Content.GameOptions { DataDir = dir });

            Assert.Equal(0, SaveSystem.GetLevel);
            var aside = Directory.GetFiles(dir, "progress.json.damaged-*");
            Assert.Single(aside);
            Assert.Equal("{\"_level\": 4, \"_axe\": ", File.ReadAllText(aside[0]));
            Assert.Single(world.Notices);
            Assert.Contains(world.Log.Lines, l => l.Contains("could not be read"));

            SaveSystem.AddAxe();
            world.Step(1f / 60f);
            Assert.Equal("{\"_level\": 4, \"_axe\": ", File.ReadAllText(aside[0]));
            Assert.Equal(1, new FileStore(file).GetInt("_axe"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Progress_that_cannot_be_saved_is_reported_on_screen_once_and_kept_for_the_next_try()
    {
        var dir = Directory.CreateTempSubdirectory("selvor-save").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "progress.json")); // a folder where the file should go
            var world = Selvor.Content.GameApp.CreateWorld(new Selvor.Content.GameOptions { DataDir = dir });
            SaveSystem.AddAxe(2);
            world.Step(1f / 60f);
            world.Step(1f / 60f);
            var notice = Assert.Single(world.Notices);
            Assert.StartsWith("Progress could not be saved to ", notice);
            Assert.Equal(2, SaveSystem.GetAxe);
            Assert.True(world.Store.Dirty);
        }
        finally { Directory.Delete(dir, true); }
    }
}
