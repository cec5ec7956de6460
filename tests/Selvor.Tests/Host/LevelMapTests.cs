using Selvor.Content.Levels;
using Selvor.Host.Maps;
using SkiaSharp;
using static Selvor.Tests.Levels.LevelFixtures;

namespace Selvor.Tests.Host;

/// <summary>--map: a plan of a level file as a PNG, or the file's faults.</summary>
[Collection(ProcessWide.Name)]
public sealed class LevelMapTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("selvor-map").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void The_map_of_a_level_is_a_png_of_its_size_with_the_track_drawn_where_it_lies()
    {
        string file = Path.Combine(dir, "small.json"), png = Path.Combine(dir, "out", "small.png");
        File.WriteAllText(file, Level(TwoPieces, """{"kind":"mud","stage":0,"at":30,"x":0.2}"""));

        var (code, stdout, _) = HostRun.Run(new FakeWindow(), "--map", file, "--out", png);

        Assert.Equal(0, code);
        Assert.Contains("wrote " + png, stdout);
        var faults = new List<LevelFault>();
        var map = new LevelMap(Library.CheckOne("small.json", File.ReadAllText(file), faults)!, Kinds);
        using var bitmap = SKBitmap.Decode(png);
        Assert.Equal((map.Width, map.Height), (bitmap.Width, bitmap.Height));
        // A straight track of 70 runs left to right: the plan is wide, not tall.
        Assert.True(map.Plan.Width > 3 * map.Plan.Height);
        var water = bitmap.GetPixel(2, map.Height - 2);
        // Ground along the centre line of both stages up to past the jump spot (40 + 10), the gap
        // of water to the big tree's island, the island at the end.
        foreach (var (z, ground) in new[] { (2f, true), (20f, true), (45f, true), (57f, false), (68f, true) })
        {
            var p = map.Pixel(new Vector3(0.5f, 0f, z));
            Assert.True(ground == (bitmap.GetPixel((int)p.X, (int)p.Y) != water), "at " + z);
        }
        var off = map.Pixel(new Vector3(-8f, 0f, 20f));
        Assert.Equal(water, bitmap.GetPixel((int)off.X, (int)off.Y));
        // The mud patch stands near the runner's right edge (down on the plan) at 30, in its own colour.
        var mud = map.Pixel(TrackLayout.Across(new TrackPose(new Vector3(0f, 0f, 30f), 0f), 0.2f, 8f));
        Assert.Equal(MapStyle.Mud, bitmap.GetPixel((int)mud.X, (int)mud.Y));
    }

    [Fact]
    public void A_broken_level_prints_the_check_lines_and_draws_nothing()
    {
        string file = Path.Combine(dir, "broken.json"), png = Path.Combine(dir, "broken.png");
        File.WriteAllText(file, Level(TwoPieces, """{"kind":"rock","stage":0,"at":30}"""));

        var (code, stdout, _) = HostRun.Run(new FakeWindow(), "--map", file, "--out", png);

        Assert.Equal(1, code);
        Assert.StartsWith("broken.json: placements[0].kind: unknown kind \"rock\"", stdout);
        Assert.False(File.Exists(png));
        Assert.Equal(1, HostRun.Run(new FakeWindow(), "--map", Path.Combine(dir, "missing.json"), "--out", png).code);
    }
}
