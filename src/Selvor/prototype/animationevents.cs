#pragma warning disable CS8981 // the designers' lower-case names are the names the scenes use

namespace Prototype;

/// <summary>A hook for scene animations (and the playground's reset control): puts the creatures and spawners back.</summary>
public sealed class animationevents : Behaviour
{
    /// <summary>Removes released creatures, returns authored ones to their start and re-arms every spawner.</summary>
    public void ResetAll()
    {
        foreach (var c in Objects.FindAll<chicken>()) c.ResetMe();
        foreach (var s in Objects.FindAll<setpiece>()) s.ResetMe();
    }
}
