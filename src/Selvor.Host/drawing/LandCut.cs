using System.Runtime.InteropServices;

namespace Selvor.Host;

/// <summary>
/// The land under the level lies below the sea, whose box hides most of it from a camera above.
/// Each flat background floor under such a box is cut into the strips around the box's footprint,
/// less a margin where a low look under the box's lower edge could still reach the floor.
/// </summary>
internal static class LandCut
{
    /// <summary>Cuts the hidden part out of the opaque list's background floors; pieces wholly out of view are left out.</summary>
    public static void Apply(List<DrawItem> opaque, Vector3 eye, ReadOnlySpan<Vector4> planes)
    {
        var items = CollectionsMarshal.AsSpan(opaque);
        int count = items.Length;
        for (int f = 0; f < count; f++)
        {
            ref var floor = ref items[f];
            if (!floor.Background || floor.Mesh != DrawMesh.Plane || !Upright(floor.Transform) || floor.Transform.M22 <= 0f) continue;
            var fm = floor.Transform;
            float y = fm.M42;
            float fx0 = fm.M41 - MathF.Abs(fm.M11) * 0.5f, fx1 = fm.M41 + MathF.Abs(fm.M11) * 0.5f;
            float fz0 = fm.M43 - MathF.Abs(fm.M33) * 0.5f, fz1 = fm.M43 + MathF.Abs(fm.M33) * 0.5f;
            for (int c = 0; c < count; c++)
            {
                ref readonly var cover = ref items[c];
                if (!cover.Background || cover.Mesh != DrawMesh.Cube || !Upright(cover.Transform)) continue;
                var cm = cover.Transform;
                var half = new Vector3(MathF.Abs(cm.M11), MathF.Abs(cm.M22), MathF.Abs(cm.M33)) * 0.5f;
                if (!ViewMath.HiddenUnder(eye, y, cm.Translation - half, cm.Translation + half, out float cx0, out float cx1, out float cz0, out float cz1))
                    continue;
                cx0 = MathF.Max(cx0, fx0); cx1 = MathF.Min(cx1, fx1); cz0 = MathF.Max(cz0, fz0); cz1 = MathF.Min(cz1, fz1);
                if (cx1 <= cx0 || cz1 <= cz0) continue;
                // The floor becomes the strips before, after, left and right of the hidden part.
                var piece = floor;
                AddFloor(opaque, planes, piece, fx0, fx1, fz0, cz0, y);
                AddFloor(opaque, planes, piece, fx0, fx1, cz1, fz1, y);
                AddFloor(opaque, planes, piece, fx0, cx0, cz0, cz1, y);
                AddFloor(opaque, planes, piece, cx1, fx1, cz0, cz1, y);
                items = CollectionsMarshal.AsSpan(opaque);
                items[f].Mesh = DrawMesh.Count; // dropped below
                break;
            }
        }
        opaque.RemoveAll(d => d.Mesh == DrawMesh.Count);
    }

    private static void AddFloor(List<DrawItem> opaque, ReadOnlySpan<Vector4> planes, DrawItem piece, float x0, float x1, float z0, float z1, float y)
    {
        if (x1 - x0 <= 1e-3f || z1 - z0 <= 1e-3f) return;
        piece.Transform = Matrix4x4.CreateScale(x1 - x0, 1f, z1 - z0) * Matrix4x4.CreateTranslation((x0 + x1) * 0.5f, y, (z0 + z1) * 0.5f);
        if (ViewMath.BallOutside(planes, piece.Transform.Translation, ViewMath.BoundingRadius(piece.Transform))) return;
        opaque.Add(piece);
    }

    /// <summary>Scaled along the world axes and not turned, so its box is its footprint.</summary>
    private static bool Upright(in Matrix4x4 m) =>
        MathF.Abs(m.M12) + MathF.Abs(m.M13) + MathF.Abs(m.M21) + MathF.Abs(m.M23) + MathF.Abs(m.M31) + MathF.Abs(m.M32) < 1e-5f * (MathF.Abs(m.M11) + MathF.Abs(m.M22) + MathF.Abs(m.M33));
}
