namespace Selvor.Engine;

/// <summary>Creating, copying, finding and destroying scene nodes.</summary>
public static class Objects
{
    /// <summary>Brings a detached node (and its subtree) into the running scene.</summary>
    public static Node Spawn(Node node, Node? parent = null)
    {
        if (node.InScene) throw new InvalidOperationException($"'{node.Name}' is already in the scene");
        if (parent != null)
        {
            node.SetParent(parent, keepWorldPose: false);
            if (!node.InScene) World.Current.SpawnSubtree(node);
        }
        else World.Current.SpawnSubtree(node);
        return node;
    }

    /// <summary>A new empty node in the running scene, at the top level.</summary>
    public static Node NewNode(string name = "Node") => Spawn(new Node(name));

    /// <summary>A deep copy of <paramref name="template"/> in the scene under <paramref name="parent"/>, keeping the template's local pose.</summary>
    public static Node Instantiate(Node template, Node? parent = null)
    {
        var copy = Copier.Copy(template);
        if (parent != null)
        {
            copy.SetParent(parent, keepWorldPose: false);
            // The copy was made at the template's world pose; a nested template's local pose is what counts here.
            copy.LocalPosition = template.LocalPosition;
            copy.LocalRotation = template.LocalRotation;
        }
        if (!copy.InScene) World.Current.SpawnSubtree(copy);
        return copy;
    }

    /// <summary>A deep copy placed at a world pose.</summary>
    public static Node Instantiate(Node template, Vector3 position, Quaternion rotation, Node? parent = null)
    {
        var copy = Copier.Copy(template);
        if (parent != null) copy.SetParent(parent, keepWorldPose: false);
        copy.Position = position;
        copy.Rotation = rotation;
        if (!copy.InScene) World.Current.SpawnSubtree(copy);
        return copy;
    }

    /// <summary>Destroys the node and its subtree at the end of the frame, or after <paramref name="delay"/> scaled seconds.</summary>
    public static void Destroy(Node node, float delay = 0f)
    {
        if (node == null || node.destroyed) return;
        if (!node.InScene) { MarkDestroyed(node); return; }
        World.Current.QueueDestroy(node, delay);
    }

    // A node outside the scene has no steps to run; its whole subtree just stops being alive.
    private static void MarkDestroyed(Node n)
    {
        n.destroyed = true;
        foreach (var c in n.Components) c.destroyed = true;
        for (int i = 0; i < n.ChildCount; i++) MarkDestroyed(n.GetChild(i));
    }

    public static void Destroy(Component component)
    {
        if (component == null || component.destroyed) return;
        if (!component.node.InScene) { component.destroyed = true; component.node.DetachComponent(component); return; }
        World.Current.QueueDestroy(component);
    }

    /// <summary>Makes the node survive scene loads; a child is first moved to the top level, keeping its world pose.</summary>
    public static void DontDestroyOnLoad(Node node)
    {
        if (node.Parent != null) node.SetParent(null, keepWorldPose: true);
        node.surviveLoads = true;
    }

    public static Node? FindWithTag(string tag) => World.Current.FindWithTag(tag);
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class => World.Current.FindAll<T>(includeInactive);
    /// <summary>Every live component of type T in the scene into <paramref name="into"/> (cleared first); allocates nothing once the list is big enough.</summary>
    public static void FindAll<T>(List<T> into, bool includeInactive = false) where T : class => World.Current.FindAll(into, includeInactive);
    public static T? FindFirst<T>() where T : class => World.Current.FindFirst<T>();
}
