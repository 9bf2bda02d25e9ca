/*
 * Bakes a triangle mesh into the pose and scale it is given and hands the engine one shape per
 * triangle, with a change of Mesh reported through GeometryChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rotfall.Platform.Physics;

/// <summary>
/// A triangle mesh (level geometry, terrain). It carries no mass, so it belongs on static objects or kinematic
/// bodies.
/// </summary>
public class MeshCollider : Collider
{
    private ColliderMesh? _mesh;

    public ColliderMesh? Mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value)) return;
            _mesh = value;
            GeometryChanged();
        }
    }

    internal override float Volume(Vector3 scale) => 0f;

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        if (_mesh == null || _mesh.TriangleCount == 0) return;
        var src = _mesh.Vertices;
        var vertices = new JVector[src.Length];
        // Center is added before scaling, so it scales too: a vertex at 1 with centre 1 and scale
        // 2 lands at 4.
        for (var i = 0; i < src.Length; i++)
            vertices[i] = (position + Vector3.Transform((src[i] + Center) * scale, rotation)).ToJ();
        var mesh = new TriangleMesh(vertices, _mesh.Indices, ignoreDegenerated: true);
        // Counted on the built mesh, which leaves out degenerate triangles and so may have fewer
        // than the source.
        var count = mesh.Indices.Length;
        for (var i = 0; i < count; i++) into.Add(new ColliderTriangleShape(this, mesh, i));
    }
}
