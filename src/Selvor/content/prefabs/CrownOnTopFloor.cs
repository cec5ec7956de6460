namespace Selvor.Content;

/// <summary>The tree whose top floor the crown rides.</summary>
public sealed class CrownRefs
{
    public required TreeSliceManager Tree;
}

/// <summary>
/// The leafy crown: set on top of the trunk once the floors are built, riding the top floor's left
/// half, so it tumbles away and vanishes with it instead of sinking with the runner to the ground.
/// </summary>
public sealed class CrownOnTopFloor : Behaviour
{
    private TreeSliceManager? tree;

    // Dropped once the crown sits on the top floor.
    internal void Bind(CrownRefs r) => tree = r.Tree;

    protected override void Start() => Attach();

    // The level builder may build the floors after this started: it then moves up as soon as they stand.
    protected override void Update()
    {
        if (tree != null) Attach();
    }

    internal void Attach()
    {
        if (tree == null || tree.Slices.Count == 0 || tree.Slices[0].Halves.Count == 0) return;
        var mesh = tree.Slices[0].Halves[0].SkinMesh.Node;
        // The half's mesh is the scaled unit box: undo its scale so the leaves keep their size.
        Node.SetParent(mesh, keepWorldPose: false);
        var size = mesh.LocalScale;
        Node.LocalScale = new Vector3(1f / size.X, 1f / size.Y, 1f / size.Z);
        Node.LocalPosition = new Vector3(0f, 0.5f, 0f);
        Node.LocalRotation = Quaternion.Identity;
        tree = null;
    }
}
