/*
 * Answers ray casts against the volumes filed in the world's collider tables. Raycast normalises
 * the direction, tests the tables' large volumes, which are kept in lists, and then has March walk
 * the grid cells along the ray for the rest. Both routes go through the local Test, which shares
 * and shrinks one best distance, so a hit found early lets the walk end sooner. One fresh stamp
 * covers the whole cast, so a volume filed in several cells is tested once.
 */
namespace Selvor.Engine;

public sealed partial class PhysicsWorld
{
    private readonly List<int> rayCandidates = new();

    /// <summary>
    /// The nearest hit within <paramref name="maxDistance"/> among registered colliders (enabled, on
    /// active nodes) whose layer is in <paramref name="layerMask"/>. Triggers are hit too; a
    /// volume containing the origin is not. Volumes are as of the last step or their registration.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        float len = direction.Length();
        // The negated comparisons also turn away NaN, and one non-finite origin coordinate makes
        // the sum non-finite. An infinite maxDistance passes.
        if (!(len > 1e-9f) || !(maxDistance > 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        var dir = direction / len;
        int s = ++stamp;
        float best = maxDistance;
        Collider? bestCollider = null;
        var bestNormal = Vector3.Zero;

        for (int t = 0; t < tables.Length; t++)
        {
            if ((tables[t].Layers & layerMask) == 0) continue;
            var large = tables[t].Large;
            for (int i = 0; i < large.Count; i++)
            {
                queryStamps[large[i]] = s;
                Test(colliders[large[i]]!);
            }
        }

        // Large volumes do not grow gridBounds, so there may be no grid to walk.
        if (hasGridBounds) March();

        if (bestCollider == null) return false;
        hit = new RaycastHit(origin + dir * best, bestNormal, best, bestCollider);
        return true;

        void Test(Collider c)
        {
            // A table's Layers only rules out whole tables, so each collider is still checked by
            // its own node's layer.
            if ((layerMask & (1 << c.node.Layer)) == 0) return;
            // On equal distances the collider tested first stays.
            if (Geometry.Ray(c.shape, origin, dir, best, out float d, out var nrm) && (bestCollider == null || d < best))
            {
                best = d;
                bestNormal = nrm;
                bestCollider = c;
            }
        }

        // Walks the grid cells along the ray, nearest first, and stops once no later cell can hold a nearer hit.
        void March()
        {
            const float cs = CellTable.CellSize;
            var bmin = new Vector3(gridBounds.X0, gridBounds.Y0, gridBounds.Z0) * cs;
            // Cell bounds are inclusive, hence the + 1: X1 = 2 ends at 3 * cs.
            var bmax = new Vector3(gridBounds.X1 + 1, gridBounds.Y1 + 1, gridBounds.Z1 + 1) * cs;
            float t0 = 0f, t1 = maxDistance;
            for (int a = 0; a < 3; a++)
            {
                // Practically parallel to this pair of planes: no division, the origin must
                // already lie between them.
                if (MathF.Abs(dir[a]) < 1e-12f)
                {
                    if (origin[a] < bmin[a] || origin[a] > bmax[a]) return;
                    continue;
                }
                float ta = (bmin[a] - origin[a]) / dir[a], tb = (bmax[a] - origin[a]) / dir[a];
                if (ta > tb) (ta, tb) = (tb, ta);
                t0 = MathF.Max(t0, ta);
                t1 = MathF.Min(t1, tb);
                if (t0 > t1) return;
            }
            var p = origin + dir * t0;
            // Rounding, or entry through an upper face, can give a cell just outside the bounds,
            // so it is clamped.
            int x = Math.Clamp(CellTable.Cell(p.X), gridBounds.X0, gridBounds.X1);
            int y = Math.Clamp(CellTable.Cell(p.Y), gridBounds.Y0, gridBounds.Y1);
            int z = Math.Clamp(CellTable.Cell(p.Z), gridBounds.Z0, gridBounds.Z1);
            int sx = Math.Sign(dir.X), sy = Math.Sign(dir.Y), sz = Math.Sign(dir.Z);
            // Distances along the ray from the origin, not from p; with dir.X = 0.5 each further x
            // boundary is 2 * cs away.
            float nx = NextBoundary(x, sx, origin.X, dir.X), ny = NextBoundary(y, sy, origin.Y, dir.Y), nz = NextBoundary(z, sz, origin.Z, dir.Z);
            float dx = sx != 0 ? cs / MathF.Abs(dir.X) : float.PositiveInfinity;
            float dy = sy != 0 ? cs / MathF.Abs(dir.Y) : float.PositiveInfinity;
            float dz = sz != 0 ? cs / MathF.Abs(dir.Z) : float.PositiveInfinity;
            for (int guard = 0; guard < 1_000_000; guard++)
            {
                rayCandidates.Clear();
                // Tables without the asked layers are skipped: a wall probe among dropped logs
                // never looks at the logs.
                for (int t = 0; t < tables.Length; t++)
                    if ((tables[t].Layers & layerMask) != 0) tables[t].QueryCell(x, y, z, queryStamps, s, rayCandidates);
                for (int i = 0; i < rayCandidates.Count; i++) Test(colliders[rayCandidates[i]]!);
                float exit = MathF.Min(nx, MathF.Min(ny, nz));
                // A volume reaching into several cells can be hit beyond this one, where another
                // may be nearer. The hit is final only once it lies no further than the cell's
                // exit.
                if (bestCollider != null && best <= exit) return;
                if (exit > t1) return;
                // Crosses the nearest boundary, ties going to x, then y. Steps never turn back, so
                // leaving the bounds on one axis ends the walk.
                if (nx <= ny && nx <= nz) { x += sx; nx += dx; if (x < gridBounds.X0 || x > gridBounds.X1) return; }
                else if (ny <= nz) { y += sy; ny += dy; if (y < gridBounds.Y0 || y > gridBounds.Y1) return; }
                else { z += sz; nz += dz; if (z < gridBounds.Z0 || z > gridBounds.Z1) return; }
            }
        }
    }

    private static float NextBoundary(int cell, int step, float origin, float dir)
    {
        // An axis the ray does not move along never supplies the nearest boundary.
        if (step == 0) return float.PositiveInfinity;
        // From cell 2 the edge is 3 * CellSize going up and 2 * CellSize going down.
        float edge = (step > 0 ? cell + 1 : cell) * CellTable.CellSize;
        return (edge - origin) / dir;
    }
}
