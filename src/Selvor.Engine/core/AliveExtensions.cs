namespace Selvor.Engine;

public static class AliveExtensions
{
    /// <summary>True for a node that exists and has not been destroyed.</summary>
    public static bool Alive(this Node? node) => node != null && !node.destroyed;

    /// <summary>True for a component that exists and has not been destroyed.</summary>
    public static bool Alive(this Component? component) => component != null && !component.destroyed && !component.node.destroyed;
}
