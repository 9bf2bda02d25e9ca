using Jitter2.Collision.Shapes;

namespace Rotfall.Platform.Physics;

/// <summary>One triangle of a mesh or heightfield collider.</summary>
internal sealed class ColliderTriangleShape : TriangleShape, IColliderShape
{
    public ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Owner = owner;

    public Collider Owner { get; }
}
