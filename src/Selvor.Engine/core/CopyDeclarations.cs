using System.Collections.Concurrent;
using System.ComponentModel;

namespace Selvor.Engine;

/// <summary>Remaps the reference fields one class declares on a fresh copy (written at build time).</summary>
public delegate void CopyFields(object clone, CopyContext context);

/// <summary>
/// What the copier and the frame loop know of each component and plain data class, declared at
/// build time by the code generator every project runs, and registered as each assembly loads:
/// the reference fields a class declares, and the frame steps a behaviour class overrides. Nothing
/// here looks at types at run time, so the game compiles ahead to native code.
/// The tables are type facts filled once per assembly, not game state: they hold no world's data.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static class CopyDeclarations
{
    private sealed record Declaration(bool PlainData, int Steps, CopyFields? Fields, string[] FieldNames);

    private static readonly ConcurrentDictionary<Type, Declaration> declared = new();
    private static readonly ConcurrentDictionary<Type, Func<int, IList>> lists = new();
    private static readonly ConcurrentDictionary<Type, CopyFields[]> chains = new();
    private static readonly ConcurrentDictionary<Type, BehaviourSteps> steps = new();

    /// <summary>Declares a component or plain data class: its own overridden steps (bits in the
    /// order start, fixed, update, late) and the remapping of the reference fields it declares,
    /// named so a test can hold them against the class.</summary>
    public static void Add(Type type, bool plainData, int steps, CopyFields? fields, params string[] fieldNames) =>
        declared[type] = new Declaration(plainData, steps, fields, fieldNames);

    /// <summary>Declares a list type some copied field may hold, so a copy can make its own.</summary>
    public static void AddList<T>() => lists.TryAdd(typeof(List<T>), static n => new List<T>(n));

    internal static bool IsPlainData(Type t) => declared.TryGetValue(t, out var d) && d.PlainData;

    internal static IList? NewList(Type listType, int capacity) =>
        lists.TryGetValue(listType, out var make) ? make(capacity) : null;

    /// <summary>The field remappers of a class and its bases, most derived first, down to the engine's roots.</summary>
    internal static CopyFields[] FieldsOf(Type type) => chains.GetOrAdd(type, static t =>
    {
        var list = new List<CopyFields>();
        for (var cur = t; cur != null && cur != typeof(Component) && cur != typeof(Behaviour) && cur != typeof(object); cur = cur.BaseType)
            if (Of(cur).Fields is { } f) list.Add(f);
        return list.ToArray();
    });

    internal static BehaviourSteps StepsOf(Type type) => steps.GetOrAdd(type, static t =>
    {
        int mask = 0;
        for (var cur = t; cur != null && cur != typeof(Behaviour); cur = cur.BaseType) mask |= Of(cur).Steps;
        return new BehaviourSteps
        {
            Start = (mask & 1) != 0,
            FixedUpdate = (mask & 2) != 0,
            Update = (mask & 4) != 0,
            LateUpdate = (mask & 8) != 0,
        };
    });

    internal static bool IsDeclared(Type t) => declared.ContainsKey(t);
    internal static string[] FieldNamesOf(Type t) => Of(t).FieldNames;

    private static Declaration Of(Type t) => declared.TryGetValue(t, out var d) ? d
        : throw new InvalidOperationException($"'{t.FullName}' has no copy declaration: its assembly must be built with the engine's code generator (Selvor.Generators as an analyzer).");
}
