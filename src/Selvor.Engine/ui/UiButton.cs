namespace Selvor.Engine;

/// <summary>A control that runs its action when tapped (pressed and released inside it).</summary>
public sealed class UiButton : Component
{
    public Action? OnClick { get; set; }
    public bool Interactable { get; set; } = true;
    /// <summary>The sound a tap on it makes; null for none.</summary>
    public string? ClickCue { get; set; }
    /// <summary>The control a keyboard tap (Space, Enter) presses when it is showing.</summary>
    public bool KeyDefault { get; set; }
    /// <summary>False for a control the keyboard's focus walks past (a blocker that only eats taps).</summary>
    public bool Focusable { get; set; } = true;
    /// <summary>What the focus mark is drawn round; the button's own rectangle when null (a screen-wide control names its banner).</summary>
    public UiRect? FocusFrame { get; set; }
    internal bool pressed;

    /// <summary>Runs the action as a tap would.</summary>
    public void Click()
    {
        if (Interactable) OnClick?.Invoke();
    }
}
