namespace Selvor.Engine;

/// <summary>
/// Marks a plain data class (tuning record, curve, gradient…) that a copied component must own:
/// the copier clones it, remapping any node or component references inside it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class PlainDataAttribute : Attribute { }

/// <summary>
/// Deep copies of node subtrees. Fields that refer to nodes or components inside the copied
/// subtree are redirected to the copies; others keep their target. Lists and arrays are copied
/// element by element the same way; <see cref="PlainDataAttribute"/> objects are cloned. Which
/// fields a class has is declared at build time (<see cref="CopyDeclarations"/>).
/// </summary>
internal static class Copier
{
    public static Node Copy(Node template)
    {
        // Marker and anchor nodes (a stack's grid is thousands of them) have nothing to remap.
        if (!HasComponents(template))
        {
            var bare = CopyNodes(template, null);
            bare.Position = template.Position;
            bare.Rotation = template.Rotation;
            bare.LocalScale = template.LocalScale;
            return bare;
        }
        var context = new CopyContext();
        var copy = CopyNodes(template, context);
        // Copy components after every node exists, so references can be remapped anywhere in the subtree.
        CopyComponents(template, context);
        FillComponents(template, context);
        copy.Position = template.Position;
        copy.Rotation = template.Rotation;
        copy.LocalScale = template.LocalScale;
        return copy;
    }

    private static bool HasComponents(Node n)
    {
        if (n.Components.Count > 0) return true;
        for (int i = 0; i < n.ChildCount; i++)
            if (HasComponents(n.GetChild(i))) return true;
        return false;
    }

    private static Node CopyNodes(Node src, CopyContext? context)
    {
        var n = new Node(src.Name)
        {
            Tag = src.Tag,
            LocalPosition = src.LocalPosition,
            LocalRotation = src.LocalRotation,
            LocalScale = src.LocalScale,
        };
        n.SetLayerRaw(src.Layer);
        n.SetActiveRaw(src.ActiveSelf);
        context?.Add(src, n);
        for (int i = 0; i < src.ChildCount; i++)
        {
            var child = CopyNodes(src.GetChild(i), context);
            n.AdoptChildRaw(child);
        }
        return n;
    }

    private static void CopyComponents(Node src, CopyContext context)
    {
        var dst = (Node)context[src];
        foreach (var c in src.Components)
        {
            if (c.destroyed) continue;
            var clone = (Component)CopyContext.MemberwiseClone(c);
            ResetEngineState(clone);
            clone.node = dst;
            context.Add(c, clone);
            dst.AttachComponentRaw(clone);
        }
        for (int i = 0; i < src.ChildCount; i++) CopyComponents(src.GetChild(i), context);
    }

    private static void ResetEngineState(Component c)
    {
        c.destroyed = false;
        c.awoken = false;
        c.enabledCalled = false;
        if (c is Behaviour b) b.started = false;
    }

    private static void FillComponents(Node src, CopyContext context)
    {
        foreach (var c in src.Components)
        {
            if (c.destroyed) continue;
            var clone = (Component)context[c];
            foreach (var fields in CopyDeclarations.FieldsOf(c.GetType())) fields(clone, context);
            clone.AfterCopy();
        }
        for (int i = 0; i < src.ChildCount; i++) FillComponents(src.GetChild(i), context);
    }
}
