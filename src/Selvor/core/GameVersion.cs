using System.Reflection;

/// <summary>
/// The game's version and the commit it was built from, as the build stamped them into the
/// assembly ("0.1.0+&lt;commit&gt;"); a build made without git has no commit and says so.
/// </summary>
public static class GameVersion
{
    private static readonly string Stamp =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The release number alone, e.g. "0.1.0".</summary>
    public static string Number => Parse(Stamp).Number;

    /// <summary>One line for players and bug reports: "Selvor 0.1.0 (commit 1a2b3c4d5e6f)".</summary>
    public static string Line => Describe(Stamp);

    internal static string Describe(string stamp)
    {
        var (number, commit) = Parse(stamp);
        return "Selvor " + number + (commit == null ? " (commit unknown)" : " (commit " + commit + ")");
    }

    private static (string Number, string? Commit) Parse(string stamp)
    {
        int plus = stamp.IndexOf('+');
        if (plus < 0) return (stamp, null);
        string commit = stamp[(plus + 1)..];
        if (commit.Length == 0) return (stamp[..plus], null);
        return (stamp[..plus], commit.Length > 12 ? commit[..12] : commit);
    }
}
