using Jitter2.Collision.Shapes;

namespace Rotfall.Platform.Physics;

/// <summary>A sphere centred on its body, built for one collider.</summary>
internal sealed class ColliderSphereShape : SphereShape, IColliderShape
{
    public ColliderSphereShape(Collider owner, float radius) : base(radius) => Owner = owner;

    public Collider Owner { get; }
}
