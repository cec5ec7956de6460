namespace Selvor.Content;

/// <summary>The game's state in one line, for the host's summary and the bot.</summary>
public static class RunSummary
{
    public static string Describe(World world) => "";
}
