/*
 * Compares CopyDeclarations with what reflection finds, one assembly at a time. CopiedClasses
 * picks the component and plain-data classes; one theory checks their reference fields, the other
 * checks which frame steps each behaviour overrides.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Selvor.Tests.Engine;

/// <summary>
/// The build writes each class's copy and step declarations; these hold them against the classes
/// as reflection sees them, so a behaviour the generator misses, or a field kind it skips, shows here.
/// </summary>
public class CopyDeclarationTests
{
    /// <summary>
    /// One known type stands for each assembly. The test assembly is among them, so probes such as
    /// Linker and Recorder are checked too.
    /// </summary>
    private static readonly Assembly[] Assemblies =
        { typeof(Component).Assembly, typeof(SoundCues).Assembly, typeof(Selvor.Host.FrameDriver).Assembly, typeof(CopyDeclarationTests).Assembly };

    public static TheoryData<string> Assemblies_by_name() => new(Assemblies.Select(a => a.GetName().Name!));

    private static IEnumerable<Type> CopiedClasses(string assembly) =>
        Assemblies.Single(a => a.GetName().Name == assembly).GetTypes().Where(t => t.IsClass &&
            ((t.IsSubclassOf(typeof(Component)) && t != typeof(Behaviour)) || t.IsDefined(typeof(PlainDataAttribute), true)));

    [Theory, MemberData(nameof(Assemblies_by_name))]
    public void Every_component_and_plain_data_class_declares_exactly_the_reference_fields_it_has(string assembly)
    {
        // Without this check an assembly where the filter finds nothing would pass unnoticed.
        var classes = CopiedClasses(assembly).ToList();
        Assert.NotEmpty(classes);
        foreach (var t in classes)
        {
            Assert.True(CopyDeclarations.IsDeclared(t), $"{t} has no copy declaration");
            // DeclaredOnly leaves inherited fields to the base class's own declaration. For
            // Recorder the result is Journal and OnUpdate; its int and float fields are value
            // types and drop out.
            var expected = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.FieldType.IsValueType && f.FieldType != typeof(string) && f.FieldType != typeof(Type))
                .Select(f => f.Name).Order();
            Assert.Equal(expected, CopyDeclarations.FieldNamesOf(t).Order());
        }
    }

    [Theory, MemberData(nameof(Assemblies_by_name))]
    public void Every_behaviour_runs_exactly_the_steps_it_or_a_base_overrides(string assembly)
    {
        foreach (var t in CopiedClasses(assembly).Where(t => t.IsSubclassOf(typeof(Behaviour))))
        {
            var s = CopyDeclarations.StepsOf(t);
            Assert.Equal((Overrides(t, "Start"), Overrides(t, "FixedUpdate"), Overrides(t, "Update"), Overrides(t, "LateUpdate")),
                (s.Start, s.FixedUpdate, s.Update, s.LateUpdate));
        }
    }

    /// <summary>
    /// Finds the most derived method, then asks where its slot began. FixedProbe's FixedUpdate
    /// began in Behaviour and is declared lower down, so it counts; its Update is still Behaviour's
    /// own, so it does not. A method that merely hides the base one has a different base definition
    /// and is not counted.
    /// </summary>
    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
