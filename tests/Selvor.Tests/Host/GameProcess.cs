namespace Selvor.Tests.Host;

/// <summary>The built game, for tests that run it as its own process.</summary>
internal static class GameProcess
{
    /// <summary>The game's binary, built beside the tests in the same configuration.</summary>
    public static string Dll()
    {
        var bin = new DirectoryInfo(AppContext.BaseDirectory); // tests/Selvor.Tests/bin/CONFIG/TFM/
        string tfm = bin.Name, config = bin.Parent!.Name;
        var root = bin;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Selvor.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        string dll = Path.Combine(root!.FullName, "src", "Selvor.Desktop", "bin", config, tfm, "Selvor.Desktop.dll");
        Assert.True(File.Exists(dll), "build the solution first: " + dll);
        return dll;
    }

    /// <summary>Whether a program is on the PATH (xvfb-run, say).</summary>
    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(d => File.Exists(Path.Combine(d, program)));
}
