using System.Diagnostics;

namespace Selvor.Tests.Host;

/// <summary>
/// A private X server for one test: Xvfb picks a free display number itself and tells it, so tests
/// never race each other for one (a wrapper script's guess and its clean-up can fail under load).
/// </summary>
internal sealed class XServer : IDisposable
{
    private readonly Process server;

    private XServer(Process server, string display)
    {
        this.server = server;
        Display = display;
    }

    /// <summary>The value for DISPLAY, e.g. ":3".</summary>
    public string Display { get; }

    public static bool Available => OperatingSystem.IsLinux() && GameProcess.OnPath("Xvfb");

    public static XServer Start(string screen = "640x480x24")
    {
        var server = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 " + screen)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        string? number = server.StandardOutput.ReadLine();
        Assert.False(string.IsNullOrEmpty(number), "Xvfb did not start");
        return new XServer(server, ":" + number);
    }

    public void Dispose()
    {
        if (!server.HasExited) server.Kill();
        server.Dispose();
    }
}
