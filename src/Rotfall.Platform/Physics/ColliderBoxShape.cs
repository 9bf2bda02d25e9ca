using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rotfall.Platform.Physics;

/// <summary>A box centred on its body, built for one collider.</summary>
internal sealed class ColliderBoxShape : BoxShape, IColliderShape
{
    public ColliderBoxShape(Collider owner, JVector size) : base(size) => Owner = owner;

    public Collider Owner { get; }
}
