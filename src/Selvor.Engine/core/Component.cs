namespace Selvor.Engine;

/// <summary>
/// Something that lives on a node: engine pieces (colliders, renderers, animators…) and game
/// behaviours alike. Engine pieces react to the world through the internal hooks below.
/// </summary>
public abstract partial class Component
{
    internal Node node = null!;
    internal bool destroyed;
    internal bool awoken;
    internal bool enabledCalled; // the enable step ran and no disable step since
    internal long creationIndex;
    private bool enabled = true;

    /// <summary>The node this component lives on.</summary>
    public Node Node => node;

    public string Name => node.Name;
    public string Tag => node.Tag;

    /// <summary>Own enabled flag; a behaviour runs, a collider collides, a renderer draws only while set.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            node?.world?.EnabledChanged(this);
        }
    }

    /// <summary>Enabled and on a node that is active in the hierarchy of the running scene.</summary>
    public bool IsActiveAndEnabled => enabled && !destroyed && node != null && node.InScene && node.ActiveInHierarchy;

    internal bool EnabledRaw { get => enabled; set => enabled = value; }

    // Engine hooks, called by the world in the same places as the behaviour steps; empty for the
    // components (renderers, labels) that have nothing to register.
    internal virtual void EngineAwake() { }
    // Colliders and bodies join the physics world here.
    internal virtual void EngineEnable() { }
    // ...and leave it here, ending their contacts; effects drop their particles, sliders their drag.
    internal virtual void EngineDisable() { }
    // Last chance to let go of what the component holds (an effect's particle buffer).
    internal virtual void EngineDestroy() { }

    /// <summary>Called on a fresh copy after all its fields were copied and remapped.</summary>
    internal virtual void AfterCopy() { }

    // The copier's first step: every field as it stands, engine state reset and references remapped after.

    public override string ToString() => $"{GetType().Name} on {node?.Name}";
}
