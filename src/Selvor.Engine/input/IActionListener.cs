namespace Selvor.Engine;

/// <summary>
/// A screen control that takes actions while it is showing (a menu that owns the keyboard's
/// focus). It answers whether it used the action; one it leaves goes to the next listener.
/// </summary>
public interface IActionListener
{
    bool OnAction(InputActions action);
}
