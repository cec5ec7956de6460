using static Selvor.Content.NodeKit;
using static Selvor.Content.Palette;
using Selvor.Content.Levels;

namespace Selvor.Content;

/// <summary>
/// The track's look and solids: ground boxes under every piece (arcs as short segments, drawn as
/// bands along the arc), edge strips, side walls on the wall layer, water where the track falls away and the jump spot pad
/// (the big tree of the end stage is <see cref="BigTreePrefab"/>).
/// </summary>
public static class TrackPrefabs
{
    /// <summary>The physics layer the runner's wall probe looks for.</summary>
    public const int WallLayer = 7;
    public const float GroundThickness = 1f;
    /// <summary>Surface of the water under the level; the ground's underside hides it except in gaps.</summary>
    public const float WaterLevel = -1.3f;

    private const float EdgeWidth = 0.4f;
    private const float WallThickness = 0.5f;
    private const float WallHeight = 3.5f;
    /// <summary>How tall the side walls look: enough to read as a wall at a glance, low enough to see over.</summary>
    private const float StoneWallHeight = 1.1f;
    internal const float IslandRadius = 5f;

    internal static readonly Material GroundA = new("Track", Sand);
    internal static readonly Material GroundB = new("Track Alt", SandAlt);
    internal static readonly Material Edge = new("Track Edge", TrackEdge);
    internal static readonly Material Side = new("Track Side", TrackSide);
    internal static readonly Material WallMat = new("Side Wall", Palette.Wall);
    internal static readonly Material WallCap = new("Side Wall Cap", Palette.WallCap);
    internal static readonly Material WallPost = new("Side Wall Post", Palette.WallPost);
    internal static readonly Material Water = new("Water", Palette.Water) { Surface = SurfaceKind.Water };
    internal static readonly Material JumpPad = new("Jump Spot", Palette.JumpPad);
    internal static readonly Material JumpStripe = new("Jump Stripe", Palette.JumpStripe);
    internal static readonly Material Island = new("Island", Grass);

    // ------------------------------------------------------------------ stage track

    /// <summary>
    /// Ground, edges, walls and water of one stage under <paramref name="parent"/>. No ground lies
    /// over the <paramref name="gaps"/> (distance ranges along the stage); water lies below them.
    /// </summary>
    internal static void BuildStageTrack(Node parent, PieceGeometry g, float width, int stageIndex, IReadOnlyList<(float from, float to)> gaps)
    {
        var track = Child(parent, "Track");
        var ground = stageIndex % 2 == 0 ? GroundA : GroundB;
        foreach (var (a, b) in Solid(0f, g.Length, gaps))
            GroundRun(track, g, width, a, b, ground, a <= 0f, b >= g.Length, g.Piece.Edges);
        foreach (var (a, b) in gaps)
            GapWater(track, g, width, a, b);

        if (g.Turning) return;
        var walls = g.Piece.Walls;
        foreach (var right in new[] { true, false })
        {
            bool wall = (walls & (right ? WallSides.Right : WallSides.Left)) != 0;
            if (wall) SideWall(track, g, width, right);
            else SideWater(track, g, width, right);
        }
    }

    /// <summary>The end stage: ground up to the jump spot, water, and the island of the big tree at the end pose.</summary>
    internal static void BuildEndTrack(Node parent, PieceGeometry g, float width, int stageIndex, float jumpAt)
    {
        var track = Child(parent, "Track");
        var ground = stageIndex % 2 == 0 ? GroundA : GroundB;
        float groundEnd = MathF.Min(jumpAt + 1f, g.Length);
        GroundRun(track, g, width, 0f, groundEnd, ground, true, false, g.Piece.Edges);
        float islandStart = g.Length - IslandRadius;
        if (islandStart > groundEnd) GapWater(track, g, width, groundEnd, islandStart);

        var end = g.End;
        var island = Box(track, "Island", end.Position + Vector3.UnitY * (-GroundThickness / 2f), end.Heading,
            new Vector3(width + 4f, GroundThickness, IslandRadius * 2f), Island);
        island.AddComponent<BoxCollider>();
        SideWater(track, g, width, true);
        SideWater(track, g, width, false);
    }

    /// <summary>The spans of [from, to] not covered by the gaps, in order.</summary>
    internal static List<(float from, float to)> Solid(float from, float to, IReadOnlyList<(float from, float to)> gaps)
    {
        var cuts = gaps.Where(c => c.to > from && c.from < to).OrderBy(c => c.from).ToList();
        var list = new List<(float, float)>();
        float cur = from;
        foreach (var (a, b) in cuts)
        {
            if (a > cur) list.Add((cur, a));
            cur = MathF.Max(cur, b);
        }
        if (cur < to) list.Add((cur, to));
        return list;
    }

    private static void GroundRun(Node track, PieceGeometry g, float width, float a, float b, Material mat, bool overlapStart, bool overlapEnd, bool edges)
    {
        // Pieces overlap a little at stage joints so no seam shows; hole edges stay exact.
        float extraA = overlapStart ? 0.05f : 0f, extraB = overlapEnd ? 0.05f : 0f;
        int parts = g.Turning ? Math.Max(1, (int)MathF.Ceiling((b - a) / TrackLayout.TurnSpacing)) : 1;
        for (int i = 0; i < parts; i++)
        {
            float s0 = a + (b - a) * i / parts, s1 = a + (b - a) * (i + 1) / parts;
            var mid = g.At((s0 + s1) / 2f);
            float len;
            if (g.Turning)
            {
                // The chord at the outer edge, so the outside of the curve has no notches.
                float dphi = (s1 - s0) / g.Piece.Radius;
                len = 2f * (g.Piece.Radius + width / 2f) * MathF.Sin(dphi / 2f) + 0.04f;
            }
            else len = s1 - s0;
            if (i == 0) len += extraA;
            if (i == parts - 1) len += extraB;
            var centre = mid.Position + mid.Forward * (g.Turning ? 0f : (extraB - extraA) / 2f);
            var box = Box(track, "Ground", centre + Vector3.UnitY * (-GroundThickness / 2f), mid.Heading, new Vector3(width, GroundThickness, len), mat);
            box.AddComponent<BoxCollider>();
            if (g.Turning)
            {
                // On a turn the boxes only carry the solid; the bands drawn below show the curve.
                box.GetComponent<MeshRenderer>()!.Enabled = false;
                continue;
            }
            // A darker skirt under the surface so the track reads as a raised road over the water.
            Box(track, "Side", centre + Vector3.UnitY * (-GroundThickness - 0.3f), mid.Heading, new Vector3(width + 0.2f, 0.6f, len), Side);
            if (!edges) continue;
            foreach (float side in new[] { 1f, -1f })
            {
                var p = centre + mid.Right * (side * (width / 2f - EdgeWidth / 2f)) + Vector3.UnitY * 0.05f;
                Box(track, "Edge", p, mid.Heading, new Vector3(EdgeWidth, 0.2f, len), Edge);
            }
        }
        if (!g.Turning) return;
        ArcBand(track, "Ground", g, a, b, 0f, width, -GroundThickness, 0f, mat);
        ArcBand(track, "Side", g, a, b, 0f, width + 0.2f, -GroundThickness - 0.6f, -GroundThickness, Side);
        if (edges)
            foreach (float side in new[] { 1f, -1f })
                ArcBand(track, "Edge", g, a, b, side * (width / 2f - EdgeWidth / 2f), EdgeWidth, -0.05f, 0.15f, Edge);
    }

    /// <summary>A part of a turn drawn as one band on the arc, so it shows no steps at the ground's joints.</summary>
    private static void ArcBand(Node track, string name, PieceGeometry g, float a, float b, float offset, float width, float bottom, float top, Material mat)
    {
        var n = Child(track, name);
        n.Position = g.At((a + b) / 2f).Position;
        var r = n.AddComponent<MeshRenderer>();
        r.Mesh = ArcBandMesh.Build(g, a, b, offset, width, bottom, top);
        r.SharedMaterial = mat;
    }

    private static void GapWater(Node track, PieceGeometry g, float width, float a, float b)
    {
        int parts = g.Turning ? Math.Max(1, (int)MathF.Ceiling((b - a) / TrackLayout.TurnSpacing)) : 1;
        for (int i = 0; i < parts; i++)
        {
            float s0 = a + (b - a) * i / parts, s1 = a + (b - a) * (i + 1) / parts;
            var mid = g.At((s0 + s1) / 2f);
            WaterVolume(track, mid.Position + Vector3.UnitY * (WaterLevel - 1.25f), mid.Heading, new Vector3(width, 2.5f, s1 - s0 + 0.1f));
        }
    }

    private static void SideWall(Node track, PieceGeometry g, float width, bool right)
    {
        var mid = g.At(g.Length / 2f);
        float side = right ? 1f : -1f;
        var foot = mid.Position + mid.Right * (side * (width / 2f + WallThickness / 2f));
        // The solid the runner's probe feels stands full height but is not drawn; what the player
        // sees is a low dry-stone wall with a coping and posts, so it reads as a wall, not a slab.
        var solid = Child(track, right ? "Wall Right" : "Wall Left");
        solid.Position = foot + Vector3.UnitY * (WallHeight / 2f);
        solid.Rotation = MathX.Yaw(mid.Heading);
        solid.LocalScale = new Vector3(WallThickness, WallHeight, g.Length);
        solid.Layer = WallLayer;
        solid.AddComponent<BoxCollider>();

        Box(track, "Wall Stones", foot + Vector3.UnitY * (StoneWallHeight / 2f), mid.Heading,
            new Vector3(WallThickness + 0.1f, StoneWallHeight, g.Length), WallMat);
        Box(track, "Wall Coping", foot + Vector3.UnitY * (StoneWallHeight + 0.09f), mid.Heading,
            new Vector3(WallThickness + 0.3f, 0.18f, g.Length + 0.1f), WallCap);
        int posts = Math.Max(2, (int)(g.Length / 4f) + 1);
        for (int i = 0; i < posts; i++)
        {
            var at = g.At(g.Length * i / (posts - 1));
            var post = at.Position + at.Right * (side * (width / 2f + WallThickness / 2f));
            Box(track, "Wall Post", post + Vector3.UnitY * ((StoneWallHeight + 0.35f) / 2f), at.Heading,
                new Vector3(WallThickness + 0.35f, StoneWallHeight + 0.35f, 0.55f), WallPost);
        }
    }

    private static void SideWater(Node track, PieceGeometry g, float width, bool right)
    {
        var mid = g.At(g.Length / 2f);
        float side = right ? 1f : -1f;
        // A step off the edge first, so the runner's body brushing the edge does not count as a fall.
        var p = mid.Position + mid.Right * (side * (width / 2f + 4f)) + Vector3.UnitY * -1.65f;
        WaterVolume(track, p, mid.Heading, new Vector3(6f, 2.7f, g.Length));
    }

    private static void WaterVolume(Node parent, Vector3 centre, float heading, Vector3 size)
    {
        var n = Child(parent, "Water");
        n.Tag = NodeTags.Water;
        n.Position = centre;
        n.Rotation = MathX.Yaw(heading);
        var c = n.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = size;
    }

    /// <summary>A big water surface under the whole level, for looks.</summary>
    internal static Node WaterPlane(Node parent, Vector3 min, Vector3 max)
    {
        const float margin = 60f;
        var centre = new Vector3((min.X + max.X) / 2f, WaterLevel - 0.05f, (min.Z + max.Z) / 2f);
        var size = new Vector3(max.X - min.X + margin * 2f, 0.1f, max.Z - min.Z + margin * 2f);
        var n = Box(parent, "Water Plane", centre, 0f, size, Water);
        n.GetComponent<MeshRenderer>()!.Background = true;
        return n;
    }

    // ------------------------------------------------------------------ end stage

    /// <summary>The pad the finale's glide ends on; the final bridge starts from here.</summary>
    internal static Node JumpSpot(Node parent, TrackPose pose, float width)
    {
        var spot = Child(parent, "JumpSpot");
        spot.Position = pose.Position;
        spot.Rotation = pose.Rotation;
        Box(spot, "Pad", pose.Position + Vector3.UnitY * 0.03f, pose.Heading, new Vector3(width - 1f, 0.06f, 2f), JumpPad);
        for (int i = -1; i <= 1; i++)
            Box(spot, "Stripe", pose.Position + pose.Right * (i * (width - 2f) / 3f) + Vector3.UnitY * 0.07f, pose.Heading, new Vector3(0.5f, 0.03f, 1.6f), JumpStripe);
        return spot;
    }

    // ------------------------------------------------------------------ helpers

    /// <summary>A lit box at a world centre, turned to a heading.</summary>
    internal static Node Box(Node parent, string name, Vector3 centre, float heading, Vector3 size, Material material)
    {
        var n = Child(parent, name);
        n.Position = centre;
        n.Rotation = MathX.Yaw(heading);
        // Scale is local; the track's nodes are never scaled, so local scale is the world size.
        n.LocalScale = size;
        var r = n.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Cube;
        r.SharedMaterial = material;
        return n;
    }
}
