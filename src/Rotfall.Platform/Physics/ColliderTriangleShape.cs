using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rotfall.Platform.Physics;

/// <summary>One triangle of a mesh or heightfield collider.</summary>
internal sealed class ColliderTriangleShape : TriangleShape, IColliderShape
{
    /// <summary>
    /// How far outside its edges (as a fraction of the triangle) a ray still counts as hitting. Neighbouring
    /// triangles share their edges exactly, so this only has to absorb rounding, not gaps.
    /// </summary>
    internal const double EdgeTolerance = 1e-6;

    public ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Owner = owner;

    public Collider Owner { get; }

    /// <summary>
    /// Front faces only, edges and vertices included. The engine's own test rejects points exactly on an edge, so a
    /// ray down a grid line or a cell's diagonal slipped between the two triangles; this one works in double
    /// precision from the first vertex and accepts the edge itself (and rounding's width around it).
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        ref readonly var tri = ref Mesh.Indices[Index];
        var va = Mesh.Vertices[tri.IndexA];
        var vb = Mesh.Vertices[tri.IndexB];
        var vc = Mesh.Vertices[tri.IndexC];
        if (RayTriangle(origin, direction, va, vb, vc, out var t, out var nx, out var ny, out var nz))
        {
            lambda = (float)t;
            normal = new JVector((float)nx, (float)ny, (float)nz);
            return true;
        }
        normal = JVector.Zero;
        lambda = float.MaxValue;
        return false;
    }

    /// <summary>
    /// Ray against the front face of triangle (a, b, c), whose front is the side (b − a) × (c − a) points to.
    /// Gives the ray parameter and the unit front normal.
    /// </summary>
    internal static bool RayTriangle(in JVector origin, in JVector direction, in JVector a, in JVector b, in JVector c,
        out double t, out double nx, out double ny, out double nz)
    {
        t = nx = ny = nz = 0;
        // Everything relative to a, so large world coordinates cost no precision in the edge tests.
        double e1x = (double)b.X - a.X, e1y = (double)b.Y - a.Y, e1z = (double)b.Z - a.Z;
        double e2x = (double)c.X - a.X, e2y = (double)c.Y - a.Y, e2z = (double)c.Z - a.Z;
        double qx = (double)origin.X - a.X, qy = (double)origin.Y - a.Y, qz = (double)origin.Z - a.Z;
        double dx = direction.X, dy = direction.Y, dz = direction.Z;
        var cx = e1y * e2z - e1z * e2y;
        var cy = e1z * e2x - e1x * e2z;
        var cz = e1x * e2y - e1y * e2x;
        var area2 = cx * cx + cy * cy + cz * cz;
        var dd = dx * dx + dy * dy + dz * dz;
        if (area2 <= 0 || dd <= 0) return false;
        // Coming at the front, and not along the plane.
        var denom = dx * cx + dy * cy + dz * cz;
        if (denom >= -1e-9 * Math.Sqrt(area2 * dd)) return false;
        var dist = qx * cx + qy * cy + qz * cz;
        if (dist < 0) return false;
        t = -dist / denom;
        // The hit point relative to a, and its barycentric weights for b and c from the sub-triangle areas.
        var px = qx + t * dx;
        var py = qy + t * dy;
        var pz = qz + t * dz;
        var u = ((py * e2z - pz * e2y) * cx + (pz * e2x - px * e2z) * cy + (px * e2y - py * e2x) * cz) / area2;
        var v = ((e1y * pz - e1z * py) * cx + (e1z * px - e1x * pz) * cy + (e1x * py - e1y * px) * cz) / area2;
        if (u < -EdgeTolerance || v < -EdgeTolerance || u + v > 1 + EdgeTolerance) return false;
        var inv = 1 / Math.Sqrt(area2);
        nx = cx * inv;
        ny = cy * inv;
        nz = cz * inv;
        return true;
    }
}
