using Selvor.Host;

namespace Selvor.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] == DisplayCheck.ProbeOption) return DisplayCheck.ProbeGl();
        // The screen is looked for first (a copy of the game is started for it); what needs no window
        // and leaves the data folder alone is made meanwhile, and the window waits for the answer.
        var check = DisplayCheck.Start(args);
        var window = new WindowHost();
        if (HostOptions.Parse(args, out _) is { OpensWindow: true } options)
        {
            window.Prepare();
            LaunchWarmup.Start(options);
        }
        return DisplayCheck.Refuse(check) ?? HostProgram.Main(args, window);
    }
}
