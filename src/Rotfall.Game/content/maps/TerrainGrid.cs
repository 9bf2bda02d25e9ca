using System.Numerics;

namespace Rotfall.Game.Content.Maps;

/// <summary>
/// A grid of ground heights with its world placement. <see cref="HeightAt"/> interpolates exactly as the
/// heightfield collider's triangles are laid out (cells split along the (x+1, z)–(x, z+1) diagonal), so things
/// placed with it sit on the ground the physics sees.
/// </summary>
public sealed class TerrainGrid
{
    public TerrainGrid(float originX, float originZ, float spacing, int countX, int countZ, Func<float, float, float> height)
    {
        OriginX = originX;
        OriginZ = originZ;
        Spacing = spacing;
        CountX = countX;
        CountZ = countZ;
        Heights = new float[countX * countZ];
        for (var j = 0; j < countZ; j++)
            for (var i = 0; i < countX; i++)
                Heights[j * countX + i] = height(originX + i * spacing, originZ + j * spacing);
    }

    public float OriginX { get; }
    public float OriginZ { get; }
    public float Spacing { get; }
    public int CountX { get; }
    public int CountZ { get; }
    public float[] Heights { get; }

    public float MaxX => OriginX + (CountX - 1) * Spacing;
    public float MaxZ => OriginZ + (CountZ - 1) * Spacing;

    public float this[int i, int j] => Heights[Math.Clamp(j, 0, CountZ - 1) * CountX + Math.Clamp(i, 0, CountX - 1)];

    public Vector3 Vertex(int i, int j) => new(OriginX + i * Spacing, this[i, j], OriginZ + j * Spacing);

    /// <summary>Ground height at a world (x, z); clamped to the grid's edge outside it.</summary>
    public float HeightAt(float x, float z)
    {
        var fx = Math.Clamp((x - OriginX) / Spacing, 0f, CountX - 1);
        var fz = Math.Clamp((z - OriginZ) / Spacing, 0f, CountZ - 1);
        var i = Math.Min((int)fx, CountX - 2);
        var j = Math.Min((int)fz, CountZ - 2);
        var u = fx - i;
        var v = fz - j;
        return u + v <= 1f
            ? this[i, j] + (this[i + 1, j] - this[i, j]) * u + (this[i, j + 1] - this[i, j]) * v
            : this[i + 1, j + 1] + (this[i, j + 1] - this[i + 1, j + 1]) * (1f - u) + (this[i + 1, j] - this[i + 1, j + 1]) * (1f - v);
    }

    /// <summary>Steepness (rise over run) of the ground around a world point.</summary>
    public float SlopeAt(float x, float z)
    {
        var d = Spacing * 0.5f;
        var gx = (HeightAt(x + d, z) - HeightAt(x - d, z)) / (2 * d);
        var gz = (HeightAt(x, z + d) - HeightAt(x, z - d)) / (2 * d);
        return MathF.Sqrt(gx * gx + gz * gz);
    }

    /// <summary>Smooth normal at a grid vertex from its neighbours.</summary>
    public Vector3 NormalAt(int i, int j)
    {
        var gx = (this[i + 1, j] - this[i - 1, j]) / (2 * Spacing);
        var gz = (this[i, j + 1] - this[i, j - 1]) / (2 * Spacing);
        return Vector3.Normalize(new Vector3(-gx, 1f, -gz));
    }

    /// <summary>Lowest and highest ground over a horizontal segment (for walls that must reach the ground).</summary>
    public (float Min, float Max) RangeAlong(Vector2 a, Vector2 b, float step = 1.5f)
    {
        var n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / step));
        float min = float.MaxValue, max = float.MinValue;
        for (var k = 0; k <= n; k++)
        {
            var p = Vector2.Lerp(a, b, k / (float)n);
            var h = HeightAt(p.X, p.Y);
            min = MathF.Min(min, h);
            max = MathF.Max(max, h);
        }
        return (min, max);
    }
}
