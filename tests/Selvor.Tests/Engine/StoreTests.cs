namespace Selvor.Tests.Engine;

public sealed class StoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "selvor-store-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(dir, "progress.json");

    public StoreTests() => Directory.CreateDirectory(dir);
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void Missing_keys_read_as_the_default_and_the_world_saves_only_frames_that_changed_it()
    {
        var store = new MemoryStore();
        using var w = new TestWorld(store: store);
        Assert.Equal(7, store.GetInt("Level", 7));
        Assert.False(store.HasKey("Level"));
        w.Step();
        Assert.Equal(0, store.Saves);

        store.SetInt("Level", 3);
        Assert.True(store.Dirty);
        w.Step();
        Assert.Equal(1, store.Saves);
        Assert.False(store.Dirty);
        Assert.Equal(3, store.GetInt("Level", 7));

        store.SetInt("Level", 3); // same value: nothing to save
        w.Step();
        Assert.Equal(1, store.Saves);
    }

    [Fact]
    public void A_file_store_round_trips_through_a_new_instance_and_leaves_no_temporary_file()
    {
        var a = new FileStore(FilePath);
        Assert.Null(a.DamageReport);
        a.SetInt("Coins", 120);
        a.SetInt("Level", -4);
        a.SetInt("Big", int.MaxValue);
        a.Save();
        Assert.Equal(new[] { "progress.json" }, Directory.GetFiles(dir).Select(Path.GetFileName));

        var b = new FileStore(FilePath);
        Assert.Null(b.DamageReport);
        Assert.Equal(120, b.GetInt("Coins"));
        Assert.Equal(-4, b.GetInt("Level"));
        Assert.Equal(int.MaxValue, b.GetInt("Big"));
        Assert.False(b.Dirty);
    }

    [Fact]
    public void A_store_in_a_missing_folder_creates_it_on_save()
    {
        var path = Path.Combine(dir, "nested", "deeper", "progress.json");
        var s = new FileStore(path);
        s.SetInt("X", 1);
        s.Save();
        Assert.Equal(1, new FileStore(path).GetInt("X"));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Coins\": 1.5}")]
    [InlineData("{\"Coins\": \"12\"}")]
    [InlineData("{\"Coins\": 3000000000}")]
    [InlineData("{\"Coins\": 5, \"Level\": null}")]
    public void A_damaged_file_is_moved_aside_reported_and_never_overwritten(string content)
    {
        File.WriteAllText(FilePath, content);
        var s = new FileStore(FilePath);
        Assert.NotNull(s.DamageReport);
        Assert.Equal(0, s.GetInt("Coins"));
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(dir));
        Assert.Matches(@"progress\.json\.damaged-\d{8}-\d{6}", Path.GetFileName(aside));
        Assert.Contains(Path.GetFileName(aside), s.DamageReport);

        s.SetInt("Coins", 9);
        s.Save();
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(9, new FileStore(FilePath).GetInt("Coins"));

        // A second damaged file in the same second gets its own name.
        File.WriteAllText(FilePath, content);
        var again = new FileStore(FilePath);
        Assert.NotNull(again.DamageReport);
        Assert.Equal(2, Directory.GetFiles(dir).Length);
    }

    [Fact]
    public void A_key_that_is_not_utf8_makes_the_file_damaged_instead_of_being_rewritten_under_another_name()
    {
        byte[] bytes = [.. "{\"_axe\": 5, \"_le"u8, 0xC3, 0x28, .. "vel\": 2}"u8];
        File.WriteAllBytes(FilePath, bytes);
        var s = new FileStore(FilePath);
        Assert.NotNull(s.DamageReport);
        Assert.Equal(0, s.GetInt("_axe"));
        var aside = Assert.Single(Directory.GetFiles(dir));
        Assert.Equal(bytes, File.ReadAllBytes(aside));

        // A byte order mark in front of good text is no damage.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. "{\"_axe\": 5}"u8]);
        Assert.Equal(5, new FileStore(FilePath).GetInt("_axe"));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_and_kept_for_later_instead_of_crashing_the_frame()
    {
        File.WriteAllText(Path.Combine(dir, "blocker"), "a file where the folder should be");
        var store = new FileStore(Path.Combine(dir, "blocker", "progress.json"));
        var shown = new List<string>();
        store.SaveFailed = shown.Add;
        using var w = new TestWorld(store: store);
        store.SetInt("Coins", 3);
        w.Step();
        w.Step();
        Assert.True(store.Dirty);
        Assert.Single(w.LogLines, l => l.Contains("could not be saved"));
        Assert.Equal(w.LogLines[^1], Assert.Single(shown));
        Assert.Equal(3, store.GetInt("Coins"));

        // Once the folder can be made the next frame saves, and a later failure is reported again.
        File.Delete(Path.Combine(dir, "blocker"));
        w.Step();
        Assert.False(store.Dirty);
        Assert.Equal(3, new FileStore(Path.Combine(dir, "blocker", "progress.json")).GetInt("Coins"));
        Directory.Delete(Path.Combine(dir, "blocker"), true);
        File.WriteAllText(Path.Combine(dir, "blocker"), "in the way again");
        store.SetInt("Coins", 4);
        w.Step();
        Assert.Equal(2, shown.Count);
    }
}

public sealed class StoreTemporaryTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("selvor-store").FullName;
    private string FilePath => Path.Combine(dir, "progress.json");
    private string Tmp => FilePath + ".tmp";
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Theory]
    [InlineData("stale file")]
    [InlineData("empty folder")]
    [InlineData("folder with a file in it")]
    [InlineData("link to another file")]
    [InlineData("link to a folder")]
    public void Something_left_at_the_temporary_name_does_not_stop_saves_and_nothing_else_is_touched(string leftover)
    {
        string other = Path.Combine(dir, "other.txt");
        File.WriteAllText(other, "not ours");
        switch (leftover)
        {
            case "stale file": File.WriteAllText(Tmp, "{ half written"); break;
            case "empty folder": Directory.CreateDirectory(Tmp); break;
            case "folder with a file in it":
                Directory.CreateDirectory(Tmp);
                File.WriteAllText(Path.Combine(Tmp, "keep.txt"), "kept");
                break;
            case "link to another file": File.CreateSymbolicLink(Tmp, other); break;
            default: Directory.CreateSymbolicLink(Tmp, dir); break;
        }
        var store = new FileStore(FilePath);
        using var w = new TestWorld(store: store);
        for (int axes = 1; axes <= 2; axes++)
        {
            store.SetInt("_axe", axes);
            w.Step();
            Assert.False(store.Dirty);
            Assert.Equal(axes, new FileStore(FilePath).GetInt("_axe"));
        }
        Assert.DoesNotContain(w.LogLines, l => l.Contains("could not be saved"));
        Assert.Equal("not ours", File.ReadAllText(other));
        if (leftover == "folder with a file in it") Assert.Equal("kept", File.ReadAllText(Path.Combine(Tmp, "keep.txt")));
        else Assert.False(Path.Exists(Tmp) || File.Exists(Tmp));
        Assert.Empty(Directory.GetFiles(dir, "progress.json.tmp*"));
    }
}
