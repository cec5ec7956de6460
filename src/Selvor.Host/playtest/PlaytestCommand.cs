namespace Selvor.Host.Playtest;

internal static class PlaytestCommand
{
    public static int Run(HostOptions options, StopRequest stop) => 0;
    public static int Merge(HostOptions options) => 0;
}
