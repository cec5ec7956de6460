namespace Selvor.Tests;

/// <summary>A theory that needs POSIX signals: reported as skipped where there are none, never as passed.</summary>
public sealed class PosixSignalTheoryAttribute : TheoryAttribute
{
    public PosixSignalTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) Skip = "POSIX signals are only sent on Linux and macOS";
    }
}
