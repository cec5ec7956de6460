using System.Diagnostics;

namespace Selvor.Host;

/// <summary>
/// Logs once how long the game took from the process's start to the first drawn frame of a level,
/// the start a player waits through. The window's head calls it after each drawn frame.
/// </summary>
internal sealed class LaunchMark
{
    private bool done;

    public void AfterDraw(World world)
    {
        if (done || world.Scenes.ActiveName != SceneNames.Gameplay) return;
        done = true;
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        world.Log.Write("first level frame drawn " + ms.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " ms after launch");
    }
}
