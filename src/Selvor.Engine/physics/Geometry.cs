/*
 * Turns colliders into world-space volumes and answers overlap, push-out and ray questions about
 * them. Build bakes a collider's sizes and its node's pose into a WorldShape, and the tests then
 * read that struct alone. Pairs with a round shape come down to the distance from its core segment
 * to a box or another segment, compared with the radii; box pairs are checked along separating
 * axes. Rays are solved per kind, a capsule as two spheres and a cylinder. No state is kept
 * between calls, so a shape is only as current as its last Build or Shift.
 */
using System.Runtime.CompilerServices;

namespace Selvor.Engine;

internal enum ShapeKind : byte { Box, Sphere, Capsule }

/// <summary>
/// A collider's volume in world space. Spheres and capsules are "round": a core segment
/// (a point for spheres) swept by a radius. Boxes are oriented boxes.
/// </summary>
internal struct WorldShape
{
    /// <summary>
    /// Decides which fields below carry meaning: boxes use Half and the axes, round shapes use
    /// Radius and the core segment.
    /// </summary>
    public ShapeKind Kind;
    public Vector3 Center;
    /// <summary>
    /// Ray tests turn by this while overlap tests use the axes, so the two must describe the same
    /// orientation.
    /// </summary>
    public Quaternion Rotation;
    public Vector3 Half;     // box half extents
    public Vector3 AxisX, AxisY, AxisZ; // box axes in world space (its rotation, kept as a frame)
    public float Radius;     // sphere and capsule radius
    public Vector3 P0, P1;   // core segment of round shapes
    public Vector3 Min, Max; // bounds

    /// <summary>
    /// Moves a built volume without rebuilding it. Each field that holds a position has to move,
    /// since different tests read different ones; orientation and sizes don't change under
    /// translation.
    /// </summary>
    public void Shift(Vector3 d)
    {
        Center += d; P0 += d; P1 += d; Min += d; Max += d;
    }

    /// <summary>
    /// Strict comparisons: bounds that merely touch don't overlap, in line with the exact tests,
    /// which also reject zero depth between boxes.
    /// </summary>
    public readonly bool BoundsOverlap(in WorldShape o) =>
        Min.X < o.Max.X && Max.X > o.Min.X && Min.Y < o.Max.Y && Max.Y > o.Min.Y && Min.Z < o.Max.Z && Max.Z > o.Min.Z;
}

/// <summary>Shape building, overlap, penetration and ray tests for boxes, spheres and capsules.</summary>
internal static class Geometry
{
    /// <summary>
    /// Compared with plain lengths in some places and squared lengths in others: as a squared
    /// length it treats segments up to 0.001 long as points.
    /// </summary>
    private const float Eps = 1e-6f;

    public static WorldShape Build(Collider c, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Build(c, position, rotation, scale, out var s);
        return s;
    }

    /// <summary>
    /// The result depends only on the arguments and the collider's sizes and centre, so it must be
    /// built again when one of them changes. Fields that a kind doesn't use stay zero.
    /// </summary>
    public static void Build(Collider c, Vector3 position, Quaternion rotation, Vector3 scale, out WorldShape s)
    {
        s = new WorldShape { Rotation = rotation };
        var abs = Vector3.Abs(scale);
        // No offset is the usual case, and turning a zero vector is not quite exact.
        var offset = c.Center;
        // The offset is scaled before it is turned: offset (1, 0, 0) at scale 2 under a quarter
        // turn about z lands at (0, 2, 0) from the node.
        s.Center = offset == Vector3.Zero ? position : position + Vector3.Transform(offset * scale, rotation);
        switch (c)
        {
            case BoxCollider b:
            {
                s.Kind = ShapeKind.Box;
                // Mirrored scales must not give negative extents, which the clamping and
                // projections rely on: size 2 at scale -3 gives half extent 3.
                s.Half = Vector3.Abs(b.Size * scale) * 0.5f;
                var ax = s.AxisX = Vector3.Transform(Vector3.UnitX, rotation);
                var ay = s.AxisY = Vector3.Transform(Vector3.UnitY, rotation);
                var az = s.AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
                // The reach of a turned box along each world axis is the sum of its axes' shares.
                // Half extents of 1 turned 45 degrees about y reach about 1.414 in x and z, still
                // 1 in y.
                var ext = Vector3.Abs(ax) * s.Half.X + Vector3.Abs(ay) * s.Half.Y + Vector3.Abs(az) * s.Half.Z;
                s.P0 = s.P1 = s.Center;
                s.Min = s.Center - ext;
                s.Max = s.Center + ext;
                break;
            }
            case SphereCollider sp:
            {
                s.Kind = ShapeKind.Sphere;
                // A sphere stays a sphere under uneven scale by taking the largest factor: radius
                // 0.5 at scale (1, 3, 2) becomes 1.5. A negative radius counts as zero.
                s.Radius = MathF.Max(0f, sp.Radius) * MathF.Max(abs.X, MathF.Max(abs.Y, abs.Z));
                s.P0 = s.P1 = s.Center;
                var r = new Vector3(s.Radius);
                s.Min = s.Center - r;
                s.Max = s.Center + r;
                break;
            }
            case CapsuleCollider cap:
            {
                s.Kind = ShapeKind.Capsule;
                // Only the scale across the axis widens a capsule; the y scale stretches its
                // height instead.
                s.Radius = MathF.Max(0f, cap.Radius) * MathF.Max(abs.X, abs.Z);
                // The caps are part of the height, so the core is shorter by a radius at each end:
                // height 2 and radius 0.5 leave a half core of 0.5. A height below the diameter
                // collapses the core to a point.
                float half = MathF.Max(0f, cap.Height * abs.Y * 0.5f - s.Radius);
                var axis = Vector3.Transform(Vector3.UnitY, rotation) * half;
                s.P0 = s.Center - axis;
                s.P1 = s.Center + axis;
                var r = new Vector3(s.Radius);
                s.Min = Vector3.Min(s.P0, s.P1) - r;
                s.Max = Vector3.Max(s.P0, s.P1) + r;
                break;
            }
        }
    }

    /// <summary>Whether the two volumes overlap: what <see cref="Penetration"/> says, without working out the push.</summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        // Cheap rejection before the exact tests; Penetration goes straight to them.
        if (!a.BoundsOverlap(b)) return false;
        if (a.Kind == ShapeKind.Box)
            return b.Kind == ShapeKind.Box ? BoxBox(a, b, out _, out _) : RoundTouchesBox(b, a);
        if (b.Kind == ShapeKind.Box) return RoundTouchesBox(a, b);
        return RoundRound(a, b, out _, out _);
    }

    // Box space through the box's axes: three dot products instead of turning by its rotation.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 ToBox(Vector3 v, in WorldShape box) =>
        new(Vector3.Dot(v, box.AxisX), Vector3.Dot(v, box.AxisY), Vector3.Dot(v, box.AxisZ));

    /// <summary>
    /// Undoes ToBox for directions and offsets only: the box centre is not added back.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 FromBox(Vector3 v, in WorldShape box) => box.AxisX * v.X + box.AxisY * v.Y + box.AxisZ * v.Z;

    /// <summary>
    /// Must give the same yes or no as RoundBox, whose early exit and distance limits it repeats.
    /// </summary>
    private static bool RoundTouchesBox(in WorldShape round, in WorldShape box)
    {
        var e0 = ToBox(round.P0 - box.Center, box);
        var e1 = ToBox(round.P1 - box.Center, box);
        var h = box.Half;
        float r = round.Radius;
        if (Outside(e0.X, e1.X, h.X + r) || Outside(e0.Y, e1.Y, h.Y + r) || Outside(e0.Z, e1.Z, h.Z + r)) return false;
        float d2 = SegmentBoxDistanceSquared(e0, e1, h, out _);
        // A core that reaches the box counts as touching even with radius zero; otherwise the gap
        // must be smaller than the radius.
        return d2 <= Eps * Eps || d2 < r * r;
    }

    /// <summary>
    /// Whether the two volumes overlap; if so, the direction (from b toward a) and distance that
    /// move a out of b along the least penetration.
    /// </summary>
    public static bool Penetration(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        if (a.Kind == ShapeKind.Box)
        {
            if (b.Kind == ShapeKind.Box) return BoxBox(a, b, out normal, out depth);
            // RoundBox pushes the round shape out of the box, but here a is the box, so the
            // direction is reversed.
            bool hit = RoundBox(b, a, out normal, out depth);
            normal = -normal;
            return hit;
        }
        if (b.Kind == ShapeKind.Box) return RoundBox(a, b, out normal, out depth);
        return RoundRound(a, b, out normal, out depth);
    }

    /// <summary>
    /// Two round shapes overlap when their cores come closer than the radii together. Spheres of
    /// radius 0.5 with centres 0.8 apart overlap by 0.2.
    /// </summary>
    private static bool RoundRound(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
        var d = ca - cb;
        float rs = a.Radius + b.Radius;
        float d2 = d.LengthSquared();
        if (d2 >= rs * rs) { normal = default; depth = 0; return false; }
        float dist = MathF.Sqrt(d2);
        // Cores that meet give no direction, and dividing by their distance would blow up, so the
        // push goes straight up.
        normal = dist > Eps ? d / dist : Vector3.UnitY;
        depth = rs - dist;
        return true;
    }

    /// <summary>
    /// The normal points from the box toward the round shape. Two cases follow: a core outside the
    /// box is pushed away from the nearest box point, a core reaching into it through a face.
    /// </summary>
    private static bool RoundBox(in WorldShape round, in WorldShape box, out Vector3 normal, out float depth)
    {
        var e0 = ToBox(round.P0 - box.Center, box);
        var e1 = ToBox(round.P1 - box.Center, box);
        var h = box.Half;
        float r = round.Radius;
        // Clear of one of the box's slabs by more than the radius: no contact (most neighbours of a
        // log lying on the track are such).
        if (Outside(e0.X, e1.X, h.X + r) || Outside(e0.Y, e1.Y, h.Y + r) || Outside(e0.Z, e1.Z, h.Z + r))
        {
            normal = default; depth = 0; return false;
        }
        float d2 = SegmentBoxDistanceSquared(e0, e1, h, out float t);
        if (d2 > Eps * Eps)
        {
            if (d2 >= r * r) { normal = default; depth = 0; return false; }
            var q = Vector3.Lerp(e0, e1, t);
            // Clamping the closest core point gives the nearest point of the box. A sphere of
            // radius 0.5 centred 0.3 above the top face gets an upward normal and depth 0.2.
            var c = Vector3.Clamp(q, -h, h);
            float dist = MathF.Sqrt(d2);
            normal = FromBox((q - c) / dist, box);
            depth = r - dist;
            return true;
        }
        // The core is inside the box: push out through the nearest face.
        float best = float.PositiveInfinity;
        var bestLocal = Vector3.UnitY;
        for (int i = 0; i < 3; i++)
        {
            float lo = MathF.Min(e0[i], e1[i]), hi = MathF.Max(e0[i], e1[i]);
            // The whole core and its radius must clear the face, so the end farthest from that
            // face counts. With half extent 1, a point core at 0.8 and radius 0.5, leaving by the
            // + face takes 0.7, by the - face 2.3.
            float up = h[i] - lo + r, down = hi + h[i] + r;
            if (up < best) { best = up; bestLocal = Axis(i, 1f); }
            if (down < best) { best = down; bestLocal = Axis(i, -1f); }
        }
        normal = FromBox(bestLocal, box);
        depth = best;
        return true;
    }

    /// <summary>
    /// Both ends must lie beyond the same side: with ends on opposite sides the segment may still
    /// pass through the slab.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Outside(float a, float b, float reach) => (a > reach && b > reach) || (a < -reach && b < -reach);

    /// <summary>
    /// Separating axis test: two boxes are apart exactly when their projections leave a gap along
    /// one of 15 axes, namely three face normals of each box and the nine cross products of their
    /// edges.
    /// </summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        Span<Vector3> axA = stackalloc Vector3[3];
        Span<Vector3> axB = stackalloc Vector3[3];
        axA[0] = a.AxisX;
        axA[1] = a.AxisY;
        axA[2] = a.AxisZ;
        axB[0] = b.AxisX;
        axB[1] = b.AxisY;
        axB[2] = b.AxisZ;
        // Runs from b to a, so its sign along an axis tells which way a must be pushed.
        var between = a.Center - b.Center;
        float best = float.PositiveInfinity, bestOverlap = 0f;
        var bestAxis = Vector3.UnitY;
        for (int k = 0; k < 15; k++)
        {
            Vector3 l;
            bool edge = k >= 6;
            if (k < 3) l = axA[k];
            else if (k < 6) l = axB[k - 3];
            else
            {
                // Walks the edge pairs in order: k = 6 pairs the first axes of both boxes, k = 11
                // the second of a with the third of b.
                l = Vector3.Cross(axA[(k - 6) / 3], axB[(k - 6) % 3]);
                float len = l.Length();
                // Nearly parallel edges have no usable cross product, and normalising it would
                // magnify rounding noise.
                if (len < 1e-5f) continue;
                l /= len;
            }
            // Half the width of each box's shadow on the axis.
            float ra = a.Half.X * MathF.Abs(Vector3.Dot(axA[0], l)) + a.Half.Y * MathF.Abs(Vector3.Dot(axA[1], l)) + a.Half.Z * MathF.Abs(Vector3.Dot(axA[2], l));
            float rb = b.Half.X * MathF.Abs(Vector3.Dot(axB[0], l)) + b.Half.Y * MathF.Abs(Vector3.Dot(axB[1], l)) + b.Half.Z * MathF.Abs(Vector3.Dot(axB[2], l));
            float dist = Vector3.Dot(between, l);
            float overlap = ra + rb - MathF.Abs(dist);
            // One gap settles it, so the remaining axes are skipped; touching exactly counts as
            // apart.
            if (overlap <= 0f) { normal = default; depth = 0; return false; }
            // Prefer face axes a little: edge axes give jittery normals on resting boxes.
            float score = edge ? overlap * 1.05f + 1e-4f : overlap;
            // The score only picks the axis; the depth reported is the true overlap. An edge
            // overlap of 0.1 scores 0.1051 and so loses to a face overlap of 0.104.
            if (score < best)
            {
                best = score;
                bestOverlap = overlap;
                bestAxis = dist < 0f ? -l : l;
            }
        }
        normal = bestAxis;
        depth = bestOverlap;
        return true;
    }

    private static Vector3 Axis(int i, float sign) => i switch
    {
        0 => new Vector3(sign, 0, 0),
        1 => new Vector3(0, sign, 0),
        _ => new Vector3(0, 0, sign),
    };

    /// <summary>
    /// Squared distance from segment e0–e1 to the box [-h, h], and the segment parameter of the
    /// closest point. The distance is convex and piecewise quadratic in t: minimise each piece.
    /// </summary>
    internal static float SegmentBoxDistanceSquared(Vector3 e0, Vector3 e1, Vector3 h, out float tBest)
    {
        // Scalar code on purpose: this runs for every log touching the track, and per-axis locals
        // are much cheaper than indexing vectors.
        var d = e1 - e0;
        // Exactly enough room: the two ends plus at most two slab crossings on each of three axes.
        Span<float> ts = stackalloc float[8];
        int n = 0;
        ts[n++] = 0f;
        ts[n++] = 1f;
        Crossings(e0.X, d.X, h.X, ts, ref n);
        Crossings(e0.Y, d.Y, h.Y, ts, ref n);
        Crossings(e0.Z, d.Z, h.Z, ts, ref n);
        // Insertion sort, as neighbouring entries must bound one piece each and the crossings
        // arrive in no set order.
        for (int i = 1; i < n; i++)
        {
            float v = ts[i];
            int j = i - 1;
            while (j >= 0 && ts[j] > v) { ts[j + 1] = ts[j]; j--; }
            ts[j + 1] = v;
        }
        float best = float.PositiveInfinity;
        tBest = 0f;
        for (int k = 0; k + 1 < n; k++)
        {
            float t0 = ts[k], t1 = ts[k + 1];
            // The midpoint tells which side of each slab the piece is on; at its ends, on a slab
            // face, rounding could decide either way.
            float mid = (t0 + t1) * 0.5f;
            float qa = 0, qb = 0, qc = 0;
            Piece(e0.X, d.X, h.X, mid, ref qa, ref qb, ref qc);
            Piece(e0.Y, d.Y, h.Y, mid, ref qa, ref qb, ref qc);
            Piece(e0.Z, d.Z, h.Z, mid, ref qa, ref qb, ref qc);
            // The lowest point of the parabola, held inside the piece. For a segment from (-3, 2,
            // 0) to (3, 2, 0) and half extents 1, the first piece ends at t = 1/3 with its minimum
            // there, squared distance 1. A flat piece has the same value throughout, so its start
            // will do.
            float t = qa > 1e-12f ? Math.Clamp(-qb / (2f * qa), t0, t1) : t0;
            float g = MathF.Max(0f, (qa * t + qb) * t + qc);
            if (g < best) { best = g; tBest = t; }
        }
        return best;
    }

    // Where the segment crosses the slab -h..h of one axis, inside (0, 1).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Crossings(float e0, float d, float h, Span<float> ts, ref int n)
    {
        // A segment running along the slab never crosses its faces, and the division below needs a
        // nonzero d.
        if (MathF.Abs(d) < 1e-12f) return;
        float t1 = (-h - e0) / d, t2 = (h - e0) / d;
        // Strict limits, since the ends 0 and 1 are already in the list.
        if (t1 > 0f && t1 < 1f) ts[n++] = t1;
        if (t2 > 0f && t2 < 1f) ts[n++] = t2;
    }

    // One axis's share of the squared distance on a piece where it stays on one side of the slab.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Piece(float e0, float d, float h, float mid, ref float qa, ref float qb, ref float qc)
    {
        float x = e0 + mid * d;
        float off;
        if (x < -h) off = e0 + h;
        else if (x > h) off = e0 - h;
        else return;
        // Adds the square of (off + t * d), expanded into coefficients of t; an axis inside its
        // slab adds nothing.
        qa += d * d;
        qb += 2f * d * off;
        qc += off * off;
    }

    /// <summary>Closest points between segments p0–p1 and q0–q1.</summary>
    internal static void ClosestSegmentSegment(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1, out Vector3 c1, out Vector3 c2)
    {
        var d1 = p1 - p0;
        var d2 = q1 - q0;
        var r = p0 - q0;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        // Squared lengths this small mean points; these branches keep the divisions below away
        // from zero.
        if (a <= Eps && e <= Eps) { c1 = p0; c2 = q0; return; }
        if (a <= Eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments have no single closest pair, so the start of the first is
                // taken and t follows from it.
                s = denom > Eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When the best t falls off the second segment, it is pinned to that end and s is
                // worked out again for the pinned point; the old s belonged to a point off the
                // segment.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p0 + d1 * s;
        c2 = q0 + d2 * t;
    }

    internal static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        if (l2 <= Eps) return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f);
    }

    // ------------------------------------------------------------ rays

    /// <summary>
    /// First entry of the ray (unit <paramref name="dir"/>) into the volume within
    /// <paramref name="maxDistance"/>. A ray that starts inside the volume does not hit it.
    /// </summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box: return RayBox(s, origin, dir, maxDistance, out distance, out normal);
            case ShapeKind.Sphere: return RaySphere(s.Center, s.Radius, origin, dir, maxDistance, out distance, out normal);
            default: return RayCapsule(s, origin, dir, maxDistance, out distance, out normal);
        }
    }

    private static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // For a unit rotation the conjugate is the inverse, so the ray is brought into the box's
        // own frame, where the faces are axis-aligned.
        var inv = Quaternion.Conjugate(s.Rotation);
        var o = Vector3.Transform(origin - s.Center, inv);
        var d = Vector3.Transform(dir, inv);
        // The ray is inside the box between its latest slab entry and its earliest slab exit. From
        // x = -5 along +x at half extent 1 these are 4 and 6: a hit at 4 on the -x face.
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        var n = Vector3.Zero;
        distance = 0; normal = default;
        for (int i = 0; i < 3; i++)
        {
            float hi = s.Half[i];
            if (MathF.Abs(d[i]) < 1e-12f)
            {
                // A ray parallel to this slab misses if it starts outside it; if not, the slab
                // sets no limit.
                if (o[i] < -hi || o[i] > hi) return false;
                continue;
            }
            float t1 = (-hi - o[i]) / d[i], t2 = (hi - o[i]) / d[i];
            float sign = -1f; // entering through the -face when t1 is the near one
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tmin) { tmin = t1; n = Axis(i, sign); }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        // A negative entry means the ray starts inside the box or the box lies behind it.
        if (tmin < 0f || tmin > maxDistance) return false;
        distance = tmin;
        normal = Vector3.Transform(n, s.Rotation);
        return true;
    }

    private static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        var m = origin - center;
        float c = m.LengthSquared() - radius * radius;
        if (c <= 0f) return false; // starts inside
        float b = Vector3.Dot(m, dir);
        if (b > 0f) return false;  // outside and pointing away
        // Relies on a unit direction, which drops the quadratic's leading term. From 3 away, aimed
        // at the centre of a sphere of radius 1: c = 8, b = -3, disc = 1, distance 2.
        float disc = b * b - c;
        if (disc < 0f) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        if (t > maxDistance) return false;
        distance = t;
        normal = radius > 0f ? (origin + dir * t - center) / radius : -dir;
        return true;
    }

    private static bool RayCapsule(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        float r = s.Radius;
        // Checked for the whole capsule first: a ray starting between the caps is outside both end
        // spheres and could otherwise hit one from within.
        if (Vector3.DistanceSquared(ClosestOnSegment(origin, s.P0, s.P1), origin) <= r * r) return false;
        float best = float.PositiveInfinity;
        var bestN = Vector3.Zero;
        if (RaySphere(s.P0, r, origin, dir, maxDistance, out float t0, out var n0) && t0 < best) { best = t0; bestN = n0; }
        if (RaySphere(s.P1, r, origin, dir, maxDistance, out float t1, out var n1) && t1 < best) { best = t1; bestN = n1; }
        var axis = s.P1 - s.P0;
        float len = axis.Length();
        if (len > Eps)
        {
            axis /= len;
            var m = origin - s.P0;
            float md = Vector3.Dot(m, axis), nd = Vector3.Dot(dir, axis);
            // Dropping the parts along the axis leaves a flat problem, a ray against a circle of
            // radius r.
            var mp = m - axis * md;
            var dp = dir - axis * nd;
            float a = dp.LengthSquared();
            // A ray along the axis can't enter through the side; the end spheres cover it.
            if (a > 1e-12f)
            {
                float b = 2f * Vector3.Dot(mp, dp);
                float c = mp.LengthSquared() - r * r;
                float disc = b * b - 4f * a * c;
                if (disc >= 0f)
                {
                    float t = (-b - MathF.Sqrt(disc)) / (2f * a);
                    // Height of the hit along the core: past either end the infinite cylinder is
                    // not part of the capsule, and the spheres answer there.
                    float y = md + t * nd;
                    if (t >= 0f && t <= maxDistance && y >= 0f && y <= len && t < best)
                    {
                        best = t;
                        bestN = Vector3.Normalize(mp + dp * t);
                    }
                }
            }
        }
        if (best == float.PositiveInfinity) return false;
        distance = best;
        normal = bestN;
        return true;
    }
}
