namespace Rotfall.Platform.Navigation;

public enum NavPathStatus
{
    /// <summary>The path ends at the requested point.</summary>
    Complete = 0,

    /// <summary>The point cannot be reached; the path ends at the nearest reachable cell.</summary>
    Partial = 1,

    /// <summary>No path: the start is not on the grid (or there is no grid).</summary>
    Invalid = 2,
}
