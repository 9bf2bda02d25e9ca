using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;

namespace Rotfall.Platform.Navigation;

/// <summary>
/// The navigation grid of one runtime. It is built from the static colliders on first use and again after
/// <see cref="Rebuild"/> or a scene load (which marks it stale); agents re-plan when it changes.
/// </summary>
public sealed class NavigationWorld
{
    private readonly Runtime _runtime;
    private readonly NavPathfinder _pathfinder = new();
    private NavGridSettings _settings = new();
    private NavGrid? _grid;
    private bool _stale = true;
    private readonly List<NavObstacle> _obstacles = new();

    private NavigationWorld(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Hooks.SceneLoaded.Add(_ => MarkStale());
    }

    public static NavigationWorld Of(Runtime runtime) => runtime.Services.GetOrAdd(() => new NavigationWorld(runtime));

    public NavGridSettings Settings
    {
        get => _settings;
        set
        {
            _settings = value ?? throw new ArgumentNullException(nameof(value));
            MarkStale();
        }
    }

    /// <summary>Bumped each time a moving obstacle blocks or frees cells.</summary>
    public int BlockVersion { get; private set; }

    /// <summary>Bumped each time the grid is rebuilt.</summary>
    public int Version { get; private set; }

    /// <summary>The current grid, built now if it is stale.</summary>
    public NavGrid Grid
    {
        get
        {
            if (_stale || _grid == null) Rebuild();
            return _grid!;
        }
    }

    /// <summary>The next use rebuilds the grid (the level changed).</summary>
    public void MarkStale() => _stale = true;

    /// <summary>Builds the grid from the static colliders now.</summary>
    public NavGrid Rebuild()
    {
        _grid = NavGridBuilder.Build(PhysicsWorld.Of(_runtime), _settings);
        _stale = false;
        Version++;
        // Node numbers change with the grid: every obstacle stamps its cells afresh.
        foreach (var o in _obstacles) o.Restamp(_grid);
        return _grid;
    }

    internal void Add(NavObstacle obstacle)
    {
        if (!_obstacles.Contains(obstacle)) _obstacles.Add(obstacle);
    }

    internal void Remove(NavObstacle obstacle) => _obstacles.Remove(obstacle);

    internal void Blocked() => BlockVersion++;

    /// <summary>Whether the grid cell under <paramref name="point"/> is blocked by a moving obstacle now.</summary>
    public bool IsBlocked(Vector3 point)
    {
        var grid = Grid;
        return grid.IsBlocked(grid.NodeAt(point, grid.Settings.StepHeight + grid.Settings.AgentHeight));
    }

    /// <summary>A path between two points; unreachable targets give a partial path to the nearest reachable cell.</summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!VectorUtil.IsFinite(from) || !VectorUtil.IsFinite(to))
        {
            path.Clear();
            return NavPathStatus.Invalid;
        }
        return _pathfinder.Find(Grid, from, to, path);
    }

    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 onGrid) =>
        Grid.SamplePosition(point, maxDistance, out onGrid);
}
