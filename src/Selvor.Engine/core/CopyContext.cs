using System.Reflection;
using System.Runtime.CompilerServices;

namespace Selvor.Engine;

/// <summary>
/// One deep copy in progress: what was copied to what. Nodes and components inside the copied
/// subtree map to their copies, others keep their target; arrays, lists and plain data met on the
/// way are copied once each, the same way, so shared ones stay shared within the copy.
/// </summary>
public sealed class CopyContext
{
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    // Made by the copier alone: generated copy methods only receive one.
    internal CopyContext() { }

    internal void Add(object original, object copy) => map[original] = copy;
    internal object this[object original] => map[original];

    /// <summary>Points a field of a fresh copy at the copy of what it referred to, where there is one.</summary>
    public void Remap<T>(ref T field) where T : class?
    {
        if (field == null) return;
        var mapped = Remap(field);
        if (!ReferenceEquals(mapped, field)) field = (T)mapped;
    }

    /// <summary>The same for a field the generated code cannot name the type of.</summary>
    public void Remap(FieldInfo field, object clone)
    {
        var v = field.GetValue(clone);
        if (v == null) return;
        var mapped = Remap(v);
        if (!ReferenceEquals(mapped, v)) field.SetValue(clone, mapped);
    }

    private object Remap(object v)
    {
        if (v is Node or Component)
            return map.TryGetValue(v, out var m) ? m : v;
        if (v is Delegate d) return RemapDelegate(d);
        var t = v.GetType();
        if (t.IsValueType || v is string || v is Type) return v;
        if (map.TryGetValue(v, out var already)) return already;
        if (v is Array arr)
        {
            var copy = (Array)arr.Clone();
            map[v] = copy;
            // Arrays of references (covariant to object[]) remap each element; value arrays are copied whole.
            if (copy is object?[] refs)
                for (int i = 0; i < refs.Length; i++)
                    if (refs[i] is { } e) refs[i] = Remap(e);
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)v;
            var copy = CopyDeclarations.NewList(t, list.Count)
                ?? throw new InvalidOperationException($"A copied field holds a {t} that no copied class declares: declare the field with that list type.");
            map[v] = copy;
            foreach (var e in list) copy.Add(e == null ? null : Remap(e));
            return copy;
        }
        if (CopyDeclarations.IsPlainData(t))
        {
            var clone = MemberwiseClone(v);
            map[v] = clone;
            foreach (var fields in CopyDeclarations.FieldsOf(t)) fields(clone, this);
            return clone;
        }
        return v;
    }

    // A handler bound to a behaviour inside the subtree (a button's action, say) calls the copy's
    // behaviour instead. Lambdas keep their captured targets: they cannot be rebound.
    private Delegate RemapDelegate(Delegate d)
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

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "MemberwiseClone")]
    internal static extern object MemberwiseClone(object o);
}
