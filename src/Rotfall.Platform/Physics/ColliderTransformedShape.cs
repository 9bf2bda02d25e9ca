using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rotfall.Platform.Physics;

/// <summary>A primitive offset and turned relative to its body (a child collider, a centre, a centre of mass).</summary>
internal sealed class ColliderTransformedShape : TransformedShape, IColliderShape
{
    public ColliderTransformedShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation) => Owner = owner;

    public Collider Owner { get; }
}
