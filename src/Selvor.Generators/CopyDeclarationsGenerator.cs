using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Selvor.Generators;

/// <summary>
/// Writes, for every component (behaviours included) and every plain data class of an assembly,
/// what the engine's copier and frame loop would otherwise find by looking at types at run time:
/// the reference fields a copy remaps, and which frame steps a behaviour overrides. The
/// declarations register themselves when the assembly loads.
/// </summary>
[Generator]
public sealed class CopyDeclarationsGenerator : IIncrementalGenerator
{
    private const string Engine = "Selvor.Engine";

    private static readonly DiagnosticDescriptor GenericType = new(
        "SELVOR001", "Generic components cannot be copied",
        "'{0}' is generic: the engine copies and steps only non-generic components and plain data",
        "Selvor.Copies", DiagnosticSeverity.Error, isEnabledByDefault: true);

    // The steps the frame loop calls only for the behaviours that override them, as bits.
    private static readonly string[] Steps = { "Start", "FixedUpdate", "Update", "LateUpdate" };

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        context.RegisterSourceOutput(context.CompilationProvider, static (spc, compilation) => Generate(spc, compilation));
    }

    private static void Generate(SourceProductionContext spc, Compilation compilation)
    {
        var component = compilation.GetTypeByMetadataName(Engine + ".Component");
        var behaviour = compilation.GetTypeByMetadataName(Engine + ".Behaviour");
        var plainData = compilation.GetTypeByMetadataName(Engine + ".PlainDataAttribute");
        if (component == null || behaviour == null || plainData == null) return;

        var types = new List<(INamedTypeSymbol Type, bool IsPlainData)>();
        foreach (var t in AllTypes(compilation.Assembly.GlobalNamespace))
        {
            if (t.TypeKind != TypeKind.Class) continue;
            bool isComponent = !SymbolEqualityComparer.Default.Equals(t, component) &&
                               !SymbolEqualityComparer.Default.Equals(t, behaviour) && DerivesFrom(t, component);
            bool isPlain = !isComponent && IsPlainData(t, plainData);
            if (!isComponent && !isPlain) continue;
            if (t.IsGenericType || ContainingTypes(t).Any(c => c.IsGenericType))
            {
                spc.ReportDiagnostic(Diagnostic.Create(GenericType, t.Locations.FirstOrDefault(), t.ToDisplayString()));
                continue;
            }
            types.Add((t, isPlain));
        }
        if (types.Count == 0) return;

        var asm = compilation.AssemblyName ?? "";
        var lists = new SortedDictionary<string, string>();
        var body = new StringBuilder();
        var register = new StringBuilder();
        for (int i = 0; i < types.Count; i++)
        {
            var (t, isPlain) = types[i];
            var fields = t.GetMembers().OfType<IFieldSymbol>().Where(f => !f.IsStatic && !f.IsConst && NeedsRemap(f.Type)).ToList();
            int steps = isPlain || !DerivesFrom(t, behaviour) ? 0 : StepMask(t, behaviour);
            string fieldsMethod = fields.Count == 0 ? "null" : "Fields" + i;
            register.Append("            global::Selvor.Engine.CopyDeclarations.Add(").Append(TypeOf(t, asm)).Append(", ")
                .Append(isPlain ? "true" : "false").Append(", ").Append(steps).Append(", ").Append(fieldsMethod);
            foreach (var f in fields) register.Append(", \"").Append(f.MetadataName).Append('"');
            register.Append(");\n");
            if (fields.Count == 0) continue;

            bool reachable = Accessible(t);
            string self = reachable ? Name(t) : "object";
            string selfAttr = reachable ? "" : "[global::System.Runtime.CompilerServices.UnsafeAccessorType(\"" + RuntimeName(t, asm) + "\")] ";
            body.Append("        // ").Append(t.ToDisplayString()).Append('\n');
            body.Append("        private static void Fields").Append(i).Append("(object clone, global::Selvor.Engine.CopyContext context)\n        {\n");
            body.Append("            var c = (").Append(self).Append(")clone;\n");
            var accessors = new StringBuilder();
            for (int j = 0; j < fields.Count; j++)
            {
                var f = fields[j];
                CollectLists(f.Type, lists);
                string acc = "F" + i + "_" + j;
                if (Accessible(f.Type))
                {
                    body.Append("            context.Remap(ref ").Append(acc).Append("(c));\n");
                    accessors.Append("        [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = \"")
                        .Append(f.MetadataName).Append("\")]\n        private static extern ref ").Append(Name(f.Type)).Append(' ').Append(acc)
                        .Append('(').Append(selfAttr).Append(self).Append(" o);\n");
                }
                else
                {
                    // A field whose type the generated code cannot name (a private nested class): found
                    // once by its constant name, which trimming and native compilation both follow.
                    body.Append("            context.Remap(").Append(acc).Append(", c);\n");
                    accessors.Append("        private static readonly global::System.Reflection.FieldInfo ").Append(acc).Append(" = ")
                        .Append(TypeOf(t, asm)).Append(".GetField(\"").Append(f.MetadataName)
                        .Append("\", global::System.Reflection.BindingFlags.Instance | global::System.Reflection.BindingFlags.Public | global::System.Reflection.BindingFlags.NonPublic | global::System.Reflection.BindingFlags.DeclaredOnly)!;\n");
                }
            }
            body.Append("        }\n").Append(accessors);
        }
        foreach (var l in lists.Values)
            register.Append("            global::Selvor.Engine.CopyDeclarations.AddList<").Append(l).Append(">();\n");

        var src = new StringBuilder();
        src.Append("// <auto-generated/>\n#nullable disable\n\nnamespace Selvor.Generated\n{\n");
        src.Append("    /// <summary>What the engine copies and steps for the components and plain data of this assembly.</summary>\n");
        // Named after the assembly: assemblies that see each other's internals must not clash.
        var className = "CopyDeclarations_" + new string(asm.Select(ch => char.IsLetterOrDigit(ch) ? ch : '_').ToArray());
        src.Append("    internal static class ").Append(className).Append("\n    {\n");
        src.Append("        [global::System.Runtime.CompilerServices.ModuleInitializer]\n        internal static void Register()\n        {\n");
        src.Append(register).Append("        }\n\n").Append(body).Append("    }\n}\n");
        spc.AddSource("CopyDeclarations.g.cs", src.ToString());
    }

    private static IEnumerable<INamedTypeSymbol> AllTypes(INamespaceSymbol ns)
    {
        foreach (var t in ns.GetTypeMembers())
            foreach (var n in WithNested(t)) yield return n;
        foreach (var sub in ns.GetNamespaceMembers())
            foreach (var t in AllTypes(sub)) yield return t;
    }

    private static IEnumerable<INamedTypeSymbol> WithNested(INamedTypeSymbol t)
    {
        yield return t;
        foreach (var n in t.GetTypeMembers())
            foreach (var m in WithNested(n)) yield return m;
    }

    private static IEnumerable<INamedTypeSymbol> ContainingTypes(INamedTypeSymbol t)
    {
        for (var c = t.ContainingType; c != null; c = c.ContainingType) yield return c;
    }

    private static bool DerivesFrom(INamedTypeSymbol t, INamedTypeSymbol root)
    {
        for (var b = t.BaseType; b != null; b = b.BaseType)
            if (SymbolEqualityComparer.Default.Equals(b, root)) return true;
        return false;
    }

    // The attribute is inherited: a subclass of plain data is plain data.
    private static bool IsPlainData(INamedTypeSymbol t, INamedTypeSymbol attribute)
    {
        for (INamedTypeSymbol? b = t; b != null; b = b.BaseType)
            if (b.GetAttributes().Any(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, attribute))) return true;
        return false;
    }

    // Value-type fields are copied whole by the memberwise clone and never remapped; neither are
    // strings and type objects, which are never owned.
    private static bool NeedsRemap(ITypeSymbol type) =>
        !type.IsValueType && type.TypeKind != TypeKind.Pointer && type.TypeKind != TypeKind.FunctionPointer &&
        type.SpecialType != SpecialType.System_String && !(type.Name == "Type" && type.ContainingNamespace?.ToDisplayString() == "System");

    // Steps this type itself overrides; the engine adds those of its bases.
    private static int StepMask(INamedTypeSymbol t, INamedTypeSymbol behaviour)
    {
        int mask = 0;
        foreach (var m in t.GetMembers().OfType<IMethodSymbol>())
        {
            if (!m.IsOverride || m.Parameters.Length != 0) continue;
            int bit = System.Array.IndexOf(Steps, m.Name);
            if (bit < 0) continue;
            var root = m;
            while (root.OverriddenMethod != null) root = root.OverriddenMethod;
            if (SymbolEqualityComparer.Default.Equals(root.ContainingType, behaviour)) mask |= 1 << bit;
        }
        return mask;
    }

    private static void CollectLists(ITypeSymbol type, SortedDictionary<string, string> lists)
    {
        if (type is IArrayTypeSymbol arr) { CollectLists(arr.ElementType, lists); return; }
        if (type is not INamedTypeSymbol named || !named.IsGenericType) return;
        foreach (var a in named.TypeArguments) CollectLists(a, lists);
        if (named.ConstructedFrom.ToDisplayString() == "System.Collections.Generic.List<T>" && Accessible(named.TypeArguments[0]))
        {
            var element = Name(named.TypeArguments[0]);
            lists[element] = element;
        }
    }

    // Whether code at namespace level of the same assembly can name the type.
    private static bool Accessible(ITypeSymbol type)
    {
        switch (type)
        {
            case IArrayTypeSymbol a: return Accessible(a.ElementType);
            case ITypeParameterSymbol: return false;
            case INamedTypeSymbol n:
                for (INamedTypeSymbol? c = n; c != null; c = c.ContainingType)
                    if (c.DeclaredAccessibility is not (Accessibility.Public or Accessibility.Internal or Accessibility.ProtectedOrInternal)) return false;
                return n.TypeArguments.All(Accessible);
            default: return true;
        }
    }

    private static string Name(ITypeSymbol type) => type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

    private static string TypeOf(INamedTypeSymbol t, string asm) =>
        Accessible(t) ? "typeof(" + Name(t) + ")" : "global::System.Type.GetType(\"" + RuntimeName(t, asm) + "\", true)";

    // The run-time name of a (non-generic) type of this assembly: Namespace.Outer+Inner, Assembly.
    private static string RuntimeName(INamedTypeSymbol t, string asm)
    {
        var parts = new List<string>();
        for (INamedTypeSymbol? c = t; c != null; c = c.ContainingType) parts.Insert(0, c.MetadataName);
        var ns = t.ContainingNamespace is { IsGlobalNamespace: false } n ? n.ToDisplayString() + "." : "";
        return ns + string.Join("+", parts) + ", " + asm;
    }
}
