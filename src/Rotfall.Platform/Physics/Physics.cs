/*
 * Forwards static calls to the physics world that belongs to the current runtime. The world is
 * looked up again at each call and nothing is cached, so the same call can reach another world
 * once Runtime.Current changes. Apart from building layer masks, the work and the settings all
 * live in PhysicsWorld. Casts along a line default to DefaultRaycastLayers, while overlap and
 * check queries default to AllLayers, so an object on the ignore layer is passed over by a default
 * Raycast but not masked out of a default OverlapSphere.
 */
using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Physics;

/// <summary>Shortcuts to the physics world of the runtime that is stepping (<see cref="Runtime.Current"/>).</summary>
public static class Physics
{
    /// <summary>Objects on this layer are skipped by queries that use the default mask.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>
    /// All 32 bits set, which as an int is -1; test masks with &amp; and != 0, not with &gt; 0.
    /// </summary>
    public const int AllLayers = ~0;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>
    /// Looked up on each use; storing the result would tie callers to one runtime's world.
    /// </summary>
    private static PhysicsWorld World => PhysicsWorld.Of(Runtime.Current);

    /// <summary>A mask of the given layers.</summary>
    public static int Mask(params int[] layers)
    {
        // Layers 0 and 2 give 1 | 4 = 5. Repeated layers change nothing, and no layers give 0, a
        // mask that matches none.
        var mask = 0;
        foreach (var l in layers)
        {
            // C# uses only the low five bits of an int's shift count, so without this check layer
            // 32 would silently become layer 0.
            if (l is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layers), l, "Layers are 0..31.");
            mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>
    /// Belongs to the current world, so setting it leaves the worlds of other runtimes as they are.
    /// </summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.Default) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// For callers that need only a yes or no and not what was hit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.Default) =>
        World.Raycast(origin, direction, maxDistance, layerMask, triggers);

    public static bool Raycast(Core.Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.Default) =>
        World.Raycast(ray, out hit, maxDistance, layerMask, triggers);

    public static RayHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.Default) =>
        World.RaycastAll(origin, direction, maxDistance, layerMask, triggers);

    public static RayHit[] RaycastAll(Core.Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.Default) =>
        World.RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, triggers);

    /// <summary>
    /// Takes no maximum distance, since the two end points already bound the query.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RayHit hit, int layerMask = DefaultRaycastLayers,
        TriggerQuery triggers = TriggerQuery.Default) =>
        World.Linecast(start, end, out hit, layerMask, triggers);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        TriggerQuery triggers = TriggerQuery.Default) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Returns an array; the overload with a results list lets a caller that queries often reuse
    /// its own list.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        TriggerQuery triggers = TriggerQuery.Default) =>
        World.OverlapSphere(center, radius, layerMask, triggers);

    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers,
        TriggerQuery triggers = TriggerQuery.Default) =>
        World.OverlapSphere(center, radius, results, layerMask, triggers);

    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results,
        int layerMask = AllLayers, TriggerQuery triggers = TriggerQuery.Default) =>
        World.OverlapBox(center, halfExtents, rotation, results, layerMask, triggers);

    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RayHit> results,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        TriggerQuery triggers = TriggerQuery.Default) =>
        World.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers,
        TriggerQuery triggers = TriggerQuery.Default) =>
        World.CheckSphere(center, radius, layerMask, triggers);

    /// <summary>
    /// Passing false for ignore undoes an earlier call, so the layers can collide again.
    /// </summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        World.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World.GetIgnoreLayerCollision(layerA, layerB);

    public static void SyncTransforms() => World.SyncTransforms();
}
