namespace Selvor.Engine;

/// <summary>Who a world's current press on the screen layer belongs to.</summary>
internal sealed class UiPress
{
    // The button the current press went down on; a release clicks only that one. Kept here rather
    // than only on the buttons, so a button hidden mid-press cannot keep a stale press.
    public UiButton? held;

    // The slider the current press took hold of; it follows the pointer until the release.
    public UiSlider? dragged;

    // The widgets under the screen, gathered afresh for each press and release.
    public readonly List<Component> scratch = new();

    // The showing widgets, gathered when the focus is asked for (each drawn frame, each key).
    public readonly List<Component> showing = new();

    public bool OnWidget => held != null || dragged != null;
}
