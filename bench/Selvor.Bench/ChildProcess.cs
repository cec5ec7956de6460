using System.Diagnostics;
using System.Reflection;

namespace Selvor.Bench;

/// <summary>This program again in a fresh process, doing one measured thing and printing one line about it.</summary>
internal static class ChildProcess
{
    /// <summary>
    /// Starts this program with <paramref name="flag"/> alone and returns the words of its first
    /// output line that starts with <paramref name="prefix"/>; the rest of its output is read and dropped.
    /// </summary>
    public static string[] RunOnce(string flag, string prefix)
    {
        using var child = Process.Start(StartInfo(flag)) ?? throw new InvalidOperationException($"cannot start {flag}");
        var stderr = child.StandardError.ReadToEndAsync();
        string? line;
        while ((line = child.StandardOutput.ReadLine()) != null && !line.StartsWith(prefix, StringComparison.Ordinal)) { }
        child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        if (line == null || child.ExitCode != 0)
            throw new InvalidOperationException($"{flag} failed (exit {child.ExitCode}): {stderr.Result}");
        return line.Split(' ');
    }

    /// <summary>Under "dotnet x.dll" the dll goes first.</summary>
    public static ProcessStartInfo StartInfo(string flag)
    {
        string exe = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        var info = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(Assembly.GetExecutingAssembly().Location);
        info.ArgumentList.Add(flag);
        return info;
    }
}
