using System.Numerics;

namespace Rotfall.Platform.Physics;

/// <summary>
/// Triangles for a mesh collider: vertices in the object's local space and three indices per triangle. A triangle
/// is solid from the side its normal, (b − a) × (c − a), points to; ray casts from behind pass through it.
/// </summary>
public sealed class ColliderMesh
{
    public ColliderMesh(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices come in threes.", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.", nameof(indices));
        Vertices = vertices;
        Indices = indices;
    }

    public Vector3[] Vertices { get; }
    public int[] Indices { get; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>A grid of heights (row-major, <paramref name="countX"/> × <paramref name="countZ"/> samples).</summary>
    public static ColliderMesh FromHeights(float[] heights, int countX, int countZ, float spacingX, float spacingZ)
    {
        ArgumentNullException.ThrowIfNull(heights);
        if (countX < 2 || countZ < 2) throw new ArgumentException("A heightfield needs at least 2 × 2 samples.");
        if (heights.Length != countX * countZ)
            throw new ArgumentException($"Expected {countX * countZ} heights, got {heights.Length}.", nameof(heights));
        var vertices = new Vector3[countX * countZ];
        for (var z = 0; z < countZ; z++)
            for (var x = 0; x < countX; x++)
                vertices[z * countX + x] = new Vector3(x * spacingX, heights[z * countX + x], z * spacingZ);
        var indices = new int[(countX - 1) * (countZ - 1) * 6];
        var k = 0;
        for (var z = 0; z < countZ - 1; z++)
            for (var x = 0; x < countX - 1; x++)
            {
                var a = z * countX + x;
                var b = a + 1;
                var c = a + countX;
                var d = c + 1;
                // Wound so the normals face up (+y).
                indices[k++] = a; indices[k++] = c; indices[k++] = b;
                indices[k++] = b; indices[k++] = c; indices[k++] = d;
            }
        return new ColliderMesh(vertices, indices);
    }
}
