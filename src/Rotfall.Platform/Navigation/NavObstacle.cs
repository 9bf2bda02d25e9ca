using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Navigation;

/// <summary>
/// Something that moves (a gate, a platform) and blocks the grid cells under it while it stands there. The grid
/// is built from static geometry only; this box, in the object's local space, closes the cells it covers (widened
/// by the agent radius) from its floor up to its top, and opens them again when it moves away or is disabled.
/// </summary>
public sealed class NavObstacle : Component
{
    private readonly List<int> _nodes = new();
    private NavGrid? _stampedOn;
    private Vector3 _lastPosition;
    private Quaternion _lastRotation;
    private Vector3 _lastScale;

    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Cells blocked now (tests read it).</summary>
    public int BlockedCells => _nodes.Count;

    protected override void OnEnable()
    {
        var world = NavigationWorld.Of(Runtime);
        world.Add(this);
        Restamp(world.Grid);
    }

    protected override void OnDisable()
    {
        var world = NavigationWorld.Of(Runtime);
        world.Remove(this);
        Clear();
        world.Blocked();
    }

    protected override void Update()
    {
        var t = Transform;
        if (t.Position == _lastPosition && t.Rotation == _lastRotation && t.LossyScale == _lastScale) return;
        Restamp(NavigationWorld.Of(Runtime).Grid);
    }

    internal void Restamp(NavGrid grid)
    {
        var before = _nodes.Count;
        Clear();
        _stampedOn = grid;
        var t = Transform;
        _lastPosition = t.Position;
        _lastRotation = t.Rotation;
        _lastScale = t.LossyScale;
        var (min, max) = WorldBounds();
        var pad = grid.Settings.AgentRadius;
        var cs = grid.CellSize;
        var x0 = (int)MathF.Floor((min.X - pad - grid.Origin.X) / cs);
        var x1 = (int)MathF.Floor((max.X + pad - grid.Origin.X) / cs);
        var z0 = (int)MathF.Floor((min.Z - pad - grid.Origin.Y) / cs);
        var z1 = (int)MathF.Floor((max.Z + pad - grid.Origin.Y) / cs);
        var below = grid.Settings.AgentHeight;
        for (var z = Math.Max(0, z0); z <= Math.Min(grid.SizeZ - 1, z1); z++)
            for (var x = Math.Max(0, x0); x <= Math.Min(grid.SizeX - 1, x1); x++)
            {
                var c = z * grid.SizeX + x;
                for (var n = grid.ColumnStart[c]; n < grid.ColumnStart[c + 1]; n++)
                {
                    // Floors with headroom under the box (a platform overhead) stay open.
                    var y = grid.NodeY[n];
                    if (y < min.Y - below || y > max.Y) continue;
                    grid.Blocked[n]++;
                    _nodes.Add(n);
                }
            }
        if (before != 0 || _nodes.Count != 0) NavigationWorld.Of(Runtime).Blocked();
    }

    private void Clear()
    {
        if (_stampedOn != null)
            foreach (var n in _nodes)
                if (n < _stampedOn.Blocked.Length && _stampedOn.Blocked[n] > 0) _stampedOn.Blocked[n]--;
        _nodes.Clear();
        _stampedOn = null;
    }

    private (Vector3 Min, Vector3 Max) WorldBounds()
    {
        var half = Size * 0.5f;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var i = 0; i < 8; i++)
        {
            var corner = Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var p = Transform.TransformPoint(corner);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
