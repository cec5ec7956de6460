using System.Diagnostics;
using Selvor.Content;

namespace Selvor.Desktop;

/// <summary>
/// Logs once how long the game took from the process's start to the first drawn frame of a level,
/// the start a player waits through.
/// </summary>
internal sealed class LaunchMark
{
    private bool done;

    public void AfterDraw(World world)
    {
        if (done || world.Scenes.ActiveName != GameApp.GameplayScene) return;
        done = true;
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        world.Log.Write("first level frame drawn " + ms.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " ms after launch");
    }
}
