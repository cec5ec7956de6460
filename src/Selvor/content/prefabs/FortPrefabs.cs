using static Selvor.Content.NodeKit;
using static Selvor.Content.Palette;

namespace Selvor.Content;

/// <summary>Forts built from flying pieces: the railing piece of the final bridge and the watch tower beside the track.</summary>
public static class FortPrefabs
{
    /// <summary>
    /// The piece the final bridge gets every few planks: a pair of railing posts with a rope rail
    /// either side of the bridge, which fly in and blink as they settle.
    /// </summary>
    public static Node FortPiece()
    {
        var root = new Node("FortPiece");
        var fort = root.AddComponent<FortBuilder>();
        var highlight = Mat("FortHighlight", FortHighlight, ShaderKind.Unlit);
        var parts = new List<FortBuilder.Part>();
        var post = Mat("FortPost", BarkDark);
        var rail = Mat("FortRail", Bark);
        foreach (float side in new[] { -0.75f, 0.75f })
        {
            var p = Shape(root, side < 0 ? "PostLeft" : "PostRight", PrimitiveShape.Cylinder, post, new Vector3(side, 0.45f, 0f), new Vector3(0.1f, 0.5f, 0.1f));
            var r = Shape(root, side < 0 ? "RailLeft" : "RailRight", PrimitiveShape.Cube, rail, new Vector3(side, 0.85f, 0f), new Vector3(0.08f, 0.08f, 1.0f));
            parts.Add(new FortBuilder.Part(p.Node, root));
            parts.Add(new FortBuilder.Part(r.Node, root));
        }
        fort.Bind(new FortBuilderRefs { SecondaryMaterial = highlight, Parts = parts });
        return root;
    }

    /// <summary>A watch tower that builds itself from flying pieces as the runner comes near.</summary>
    public static Node FortTower()
    {
        var site = new Node("Fort");
        var watch = site.AddComponent<FortSite>();
        var tower = Child(site, "Tower", Vector3.Zero);
        var fort = tower.AddComponent<FortBuilder>();
        var highlight = Mat("FortHighlight", FortHighlight, ShaderKind.Unlit);
        var parts = new List<FortBuilder.Part>();
        var post = Mat("Post", BarkDark);
        var plank = WoodMat("Plank", Bark);
        var roof = Mat("Roof", Roof);
        void Piece(string name, PrimitiveShape shape, Material m, Vector3 pos, Vector3 scale, Quaternion? rot = null)
        {
            var r = Shape(tower, name, shape, m, pos, scale, rot);
            parts.Add(new FortBuilder.Part(r.Node, tower));
        }
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -0.7f : 0.7f), z = (i < 2 ? -0.7f : 0.7f);
            Piece("Leg" + i, PrimitiveShape.Cylinder, post, new Vector3(x, 1.5f, z), new Vector3(0.18f, 1.5f, 0.18f));
        }
        Piece("Floor", PrimitiveShape.Cube, plank, new Vector3(0f, 3.05f, 0f), new Vector3(1.8f, 0.15f, 1.8f));
        Piece("RailFront", PrimitiveShape.Cube, plank, new Vector3(0f, 3.45f, -0.85f), new Vector3(1.8f, 0.5f, 0.1f));
        Piece("RailBack", PrimitiveShape.Cube, plank, new Vector3(0f, 3.45f, 0.85f), new Vector3(1.8f, 0.5f, 0.1f));
        Piece("RailLeft", PrimitiveShape.Cube, plank, new Vector3(-0.85f, 3.45f, 0f), new Vector3(0.1f, 0.5f, 1.8f));
        Piece("RailRight", PrimitiveShape.Cube, plank, new Vector3(0.85f, 3.45f, 0f), new Vector3(0.1f, 0.5f, 1.8f));
        Piece("Roof", PrimitiveShape.Cone, roof, new Vector3(0f, 4.6f, 0f), new Vector3(2.4f, 1.2f, 2.4f));
        fort.Bind(new FortBuilderRefs { SecondaryMaterial = highlight, Parts = parts });
        tower.SetActive(false);
        watch.Bind(new FortSiteRefs { Fort = tower });
        return site;
    }
}
