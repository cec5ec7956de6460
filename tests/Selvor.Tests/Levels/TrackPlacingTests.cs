using System.Text.Json;
using Selvor.Content.Levels;
using Selvor.Placements;

namespace Selvor.Tests.Levels;

public class TrackPlacingTests
{
    // A straight stage along +z: the steer value 0.2 lies 1.2 units to the side of the centre line.
    private static Node Build(string kind, string values, float at, float x)
    {
        var stage = new Node("Stage");
        LevelFixtures.Kinds.Find(kind)!.Build(new PlacementContext
        {
            Placement = new Placement { Kind = kind, At = at, X = x, Values = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(values)! },
            StageNode = stage,
            PoseAt = (d, s) => (new Vector3((0.5f - s) * 4f, 0f, d), MathX.Yaw(30f)),
            TrackWidth = 5f,
            StageLength = 60f,
        });
        return stage;
    }

    [Theory]
    [InlineData("tree", "{}", 1.2f)]
    [InlineData("mud", "{}", 1.2f)]
    // Holes and machine groups span the track, wherever the file puts them across it.
    [InlineData("hole", "{}", 0f)]
    [InlineData("machines", "{\"machines\": [{\"woods\": 3, \"percentage\": 20}]}", 0f)]
    public void A_placed_thing_stands_under_its_stage_at_its_distance_facing_the_track(string kind, string values, float expectedX)
    {
        var stage = Build(kind, values, 12f, 0.2f);
        var thing = Assert.Single(stage.Children);
        Assert.Equal(expectedX, thing.Position.X, 4);
        Assert.Equal(12f, thing.Position.Z, 4);
        Assert.True(MathX.Angle(MathX.Yaw(30f), thing.Rotation) < 0.01f);
    }
}
