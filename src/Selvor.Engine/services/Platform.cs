namespace Selvor.Engine;

public static class Platform
{
    /// <summary>True when the app runs on a phone platform (the desktop host can be told to act as one).</summary>
    public static bool IsPhone => World.Current.IsPhone;
}
