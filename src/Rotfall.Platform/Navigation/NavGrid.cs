using System.Numerics;

namespace Rotfall.Platform.Navigation;

/// <summary>
/// Walkable cells over the level: each column of the grid holds the floors an agent can stand on (several where
/// floors stack), each floor a node linked to the floors of its eight neighbours within the step height. Nodes
/// carry a component number; two nodes are connected when their numbers match.
/// </summary>
public sealed class NavGrid
{
    // Directions: +x, −x, +z, −z, then the diagonals +x+z, +x−z, −x+z, −x−z.
    internal static readonly int[] DirX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    internal static readonly int[] DirZ = { 0, 0, 1, -1, 1, -1, 1, -1 };

    internal NavGrid(NavGridSettings settings, Vector2 origin, int sizeX, int sizeZ, int[] columnStart, float[] nodeY,
        int[] links)
    {
        Settings = settings;
        Origin = origin;
        SizeX = sizeX;
        SizeZ = sizeZ;
        ColumnStart = columnStart;
        NodeY = nodeY;
        Links = links;
        NodeColumn = new int[nodeY.Length];
        NodeX = new int[nodeY.Length];
        NodeZ = new int[nodeY.Length];
        for (var c = 0; c < sizeX * sizeZ; c++)
            for (var n = columnStart[c]; n < columnStart[c + 1]; n++)
            {
                NodeColumn[n] = c;
                NodeX[n] = c % sizeX;
                NodeZ[n] = c / sizeX;
            }
        Component = LabelComponents();
        Blocked = new int[nodeY.Length];
    }

    /// <summary>How many moving obstacles stand on each node now; a blocked node is not walked through.</summary>
    internal int[] Blocked { get; }

    public bool IsBlocked(int node) => node >= 0 && node < Blocked.Length && Blocked[node] > 0;

    public NavGridSettings Settings { get; }

    /// <summary>World (x, z) of the grid's lower corner.</summary>
    public Vector2 Origin { get; }

    public int SizeX { get; }
    public int SizeZ { get; }
    public float CellSize => Settings.CellSize;
    public int NodeCount => NodeY.Length;

    internal int[] ColumnStart { get; }
    internal float[] NodeY { get; }
    internal int[] NodeColumn { get; }
    internal int[] NodeX { get; }
    internal int[] NodeZ { get; }

    /// <summary>Eight neighbour nodes per node (−1 where there is none).</summary>
    internal int[] Links { get; }

    internal int[] Component { get; }

    internal static NavGrid Empty(NavGridSettings settings) =>
        new(settings, Vector2.Zero, 0, 0, new[] { 0 }, Array.Empty<float>(), Array.Empty<int>());

    public Vector3 NodePosition(int node)
    {
        var c = NodeColumn[node];
        return new Vector3(Origin.X + (c % SizeX + 0.5f) * CellSize, NodeY[node], Origin.Y + (c / SizeX + 0.5f) * CellSize);
    }

    internal bool ColumnOf(float x, float z, out int cx, out int cz)
    {
        cx = (int)MathF.Floor((x - Origin.X) / CellSize);
        cz = (int)MathF.Floor((z - Origin.Y) / CellSize);
        return cx >= 0 && cz >= 0 && cx < SizeX && cz < SizeZ;
    }

    /// <summary>The floor in the point's column closest in height, within <paramref name="maxVertical"/>.</summary>
    internal int NodeAt(Vector3 p, float maxVertical)
    {
        if (!ColumnOf(p.X, p.Z, out var cx, out var cz)) return -1;
        var c = cz * SizeX + cx;
        var best = -1;
        var bestDy = maxVertical;
        for (var n = ColumnStart[c]; n < ColumnStart[c + 1]; n++)
        {
            var dy = MathF.Abs(NodeY[n] - p.Y);
            if (dy > bestDy) continue;
            bestDy = dy;
            best = n;
        }
        return best;
    }

    /// <summary>
    /// The node nearest to a point (by straight distance), searched in growing rings of columns up to
    /// <paramref name="maxDistance"/>; only nodes of <paramref name="component"/> when it is not −1.
    /// </summary>
    public int NearestNode(Vector3 p, float maxDistance = float.PositiveInfinity, int component = -1)
    {
        if (NodeCount == 0) return -1;
        var cx = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        var cz = (int)MathF.Floor((p.Z - Origin.Y) / CellSize);
        var best = -1;
        var bestSq = maxDistance * maxDistance;
        var maxRing = Math.Max(SizeX, SizeZ) + Math.Max(Math.Abs(cx), Math.Abs(cz));
        for (var ring = 0; ring <= maxRing; ring++)
        {
            // Every column of this ring is at least (ring − 1) cells away horizontally.
            var near = MathF.Max(0f, (ring - 1) * CellSize);
            if (near * near > bestSq) break;
            for (var dz = -ring; dz <= ring; dz++)
            {
                var z = cz + dz;
                if (z < 0 || z >= SizeZ) continue;
                var step = Math.Abs(dz) == ring ? 1 : 2 * ring;
                for (var dx = -ring; dx <= ring; dx += Math.Max(step, 1))
                {
                    var x = cx + dx;
                    if (x < 0 || x >= SizeX) continue;
                    var c = z * SizeX + x;
                    for (var n = ColumnStart[c]; n < ColumnStart[c + 1]; n++)
                    {
                        if (component >= 0 && Component[n] != component) continue;
                        var d = Vector3.DistanceSquared(NodePosition(n), p);
                        if (d > bestSq || (best >= 0 && d >= bestSq)) continue;
                        bestSq = d;
                        best = n;
                    }
                }
            }
        }
        return best;
    }

    /// <summary>Floor height under (x, z) nearest to <paramref name="nearY"/>; false off the grid.</summary>
    public bool SampleHeight(float x, float z, float nearY, out float y)
    {
        var n = NodeAt(new Vector3(x, nearY, z), Settings.StepHeight * 2f + 0.5f);
        y = n >= 0 ? NodeY[n] : nearY;
        return n >= 0;
    }

    /// <summary>The nearest point on the grid within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 onGrid)
    {
        var n = NearestNode(p, maxDistance);
        onGrid = n >= 0 ? NodePosition(n) : p;
        return n >= 0;
    }

    /// <summary>
    /// Whether an agent walks straight from node <paramref name="from"/> at <paramref name="a"/> to the node
    /// <paramref name="to"/> at <paramref name="b"/>: every column the segment crosses is linked to the last.
    /// </summary>
    internal bool Walkable(int from, Vector3 a, int to, Vector3 b)
    {
        var x0 = (a.X - Origin.X) / CellSize;
        var z0 = (a.Z - Origin.Y) / CellSize;
        var x1 = (b.X - Origin.X) / CellSize;
        var z1 = (b.Z - Origin.Y) / CellSize;
        var cx = (int)MathF.Floor(x0);
        var cz = (int)MathF.Floor(z0);
        var ex = (int)MathF.Floor(x1);
        var ez = (int)MathF.Floor(z1);
        var dx = x1 - x0;
        var dz = z1 - z0;
        var stepX = Math.Sign(dx);
        var stepZ = Math.Sign(dz);
        var tDeltaX = stepX != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        var tDeltaZ = stepZ != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        var tMaxX = stepX > 0 ? (cx + 1 - x0) * tDeltaX : stepX < 0 ? (x0 - cx) * tDeltaX : float.PositiveInfinity;
        var tMaxZ = stepZ > 0 ? (cz + 1 - z0) * tDeltaZ : stepZ < 0 ? (z0 - cz) * tDeltaZ : float.PositiveInfinity;
        var node = from;
        var guard = Math.Abs(ex - cx) + Math.Abs(ez - cz) + 2;
        while ((cx != ex || cz != ez) && guard-- > 0)
        {
            int dir;
            if (tMaxX < tMaxZ)
            {
                tMaxX += tDeltaX;
                cx += stepX;
                dir = stepX > 0 ? 0 : 1;
            }
            else
            {
                tMaxZ += tDeltaZ;
                cz += stepZ;
                dir = stepZ > 0 ? 2 : 3;
            }
            node = Links[node * 8 + dir];
            if (node < 0 || Blocked[node] > 0) return false;
        }
        return node == to;
    }

    private int[] LabelComponents()
    {
        var comp = new int[NodeCount];
        Array.Fill(comp, -1);
        var next = 0;
        var stack = new Stack<int>();
        for (var start = 0; start < NodeCount; start++)
        {
            if (comp[start] >= 0) continue;
            comp[start] = next;
            stack.Push(start);
            while (stack.Count > 0)
            {
                var n = stack.Pop();
                for (var d = 0; d < 8; d++)
                {
                    var m = Links[n * 8 + d];
                    if (m < 0 || comp[m] >= 0) continue;
                    comp[m] = next;
                    stack.Push(m);
                }
            }
            next++;
        }
        ComponentCount = next;
        return comp;
    }

    public int ComponentCount { get; private set; }
}
