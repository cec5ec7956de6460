/*
 * Covers what the HUD tells a player over a campaign: hints given once, the progress bar and the
 * message at the campaign's end. TrackProgress and the hint store are tested on their own, the
 * others in a running gameplay scene that is stepped frame by frame. What has been shown is
 * remembered through the save store, so the tests load a scene or open a file a second time to see
 * that it is not shown again. Scenes must be registered on the world before they are loaded.
 */
using Selvor.Content;
using Selvor.Content.Levels;
using Selvor.Placements;
using Selvor.Tests.Levels;

namespace Selvor.Tests.Ui;

/// <summary>The campaign's HUD pieces: the first-time hints, the level's progress, the campaign's end.</summary>
public class CampaignHudTests
{
    [Fact]
    public void A_hint_is_given_once_and_the_progress_file_keeps_it_even_beside_a_flood_of_other_keys()
    {
        string dir = Path.Combine(Path.GetTempPath(), "selvor-hints-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "progress.json");
        // Unknown keys past the store's allowance are dropped: the hint keys must be known ones to survive.
        var junk = string.Join(", ", Enumerable.Range(0, FileStore.MaxOtherKeys + 5).Select(i => "\"_a" + i + "\": 1"));
        // The unknown keys come before "_level" in the file, so a store that counted known keys
        // against the allowance would lose the level, which is read back as 3 further down.
        File.WriteAllText(file, "{" + junk + ", \"_level\": 3}");

        var first = new FileStore(file, SaveSystem.Keys);
        using (new TestWorld(store: first))
        {
            // Take both asks and marks: it answers true the first time for a key and false from
            // then on.
            Assert.True(FirstTimes.Take(SaveSystem.hintHoleKey));
            Assert.False(FirstTimes.Take(SaveSystem.hintHoleKey));
            Assert.True(FirstTimes.Take(SaveSystem.hintWallKey));
        }
        // Both calls come before a second store opens the same file, so that it finds the two
        // hints taken above.
        first.Save();
        first.Flush();

        using (new TestWorld(store: new FileStore(file, SaveSystem.Keys)))
        {
            Assert.False(FirstTimes.Take(SaveSystem.hintHoleKey));
            Assert.False(FirstTimes.Take(SaveSystem.hintWallKey));
            // A hint that was not taken in the first session is still available, so the second
            // store has not simply marked all of them as seen.
            Assert.True(FirstTimes.Take(SaveSystem.hintMeterKey));
            Assert.Equal(3, SaveSystem.GetLevel);
        }
        Directory.Delete(dir, true);
    }

    [Theory]
    // Two walked stages: 20 units in two segments, then 9 in three; the end stage counts as the whole way.
    [InlineData(0, 0, 0f, 0f)]
    [InlineData(0, 0, 0.5f, 5f / 29f)]
    [InlineData(0, 1, 1f, 20f / 29f)]
    [InlineData(1, 0, 0f, 20f / 29f)]
    [InlineData(1, 2, 0.5f, 27.5f / 29f)]
    [InlineData(1, 9, 0f, 1f)]
    [InlineData(2, 0, 0f, 1f)]
    public void Progress_is_the_share_of_the_track_walked_measured_by_length(int stage, int line, float timer, float expected)
    {
        var straight = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(0, 0, 20) };
        // Starts at the point where the straight ends, so the join adds no length: 20 + 9 = 29.
        var turn = new[] { new Vector3(0, 0, 20), new Vector3(0, 0, 23), new Vector3(0, 0, 26), new Vector3(0, 0, 29) };
        var progress = new TrackProgress(new IReadOnlyList<Vector3>[] { straight, turn });
        Assert.Equal(29f, progress.Length, 3);
        Assert.Equal(expected, progress.Fraction(stage, line, timer), 4);
    }

    [Fact]
    public void The_bar_fills_as_the_runner_runs_and_never_goes_back()
    {
        using var rig = Selvor.Tests.Runner.RunnerRig.Create();
        var bar = Objects.FindFirst<LevelProgressBar>()!;
        rig.Gm.UiManager.StartGame();
        float last = 0f;
        bool moved = false;
        // Stops as soon as the runner leaves the Run state; the cap of 240 frames keeps a stuck
        // run from looping for ever.
        for (int f = 0; f < 240 && rig.Player.pState == PlayState.Run; f++)
        {
            rig.W.Step();
            // Equal values are allowed from frame to frame, so "moved" is kept as well to rule out
            // a bar that stands still.
            Assert.True(bar.Shown >= last);
            moved |= bar.Shown > last;
            last = bar.Shown;
        }
        Assert.True(moved);
        Assert.True(last > 0.5f, "the bar shows " + last + " near the end of the track");
    }

    /// <summary>
    /// The stored level counts from 0, so with two levels 1 is the last one, and 2 is the first
    /// value that means the campaign is over.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(7, true)]
    public void Past_the_last_level_the_campaign_is_said_complete_once_and_a_level_of_the_list_is_played(int stored, bool told)
    {
        using var w = new TestWorld();
        w.Store.SetInt(SaveSystem.levelKey, stored);
        var levels = new List<LevelRecipe>
        {
            LevelFixtures.Recipe(LevelFixtures.Level(name: "\"One\"")),
            LevelFixtures.Recipe(LevelFixtures.Level(name: "\"Two\"")),
        };
        GameApp.RegisterScenes(w.World, GamePlacements.Registry());
        w.World.Scenes.Register(GameApp.GameplayScene, () => GameplaySceneBuilder.Build(levels));

        for (int load = 0; load < 2; load++)
        {
            w.World.Scenes.LoadNow(GameApp.GameplayScene);
            w.Step();
            var intro = Objects.FindFirst<LevelIntro>()!;
            // Only the first load may announce it; the second finds the mark left in the store by
            // the first.
            Assert.Equal(told && load == 0, intro.ShowsCampaignDone);
            var name = Objects.FindFirst<GameManager>()!.LevelCreator.PlayedName;
            // A stored level of 2 or 7 has no entry of its own in the list, but one of the two
            // levels must still be built and its name be visible on screen.
            Assert.Contains(name, new[] { "One", "Two" });
            Assert.Contains(w.World.FindAll<UiText>(), t => t.Text == name && t.Node.ActiveInHierarchy);
        }
        Assert.Equal(told, w.Store.GetInt(SaveSystem.campaignDoneKey) == 1);
    }

    [Fact]
    public void The_hole_hint_shows_before_the_first_hole_and_never_again()
    {
        var level = LevelFixtures.Recipe(LevelFixtures.Level(
            pieces: """{"type":"straight","length":60},{"type":"straight","length":30}""",
            placements: """{"kind":"trees","stage":0,"at":14,"count":6,"spacing":2},{"kind":"hole","stage":0,"at":40,"length":2}"""));
        using var w = new TestWorld();
        GameApp.RegisterScenes(w.World, GamePlacements.Registry());
        w.World.Scenes.Register(GameApp.GameplayScene, () => GameplaySceneBuilder.Build(new List<LevelRecipe> { level }));

        // Every hint seen in one play up to the meter being stopped, with whether the runner was short of the hole.
        List<string> Play()
        {
            var seen = new List<string>();
            w.World.Scenes.LoadNow(GameApp.GameplayScene);
            var pilot = new Autopilot(w.World);
            // The ?? covers frames in which no UiManager is found, which count as the meter not
            // yet being stopped.
            for (int f = 0; f < 1500 && !(Objects.FindFirst<UiManager>()?.AccurracyChoosed ?? false); f++)
            {
                pilot.Drive();
                w.World.Step(TestWorld.Dt);
                var shown = Objects.FindFirst<FirstTimeHints>()?.Showing;
                // Z = 40 is where the level above puts its hole. With no hint showing, the text is
                // only " before" or " after", and the null check below leaves it out.
                var where = shown + (Objects.FindFirst<Player>()!.Node.Position.Z < 40f ? " before" : " after");
                if (shown != null && !seen.Contains(where)) seen.Add(where);
            }
            return seen;
        }

        Assert.Equal(new[] { FirstTimeHints.HoleHint + " before", FirstTimeHints.MeterHint + " after" }, Play());
        // The second play uses the same world and so the same store, in which both hints are
        // already marked as given.
        Assert.Empty(Play());
    }
}
