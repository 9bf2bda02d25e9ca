using Jitter2.Collision.Shapes;

namespace Rotfall.Platform.Physics;

/// <summary>An upright capsule centred on its body, built for one collider.</summary>
internal sealed class ColliderCapsuleShape : CapsuleShape, IColliderShape
{
    public ColliderCapsuleShape(Collider owner, float radius, float cylinderLength) : base(radius, cylinderLength) =>
        Owner = owner;

    public Collider Owner { get; }
}
