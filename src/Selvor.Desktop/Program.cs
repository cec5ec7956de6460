using Selvor.Host;

namespace Selvor.Desktop;

public static class Program
{
    public static int Main(string[] args) => DisplayCheck.Refuse(args) ?? HostProgram.Main(args, new WindowHost());
}
