/*
 * Covers the --scene option twice: as HostOptions parses it, and as a whole headless run inside
 * the test process. Run calls HostProgram.Main with the console captured and hands back the exit
 * code and both texts. The console is shared by the whole process, which is why the class sits in
 * a collection whose tests do not run beside each other.
 */
using Selvor.Host;

namespace Selvor.Tests.Host;

[Collection(ProcessWide.Name)]
public class SceneOptionTests
{
    /// <summary>
    /// Stands in for the window and throws when run, so a headless game that tried to open one
    /// would fail the test.
    /// </summary>
    private sealed class NoWindow : IWindowLoop
    {
        public int Width => 540;
        public int Height => 960;
        public LoopResult Run(World world, HostOptions options, string dataDir, Func<IHead, LoopResult> frames) =>
            throw new InvalidOperationException("headless runs open no window");
    }

    private static (int code, string output, string errors) Run(params string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("selvor-scene-").FullName;
        var oldOut = Console.Out;
        var oldErr = Console.Error;
        var output = new StringWriter();
        var errors = new StringWriter();
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            int code = HostProgram.Main(args.Concat(new[] { "--headless", "--data-dir", dir }).ToArray(), new NoWindow());
            return (code, output.ToString(), errors.ToString());
        }
        finally
        {
            // Restored in a finally, because a Main that throws would otherwise leave later tests
            // writing to these buffers.
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// An option name after --scene does not count as its value. A refused command line gives a
    /// reason and null options, an accepted one a null reason.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--scene", "Prototype" }, "Prototype", null)]
    [InlineData(new[] { "--frames", "5" }, null, null)]
    [InlineData(new[] { "--scene" }, null, "--scene needs a value")]
    [InlineData(new[] { "--scene", "--headless" }, null, "--scene needs a value")]
    public void The_scene_option_takes_a_name(string[] args, string? scene, string? error)
    {
        var o = HostOptions.Parse(args, out var reason);
        Assert.Equal(error, reason);
        if (error == null) Assert.Equal(scene, o!.Scene);
        else Assert.Null(o);
    }

    [Fact]
    public void A_named_scene_opens_in_place_of_the_boot_scene()
    {
        var (code, output, _) = Run("--scene", "Prototype", "--frames", "30");
        Assert.Equal(0, code);
        // The space after the 2 keeps a count such as 20 from matching.
        Assert.Contains("scene=Prototype creatures=2 ", output);
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_the_known_ones_listed()
    {
        // The name is misspelt on purpose. Exit code 2 and the missing summary line show that it
        // was refused before any run was finished.
        var (code, output, errors) = Run("--scene", "Protoype", "--frames", "30");
        Assert.Equal(2, code);
        Assert.Contains("unknown scene 'Protoype'", errors);
        Assert.Contains("Boot, Game Selvor, Prototype", errors);
        Assert.DoesNotContain("summary:", output);
    }
}
