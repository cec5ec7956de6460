using Selvor.Placements;

namespace Selvor.Content.Levels;

/// <summary>
/// Turns a checked level file into a detached level: one stage per piece with its lines, poses,
/// direction class and turning flag, the track under it, the placed objects, and on the end stage
/// the jump spot, the big tree and the end-scene hook.
/// </summary>
internal static class LevelBuilder
{
    /// <summary>The level; a placement whose kind throws while building adds a fault.</summary>
    public static GameLevel Build(LevelDefinition level, PlacementRegistry kinds, List<LevelFault> faults)
    {
        var root = new Node(level.Name);
        var gameLevel = root.AddComponent<GameLevel>();
        var layout = TrackLayout.Lay(level.Pieces, level.Width);
        var stages = new List<Stage>(layout.Count);
        int last = layout.Count - 1;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // Sorted onto their stages once, in file order: a long level has thousands of placements.
        var byStage = new List<Placement>[layout.Count];
        for (int i = 0; i < byStage.Length; i++) byStage[i] = new List<Placement>();
        foreach (var p in level.Placements)
            if (p.Stage >= 0 && p.Stage < byStage.Length) byStage[p.Stage].Add(p);

        for (int i = 0; i < layout.Count; i++)
        {
            var g = layout[i];
            var stageNode = NodeKit.Child(root, "Stage " + i);
            stageNode.Position = g.Start.Position;
            stageNode.Rotation = g.Start.Rotation;
            var stage = stageNode.AddComponent<Stage>();

            var startPose = NodeKit.Child(stageNode, "StartPose");
            startPose.Position = g.Start.Position;
            startPose.Rotation = g.Start.Rotation;
            var endPose = NodeKit.Child(stageNode, "EndPose");
            endPose.Position = g.End.Position;
            endPose.Rotation = g.End.Rotation;

            var stageLines = new List<StageLine>();
            var lines = NodeKit.Child(stageNode, "Lines");
            float half = TrackLayout.SteerHalfWidth(level.Width);
            for (int k = 0; k < g.LineDistances.Length; k++)
            {
                var pose = g.At(g.LineDistances[k]);
                var lineNode = NodeKit.Child(lines, "Line " + k);
                lineNode.Position = pose.Position;
                lineNode.Rotation = pose.Rotation;
                var points = new Node[4];
                for (int p = 0; p < 4; p++)
                {
                    // Point 0 on the runner's right (steer 0), point 3 on its left (steer 1).
                    points[p] = NodeKit.Child(lineNode, "Point " + p);
                    points[p].LocalPosition = new Vector3(half * (1f - 2f * p / 3f), 0f, 0f);
                    min = Vector3.Min(min, points[p].Position);
                    max = Vector3.Max(max, points[p].Position);
                }
                stageLines.Add(new StageLine(points));
            }

            var onStage = byStage[i];
            Node? jumpSpot = null;
            TreeSliceManager? tree = null;
            EndScene? endScene = null;
            if (i == last)
            {
                float jumpAt = g.Piece.JumpAt ?? LevelDefinition.DefaultJumpAt;
                TrackPrefabs.BuildEndTrack(stageNode, g, level.Width, i, jumpAt);
                jumpSpot = TrackPrefabs.JumpSpot(stageNode, g.At(jumpAt), level.Width);
                tree = BigTreePrefab.Build(stageNode, g.End);
                var endSceneNode = NodeKit.Child(stageNode, "EndScene");
                endSceneNode.Position = g.End.Position;
                endScene = endSceneNode.AddComponent<EndScene>();
                endScene.Bind(new EndSceneRefs { PlayerTrans = jumpSpot });
                min = Vector3.Min(min, g.End.Position - new Vector3(10f));
                max = Vector3.Max(max, g.End.Position + new Vector3(10f));
            }
            else
            {
                var gaps = onStage.Where(p => p.Kind == LevelParser.HoleKind)
                    .Select(p => (p.At, p.At + LevelParser.HoleLength(p))).ToList();
                TrackPrefabs.BuildStageTrack(stageNode, g, level.Width, i, gaps);
            }
            stage.Bind(new StageRefs
            {
                StartPoseObject = startPose,
                EndPoseObject = endPose,
                StageLines = stageLines,
                DirectionAbsolute = g.DirectionAbsolute,
                Turning = g.Turning,
                JumpSpot = jumpSpot,
                TreeSliceManager = tree,
                EndScene = endScene,
            });

            // Under a node of their own, so a stage far from the runner can switch them off as one.
            var placed = onStage.Count > 0 ? NodeKit.Child(stageNode, NearbyStages.PlacedName) : null;
            foreach (var placement in onStage)
            {
                var kind = kinds.Find(placement.Kind)!;
                var geometry = g;
                var ctx = new PlacementContext
                {
                    Placement = placement,
                    StageNode = placed!,
                    PoseAt = (d, x) =>
                    {
                        var pose = geometry.At(d);
                        return (TrackLayout.Across(pose, x, level.Width), pose.Rotation);
                    },
                    TrackWidth = level.Width,
                    StageLength = g.Length,
                };
                try
                {
                    kind.Build(ctx);
                }
                catch (Exception e)
                {
                    faults.Add(new LevelFault(level.File, placement.Where.Substring(level.File.Length + 2), "could not be built: " + e.Message));
                }
            }
            stages.Add(stage);
        }

        TrackPrefabs.WaterPlane(root, min, max);
        // The runner waits at the origin and starts between the first stage's lines 1 and 2, so the
        // whole track is moved back to put line 1 under its feet: no dash to catch up on the first tap.
        if (stages.Count > 0 && stages[0].StageLine.Count > 1)
            root.Position = -StartPoint(stages[0].StageLine[1]);
        gameLevel.Bind(new GameLevelRefs { Stages = stages, LevelSetup = new LevelSetup(level.NormalWoods, level.RangeWoods) });
        return gameLevel;
    }

    /// <summary>Where the runner stands on a line at steer 0.5, at ground height.</summary>
    internal static Vector3 StartPoint(StageLine line)
    {
        var mid = (line.LinePoints[0].Position + line.LinePoints[3].Position) / 2f;
        return new Vector3(mid.X, 0f, mid.Z);
    }
}
