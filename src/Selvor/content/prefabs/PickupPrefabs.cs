using static Selvor.Content.NodeKit;
using static Selvor.Content.Palette;

namespace Selvor.Content;

/// <summary>Things on the track besides trees: the axe pick-up and the jewel chest.</summary>
public static class PickupPrefabs
{
    // Shared by every axe of a level; none tints its own.
    private static readonly Material AxeHandle = WoodMat("Handle", Bark);
    private static readonly Material AxeHead = Mat("Steel", Steel);

    /// <summary>An axe pick-up (tag "Iron") turning over the track.</summary>
    public static Node Axe()
    {
        var n = new Node("Axe");
        var c = Trigger<SphereCollider>(n, NodeTags.Iron);
        c.Radius = 0.7f;
        c.Center = new Vector3(0f, 1f, 0f);
        var art = Child(n, "Art", new Vector3(0f, 1f, 0f), MathX.Euler(0f, 0f, 20f));
        Shape(art, "Handle", PrimitiveShape.Cylinder, AxeHandle, Vector3.Zero, new Vector3(0.09f, 0.8f, 0.09f));
        Shape(art, "Head", PrimitiveShape.Wedge, AxeHead, new Vector3(0.16f, 0.28f, 0f), new Vector3(0.36f, 0.26f, 0.08f), MathX.Euler(0f, 0f, -90f));
        art.AddComponent<PickupSpin>();
        return n;
    }

    /// <summary>A chest of jewels beside the track (decoration: nothing in the run collects them).</summary>
    public static Node JewelChest(int count)
    {
        var n = new Node("Jewels");
        var chest = n.AddComponent<Countainer>();
        Shape(n, "Chest", PrimitiveShape.Cube, Mat("Chest", Color.Rgb(140, 90, 44)), new Vector3(0f, 0.3f, 0f), new Vector3(0.9f, 0.6f, 0.6f));
        Shape(n, "Lid", PrimitiveShape.Cube, Mat("Lid", Color.Rgb(160, 106, 52)), new Vector3(0f, 0.66f, -0.12f), new Vector3(0.92f, 0.14f, 0.62f), MathX.Euler(-25f, 0f, 0f));
        Shape(n, "Band", PrimitiveShape.Cube, Mat("Band", Gold), new Vector3(0f, 0.3f, 0f), new Vector3(0.94f, 0.08f, 0.64f));
        Color[] colors = { Color.Rgb(90, 200, 255), Color.Rgb(240, 80, 160), Color.Rgb(120, 240, 120), Gold };
        var jewels = new Jewel[count];
        for (int i = 0; i < count; i++)
        {
            float a = i * 2.4f;
            var gem = Shape(n, "Jewel" + i, PrimitiveShape.Sphere, Mat("Gem", colors[i % colors.Length]),
                new Vector3(MathF.Cos(a) * 0.25f, 0.66f + 0.05f * (i % 3), MathF.Sin(a) * 0.15f), new Vector3(0.16f, 0.16f, 0.16f));
            jewels[i] = gem.Node.AddComponent<Jewel>();
        }
        chest.Bind(new CountainerRefs { Jewels = jewels });
        return n;
    }
}
