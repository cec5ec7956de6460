namespace Selvor.Content;

/// <summary>
/// The node-building kit every prefab and scene builder builds with: child nodes, shapes, trigger
/// volumes, floating labels, the sun, particle effects, materials, and the screen layer's
/// rectangles, images and texts.
/// </summary>
internal static class NodeKit
{
    /// <summary>A child of <paramref name="parent"/> at a local pose (identity rotation and unit scale when not given).</summary>
    internal static Node Child(Node parent, string name, Vector3 localPos = default, Quaternion? localRot = null, Vector3? localScale = null)
    {
        var n = new Node(name);
        n.SetParent(parent, keepWorldPose: false);
        n.LocalPosition = localPos;
        n.LocalRotation = localRot ?? Quaternion.Identity;
        n.LocalScale = localScale ?? Vector3.One;
        return n;
    }

    /// <summary>A child drawn as a primitive shape, scaled to its size.</summary>
    internal static MeshRenderer Shape(Node parent, string name, PrimitiveShape shape, Material mat, Vector3 localPos, Vector3 scale, Quaternion? rot = null)
    {
        var n = Child(parent, name, localPos, rot, scale);
        var r = n.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.SharedMaterial = mat;
        return r;
    }

    internal static Material Mat(string name, Color c, ShaderKind kind = ShaderKind.Lit) => new(name, c, kind);

    /// <summary>A lit material that shows wood grain.</summary>
    internal static Material WoodMat(string name, Color c) => new(name, c) { Surface = SurfaceKind.Wood };

    /// <summary>Tags <paramref name="node"/> and gives it a trigger volume of the collider type.</summary>
    internal static T Trigger<T>(Node node, string tag) where T : Collider, new()
    {
        node.Tag = tag;
        var c = node.AddComponent<T>();
        c.IsTrigger = true;
        return c;
    }

    /// <summary>
    /// A text floating in the scene at a local position, always turned to the camera so it reads
    /// from any side of the track.
    /// </summary>
    internal static TextLabel Label(Node parent, string name, Vector3 localPos, string text, float size, Color color)
    {
        var label = Child(parent, name, localPos).AddComponent<TextLabel>();
        label.Text = text;
        label.Size = size;
        label.Color = color;
        label.Billboard = true;
        return label;
    }

    /// <summary>The warm afternoon sun every outdoor scene is lit by, with a cool sky fill in the shadows.</summary>
    internal static Light Sunlight(Node root)
    {
        var sun = Child(root, "Directional Light");
        sun.Rotation = MathX.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.05f;
        light.Color = Color.Rgb(255, 247, 232);
        light.Ambient = Color.Rgb(132, 142, 168);
        return light;
    }

    internal static ParticleEffect Effect(Node parent, string name, Vector3 localPos, Emission emission)
    {
        var n = Child(parent, name, localPos);
        var p = n.AddComponent<ParticleEffect>();
        p.Emission = emission;
        return p;
    }

    // ------------------------------------------------------------ the screen layer

    internal static Node Rect(Node parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size)
    {
        var n = new Node(name);
        n.SetParent(parent, false);
        var r = n.AddComponent<UiRect>();
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.AnchoredPosition = pos;
        r.Size = size;
        return n;
    }

    internal static UiImage Image(Node node, Color color, float roundness, SpriteShape shape = SpriteShape.Square)
    {
        var img = node.AddComponent<UiImage>();
        img.Color = color;
        img.Roundness = roundness;
        img.Shape = shape;
        return img;
    }

    /// <summary>A content-drawn picture filling the node's rectangle, tinted by <paramref name="tint"/>.</summary>
    internal static UiImage Icon(Node node, Color tint, ScreenIcon icon)
    {
        var img = Image(node, tint, 0f);
        img.Icon = icon;
        return img;
    }

    /// <summary>Marks a screen rectangle the world's labels along the way stay out of while it shows.</summary>
    internal static void KeepClear(Node rect) => rect.GetComponent<UiRect>()!.KeepClear = true;

    internal static UiText Text(Node parent, string name, string text, float size, Color color, Vector2 pos, Vector2 box, Vector2? anchor = null)
    {
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        var n = Rect(parent, name, a, a, pos, box);
        var t = n.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        return t;
    }
}
