using System.Numerics;
using Rotfall.Platform.Physics;

namespace Rotfall.Platform.Navigation;

/// <summary>How the navigation grid is laid over the level's static colliders.</summary>
public sealed record NavGridSettings
{
    /// <summary>Width of one cell, metres.</summary>
    public float CellSize { get; init; } = 0.5f;

    /// <summary>Agents keep this far from walls and drops.</summary>
    public float AgentRadius { get; init; } = 0.4f;

    /// <summary>Headroom a cell needs above its floor.</summary>
    public float AgentHeight { get; init; } = 1.8f;

    /// <summary>Largest rise or drop between neighbouring cells that agents walk over.</summary>
    public float StepHeight { get; init; } = 0.4f;

    /// <summary>Steepest floor (degrees) that counts as walkable.</summary>
    public float MaxSlope { get; init; } = 45f;

    /// <summary>Layers whose static colliders make up the level.</summary>
    public int LayerMask { get; init; } = Physics.Physics.AllLayers;

    /// <summary>Area to cover; null covers the bounds of every static collider.</summary>
    public (Vector3 Min, Vector3 Max)? Bounds { get; init; }

    /// <summary>Cells beyond this are not built (a guard against a runaway bounds box).</summary>
    public int MaxCells { get; init; } = 4_000_000;
}
