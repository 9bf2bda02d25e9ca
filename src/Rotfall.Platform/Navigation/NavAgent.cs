using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Navigation;

/// <summary>
/// Walks its object along paths on the navigation grid: accelerates up to <see cref="Speed"/>, turns at
/// <see cref="AngularSpeed"/> degrees per second, brakes to stop <see cref="StoppingDistance"/> short of the end.
/// With <see cref="UpdatePosition"/> off it stays put but still turns toward where the path leads; with
/// <see cref="UpdateRotation"/> off it never turns the object. A disabled agent does nothing and takes no requests.
/// </summary>
public sealed class NavAgent : Component
{
    private NavPath _path = new();
    private Vector3 _destination;
    private int _corner;
    private int _gridVersion = -1;
    private int _blockVersion = -1;
    private float _plannedAt = float.NegativeInfinity;
    private Vector3 _velocity;

    /// <summary>Shortest time between re-plans caused by moving obstacles.</summary>
    public const float ReplanInterval = 0.2f;

    public float Speed { get; set; } = 3.5f;

    /// <summary>Turning speed, degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>Largest change of velocity, metres per second squared.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>The agent stops this far (along the path) from its destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Slows down ahead of the destination so it stops there instead of overshooting.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Height of the object's origin above the floor it walks on.</summary>
    public float BaseOffset { get; set; }

    public bool UpdatePosition { get; set; } = true;
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Holds the agent where it is (the path is kept).</summary>
    public bool IsStopped { get; set; }

    /// <summary>The point last asked for (see <see cref="SetDestination"/>).</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    public bool HasPath => _path.Status != NavPathStatus.Invalid && _path.CornerList.Count > 0;
    public NavPathStatus PathStatus => _path.Status;

    /// <summary>Whether path requests are answered at once (always; kept for callers that wait on it).</summary>
    public bool PathPending => false;

    /// <summary>The corners of the current path, from where it was planned to its end.</summary>
    public IReadOnlyList<Vector3> PathCorners => _path.Corners;

    /// <summary>Where the path ends (the destination, or the nearest reachable point to it).</summary>
    public Vector3 PathEnd => HasPath ? _path.CornerList[^1] : FloorPosition;

    /// <summary>The corner being walked to.</summary>
    public Vector3 SteeringTarget => HasPath ? _path.CornerList[Math.Min(_corner, _path.CornerList.Count - 1)] : FloorPosition;

    /// <summary>Distance left along the path; 0 without one.</summary>
    public float RemainingDistance => HasPath ? Remaining(FloorPosition) : 0f;

    public Vector3 Velocity => _velocity;

    /// <summary>Whether the agent stands on the grid.</summary>
    public bool IsOnNavGrid
    {
        get
        {
            var grid = NavigationWorld.Of(Runtime).Grid;
            return grid.NodeAt(FloorPosition, grid.Settings.StepHeight + 0.5f) >= 0;
        }
    }

    private Vector3 FloorPosition => Transform.Position - new Vector3(0f, BaseOffset, 0f);

    /// <summary>
    /// Plans a path to <paramref name="target"/>. An unreachable target leads to the nearest reachable cell.
    /// False when the agent is disabled or not on the grid.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled || !VectorUtil.IsFinite(target))
            return false;
        _destination = target;
        return Plan();
    }

    public void ResetPath()
    {
        _path.Clear();
        _corner = 0;
    }

    /// <summary>Moves the agent to a point (onto the nearest cell of the grid) and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        _velocity = Vector3.Zero;
        var grid = NavigationWorld.Of(Runtime).Grid;
        var node = grid.NearestNode(position, grid.CellSize * 4f + grid.Settings.AgentHeight);
        var onGrid = node >= 0 ? new Vector3(position.X, grid.NodeY[node], position.Z) : position;
        if (node >= 0 && grid.NodeAt(onGrid, 0.01f) < 0) onGrid = grid.NodePosition(node);
        Transform.Position = onGrid + new Vector3(0f, BaseOffset, 0f);
        return node >= 0;
    }

    private bool Plan()
    {
        var world = NavigationWorld.Of(Runtime);
        var status = world.CalculatePath(FloorPosition, _destination, _path);
        _gridVersion = world.Version;
        _blockVersion = world.BlockVersion;
        _plannedAt = Runtime.Clock.Time;
        _corner = 1;
        return status != NavPathStatus.Invalid;
    }

    /// <summary>A copy plans its own paths.</summary>
    protected internal override void OnCopied(Component original)
    {
        _path = new NavPath();
        _corner = 0;
        _gridVersion = -1;
        _velocity = Vector3.Zero;
    }

    protected override void OnDisable()
    {
        _velocity = Vector3.Zero;
    }

    protected override void Update()
    {
        var dt = Runtime.Clock.DeltaTime;
        if (dt <= 0f) return;
        var world = NavigationWorld.Of(Runtime);
        if (HasPath && world.Version != _gridVersion) Plan();
        // A moving obstacle changed the open cells; a gate swinging shut re-plans a few times a second, not every frame.
        else if (_path.Status != NavPathStatus.Invalid && world.BlockVersion != _blockVersion && Runtime.Clock.Time - _plannedAt >= ReplanInterval) Plan();
        var pos = FloorPosition;
        if (!HasPath || IsStopped)
        {
            _velocity = VectorUtil.MoveTowards(_velocity, Vector3.Zero, Acceleration * dt);
            if (UpdatePosition && _velocity != Vector3.Zero) Place(pos + _velocity * dt, world);
            return;
        }
        var corners = _path.CornerList;
        while (_corner < corners.Count - 1 && Flat(corners[_corner] - pos).Length() < 0.1f) _corner++;
        var target = corners[Math.Min(_corner, corners.Count - 1)];
        var remaining = Remaining(pos);
        var toTarget = Flat(target - pos);
        var heading = toTarget.NormalizedOrZero();

        if (!UpdatePosition)
        {
            _velocity = Vector3.Zero;
            Turn(heading, dt);
            return;
        }
        var left = remaining - StoppingDistance;
        if (left <= 1e-3f)
        {
            _velocity = Vector3.Zero;
            return;
        }
        var speed = Speed;
        if (AutoBraking && _corner >= corners.Count - 1) speed = MathF.Min(speed, MathF.Sqrt(2f * Acceleration * left));
        _velocity = VectorUtil.MoveTowards(_velocity, heading * speed, Acceleration * dt);
        var step = _velocity * dt;
        var length = step.Length();
        if (_corner >= corners.Count - 1 && length > left) step *= left / length;
        Place(pos + step, world);
        Turn(_velocity.LengthSquared() > 1e-6f ? _velocity.NormalizedOrZero() : heading, dt);
    }

    private void Place(Vector3 floor, NavigationWorld world)
    {
        if (world.Grid.SampleHeight(floor.X, floor.Z, floor.Y, out var y)) floor.Y = y;
        Transform.Position = floor + new Vector3(0f, BaseOffset, 0f);
    }

    private void Turn(Vector3 direction, float dt)
    {
        if (!UpdateRotation) return;
        var flat = Flat(direction);
        if (flat.LengthSquared() < 1e-8f) return;
        var want = RotationUtil.LookRotation(flat, VectorUtil.Up);
        Transform.Rotation = RotationUtil.RotateTowards(Transform.Rotation, want, AngularSpeed * dt);
    }

    private float Remaining(Vector3 pos)
    {
        var corners = _path.CornerList;
        var i = Math.Min(_corner, corners.Count - 1);
        var sum = Vector3.Distance(pos, corners[i]);
        for (var k = i + 1; k < corners.Count; k++) sum += Vector3.Distance(corners[k - 1], corners[k]);
        return sum;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
