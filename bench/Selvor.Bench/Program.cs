using System.Reflection;

namespace Selvor.Bench;

/// <summary>
/// Runs the benchmark scenarios: all of them, or those named on the command line
/// (<c>dotnet run -c Release --project bench/Selvor.Bench -- capsules raycasts</c>).
/// Prints one line per scenario.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IScenario).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) != null)
            .Select(t => (IScenario)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Order).ThenBy(s => s.Name, StringComparer.Ordinal)
            .ToList();

        if (args is [LaunchScenario.ChildFlag]) return LaunchScenario.RunChild();
        if (args is [CampaignScenario.ChildFlag]) return CampaignScenario.RunChild();
        if (args is [LimitsResidentScenario.ChildFlag]) return LimitsResidentScenario.RunChild();
        if (args.Contains("--list"))
        {
            foreach (var s in all) Console.WriteLine(s.Name);
            return 0;
        }
        var unknown = args.Where(a => all.All(s => s.Name != a)).ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine($"unknown scenario {string.Join(", ", unknown)}; known: {string.Join(", ", all.Select(s => s.Name))}");
            return 2;
        }
        var chosen = args.Length == 0 ? all : all.Where(s => args.Contains(s.Name)).ToList();

#if DEBUG
        Console.WriteLine("warning: a Debug build; run with -c Release for real figures");
#endif
        foreach (var s in chosen)
        {
            var phases = s.Run().ToList();
            Console.WriteLine($"{s.Name}: {string.Join("; ", phases)}");
        }
        return 0;
    }
}
