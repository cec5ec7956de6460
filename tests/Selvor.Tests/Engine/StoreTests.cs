/*
 * Checks the integer key-value stores that hold saved progress, in memory and on disk. SetInt
 * changes a value and marks the store dirty, a world step saves a dirty store, and a FileStore
 * hands the snapshot to a writer working off the calling thread. Flush waits for that writer, so
 * tests call it before they look at the disk, then usually open a second FileStore on the same
 * path to see what was really written. Every test case gets its own temporary folder, removed in
 * Dispose.
 */
using System.Globalization;

namespace Selvor.Tests.Engine;

public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case its own folder
    /// and parallel runs cannot meet.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "selvor-store-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(dir, "progress.json");

    public StoreTests() => Directory.CreateDirectory(dir);
    /// <summary>
    /// A folder that cannot be deleted because of an IOException is left behind rather than failing
    /// a test that has already passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void Missing_keys_read_as_the_default_and_the_world_saves_only_frames_that_changed_it()
    {
        var store = new MemoryStore();
        using var w = new TestWorld(store: store);
        // Reading with a default must not create the key, which the HasKey check right after
        // confirms.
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
        // Save can return before the file exists. Without this wait the folder listing and the
        // second store could see an unfinished write.
        a.Flush();
        // The whole folder listing is compared, so a temporary file left beside the save would
        // fail here.
        Assert.Equal(new[] { "progress.json" }, Directory.GetFiles(dir).Select(Path.GetFileName));

        var b = new FileStore(FilePath);
        Assert.Null(b.DamageReport);
        Assert.Equal(120, b.GetInt("Coins"));
        Assert.Equal(-4, b.GetInt("Level"));
        Assert.Equal(int.MaxValue, b.GetInt("Big"));
        // Loading values is not a change. If it marked the store dirty, the first frame would
        // write the file back for nothing.
        Assert.False(b.Dirty);
    }

    [Fact]
    public void A_store_in_a_missing_folder_creates_it_on_save()
    {
        var path = Path.Combine(dir, "nested", "deeper", "progress.json");
        var s = new FileStore(path);
        s.SetInt("X", 1);
        s.Save();
        s.Flush();
        Assert.Equal(1, new FileStore(path).GetInt("X"));
    }

    /// <summary>
    /// Covers text that is no JSON, an empty file, a root that is not an object, a fraction, a
    /// number in quotes, a repeated key and a null. The last case shows that one bad entry condemns
    /// the whole file: Coins is a valid 5 there, yet it reads as 0.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Coins\": 1.5}")]
    [InlineData("{\"Coins\": \"12\"}")]
    [InlineData("{\"Coins\": 5, \"Coins\": 6}")]
    [InlineData("{\"Coins\": 5, \"Level\": null}")]
    public void A_damaged_file_is_moved_aside_reported_and_never_overwritten(string content)
    {
        File.WriteAllText(FilePath, content);
        var s = new FileStore(FilePath);
        Assert.NotNull(s.DamageReport);
        Assert.Equal(0, s.GetInt("Coins"));
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(dir));
        // The pattern is not anchored at its end, so a name with something appended to keep it
        // unique also matches.
        Assert.Matches(@"progress\.json\.damaged-\d{8}-\d{6}", Path.GetFileName(aside));
        Assert.Contains(Path.GetFileName(aside), s.DamageReport);

        // The store stays usable after damage: the new value goes to the normal path while the
        // file set aside keeps its exact content.
        s.SetInt("Coins", 9);
        s.Save();
        s.Flush();
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(9, new FileStore(FilePath).GetInt("Coins"));

        // A second damaged file in the same second gets its own name.
        File.WriteAllText(FilePath, content);
        var again = new FileStore(FilePath);
        Assert.NotNull(again.DamageReport);
        // The second damaged file has left the normal path too, so the two entries are the two
        // files set aside.
        Assert.Equal(2, Directory.GetFiles(dir).Length);
    }

    [Fact]
    public void A_key_that_is_not_utf8_makes_the_file_damaged_instead_of_being_rewritten_under_another_name()
    {
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is no continuation byte. A lenient
        // decoder would put a replacement character in the key, and the next save would store the
        // value under that changed name.
        byte[] bytes = [.. "{\"_axe\": 5, \"_le"u8, 0xC3, 0x28, .. "vel\": 2}"u8];
        File.WriteAllBytes(FilePath, bytes);
        var s = new FileStore(FilePath);
        Assert.NotNull(s.DamageReport);
        Assert.Equal(0, s.GetInt("_axe"));
        var aside = Assert.Single(Directory.GetFiles(dir));
        // Compared as bytes, because reading both as text could hide a replaced character.
        Assert.Equal(bytes, File.ReadAllBytes(aside));

        // A byte order mark in front of good text is no damage.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. "{\"_axe\": 5}"u8]);
        Assert.Equal(5, new FileStore(FilePath).GetInt("_axe"));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_said_once_play_goes_on_and_the_next_change_tries_again()
    {
        // A plain file with the folder's name makes creating the folder fail, with no need for
        // special permissions.
        File.WriteAllText(Path.Combine(dir, "blocker"), "a file where the folder should be");
        var store = new FileStore(Path.Combine(dir, "blocker", "progress.json"));
        var shown = new List<string>();
        store.SaveFailed = shown.Add;
        using var w = new TestWorld(store: store);
        for (int coins = 1; coins <= 3; coins++)
        {
            store.SetInt("Coins", coins);
            w.Step();
            // Waiting in each round makes three separate failed attempts. Without it, several
            // changes could merge into one write and the single message would prove nothing.
            store.Flush();
        }
        Assert.Single(w.LogLines, l => l.Contains("could not be saved"));
        Assert.Equal(w.LogLines[^1], Assert.Single(shown));
        // A failed save leaves the value in memory intact, so play continues with it.
        Assert.Equal(3, store.GetInt("Coins"));

        // Once the folder can be made the next change is saved, and a later failure is said again.
        File.Delete(Path.Combine(dir, "blocker"));
        store.SetInt("Coins", 4);
        w.Step();
        store.Flush();
        Assert.Equal(4, new FileStore(Path.Combine(dir, "blocker", "progress.json")).GetInt("Coins"));
        Directory.Delete(Path.Combine(dir, "blocker"), true);
        File.WriteAllText(Path.Combine(dir, "blocker"), "in the way again");
        store.SetInt("Coins", 5);
        w.Step();
        store.Flush();
        // The successful save in between ended the first run of failures, so this one is reported
        // anew: one message per run, two in all.
        Assert.Equal(2, shown.Count);
    }

    /// <summary>
    /// The first and last cases lie one step outside the int range. 1e39 is also too large for a
    /// float and 1e400 for a double, so clamping has to hold even where a conversion would overflow
    /// to infinity. Unlike the fraction 1.5, which counts as damage, these values keep the file in
    /// use.
    /// </summary>
    [Theory]
    [InlineData("2147483648", int.MaxValue)]
    [InlineData("1e39", int.MaxValue)]
    [InlineData("1e400", int.MaxValue)]
    [InlineData("-2147483649", int.MinValue)]
    public void A_counter_past_the_32_bit_range_is_clamped_and_logged_and_the_rest_is_kept(string written, int read)
    {
        File.WriteAllText(FilePath, "{\"_axe\": " + written + ", \"_level\": 7}");
        var s = new FileStore(FilePath);
        Assert.Null(s.DamageReport);
        Assert.Equal(read, s.GetInt("_axe"));
        Assert.Equal(7, s.GetInt("_level"));
        Assert.Contains(written, Assert.Single(s.LoadNotes));
        // The file is still alone in the folder, so nothing was set aside.
        Assert.Single(Directory.GetFiles(dir));
    }

    [Fact]
    public void Only_the_known_keys_and_a_few_others_are_kept_so_a_flood_of_keys_cannot_grow_the_save()
    {
        var text = new System.Text.StringBuilder("{");
        // The junk comes before _axe in the file, so a loader that simply stopped reading at its
        // limit would lose the known key.
        for (int i = 0; i < 5000; i++) text.Append("\"junk").Append(i).Append("\": 1, ");
        text.Append("\"_axe\": 9}");
        File.WriteAllText(FilePath, text.ToString());

        var s = new FileStore(FilePath, ["_axe", "_level"]);
        Assert.Null(s.DamageReport);
        Assert.Equal(9, s.GetInt("_axe"));
        Assert.True(s.HasKey("junk0"));
        // Other keys are kept in file order up to the limit. With a limit of 10, junk0 would stay,
        // junk10 would be dropped and the note would give 4990.
        Assert.False(s.HasKey("junk" + FileStore.MaxOtherKeys));
        Assert.Contains((5000 - FileStore.MaxOtherKeys).ToString(CultureInfo.InvariantCulture), Assert.Single(s.LoadNotes));

        s.SetInt("_level", 1);
        s.Save();
        s.Flush();
        var again = new FileStore(FilePath, ["_axe", "_level"]);
        Assert.Equal((9, 1), (again.GetInt("_axe"), again.GetInt("_level")));
        // The rewritten file is already within the limit, so loading it drops nothing and leaves
        // no note.
        Assert.Empty(again.LoadNotes);
        Assert.True(new FileInfo(FilePath).Length < 4096);
    }
}

public sealed class StoreTemporaryTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("selvor-store").FullName;
    private string FilePath => Path.Combine(dir, "progress.json");
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Theory]
    [InlineData("stale file")]
    [InlineData("folder with a file in it")]
    [InlineData("link to another file")]
    public void Something_left_by_an_earlier_write_does_not_stop_saves_and_is_never_written_through(string leftover)
    {
        string other = Path.Combine(dir, "other.txt");
        File.WriteAllText(other, "not ours");
        // Leftovers are planted under both the plain .tmp name and a name built with the mark
        // SafeFiles uses.
        foreach (var tmp in new[] { FilePath + ".tmp", FilePath + SafeFiles.TemporaryMark + "1-1-00000000" })
            switch (leftover)
            {
                case "stale file": File.WriteAllText(tmp, "{ half written"); break;
                case "folder with a file in it":
                    Directory.CreateDirectory(tmp);
                    File.WriteAllText(Path.Combine(tmp, "keep.txt"), "kept");
                    break;
                // Opening this link for writing would change other.txt, which the check on "not
                // ours" would reveal.
                default: File.CreateSymbolicLink(tmp, other); break;
            }
        var before = Directory.GetFileSystemEntries(dir).Order().ToArray();
        var store = new FileStore(FilePath);
        using var w = new TestWorld(store: store);
        // The first round creates progress.json and the second replaces an existing one.
        for (int axes = 1; axes <= 2; axes++)
        {
            store.SetInt("_axe", axes);
            w.Step();
            store.Flush();
            Assert.Equal(axes, new FileStore(FilePath).GetInt("_axe"));
        }
        Assert.DoesNotContain(w.LogLines, l => l.Contains("could not be saved"));
        Assert.Equal("not ours", File.ReadAllText(other));
        // The save is the only new entry: the leftovers are still there and no further temporary
        // file remains. Both sides are sorted because directory listings promise no order.
        Assert.Equal(before.Append(FilePath).Order(), Directory.GetFileSystemEntries(dir).Order());
    }
}

/// <summary>The writer off the frame thread: the newest snapshot wins, and exit waits for it.</summary>
public sealed class StoreWriterTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("selvor-writer").FullName;
    private string FilePath => Path.Combine(dir, "progress.json");
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void A_later_snapshot_is_never_overwritten_by_an_earlier_one()
    {
        var written = new List<int>();
        var random = new System.Random(3);
        // A slow, uneven disk, so that saves pile up behind a write in progress.
        var store = new FileStore(FilePath, null, (path, text, _) =>
        {
            Thread.Sleep(random.Next(0, 3));
            // The key "n" has no digits, so the first run of digits in the text is the value. The
            // lock is needed because this runs on the writer's side while the test owns the list.
            lock (written) written.Add(int.Parse(System.Text.RegularExpressions.Regex.Match(text, @"\d+").Value, CultureInfo.InvariantCulture));
            SafeFiles.WriteAtomically(path, text);
        });
        for (int v = 1; v <= 300; v++)
        {
            store.SetInt("n", v);
            store.Save();
            if (v % 7 == 0) Thread.Sleep(1);
        }
        store.Flush();
        lock (written)
        {
            Assert.Equal(300, written[^1]);
            // Snapshots may be skipped but never go back: 1, 4, 9 passes and 1, 9, 4 fails.
            for (int i = 1; i < written.Count; i++) Assert.True(written[i] > written[i - 1], $"{written[i]} written after {written[i - 1]}");
        }
        Assert.Equal(300, new FileStore(FilePath).GetInt("n"));
    }

    [Fact]
    public async Task The_frame_does_not_wait_for_the_disk_and_flush_waits_for_the_last_save()
    {
        using var release = new ManualResetEventSlim();
        var store = new FileStore(FilePath, null, (path, text, _) =>
        {
            // The time limit keeps a failing test from holding the writer for good.
            release.Wait(TimeSpan.FromSeconds(10));
            SafeFiles.WriteAtomically(path, text);
        });
        using var w = new TestWorld(store: store);
        store.SetInt("_axe", 5);
        w.Step(); // returns while the disk is held
        Assert.False(File.Exists(FilePath));

        // Flush blocks its caller, so it runs on another thread where the test can see it still
        // waiting.
        var flushed = Task.Run(store.Flush);
        await Task.Delay(100);
        Assert.False(flushed.IsCompleted);
        release.Set();
        await flushed.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(5, new FileStore(FilePath).GetInt("_axe"));
    }

    [Fact]
    public async Task Two_writers_on_one_file_never_leave_it_empty_or_torn()
    {
        var a = new FileStore(FilePath);
        var b = new FileStore(FilePath);
        using var stop = new CancellationTokenSource();
        var reader = Task.Run(() =>
        {
            int bad = 0;
            while (!stop.IsCancellationRequested)
            {
                // Empty or half-written text raises JsonException and is counted. A missing file
                // is accepted, since the reader may start before the first save.
                try { using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(FilePath)); }
                catch (System.Text.Json.JsonException) { bad++; }
                catch (FileNotFoundException) { }
            }
            return bad;
        });
        for (int i = 0; i < 200; i++)
        {
            // Both saves are started before either flush, so the two writers can overlap. Their
            // values may replace each other; only whole JSON is required.
            a.SetInt("a", i);
            a.Save();
            b.SetInt("b", i);
            b.Save();
            a.Flush();
            b.Flush();
        }
        // The reader loops until this, so awaiting it first would never end.
        stop.Cancel();
        Assert.Equal(0, await reader);
        Assert.Empty(Directory.GetFiles(dir, "progress.json.tmp*"));
    }
}
