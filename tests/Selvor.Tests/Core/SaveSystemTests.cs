namespace Selvor.Tests.Core;

public class SaveSystemTests
{
    [Fact]
    public void FreshInstallReadsZeroWithoutWritingAnyKey()
    {
        using var w = new TestWorld();
        Assert.Equal((0, 0, 0, 0), (SaveSystem.GetLevel, SaveSystem.GetAxe, SaveSystem.GetPower, SaveSystem.GetExtraScore));
        Assert.False(w.Store.HasKey("_level"));
        Assert.False(w.Store.Dirty);
    }

    [Fact]
    public void CountersChangeByReadThenWriteOfTheirOwnKey()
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
    public void SpendingMoreThanOwnedLeavesANegativeBalance()
    {
        // The upgrade buttons check the balance; the store itself does not.
        using var w = new TestWorld();
        SaveSystem.UseAxes(5);
        Assert.Equal(-5, SaveSystem.GetAxe);
    }

    [Fact]
    public void ProgressSurvivesASceneReloadAndARestartOfTheApp()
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
    public void ADamagedSaveIsMovedAsideReportedOnceAndNeverOverwritten()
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
    public void ProgressThatCannotBeSavedIsReportedOnScreenOnceAndKeptForTheNextTry()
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
