using System.Runtime.InteropServices;

namespace Selvor.Bench;

/// <summary>
/// CPU time of the calling thread, so a figure taken on a busy machine counts the work done and not
/// the time spent waiting for a core. Null where the clock is not there (callers fall back to wall time).
/// </summary>
internal static class ThreadCpu
{
    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID on Linux

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Seconds of CPU this thread has used, or null where it cannot be read.</summary>
    public static double? Seconds()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds + t.Nanoseconds / 1e9 : null;
        }
        catch (DllNotFoundException) { return null; }
        catch (EntryPointNotFoundException) { return null; }
    }

    /// <summary>The resident memory of this process at its peak, in MB (VmHWM), or null where it cannot be read.</summary>
    public static double? PeakResidentMb() => PeakResidentKb("/proc/self/status") / 1024.0;

    /// <summary>
    /// A process's peak resident memory in KB from its status file (/proc/PID/status), or null where
    /// there is none (not Linux, or the process has ended).
    /// </summary>
    public static long? PeakResidentKb(string statusFile)
    {
        try
        {
            foreach (var line in File.ReadLines(statusFile))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (IOException) { } // gone, or ended between a wait and the read
        return null;
    }
}
