using System.Reflection;
using System.Runtime.CompilerServices;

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
/// element by element the same way; <see cref="PlainDataAttribute"/> objects are cloned.
/// </summary>
internal static class Copier
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();
    private static readonly MethodInfo memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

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
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyNodes(template, map);
        // Copy components after every node exists, so references can be remapped anywhere in the subtree.
        CopyComponents(template, map);
        FillComponents(template, map);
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

    private static Node CopyNodes(Node src, Dictionary<object, object>? map)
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
        if (map != null) map[src] = n;
        for (int i = 0; i < src.ChildCount; i++)
        {
            var child = CopyNodes(src.GetChild(i), map);
            n.AdoptChildRaw(child);
        }
        return n;
    }

    private static void CopyComponents(Node src, Dictionary<object, object> map)
    {
        var dst = (Node)map[src];
        foreach (var c in src.Components)
        {
            if (c.destroyed) continue;
            var clone = (Component)memberwiseClone.Invoke(c, null)!;
            ResetEngineState(clone);
            clone.node = dst;
            map[c] = clone;
            dst.AttachComponentRaw(clone);
        }
        for (int i = 0; i < src.ChildCount; i++) CopyComponents(src.GetChild(i), map);
    }

    private static void ResetEngineState(Component c)
    {
        c.destroyed = false;
        c.awoken = false;
        c.enabledCalled = false;
        if (c is Behaviour b) b.started = false;
    }

    private static void FillComponents(Node src, Dictionary<object, object> map)
    {
        foreach (var c in src.Components)
        {
            if (c.destroyed) continue;
            var clone = (Component)map[c];
            foreach (var f in FieldsOf(c.GetType()))
            {
                var v = f.GetValue(c);
                if (v == null) continue;
                var mapped = Remap(v, f.FieldType, map);
                if (!ReferenceEquals(mapped, v)) f.SetValue(clone, mapped);
            }
            clone.AfterCopy();
        }
        for (int i = 0; i < src.ChildCount; i++) FillComponents(src.GetChild(i), map);
    }

    private static object? Remap(object v, Type declared, Dictionary<object, object> map)
    {
        if (v is Node or Component)
            return map.TryGetValue(v, out var m) ? m : v;
        if (v is Delegate d) return RemapDelegate(d, map);
        var t = v.GetType();
        if (t.IsValueType || v is string || v is Type) return v;
        if (map.TryGetValue(v, out var already)) return already;
        if (v is Array arr)
        {
            var et = t.GetElementType()!;
            if (et.IsValueType && et.IsPrimitive) { var c = (Array)arr.Clone(); map[v] = c; return c; }
            var copy = Array.CreateInstance(et, arr.Length);
            map[v] = copy;
            for (int i = 0; i < arr.Length; i++)
            {
                var e = arr.GetValue(i);
                copy.SetValue(e == null ? null : Remap(e, et, map), i);
            }
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)v;
            var copy = (IList)Activator.CreateInstance(t, list.Count)!;
            map[v] = copy;
            var et = t.GetGenericArguments()[0];
            foreach (var e in list) copy.Add(e == null ? null : Remap(e, et, map));
            return copy;
        }
        if (t.IsDefined(typeof(PlainDataAttribute), true))
        {
            var clone = memberwiseClone.Invoke(v, null)!;
            map[v] = clone;
            foreach (var f in FieldsOf(t))
            {
                var fv = f.GetValue(v);
                if (fv == null) continue;
                var mapped = Remap(fv, f.FieldType, map);
                if (!ReferenceEquals(mapped, fv)) f.SetValue(clone, mapped);
            }
            return clone;
        }
        return v;
    }

    // A handler bound to a behaviour inside the subtree (a button's action, say) calls the copy's
    // behaviour instead. Lambdas keep their captured targets: they cannot be rebound.
    private static Delegate RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var calls = d.GetInvocationList();
        bool changed = false;
        for (int i = 0; i < calls.Length; i++)
        {
            var target = calls[i].Target;
            if (target is Node or Component && map.TryGetValue(target, out var mapped))
            {
                calls[i] = Delegate.CreateDelegate(calls[i].GetType(), mapped, calls[i].Method);
                changed = true;
            }
        }
        return changed ? Delegate.Combine(calls)! : d;
    }

    // Instance fields of the type and its bases, down to (not including) Component and object.
    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            for (var cur = t; cur != null && cur != typeof(Component) && cur != typeof(Behaviour) && cur != typeof(object); cur = cur.BaseType)
            {
                foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly && f.FieldType.IsValueType) continue;
                    if (f.IsDefined(typeof(CompilerGeneratedAttribute)) && f.FieldType.IsValueType) continue;
                    list.Add(f);
                }
            }
            fs = list.ToArray();
            fieldCache[t] = fs;
            return fs;
        }
    }
}
