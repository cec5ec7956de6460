/*
 * Covers mesh data from construction to the blended result: bad input is refused, weights bend
 * positions and normals, and the trunk half keeps its shape rules when cut. Triangle supplies a
 * mesh small enough to work out by hand. Blend weights run from 0 to 100, where 100 adds a shape's
 * full offsets to the base mesh.
 */
using Selvor.Content;

namespace Selvor.Tests.Engine;

/// <summary>Content meshes with blend shapes, and the skinned renderer's blend the head draws.</summary>
public class MeshDataTests
{
    // One triangle whose third corner a blend shape lifts by 2 units.
    private static MeshData Triangle()
    {
        // The index order 0, 2, 1 makes the face point up like its normals, since Z cross X is +Y.
        var mesh = new MeshData(
            new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ },
            new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            new ushort[] { 0, 2, 1 });
        mesh.AddBlendShape("lift", new[] { Vector3.Zero, Vector3.Zero, new Vector3(0f, 2f, 0f) },
            new[] { Vector3.Zero, Vector3.Zero, new Vector3(0f, -1f, -1f) });
        return mesh;
    }

    /// <summary>
    /// Each row breaks one rule, such as index 3 where only vertices 0 to 2 exist, and names a text
    /// the message must contain. The meshes are wrapped in functions so that the exception is
    /// thrown inside the test and not while the rows are collected.
    /// </summary>
    public static TheoryData<string, Func<MeshData>> Broken => new()
    {
        { "normal", () => new MeshData(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { Vector3.UnitY }, new ushort[] { 0, 1, 2 }) },
        { "triangles", () => new MeshData(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new Vector3[3], new ushort[] { 0, 1 }) },
        { "index 3", () => new MeshData(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new Vector3[3], new ushort[] { 0, 1, 3 }) },
        { "colour", () => new MeshData(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new Vector3[3], new ushort[] { 0, 1, 2 }, new Color[2]) },
        { "all 3 vertices", () => { var m = Triangle(); m.AddBlendShape("short", new Vector3[2], new Vector3[2]); return m; } },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_mesh_data_is_refused_with_the_reason(string reason, Func<MeshData> make)
    {
        var e = Assert.Throws<ArgumentException>(() => make());
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void The_renderer_draws_the_mesh_as_its_weights_bend_it_and_a_copy_bends_on_its_own()
    {
        using var w = new TestWorld();
        var node = new Node("Skin");
        var skin = node.AddComponent<SkinnedMeshRenderer>();
        skin.Mesh = Triangle();
        w.Spawn(node);

        Assert.True(skin.GetBlendedMesh(out var p, out _));
        Assert.Equal(Vector3.UnitZ, p[2]);

        // Half weight adds half the offset of 2, lifting the third corner from (0, 0, 1) to (0, 1,
        // 1).
        skin.SetBlendShapeWeight(0, 50f);
        Assert.True(skin.GetBlendedMesh(out p, out var n));
        Assert.Equal(new Vector3(0f, 1f, 1f), p[2]);
        Assert.Equal(Vector3.UnitX, p[1]);
        // The bent normal is mixed the same way and stays unit length.
        Assert.Equal(1f, n[2].Length(), 4);
        // (0, 1, 0) plus half of (0, -1, -1) is (0, 0.5, -0.5), whose Y is about 0.707 once
        // normalized.
        Assert.Equal(Vector3.Normalize(new Vector3(0f, 0.5f, -0.5f)).Y, n[2].Y, 4);

        var copy = Objects.Instantiate(node).GetComponent<SkinnedMeshRenderer>()!;
        copy.SetBlendShapeWeight(0, 100f);
        copy.GetBlendedMesh(out var cp, out _);
        Assert.Equal(new Vector3(0f, 2f, 1f), cp[2]);
        // Blends the first renderer again after its copy was bent to full weight, which would show
        // weights or results shared between the two.
        skin.GetBlendedMesh(out p, out _);
        Assert.Equal(new Vector3(0f, 1f, 1f), p[2]);

        // Back at zero the base mesh returns exactly, so each blend starts from the original
        // positions and does not build on the last one.
        skin.SetBlendShapeWeight(0, 0f);
        skin.GetBlendedMesh(out p, out _);
        Assert.Equal(Vector3.UnitZ, p[2]);
    }

    [Fact]
    public void Without_mesh_data_the_primitive_is_drawn()
    {
        using var w = new TestWorld();
        var skin = w.Add<SkinnedMeshRenderer>();
        Assert.False(skin.GetBlendedMesh(out _, out _));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_trunk_half_faces_outward_and_its_cut_opens_the_split_at_the_top_only(bool left)
    {
        var mesh = TrunkHalfMesh.Build(left);
        // The cut has to be shape 0, because the weight array passed to Blend below addresses
        // shapes by position.
        Assert.Equal(0, mesh.GetBlendShapeIndex(TrunkHalfMesh.CutShape));
        var pos = mesh.Positions;
        var nor = mesh.Normals;
        // Multiplying X by this sign lets both halves share the same checks: the left half lies at
        // positive X, the right one at negative X.
        float side = left ? 1f : -1f;
        // Every vertex on its own side of the split, inside the unit box.
        for (int i = 0; i < pos.Length; i++)
        {
            Assert.True(pos[i].X * side >= -1e-5f);
            Assert.True(MathF.Abs(pos[i].Y) <= 0.5f + 1e-5f && MathF.Abs(pos[i].Z) <= 0.5f + 1e-5f);
        }
        // Triangles wind counter-clockwise seen from the side their normals face (the head culls the rest).
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            // The cross product of two edges gives the direction the winding faces; a positive dot
            // product with the summed vertex normals means both agree.
            var cross = Vector3.Cross(pos[idx[t + 1]] - pos[idx[t]], pos[idx[t + 2]] - pos[idx[t]]);
            Assert.True(Vector3.Dot(cross, nor[idx[t]] + nor[idx[t + 1]] + nor[idx[t + 2]]) > 0f, "triangle " + t / 3 + " faces inward");
        }

        var bent = new Vector3[mesh.VertexCount];
        var bentNormals = new Vector3[mesh.VertexCount];
        mesh.Blend(new[] { 100f }, bent, bentNormals);
        for (int i = 0; i < pos.Length; i++)
        {
            // Sideways movement measured away from the split, so a positive value means opening on
            // either half. It must be 0 at the bottom edge and CutLean at the top.
            float lean = (bent[i].X - pos[i].X) * side;
            if (pos[i].Y <= -0.5f + 1e-5f) Assert.Equal(0f, lean, 5);
            if (pos[i].Y >= 0.5f - 1e-5f) Assert.Equal(TrunkHalfMesh.CutLean, lean, 4);
            Assert.Equal(1f, bentNormals[i].Length(), 3);
            // The box the head culls by still holds the bent half.
            var outside = Vector3.Abs(bent[i]) - mesh.Extent;
            Assert.True(outside.X <= 1e-5f && outside.Y <= 1e-5f && outside.Z <= 1e-5f, "vertex " + i + " outside the mesh's box");
        }
    }
}
