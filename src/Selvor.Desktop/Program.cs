using Selvor.Host;

namespace Selvor.Desktop;

public static class Program
{
    public static int Main(string[] args) => HostProgram.Main(args, new WindowHost());
}
