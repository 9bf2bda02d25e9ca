using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Content.Maps;

/// <summary>What the park's builders share while laying it out: the builder, the ground and the taken ground.</summary>
public sealed class JurrasicSite
{
    private readonly List<(Vector2 Min, Vector2 Max)> _taken = new();

    public JurrasicSite(MapBuilder builder, TerrainGrid grid, SceneObject markers)
    {
        B = builder;
        Grid = grid;
        Markers = markers;
    }

    public MapBuilder B { get; }
    public TerrainGrid Grid { get; }

    /// <summary>Parent of the named points later level objects are placed at.</summary>
    public SceneObject Markers { get; }

    public MapRandom Random { get; } = new(0x4A75727261736963ul);

    public float Ground(float x, float z) => Grid.HeightAt(x, z);

    public Vector3 OnGround(float x, float z, float up = 0f) => new(x, Grid.HeightAt(x, z) + up, z);

    /// <summary>Keeps trees and rocks off a (turned) rectangle of ground.</summary>
    public void Reserve(Vector2 centre, Vector2 half, float yaw = 0f)
    {
        var r = yaw * MathF.PI / 180f;
        var c = MathF.Abs(MathF.Cos(r));
        var s = MathF.Abs(MathF.Sin(r));
        var e = new Vector2(half.X * c + half.Y * s, half.X * s + half.Y * c);
        _taken.Add((centre - e, centre + e));
    }

    public void ReserveCircle(Vector2 centre, float radius) => _taken.Add((centre - new Vector2(radius), centre + new Vector2(radius)));

    public bool IsTaken(Vector2 p, float margin = 0f)
    {
        foreach (var (min, max) in _taken)
            if (p.X >= min.X - margin && p.X <= max.X + margin && p.Y >= min.Y - margin && p.Y <= max.Y + margin)
                return true;
        return false;
    }

    /// <summary>Distance to the nearest path's edge (negative on a path).</summary>
    public float PathClearance(Vector2 p)
    {
        var best = float.MaxValue;
        foreach (var path in JurrasicLayout.Paths) best = MathF.Min(best, path.Distance(p) - path.Width * 0.5f);
        return best;
    }

    /// <summary>A named empty marker (a point later level objects use) under <paramref name="parent"/>.</summary>
    public SceneObject Marker(string name, Vector3 position, float yaw = 0f, SceneObject? parent = null) =>
        B.Empty(name, position, RotationUtil.Euler(0, yaw, 0), parent ?? Markers);
}
