namespace Selvor.Engine;

/// <summary>A control that runs its action when tapped (pressed and released inside it).</summary>
public sealed class UiButton : Component
{
    public Action? OnClick { get; set; }
    public bool Interactable { get; set; } = true;
    internal bool pressed;

    /// <summary>Runs the action as a tap would.</summary>
    public void Click()
    {
        if (Interactable) OnClick?.Invoke();
    }
}
