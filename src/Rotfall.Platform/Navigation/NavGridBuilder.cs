/*
 * Turns level geometry into the packed arrays a NavGrid runs on, holding no state of its own
 * between calls. Build runs the stages in a fixed order: choose the area, find floors, link them,
 * erode, filter, link again. A node is just its position in the height array, and a column owns
 * the range between two neighbouring start entries. Each node has eight link slots at n * 8 + d,
 * in the direction order of NavGrid.DirX and DirZ, with −1 for no neighbour.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;

namespace Rotfall.Platform.Navigation;

/// <summary>
/// Builds a <see cref="NavGrid"/> from the static colliders: a ray down each column finds the floors, a box above
/// each floor checks the headroom, neighbouring floors within the step height are linked, and cells closer than
/// the agent radius to a wall or a drop are removed.
/// </summary>
internal static class NavGridBuilder
{
    public static NavGrid Build(PhysicsWorld physics, NavGridSettings st)
    {
        physics.SyncTransforms();
        // Written as a negated comparison so that NaN is turned away along with zero and negative
        // sizes.
        if (!(st.CellSize > 0f) || !(st.AgentHeight > 0f)) return NavGrid.Empty(st);
        var bounds = st.Bounds ?? StaticBounds(physics, st.LayerMask);
        // Area without extent in X or Z gives an empty grid; a flat Y range is fine, since the
        // rays add their own margin.
        if (bounds is not var (min, max) || max.X <= min.X || max.Z <= min.Z) return NavGrid.Empty(st);
        var cs = st.CellSize;
        var sizeX = (int)MathF.Ceiling((max.X - min.X) / cs);
        var sizeZ = (int)MathF.Ceiling((max.Z - min.Z) / cs);
        // The product is taken as long: 50,000 × 50,000 cells would overflow an int and could slip
        // under the limit.
        if ((long)sizeX * sizeZ > st.MaxCells || sizeX <= 0 || sizeZ <= 0) return NavGrid.Empty(st);

        var (columnStart, nodeY) = FindFloors(physics, st, new Vector2(min.X, min.Z), sizeX, sizeZ, min.Y, max.Y);
        var links = Link(columnStart, nodeY, sizeX, sizeZ, st.StepHeight);
        if (st.AgentRadius > 0f)
        {
            var keep = Erode(links, nodeY.Length, cs, st.AgentRadius);
            (columnStart, nodeY) = Filter(columnStart, nodeY, keep);
            // Filter renumbers the nodes, so the first links, needed only for eroding, no longer
            // point at the right floors.
            links = Link(columnStart, nodeY, sizeX, sizeZ, st.StepHeight);
        }
        return new NavGrid(st, new Vector2(min.X, min.Z), sizeX, sizeZ, columnStart, nodeY, links);
    }

    /// <summary>
    /// Union of the boxes of static, non-trigger colliders whose layer bit is in the mask; null
    /// when none qualifies, which Build turns into an empty grid.
    /// </summary>
    private static (Vector3 Min, Vector3 Max)? StaticBounds(PhysicsWorld physics, int mask)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var any = false;
        foreach (var c in physics.Colliders)
        {
            if (c.IsTrigger || c.Host is not StaticHost || (mask & (1 << c.SceneObject.Layer)) == 0) continue;
            var (lo, hi) = c.WorldBounds;
            min = Vector3.Min(min, lo);
            max = Vector3.Max(max, hi);
            any = true;
        }
        return any ? (min, max) : null;
    }

    /// <summary>Floors of every column, packed: column c's floors are ys[start[c] .. start[c + 1]).</summary>
    private static (int[] ColumnStart, float[] NodeY) FindFloors(PhysicsWorld physics, NavGridSettings st, Vector2 origin,
        int sizeX, int sizeZ, float minY, float maxY)
    {
        var cs = st.CellSize;
        // A unit normal's Y is the cosine of the slope, so 45° gives about 0.7071; the small slack
        // keeps floors exactly at the limit.
        var cosSlope = MathF.Cos(st.MaxSlope * MathUtil.Deg2Rad) - 1e-4f;
        var filter = new QueryFilter { LayerMask = st.LayerMask, HitTriggers = false, StaticOnly = true };
        var top = maxY + 1f;
        // One unit of margin above the area and one below it.
        var depth = maxY - minY + 2f;
        // With height 1.8 and step 0.4 the box is 1.4 tall, spanning 0.4 to 1.8 above the floor.
        // The minimum keeps it from turning flat or negative when the step reaches the agent's
        // height.
        var clearance = MathF.Max(st.AgentHeight - st.StepHeight, 0.05f);
        var half = new Vector3(cs * 0.45f, clearance * 0.5f, cs * 0.45f);
        var hits = new List<RayHit>();
        var blockers = new List<Collider>();
        var start = new int[sizeX * sizeZ + 1];
        var ys = new List<float>(sizeX * sizeZ);
        for (var z = 0; z < sizeZ; z++)
            for (var x = 0; x < sizeX; x++)
            {
                // Recorded before the column's floors are added, so a column without floors gets
                // an empty range.
                start[z * sizeX + x] = ys.Count;
                var px = origin.X + (x + 0.5f) * cs;
                var pz = origin.Y + (z + 0.5f) * cs;
                physics.RaycastAll(new Vector3(px, top, pz), -VectorUtil.Up, hits, depth, filter);
                foreach (var hit in hits)
                {
                    if (hit.Normal.Y < cosSlope) continue;
                    var y = hit.Point.Y;
                    // A floor buried in another solid (the ground under a crate) is no floor.
                    if (physics.OverlapBox(new Vector3(px, y + 0.06f, pz), new Vector3(0.02f), Quaternion.Identity, blockers,
                            filter) > 0)
                        continue;
                    // Headroom above the step height: low clutter on the floor is stepped over, not a wall.
                    var centre = new Vector3(px, y + st.StepHeight + clearance * 0.5f, pz);
                    if (physics.OverlapBox(centre, half, Quaternion.Identity, blockers, filter) > 0) continue;
                    ys.Add(y);
                }
            }
        // Closing entry, so the last column's range also has an end.
        start[sizeX * sizeZ] = ys.Count;
        return (start, ys.ToArray());
    }

    private static int[] Link(int[] start, float[] y, int sizeX, int sizeZ, float stepHeight)
    {
        var links = new int[y.Length * 8];
        Array.Fill(links, -1);
        for (var cz = 0; cz < sizeZ; cz++)
            for (var cx = 0; cx < sizeX; cx++)
            {
                var c = cz * sizeX + cx;
                for (var n = start[c]; n < start[c + 1]; n++)
                    for (var d = 0; d < 4; d++)
                        links[n * 8 + d] = Closest(start, y, sizeX, sizeZ, cx + NavGrid.DirX[d], cz + NavGrid.DirZ[d], y[n], stepHeight);
            }
        // Diagonals only where both orthogonal ways round are open, so paths never cut a wall's corner.
        for (var n = 0; n < y.Length; n++)
            for (var d = 4; d < 8; d++)
            {
                // For d = 5 (+x, −z) this reads slot 0, and the next line slot 3.
                var alongX = links[n * 8 + (NavGrid.DirX[d] > 0 ? 0 : 1)];
                var alongZ = links[n * 8 + (NavGrid.DirZ[d] > 0 ? 2 : 3)];
                if (alongX < 0 || alongZ < 0) continue;
                var viaX = links[alongX * 8 + (NavGrid.DirZ[d] > 0 ? 2 : 3)];
                var viaZ = links[alongZ * 8 + (NavGrid.DirX[d] > 0 ? 0 : 1)];
                // With stacked floors the two ways round can end on different levels; the diagonal
                // needs both to meet at one node.
                if (viaX >= 0 && viaX == viaZ) links[n * 8 + d] = viaX;
            }
        return links;
    }

    /// <summary>
    /// Index of the floor nearest in height, or −1 outside the grid or beyond the step. From height
    /// 1.0 with step 0.4, floors 0.7, 1.2 and 3.0 yield 1.2. A difference equal to the step still
    /// counts.
    /// </summary>
    private static int Closest(int[] start, float[] y, int sizeX, int sizeZ, int cx, int cz, float height, float stepHeight)
    {
        if (cx < 0 || cz < 0 || cx >= sizeX || cz >= sizeZ) return -1;
        var c = cz * sizeX + cx;
        var best = -1;
        var bestDy = stepHeight;
        for (var m = start[c]; m < start[c + 1]; m++)
        {
            var dy = MathF.Abs(y[m] - height);
            if (dy > bestDy) continue;
            bestDy = dy;
            best = m;
        }
        return best;
    }

    /// <summary>Keeps the nodes at least <paramref name="radius"/> from the edge of the walkable area.</summary>
    private static bool[] Erode(int[] links, int count, float cs, float radius)
    {
        // Shortest distances spread from all edge nodes at once, an edge being a node missing any
        // of its four straight neighbours.
        var dist = new float[count];
        Array.Fill(dist, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        for (var n = 0; n < count; n++)
        {
            var edge = false;
            for (var d = 0; d < 4 && !edge; d++) edge = links[n * 8 + d] < 0;
            if (!edge) continue;
            // An edge node's centre lies half a cell from the border. With cells of 0.5 and radius
            // 0.5, edge nodes (0.25) go and the next row (0.75) stays.
            dist[n] = cs * 0.5f;
            queue.Enqueue(n, dist[n]);
        }
        var diagonal = cs * MathF.Sqrt(2f);
        while (queue.TryDequeue(out var n, out var dn))
        {
            // Skips queue entries overtaken by a shorter distance, and stops spreading at the
            // radius, since anything farther is kept anyway.
            if (dn > dist[n] || dn >= radius) continue;
            for (var d = 0; d < 8; d++)
            {
                var m = links[n * 8 + d];
                if (m < 0) continue;
                var nd = dn + (d < 4 ? cs : diagonal);
                if (nd >= dist[m]) continue;
                dist[m] = nd;
                queue.Enqueue(m, nd);
            }
        }
        var keep = new bool[count];
        // Nodes never reached still hold infinity and are kept.
        for (var n = 0; n < count; n++) keep[n] = dist[n] >= radius;
        return keep;
    }

    /// <summary>
    /// Repacks the kept floors in their old order with the column count unchanged: starts 0, 2, 3
    /// with the second floor dropped become 0, 1, 2.
    /// </summary>
    private static (int[] ColumnStart, float[] NodeY) Filter(int[] start, float[] y, bool[] keep)
    {
        var columns = start.Length - 1;
        var newStart = new int[columns + 1];
        var kept = new List<float>(y.Length);
        for (var c = 0; c < columns; c++)
        {
            newStart[c] = kept.Count;
            for (var n = start[c]; n < start[c + 1]; n++)
                if (keep[n]) kept.Add(y[n]);
        }
        newStart[columns] = kept.Count;
        return (newStart, kept.ToArray());
    }
}
