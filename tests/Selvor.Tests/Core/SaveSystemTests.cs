/*
 * Checks the progress counters of SaveSystem and the file behind them: plain changes, reloads and
 * restarts, unreadable saves, and values at the limits of int. SaveSystem is static and uses the
 * store of the world made last, so each test creates a world before touching a counter. File tests
 * step a frame to save, flush, and then read the result back through a new world or store.
 */
namespace Selvor.Tests.Core;

public class SaveSystemTests
{
    [Fact]
    public void Fresh_install_reads_zero_without_writing_any_key()
    {
        using var w = new TestWorld();
        Assert.Equal((0, 0, 0, 0), (SaveSystem.GetLevel, SaveSystem.GetAxe, SaveSystem.GetPower, SaveSystem.GetExtraScore));
        // Reading a missing counter gives 0 without creating its key, so nothing is waiting to be
        // saved.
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

        // 1 + 1 + 5 added and 3 spent leaves 4.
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
            var world = Selvor.Content.GameApp.CreateWorld(new Selvor.Content.GameOptions { Files = Selvor.Host.DataFolder.GameFiles(dir), Seed = 1 });
            // A scene with no content, so the reload exercises the store alone.
            world.Scenes.Register("Empty", () => { });
            world.Scenes.LoadNow("Empty");
            SaveSystem.AddAxe(12);
            SaveSystem.SetLevel(3);
            world.Scenes.Load("Empty");
            world.Step(1f / 60f); // the reload and the save happen at the end of the frame
            Assert.Equal(12, SaveSystem.GetAxe);
            world.Store.Flush();

            // A second world on the same folder plays the part of a restart. Its return value is
            // not needed, because SaveSystem now reads the new world's store.
            Selvor.Content.GameApp.CreateWorld(new Selvor.Content.GameOptions { Files = Selvor.Host.DataFolder.GameFiles(dir), Seed = 1 });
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
            // The JSON breaks off after "_axe", so the whole file is rejected: the level reads 0
            // although its 4 is still legible.
            File.WriteAllText(file, "{\"_level\": 4, \"_axe\": ");
            var world = Selvor.Content.GameApp.CreateWorld(new Selvor.Content.GameOptions { Files = Selvor.Host.DataFolder.GameFiles(dir) });

            Assert.Equal(0, SaveSystem.GetLevel);
            var aside = Directory.GetFiles(dir, "progress.json.damaged-*");
            Assert.Single(aside);
            Assert.Equal("{\"_level\": 4, \"_axe\": ", File.ReadAllText(aside[0]));
            Assert.Single(world.Notices);
            Assert.Contains(world.Log.Lines, l => l.Contains("could not be read"));

            SaveSystem.AddAxe();
            world.Step(1f / 60f);
            world.Store.Flush();
            Assert.Equal("{\"_level\": 4, \"_axe\": ", File.ReadAllText(aside[0]));
            // The new save starts from nothing and holds 1 axe, while the damaged text stays
            // unchanged beside it.
            Assert.Equal(1, new FileStore(file).GetInt("_axe"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_folder_in_the_place_of_the_save_is_set_aside_like_a_damaged_file_and_progress_is_saved()
    {
        var dir = Directory.CreateTempSubdirectory("selvor-save").FullName;
        try
        {
            // Creating the inner folder makes progress.json a folder too, and gives it content
            // whose survival can be checked.
            Directory.CreateDirectory(Path.Combine(dir, "progress.json", "inside"));
            var world = Selvor.Content.GameApp.CreateWorld(new Selvor.Content.GameOptions { Files = Selvor.Host.DataFolder.GameFiles(dir) });
            var notice = Assert.Single(world.Notices);
            var aside = Assert.Single(Directory.GetDirectories(dir, "progress.json.damaged-*"));
            // The player reads what happened and where the old one is; the reason is for the log.
            Assert.StartsWith("Your saved progress was damaged", notice);
            Assert.Contains(Path.GetFileName(aside), notice);
            Assert.DoesNotContain("it is a folder", notice);
            Assert.Contains(world.Log.Lines, l => l.Contains("it is a folder"));
            Assert.True(Directory.Exists(Path.Combine(aside, "inside")));

            SaveSystem.AddAxe(2);
            world.Step(1f / 60f);
            world.Store.Flush();
            Assert.Equal(2, new FileStore(Path.Combine(dir, "progress.json")).GetInt("_axe"));
            // Saving afterwards must not raise a second notice.
            Assert.Single(world.Notices);
        }
        finally { Directory.Delete(dir, true); }
    }
}

public class SaveSystemLimitTests
{
    /// <summary>
    /// The first row reaches the top by a normal step. In the other int.MaxValue rows a plain + 1
    /// would wrap to int.MinValue, and the level stops at its own lower limit.
    /// </summary>
    [Theory]
    [InlineData("_axe", int.MaxValue - 1, int.MaxValue)]
    [InlineData("_axe", int.MaxValue, int.MaxValue)]
    [InlineData("_power", int.MaxValue, int.MaxValue)]
    [InlineData("_extraScore", int.MaxValue, int.MaxValue)]
    [InlineData("_level", SaveSystem.MaxLevel, SaveSystem.MaxLevel)]
    public void Counters_at_their_top_stay_there_instead_of_wrapping_negative(string key, int start, int expected)
    {
        using var w = new TestWorld();
        // Written straight to the store, so the starting value does not depend on the SaveSystem
        // methods under test.
        w.Store.SetInt(key, start);
        switch (key)
        {
            case "_axe": SaveSystem.AddAxe(); break;
            case "_power": SaveSystem.UpgradePower(); break;
            case "_extraScore": SaveSystem.UpgradeExtraScore(); break;
            default: SaveSystem.NextLevel(); break;
        }
        Assert.Equal(expected, w.Store.GetInt(key));
    }

    [Fact]
    public void A_reward_past_the_top_saturates_and_the_shown_level_number_still_fits()
    {
        using var w = new TestWorld();
        w.Store.SetInt("_axe", 2_147_483_646);
        // 2147483646 + 25 does not fit in an int, so the sum has to stop at int.MaxValue.
        SaveSystem.AddAxe(25);
        Assert.Equal(int.MaxValue, SaveSystem.GetAxe);
        // Spending -2147483647 amounts to adding it, so the subtraction needs the same upper
        // limit.
        SaveSystem.UseAxes(int.MinValue + 1);
        Assert.Equal(int.MaxValue, SaveSystem.GetAxe);

        SaveSystem.SetLevel(int.MaxValue);
        // The level number on screen is the index plus one, which would turn negative if the index
        // itself could reach int.MaxValue.
        Assert.True(SaveSystem.GetLevel + 1 > 0);
    }

    [Fact]
    public void Stored_counters_no_game_reaches_are_mended_and_logged_and_the_rest_is_kept()
    {
        var dir = Directory.CreateTempSubdirectory("selvor-save").FullName;
        try
        {
            var file = Path.Combine(dir, "progress.json");
            // Valid JSON with impossible values, unlike the broken text above: counters are mended
            // one by one and the file is not set aside.
            File.WriteAllText(file, "{\"_level\": 2147483647, \"_axe\": -40, \"_power\": -1, \"_extraScore\": 3}");
            var world = Selvor.Content.GameApp.CreateWorld(new Selvor.Content.GameOptions { Files = Selvor.Host.DataFolder.GameFiles(dir) });

            // The level drops to its limit, -40 and -1 become 0, and the valid 3 is kept.
            Assert.Equal((SaveSystem.MaxLevel, 0, 0, 3), (SaveSystem.GetLevel, SaveSystem.GetAxe, SaveSystem.GetPower, SaveSystem.GetExtraScore));
            Assert.Empty(Directory.GetFiles(dir, "progress.json.damaged-*"));
            Assert.Empty(world.Notices);
            Assert.Contains(world.Log.Lines, l => l.Contains("\"_axe\" was -40"));
            Assert.Contains(world.Log.Lines, l => l.Contains("\"_power\" was -1"));
            Assert.Contains(world.Log.Lines, l => l.Contains("\"_level\" was 2147483647"));
            // A counter that needed no change leaves no line in the log.
            Assert.DoesNotContain(world.Log.Lines, l => l.Contains("_extraScore"));
        }
        finally { Directory.Delete(dir, true); }
    }
}

public class UpgradeCostLimitTests
{
    [Fact]
    public void Upgrade_prices_at_the_top_levels_stay_at_the_top_instead_of_turning_negative()
    {
        using var w = new TestWorld();
        var setup = w.Add<GameSetup>();
        // Prices grow with the stored level, so at int.MaxValue the plain arithmetic would
        // overflow; both prices have to stop at the top.
        w.Store.SetInt(SaveSystem.powerKey, int.MaxValue);
        w.Store.SetInt(SaveSystem.extraScoreKey, int.MaxValue);
        Assert.Equal(int.MaxValue, setup.GetPowerCost);
        Assert.Equal(int.MaxValue, setup.GetExtraScoreCost);
    }
}
