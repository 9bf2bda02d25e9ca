using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Physics;

// Collide-and-slide: an up pass (upward motion plus the step lift), a side pass (horizontal motion, sliding along
// walls), and a down pass (downward motion plus the lift again, landing on the ground or
// sliding down what is too steep). A step that lands on something too steep is taken back.
public sealed partial class CharacterController
{
    private const int MaxSlides = 4;

    private readonly List<(Collider Collider, Vector3 Point, Vector3 Normal)> _moveHits = new();
    private readonly List<IDynamicTreeProxy> _overlaps = new();
    private readonly Vector3[] _planes = new Vector3[3];
    private PhysicsWorld? _moveWorld;
    private QueryFilter _moveFilter;
    private float _r;
    private float _half;

    /// <summary>
    /// Moves by <paramref name="motion"/> (world metres), stopping at and sliding along what is in the way.
    /// Returns where it touched; a controller that is disabled does not move.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!Registered || World == null || !VectorUtil.IsFinite(motion)) return CollisionFlags.None;
        var world = World;
        world.Flush();
        _moveWorld = world;
        (_r, _half) = CapsuleSize();
        _moveFilter = new QueryFilter
        {
            LayerMask = world.CollisionMaskOf(SceneObject.Layer),
            HitTriggers = false,
            ExcludeTree = Transform,
            IgnoreSeparating = true,
        };
        var startCentre = WorldCenter;
        var centre = Depenetrate(startCentre);
        var afterPush = centre;
        _moveHits.Clear();
        var canStep = _stepOffset > 0f && IsGrounded && (motion.X * motion.X + motion.Z * motion.Z) > 1e-12f;
        var flags = MoveOnce(ref centre, motion, canStep ? _stepOffset : 0f, out var stepFailed);
        if (stepFailed)
        {
            centre = afterPush;
            _moveHits.Clear();
            flags = MoveOnce(ref centre, motion, 0f, out _);
        }
        var displacement = centre - startCentre;
        Transform.Position += displacement;
        TellHits(motion);
        var dt = Runtime.Clock.DeltaTime;
        Velocity = dt > 0f ? displacement / dt : Vector3.Zero;
        CollisionFlags = flags;
        _moveWorld = null;
        return flags;
    }

    private CollisionFlags MoveOnce(ref Vector3 centre, Vector3 motion, float stepUp, out bool stepFailed)
    {
        stepFailed = false;
        var flags = CollisionFlags.None;
        var feet = centre.Y - _half - _r;
        var up = MathF.Max(motion.Y, 0f);
        var down = MathF.Max(-motion.Y, 0f);
        var lifted = 0f;
        if (up + stepUp > 0f)
        {
            var moved = SweepMove(ref centre, VectorUtil.Up, up + stepUp, out var hit, out var touched);
            if (touched && moved < up - 1e-4f)
            {
                flags |= CollisionFlags.Above;
                Record(hit);
            }
            lifted = MathF.Max(0f, moved - up);
        }
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        if (horizontal.LengthSquared() > 1e-12f) flags |= Slide(ref centre, horizontal);
        var drop = down + lifted;
        if (drop > 0f)
        {
            flags |= Descend(ref centre, drop, out var landedSteep, out var landing);
            // A step must land on something walkable no higher than the step offset above the feet.
            if (lifted > 0f && (landedSteep || landing.Y > feet + stepUp + 1e-3f)) stepFailed = true;
        }
        return flags;
    }

    private bool Walkable(Vector3 normal) => normal.Y >= MathF.Cos(_slopeLimit * MathUtil.Deg2Rad) - 1e-4f;

    /// <summary>Sweeps along a unit direction; stops a skin short of what it hits.</summary>
    private float SweepMove(ref Vector3 centre, Vector3 dir, float distance, out RayHit hit, out bool touched)
    {
        var skin = _skinWidth;
        touched = _moveWorld!.CapsuleCast(centre, _r, _half, dir, distance + 2f * skin, _moveFilter, out hit);
        var moved = touched ? Math.Clamp(hit.Distance - skin, 0f, distance) : distance;
        centre += dir * moved;
        return moved;
    }

    private CollisionFlags Slide(ref Vector3 centre, Vector3 motion)
    {
        var flags = CollisionFlags.None;
        var remaining = motion;
        var planes = 0;
        for (var i = 0; i < MaxSlides; i++)
        {
            var dist = remaining.Length();
            if (dist < 1e-6f) break;
            var dir = remaining / dist;
            var moved = SweepMove(ref centre, dir, dist, out var hit, out var touched);
            if (!touched) break;
            Record(hit);
            var n = hit.Normal;
            if (Walkable(n)) flags |= CollisionFlags.Below;
            else if (n.Y < -0.7f) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;
            // Slide as along an upright wall: height is gained only by stepping (the rounded bottom makes every
            // ledge rim look like a ramp), so nothing taller than the step offset is ever climbed.
            var flat = new Vector3(n.X, 0f, n.Z);
            if (flat.LengthSquared() > 1e-8f) n = Vector3.Normalize(flat);
            remaining = dir * (dist - moved);
            remaining = VectorUtil.ProjectOnPlane(remaining, n);
            if (planes < _planes.Length) _planes[planes++] = n;
            if (planes >= 2 && Vector3.Dot(remaining, _planes[0]) < -1e-6f)
            {
                // Wedged between two surfaces: only the crease between them is free.
                var crease = Vector3.Cross(_planes[0], n);
                remaining = crease.LengthSquared() > 1e-10f ? VectorUtil.Project(remaining, crease) : Vector3.Zero;
            }
            if (planes >= 3 || Vector3.Dot(remaining, motion) <= 0f) break;
        }
        return flags;
    }

    private CollisionFlags Descend(ref Vector3 centre, float drop, out bool landedSteep, out Vector3 landing)
    {
        landedSteep = false;
        landing = new Vector3(float.NegativeInfinity);
        var flags = CollisionFlags.None;
        var remaining = new Vector3(0f, -drop, 0f);
        for (var i = 0; i < MaxSlides; i++)
        {
            var dist = remaining.Length();
            if (dist < 1e-6f) break;
            var dir = remaining / dist;
            var moved = SweepMove(ref centre, dir, dist, out var hit, out var touched);
            if (!touched) break;
            Record(hit);
            var n = hit.Normal;
            if (Walkable(n) || OnWalkableEdge(hit))
            {
                flags |= CollisionFlags.Below;
                landing = hit.Point;
                break;
            }
            flags |= CollisionFlags.Sides;
            if (i == 0) landedSteep = true;
            // Slide down what is too steep to stand on, never up it.
            remaining = VectorUtil.ProjectOnPlane(dir * (dist - moved), n);
            if (remaining.Y > 0f) remaining.Y = 0f;
        }
        return flags;
    }

    /// <summary>
    /// The rounded bottom resting on the rim of a ledge reports the rim's slanted normal; look just past the rim
    /// for the ledge's own top, so steps are climbed and ledges stood on.
    /// </summary>
    private bool OnWalkableEdge(in RayHit hit)
    {
        var flat = new Vector3(hit.Normal.X, 0f, hit.Normal.Z);
        if (flat.LengthSquared() < 1e-8f) return false;
        var origin = hit.Point - Vector3.Normalize(flat) * 0.02f + new Vector3(0f, 0.05f, 0f);
        var probe = _moveFilter;
        probe.IgnoreSeparating = false;
        return _moveWorld!.Raycast(origin, -VectorUtil.Up, out var top, 0.1f, probe) && Walkable(top.Normal);
    }

    /// <summary>Pushes the capsule out of anything it already overlaps (a body moved into it, a spawn point).</summary>
    private Vector3 Depenetrate(Vector3 centre)
    {
        var world = _moveWorld!;
        var capsule = SupportPrimitives.CreateCapsule(_r, _half);
        var identity = JQuaternion.Identity;
        for (var iteration = 0; iteration < 4; iteration++)
        {
            var reach = new Vector3(_r, _half + _r, _r) + new Vector3(_skinWidth);
            var box = new JBoundingBox((centre - reach).ToJ(), (centre + reach).ToJ());
            _overlaps.Clear();
            world.Engine.DynamicTree.Query(_overlaps, box);
            var pushed = false;
            foreach (var proxy in _overlaps)
            {
                if (proxy is not IColliderShape s || !_moveFilter.Accepts(s.Owner)) continue;
                var shape = (RigidBodyShape)proxy;
                var body = shape.RigidBody;
                if (body == null) continue;
                var pos = centre.ToJ();
                // Standing a skin above the ground keeps the ground's triangles in the box every move; the boolean
                // test is far cheaper than the penetration solver and rules those out.
                if (!NarrowPhase.Overlap(capsule, shape, identity, body.Orientation, pos, body.Position)) continue;
                if (!NarrowPhase.Collision(capsule, shape, identity, body.Orientation, pos, body.Position, out _, out _,
                        out var normal, out var penetration))
                    continue;
                if (penetration <= 1e-4f || !float.IsFinite(penetration)) continue;
                // The normal points from the capsule into the other shape.
                centre -= normal.ToN() * (penetration + 1e-3f);
                pushed = true;
            }
            if (!pushed) break;
        }
        return centre;
    }

    private void Record(in RayHit hit)
    {
        foreach (var h in _moveHits)
            if (ReferenceEquals(h.Collider, hit.Collider)) return;
        _moveHits.Add((hit.Collider, hit.Point, hit.Normal));
    }

    private void TellHits(Vector3 motion)
    {
        if (_moveHits.Count == 0) return;
        var listens = false;
        var all = SceneObject.Components;
        for (var i = 0; i < all.Count && !listens; i++) listens = all[i] is IControllerHitHandler && all[i].IsActiveAndEnabled;
        if (!listens) return;
        var length = motion.Length();
        var dir = length > 1e-7f ? motion / length : Vector3.Zero;
        var hits = _moveHits.ToArray();
        foreach (var (collider, point, normal) in hits)
        {
            var info = new ControllerHit(this, collider, point, normal, dir, length);
            var components = SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not IControllerHitHandler h || !components[i].IsActiveAndEnabled) continue;
                try
                {
                    h.OnControllerHit(info);
                }
                catch (Exception e)
                {
                    Runtime.ReportException(e, $"controller hit callback of {components[i].GetType().Name}");
                }
            }
        }
    }
}
