namespace Selvor.Engine;

/// <summary>The engine's log: plain lines.</summary>
public sealed class Logger
{
    private readonly List<string> lines = new();

    /// <summary>Every line written, for the host's sinks.</summary>
    public event Action<string>? LineWritten;

    /// <summary>Lines kept in memory (the last 5000), for tests and on-screen reports.</summary>
    public IReadOnlyList<string> Lines => lines;

    public void Write(string line)
    {
        if (lines.Count >= 5000) lines.RemoveRange(0, 1000);
        lines.Add(line);
        LineWritten?.Invoke(line);
    }
}

public static class Log
{
    public static void Write(string line)
    {
        var w = World.CurrentOrNull;
        if (w != null) w.Log.Write(line);
        else Console.WriteLine(line);
    }
}
