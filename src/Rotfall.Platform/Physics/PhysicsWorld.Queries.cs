/*
 * Answers ray, sphere, capsule and overlap queries against the engine's dynamic tree and turns the
 * shapes it finds back into their owning colliders. Public overloads build a QueryFilter from the
 * layer mask and trigger choice, then hand over to a method that checks the input, flushes pending
 * structure changes and searches. Nearest-hit casts pass their filter, and sweeps also their
 * direction, to the tree's callbacks through fields. RaycastAll and the overlaps instead gather
 * candidates by bounding box and test each shape themselves. These fields and scratch lists are
 * shared by the whole world, so one query must finish before another starts.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Physics;

// Ray casts, sphere casts and overlaps. Layer masks and trigger flags are read from the colliders at query time.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Caps the infinite default distance, so the engine gets a finite length; nothing beyond this
    /// is reported even when the caller asks for more.
    /// </summary>
    private const float MaxQueryDistance = 1e6f;

    /// <summary>
    /// The callbacks are bound once in the constructor, which saves a new delegate per query. They
    /// therefore can't capture a query's arguments and read _filter and _sweepDirection instead.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _queryPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private readonly List<IDynamicTreeProxy> _candidates = new();
    /// <summary>
    /// Colliders the current overlap has already accepted; a collider can own several shapes, and
    /// each is a separate proxy in the tree.
    /// </summary>
    private readonly HashSet<Collider> _seen = new();
    private readonly List<RayHit> _hitScratch = new();
    private readonly List<Collider> _colliderScratch = new();
    /// <summary>
    /// Must be set before each tree cast, since the callbacks read it while the cast runs; a stale
    /// value would apply the previous query's layers.
    /// </summary>
    private QueryFilter _filter;
    private JVector _sweepDirection;

    /// <summary>
    /// Default defers to the world's QueriesHitTriggers setting; Collide overrides it, and any
    /// other value leaves triggers out.
    /// </summary>
    private bool Triggers(TriggerQuery q) => q == TriggerQuery.Collide || (q == TriggerQuery.Default && QueriesHitTriggers);

    // ---- rays -------------------------------------------------------------------------------------------

    /// <summary>The first collider along the ray within <paramref name="maxDistance"/>; colliders the ray starts in are skipped.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.Default) =>
        Raycast(origin, direction, out hit, maxDistance, QueryFilter.For(layerMask, Triggers(triggers)));

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.Default) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public bool Raycast(Core.Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.Default) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RayHit hit, int layerMask = Physics.DefaultRaycastLayers,
        TriggerQuery triggers = TriggerQuery.Default)
    {
        var d = end - start;
        var len = d.Length();
        // A segment this short has no usable direction, and a zero length would divide to NaN.
        // Otherwise (0,0,0) to (0,0,5) becomes direction (0,0,1) with a maximum distance of 5.
        if (len < 1e-7f)
        {
            hit = default;
            return false;
        }
        return Raycast(start, d / len, out hit, len, layerMask, triggers);
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance, in QueryFilter filter)
    {
        hit = default;
        var dir = direction.NormalizedOrZero();
        // Written as a negated comparison so that a NaN distance is refused along with zero and
        // negative ones.
        if (dir == Vector3.Zero || !VectorUtil.IsFinite(origin) || !(maxDistance > 0f)) return false;
        // Colliders registered or changed since the last flush get their shapes here; without it
        // the tree would miss them. Static objects moved by code still need SyncTransforms.
        Flush();
        _filter = filter;
        var max = MathF.Min(maxDistance, MaxQueryDistance);
        if (!Engine.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, _queryPre, _rayPost, out var proxy, out var normal,
                out var lambda))
            return false;
        if (proxy is not IColliderShape s) return false;
        // The direction has unit length, so lambda is a distance: from (0,3,0) straight down with
        // lambda 3, the point is (0,0,0).
        hit = new RayHit(s.Owner, origin + dir * lambda, normal.ToN(), lambda);
        return true;
    }

    /// <summary>Every collider along the ray (one hit each, nearest first) into <paramref name="results"/>.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RayHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.Default) =>
        RaycastAll(origin, direction, results, maxDistance, QueryFilter.For(layerMask, Triggers(triggers)));

    public RayHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.Default)
    {
        _hitScratch.Clear();
        RaycastAll(origin, direction, _hitScratch, maxDistance, layerMask, triggers);
        // Copied out because the scratch list is overwritten by the next call.
        return _hitScratch.ToArray();
    }

    internal int RaycastAll(Vector3 origin, Vector3 direction, List<RayHit> results, float maxDistance, in QueryFilter filter)
    {
        // Cleared before the input checks, so refused input leaves an empty list and not the last
        // query's hits.
        results.Clear();
        var dir = direction.NormalizedOrZero();
        if (dir == Vector3.Zero || !VectorUtil.IsFinite(origin) || !(maxDistance > 0f)) return 0;
        Flush();
        var max = MathF.Min(maxDistance, MaxQueryDistance);
        var o = origin.ToJ();
        var d = dir.ToJ();
        _candidates.Clear();
        // This lookup takes no length and no filter, so both are applied by hand to each candidate
        // below.
        Engine.DynamicTree.Query(_candidates, o, d);
        foreach (var proxy in _candidates)
        {
            if (proxy is not IColliderShape s || !filter.Accepts(s.Owner)) continue;
            var shape = (RigidBodyShape)proxy;
            if (!shape.RayCast(o, d, out var normal, out var lambda)) continue;
            // Drops hits past the limit, and shapes the ray starts inside, which show up as zero
            // lambda with a zero normal. This is the same rule as RayPostFilter; the two must stay
            // in step or Raycast and RaycastAll would disagree.
            if (lambda > max || (lambda <= 0f && normal.LengthSquared() < 1e-12f)) continue;
            var hit = new RayHit(s.Owner, origin + dir * lambda, normal.ToN(), lambda);
            var existing = -1;
            // Keeps one hit per collider, the nearest: if its shapes are hit at 4 and then at 2.5,
            // the entry at 4 is replaced.
            for (var i = 0; i < results.Count && existing < 0; i++)
                if (ReferenceEquals(results[i].Collider, s.Owner)) existing = i;
            if (existing < 0) results.Add(hit);
            else if (results[existing].Distance > lambda) results[existing] = hit;
        }
        // Equal distances fall back to the id, so the order doesn't depend on how the tree listed
        // its candidates.
        results.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.Id.CompareTo(b.Collider.Id));
        return results.Count;
    }

    // ---- sphere casts ----------------------------------------------------------------------------------

    /// <summary>Sweeps a sphere along the direction; colliders it starts inside are skipped.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers,
        TriggerQuery triggers = TriggerQuery.Default) =>
        SphereCast(origin, radius, direction, out hit, maxDistance, QueryFilter.For(layerMask, Triggers(triggers)));

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit, float maxDistance,
        in QueryFilter filter)
    {
        hit = default;
        var dir = direction.NormalizedOrZero();
        if (dir == Vector3.Zero || !(radius > 0f) || !VectorUtil.IsFinite(origin) || !(maxDistance > 0f)) return false;
        Flush();
        _filter = filter;
        var p = origin.ToJ();
        // Kept in a field because SweepPostFilter compares each hit's normal with it.
        _sweepDirection = dir.ToJ();
        var max = MathF.Min(maxDistance, MaxQueryDistance);
        if (!Engine.DynamicTree.SweepCastSphere(radius, p, _sweepDirection, max, _sweepPre, _sweepPost, out var proxy,
                out _, out var pointB, out var normal, out var lambda))
            return false;
        if (proxy is not IColliderShape s) return false;
        // The sweep's normal points along the motion into the collider, so it is flipped to face
        // the sphere: falling onto a floor, (0,-1,0) becomes (0,1,0). Lambda is how far the centre
        // travelled, not its distance to the contact point.
        hit = new RayHit(s.Owner, pointB.ToN(), -normal.ToN(), lambda);
        return true;
    }

    /// <summary>Sweeps an upright capsule (for character controllers).</summary>
    internal bool CapsuleCast(Vector3 centre, float radius, float halfLength, Vector3 direction, float maxDistance,
        in QueryFilter filter, out RayHit hit)
    {
        // Unlike SphereCast, this neither flushes, checks nor normalises. The caller must have
        // flushed already and pass a unit direction, or the hit's distance is in multiples of that
        // direction's length.
        hit = default;
        _filter = filter;
        var p = centre.ToJ();
        _sweepDirection = direction.ToJ();
        var q = JQuaternion.Identity;
        if (!Engine.DynamicTree.SweepCastCapsule(radius, halfLength, q, p, _sweepDirection, maxDistance, _sweepPre,
                _sweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda))
            return false;
        if (proxy is not IColliderShape s) return false;
        hit = new RayHit(s.Owner, pointB.ToN(), -normal.ToN(), lambda);
        return true;
    }

    // ---- overlaps -----------------------------------------------------------------------------------------

    /// <summary>Colliders touching the sphere (in id order) into <paramref name="results"/>.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Physics.AllLayers,
        TriggerQuery triggers = TriggerQuery.Default)
    {
        results.Clear();
        // A zero radius is allowed and tests a tiny sphere; negative and NaN radii find nothing.
        if (!(radius >= 0f) || !VectorUtil.IsFinite(center)) return 0;
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        return Overlap(ref sphere, center, Quaternion.Identity, box, QueryFilter.For(layerMask, Triggers(triggers)), results);
    }

    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers,
        TriggerQuery triggers = TriggerQuery.Default)
    {
        OverlapSphere(center, radius, _colliderScratch, layerMask, triggers);
        return _colliderScratch.ToArray();
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers,
        TriggerQuery triggers = TriggerQuery.Default) =>
        OverlapSphere(center, radius, _colliderScratch, layerMask, triggers) > 0;

    /// <summary>Colliders touching the box (half-size <paramref name="halfExtents"/>, turned by <paramref name="rotation"/>).</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results,
        int layerMask = Physics.AllLayers, TriggerQuery triggers = TriggerQuery.Default) =>
        OverlapBox(center, halfExtents, rotation, results, QueryFilter.For(layerMask, Triggers(triggers)));

    internal int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results,
        in QueryFilter filter)
    {
        results.Clear();
        if (!VectorUtil.IsFinite(center) || !VectorUtil.IsFinite(halfExtents)) return 0;
        // Negative sizes count as positive and flat ones get a little thickness: (-1, 0, 2)
        // becomes (1, 0.0001, 2).
        var half = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-4f));
        var box = SupportPrimitives.CreateBox(half.ToJ());
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // Half-size of the upright box around the turned one: each world axis sums the absolute
        // share of the three local axes. Half-size (2,1,1) turned 45 degrees about Y reaches about
        // (2.12, 1, 2.12).
        var reach = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        var aabb = new JBoundingBox((center - reach).ToJ(), (center + reach).ToJ());
        return Overlap(ref box, center, rotation, aabb, filter, results);
    }

    /// <summary>
    /// Appends to results without clearing, so callers clear first. The bounding box picks
    /// candidates and must enclose the support shape, or touching colliders are missed; the exact
    /// test then decides.
    /// </summary>
    private int Overlap<T>(ref T support, Vector3 center, Quaternion rotation, JBoundingBox aabb, in QueryFilter filter,
        List<Collider> results) where T : struct, ISupportMappable
    {
        Flush();
        _candidates.Clear();
        _seen.Clear();
        Engine.DynamicTree.Query(_candidates, aabb);
        var pos = center.ToJ();
        var rot = rotation.ToJ();
        foreach (var proxy in _candidates)
        {
            if (proxy is not IColliderShape s || _seen.Contains(s.Owner) || !filter.Accepts(s.Owner)) continue;
            var shape = (RigidBodyShape)proxy;
            var body = shape.RigidBody;
            if (body == null) continue;
            // The body's pose is enough, because shapes are built with their collider's offset
            // already in the body frame.
            var bodyPos = body.Position;
            var bodyRot = body.Orientation;
            if (!NarrowPhase.Overlap(support, shape, rot, bodyRot, pos, bodyPos)) continue;
            // Marked only after a shape really overlaps, so a miss on one shape still lets the
            // collider's others be tried.
            _seen.Add(s.Owner);
            results.Add(s.Owner);
        }
        results.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        return results.Count;
    }

    // ---- filters ------------------------------------------------------------------------------------------

    private bool QueryPreFilter(IDynamicTreeProxy proxy) => proxy is IColliderShape s && _filter.Accepts(s.Owner);

    // A ray that starts inside a collider does not hit it.
    private static bool RayPostFilter(DynamicTree.RayCastResult r) => r.Lambda > 0f || r.Normal.LengthSquared() > 1e-12f;

    /// <summary>
    /// Refusing a hit lets the sweep go on to other shapes. Zero lambda means it started in
    /// contact. With IgnoreSeparating, surfaces it slides along or leaves are dropped too: moving
    /// (1,0,0) over a floor with normal (0,-1,0) gives a dot product of 0, so the floor doesn't
    /// block.
    /// </summary>
    private bool SweepPostFilter(DynamicTree.SweepCastResult r)
    {
        if (r.Lambda <= 0f) return false;
        if (_filter.IgnoreSeparating && JVector.Dot(r.Normal, _sweepDirection) <= 0f) return false;
        return true;
    }
}
