using Jitter2.Collision;

namespace Rotfall.Platform.Physics;

/// <summary>
/// Decides which shape pairs the engine may turn into contacts: never triggers, never two bodies that cannot
/// move, never layers the matrix keeps apart, never a controller against colliders on its own object tree.
/// </summary>
internal sealed class CollisionPairFilter : IBroadPhaseFilter
{
    private readonly PhysicsWorld _world;

    public CollisionPairFilter(PhysicsWorld world) => _world = world;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return false;
        var a = sa.Owner;
        var b = sb.Owner;
        if (a.IsTrigger || b.IsTrigger) return false;
        var ha = a.Host;
        var hb = b.Host;
        if (ha == null || hb == null || ReferenceEquals(ha, hb)) return false;
        if (!ha.IsDynamic && !hb.IsDynamic) return false;
        if (!_world.LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer)) return false;
        if (ha is CharacterController ca && b.Transform.IsChildOf(ca.Transform)) return false;
        if (hb is CharacterController cb && a.Transform.IsChildOf(cb.Transform)) return false;
        return true;
    }
}
