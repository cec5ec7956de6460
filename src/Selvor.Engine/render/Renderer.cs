namespace Selvor.Engine;

/// <summary>
/// Draws something with materials. The shared materials are the authored ones; <see cref="Material"/>
/// gives this renderer its own copies, made on first use, so tinting one object leaves the rest alone.
/// </summary>
public abstract class Renderer : Component
{
    private Material[] sharedMaterials = Array.Empty<Material>();
    private bool ownsMaterials;

    /// <summary>The authored materials; the array may be shared with other renderers: replace it, never write into it.</summary>
    public Material[] SharedMaterials
    {
        get => sharedMaterials;
        set { sharedMaterials = value ?? Array.Empty<Material>(); ownsMaterials = false; }
    }

    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (value == null) { sharedMaterials = Array.Empty<Material>(); return; }
            if (sharedMaterials.Length <= 1) sharedMaterials = value.Alone;
            else { sharedMaterials = (Material[])sharedMaterials.Clone(); sharedMaterials[0] = value; }
            ownsMaterials = false;
        }
    }

    /// <summary>This renderer's own first material (copied from the shared one on first use).</summary>
    public Material Material
    {
        get
        {
            MakeOwn();
            return sharedMaterials[0];
        }
        set
        {
            // Handing a renderer its own material back keeps it its own, rather than copying it again on the next read.
            if (ownsMaterials && sharedMaterials.Length > 0 && ReferenceEquals(sharedMaterials[0], value)) return;
            SharedMaterial = value;
        }
    }

    public Material[] Materials
    {
        get { MakeOwn(); return sharedMaterials; }
        set => SharedMaterials = value;
    }

    // A copy made ahead to become the first material later (a wall that turns see-through in play).
    private Material[]? readyOwn;

    /// <summary>
    /// Copies <paramref name="shared"/> now, while the level is built, to become this renderer's own
    /// first material when <see cref="UseReadyMaterial"/> switches to it: the switch in play copies nothing.
    /// </summary>
    public void ReadyOwnMaterial(Material shared) => readyOwn = new[] { shared.Clone() };

    /// <summary>
    /// Switches the first material to the copy made by <see cref="ReadyOwnMaterial"/>, this renderer's
    /// own from then on (what <see cref="Material"/> returns), and returns it. With none made ahead,
    /// the shared <paramref name="fallback"/> is copied now instead.
    /// </summary>
    public Material UseReadyMaterial(Material fallback)
    {
        if (readyOwn == null)
        {
            SharedMaterial = fallback;
            return Material;
        }
        sharedMaterials = readyOwn;
        readyOwn = null;
        ownsMaterials = true;
        return sharedMaterials[0];
    }

    private void MakeOwn()
    {
        if (sharedMaterials.Length == 0) sharedMaterials = new[] { new Material("Default", Color.White) };
        if (ownsMaterials) return;
        var own = new Material[sharedMaterials.Length];
        for (int i = 0; i < own.Length; i++) own[i] = sharedMaterials[i].Clone();
        sharedMaterials = own;
        ownsMaterials = true;
    }

    internal override void AfterCopy()
    {
        // A copy must not share the original's own materials.
        if (ownsMaterials) { ownsMaterials = false; MakeOwn(); }
        // The copy's list of one shared material is the one every such renderer shares.
        else if (sharedMaterials.Length == 1) sharedMaterials = sharedMaterials[0].Alone;
        // Nor the copy it keeps ready.
        if (readyOwn != null) readyOwn = new[] { readyOwn[0].Clone() };
    }

    /// <summary>Throws a soft blob shadow on the ground below it: for things in flight or falling free.</summary>
    public bool CastShadow { get; set; }

    /// <summary>
    /// Part of the land and sea far under everything: the host does not work its light out at its
    /// corners (they lie too far apart for that) and draws it after all else, as little of it shows.
    /// </summary>
    public bool Background { get; set; }
}
