/// <summary>A floor half's mesh and which side of the trunk it is.</summary>
public sealed class TreeHalfRefs
{
    public required SkinnedMeshRenderer SkinMesh;
    public required bool LeftSide;
}

/// <summary>One half of a floor: bends as the blade passes (blend shape 0), then flies off along the curves.</summary>
public sealed class TreeSlice : Behaviour
{
    // Wired by Bind before the floor enters the scene.
    private SkinnedMeshRenderer skinMesh = null!;
    private bool leftSide;

    internal SkinnedMeshRenderer SkinMesh => skinMesh;

    /// <summary>Takes the half's mesh and side (the big tree builder's designer values).</summary>
    internal void Bind(TreeHalfRefs r)
    {
        skinMesh = r.SkinMesh;
        leftSide = r.LeftSide;
    }

    public void Slice(float sliceAmount, Curve moveX, Curve moveY, Curve rotate)
    {
        var mesh = skinMesh.Node;
        mesh.SetActive(sliceAmount < 2f);
        skinMesh.SetBlendShapeWeight(0, MathF.Min(100f, sliceAmount * 100f));
        float t = MathF.Max(1f, sliceAmount) - 1f;
        float s = leftSide ? 1f : -1f;
        mesh.LocalPosition = new Vector3(s * moveX.Evaluate(t), moveY.Evaluate(t), 0f);
        Node.LocalEulerAngles = new Vector3(0f, 0f, leftSide ? -rotate.Evaluate(t) : rotate.Evaluate(t));
    }
}
