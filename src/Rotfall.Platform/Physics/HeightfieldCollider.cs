namespace Rotfall.Platform.Physics;

/// <summary>
/// Terrain from a grid of heights: sample (x, z) sits at local (x × SpacingX, height, z × SpacingZ), so the
/// object's position is the terrain's corner.
/// </summary>
public sealed class HeightfieldCollider : MeshCollider
{
    private float[] _heights = Array.Empty<float>();

    public int CountX { get; private set; }
    public int CountZ { get; private set; }
    public float SpacingX { get; private set; } = 1f;
    public float SpacingZ { get; private set; } = 1f;

    /// <summary>Sets the heights (row-major, <paramref name="countX"/> per row) and rebuilds the terrain.</summary>
    public void SetHeights(float[] heights, int countX, int countZ, float spacingX = 1f, float spacingZ = 1f)
    {
        Mesh = ColliderMesh.FromHeights(heights, countX, countZ, spacingX, spacingZ);
        _heights = (float[])heights.Clone();
        CountX = countX;
        CountZ = countZ;
        SpacingX = spacingX;
        SpacingZ = spacingZ;
    }

    /// <summary>Height at a local (x, z), interpolated the way the triangles are laid out; 0 outside.</summary>
    public float SampleHeight(float localX, float localZ)
    {
        if (CountX < 2 || CountZ < 2) return 0f;
        var fx = localX / SpacingX;
        var fz = localZ / SpacingZ;
        if (fx < 0 || fz < 0 || fx > CountX - 1 || fz > CountZ - 1) return 0f;
        var x = Math.Min((int)fx, CountX - 2);
        var z = Math.Min((int)fz, CountZ - 2);
        var u = fx - x;
        var v = fz - z;
        float H(int i, int j) => _heights[j * CountX + i];
        // Triangles (a, c, b) and (b, c, d) split each cell along the b–c diagonal.
        return u + v <= 1f
            ? H(x, z) + (H(x + 1, z) - H(x, z)) * u + (H(x, z + 1) - H(x, z)) * v
            : H(x + 1, z + 1) + (H(x, z + 1) - H(x + 1, z + 1)) * (1f - u) + (H(x + 1, z) - H(x + 1, z + 1)) * (1f - v);
    }
}
