namespace Selvor.Tests;

/// <summary>
/// Tests that use what the whole process shares (standard output and error, the built game run
/// as a process) run one at a time; every other test runs in parallel, each in its own world.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide console and processes";
}
