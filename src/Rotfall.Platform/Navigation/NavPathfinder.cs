using System.Numerics;

namespace Rotfall.Platform.Navigation;

/// <summary>
/// A* over a grid's nodes, then string-pulling so the path only turns where it must. The heuristic is weighted
/// a little above the true distance: among obstacles that cuts the cells searched several times over, and the
/// string-pulling takes out the small detours it costs.
/// </summary>
internal sealed class NavPathfinder
{
    private const float Weight = 1.2f;
    private static readonly float Sqrt2 = MathF.Sqrt(2f);

    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<int> _cells = new();
    private NavGrid? _grid;
    private float[] _cost = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _visited = Array.Empty<int>();
    private int[] _closed = Array.Empty<int>();
    private int _stamp;
    private int _nearest;
    private float _nearestH;

    /// <summary>Fills <paramref name="path"/> from <paramref name="from"/> toward <paramref name="to"/>.</summary>
    public NavPathStatus Find(NavGrid grid, Vector3 from, Vector3 to, NavPath path)
    {
        path.Clear();
        Prepare(grid);
        var reach = grid.Settings.StepHeight + grid.Settings.AgentHeight;
        var start = grid.NodeAt(from, reach);
        if (start < 0) start = grid.NearestNode(from, grid.CellSize * 4f + reach);
        if (start < 0) return path.Status = NavPathStatus.Invalid;
        var component = grid.Component[start];
        var goal = grid.NodeAt(to, reach);
        var status = NavPathStatus.Complete;
        if (goal < 0 || grid.Component[goal] != component)
        {
            // Unreachable: head for the reachable cell nearest to the target.
            goal = grid.NearestNode(to, float.PositiveInfinity, component);
            status = NavPathStatus.Partial;
        }
        if (grid.Blocked[goal] > 0) status = NavPathStatus.Partial;
        if (status == NavPathStatus.Complete)
        {
            // In the open the straight walk is the path: no search needed.
            var a = new Vector3(from.X, grid.NodeY[start], from.Z);
            var b = new Vector3(to.X, grid.NodeY[goal], to.Z);
            if (grid.Walkable(start, a, goal, b))
            {
                path.CornerList.Add(a);
                path.CornerList.Add(b);
                return path.Status = NavPathStatus.Complete;
            }
        }
        if (!Search(grid, start, goal))
        {
            // Cut off by moving obstacles: go as near as the open cells allow.
            if (_nearest < 0 || _nearest == start) return path.Status = NavPathStatus.Invalid;
            goal = _nearest;
            status = NavPathStatus.Partial;
            _cells.Clear();
            for (var c = goal; c >= 0; c = _parent[c]) _cells.Add(c);
            _cells.Reverse();
        }

        var end = status == NavPathStatus.Complete ? new Vector3(to.X, grid.NodeY[goal], to.Z) : grid.NodePosition(goal);
        var begin = new Vector3(from.X, grid.NodeY[start], from.Z);
        Smooth(grid, begin, end, path.CornerList);
        path.Status = status;
        return status;
    }

    private void Prepare(NavGrid grid)
    {
        if (ReferenceEquals(grid, _grid)) return;
        _grid = grid;
        _cost = new float[grid.NodeCount];
        _parent = new int[grid.NodeCount];
        _visited = new int[grid.NodeCount];
        _closed = new int[grid.NodeCount];
        _stamp = 0;
    }

    private bool Search(NavGrid grid, int start, int goal)
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_visited);
            Array.Clear(_closed);
            _stamp = 1;
        }
        _open.Clear();
        _cells.Clear();
        var gx = grid.NodeX[goal];
        var gz = grid.NodeZ[goal];
        var gy = grid.NodeY[goal];
        _nearest = -1;
        _nearestH = float.PositiveInfinity;
        var blocked = grid.Blocked;
        Visit(start, 0f, -1);
        _open.Enqueue(start, Heuristic(grid, start, gx, gz, gy));
        var cs = grid.CellSize;
        var diagonal = cs * Sqrt2;
        var links = grid.Links;
        var heights = grid.NodeY;
        while (_open.TryDequeue(out var n, out _))
        {
            if (n == goal)
            {
                for (var c = goal; c >= 0; c = _parent[c]) _cells.Add(c);
                _cells.Reverse();
                return true;
            }
            // A cell can sit in the queue more than once; only its first (cheapest) turn counts.
            if (_closed[n] == _stamp) continue;
            _closed[n] = _stamp;
            var h = Heuristic(grid, n, gx, gz, gy);
            if (h < _nearestH)
            {
                _nearestH = h;
                _nearest = n;
            }
            var g = _cost[n];
            var y = heights[n];
            for (var d = 0; d < 8; d++)
            {
                var m = links[n * 8 + d];
                if (m < 0 || _closed[m] == _stamp || blocked[m] > 0) continue;
                var ng = g + (d < 4 ? cs : diagonal) + MathF.Abs(heights[m] - y);
                if (_visited[m] == _stamp && ng >= _cost[m]) continue;
                Visit(m, ng, n);
                _open.Enqueue(m, ng + Heuristic(grid, m, gx, gz, gy));
            }
        }
        return false;
    }

    private void Visit(int node, float cost, int parent)
    {
        _visited[node] = _stamp;
        _cost[node] = cost;
        _parent[node] = parent;
    }

    /// <summary>Weighted octile distance to the goal cell.</summary>
    private static float Heuristic(NavGrid grid, int node, int gx, int gz, float gy)
    {
        var dx = Math.Abs(grid.NodeX[node] - gx);
        var dz = Math.Abs(grid.NodeZ[node] - gz);
        var cells = Math.Max(dx, dz) + (Sqrt2 - 1f) * Math.Min(dx, dz);
        return (cells * grid.CellSize + MathF.Abs(grid.NodeY[node] - gy)) * Weight;
    }

    /// <summary>Keeps only the cells where a straight walk from the last corner would leave the grid.</summary>
    private void Smooth(NavGrid grid, Vector3 begin, Vector3 end, List<Vector3> corners)
    {
        corners.Add(begin);
        var last = _cells.Count - 1;
        var anchor = 0;
        var anchorPos = begin;
        while (anchor < last)
        {
            var next = anchor + 1;
            for (var j = anchor + 2; j <= last; j++)
            {
                var target = j == last ? end : grid.NodePosition(_cells[j]);
                if (!grid.Walkable(_cells[anchor], anchorPos, _cells[j], target)) break;
                next = j;
            }
            if (next == last) break;
            anchor = next;
            anchorPos = grid.NodePosition(_cells[anchor]);
            corners.Add(anchorPos);
        }
        if (Vector3.DistanceSquared(corners[^1], end) > 1e-8f || corners.Count == 1) corners.Add(end);
    }
}
