namespace Selvor.Host;

/// <summary>The window's title: the game's name and version, so a screenshot of the window says which build it was.</summary>
internal static class WindowTitle
{
    public static string Text => "Selvor " + GameVersion.Number;
}
