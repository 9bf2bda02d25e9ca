/*
 * Turns the state after a physics step into enter, stay and exit callbacks. Update raises a stamp,
 * then one scan tests trigger volumes against the engine's tree and another reads the engine's
 * contact list; both record finds through Touch, which marks a pair with the stamp. Deliver then
 * walks the pairs: one with the current stamp is entering or staying, one with an older stamp has
 * ended and returns to the pool. Pairs are remembered between steps in two dictionaries, so Update
 * must run once per step, after the engine has moved the bodies.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Physics;

/// <summary>
/// Finds, after each physics step, which trigger volumes overlap which colliders and which solid colliders touch,
/// and tells both objects of every pair whether the contact began, goes on or ended. Pairs are told in the order of
/// their collider ids, so the order never depends on hashing.
/// </summary>
internal sealed class ContactTracker
{
    /// <summary>
    /// Limit for a whole collider pair, which may gather points from several engine contacts of up
    /// to four each; points beyond it are dropped.
    /// </summary>
    private const int MaxPoints = 8;

    private readonly PhysicsWorld _world;
    /// <summary>
    /// Pairs known from earlier steps, by KeyOf. An entry stays until the first step that does not
    /// touch it, which is how an exit is noticed.
    /// </summary>
    private readonly Dictionary<long, Pair> _triggers = new();
    private readonly Dictionary<long, Pair> _collisions = new();
    private readonly Stack<Pair> _pool = new();
    private readonly List<long> _keys = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<IDynamicTreeProxy> _swept = new();
    /// <summary>
    /// Both filters are kept as delegates because converting a method to a delegate at each sweep
    /// would allocate.
    /// </summary>
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepCollect;
    /// <summary>
    /// The trigger being swept, handed to SweepPre through this field; null outside a sweep.
    /// </summary>
    private Collider? _sweeping;
    /// <summary>
    /// Number of the current update. It is 1 or more by the first scan, so a pair's Seen of 0 means
    /// not touched yet.
    /// </summary>
    private int _stamp;

    public ContactTracker(PhysicsWorld world)
    {
        _world = world;
        _sweepPre = SweepPre;
        _sweepCollect = SweepCollect;
    }

    /// <summary>
    /// One touching pair, with A the collider of lower id. Points holds normals toward A, and only
    /// its first Count entries are valid.
    /// </summary>
    private sealed class Pair
    {
        public Collider A = null!;
        public Collider B = null!;
        public int Seen;
        /// <summary>
        /// True until the first delivery, which makes that one an Enter and later ones a Stay.
        /// </summary>
        public bool Fresh;
        public readonly ContactPoint[] Points = new ContactPoint[MaxPoints];
        public int Count;
    }

    private enum Phase { Enter, Stay, Exit }

    public void Update()
    {
        _stamp++;
        // Both scans must finish before any delivery, since a pair left unstamped is taken as
        // ended.
        ScanTriggers();
        ScanContacts();
        Deliver(_triggers, trigger: true);
        Deliver(_collisions, trigger: false);
    }

    /// <summary>
    /// The lower id fills the high half, so either argument order gives one key and sorting goes by
    /// lower id, then higher. Ids 7 and 3 give (3 &lt;&lt; 32) | 7 = 12884901895. The uint cast
    /// keeps a negative id from spreading its sign bits over the high half.
    /// </summary>
    private static long KeyOf(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>
    /// Finds or creates the pair and marks it as touched in this step. Calling it again in the same
    /// step changes nothing, so several shapes of one collider still make one pair.
    /// </summary>
    private Pair Touch(Dictionary<long, Pair> pairs, Collider a, Collider b)
    {
        var key = KeyOf(a, b);
        if (!pairs.TryGetValue(key, out var pair))
        {
            pair = _pool.Count > 0 ? _pool.Pop() : new Pair();
            (pair.A, pair.B) = a.Id < b.Id ? (a, b) : (b, a);
            // A pooled pair carries values from its last use, so both must be set here.
            pair.Fresh = true;
            pair.Seen = 0;
            pairs[key] = pair;
        }
        // The first touch in a step drops the last step's points; later touches leave them, so
        // ScanContacts can append.
        if (pair.Seen != _stamp)
        {
            pair.Seen = _stamp;
            pair.Count = 0;
        }
        return pair;
    }

    // ---- triggers -------------------------------------------------------------------------------------------

    private void ScanTriggers()
    {
        var tree = _world.Engine.DynamicTree;
        foreach (var c in _world.TriggerColliders)
        {
            // The shape count matters to SweepFastTrigger too, which reads Shapes[0].
            if (c.Host == null || c.Shapes.Count == 0) continue;
            var moving = !c.Host.IsStatic;
            foreach (var shape in c.Shapes)
            {
                var body = shape.RigidBody;
                if (body == null) continue;
                var box = shape.WorldBoundingBox;
                _candidates.Clear();
                tree.Query(_candidates, box);
                foreach (var proxy in _candidates)
                {
                    if (proxy is not IColliderShape os) continue;
                    var o = os.Owner;
                    if (!Candidate(c, o, moving)) continue;
                    // Another shape of the same two colliders has already matched in this step, so
                    // the costlier overlap test is skipped.
                    if (_triggers.TryGetValue(KeyOf(c, o), out var known) && known.Seen == _stamp) continue;
                    var other = (RigidBodyShape)proxy;
                    var otherBody = other.RigidBody;
                    if (otherBody == null) continue;
                    // The tree query compares bounding boxes only; this tests the real shapes.
                    if (NarrowPhase.Overlap(shape, other, body.Orientation, otherBody.Orientation, body.Position,
                            otherBody.Position))
                        Touch(_triggers, c, o);
                }
            }
            if (moving) SweepFastTrigger(c);
        }
    }

    /// <summary>
    /// Cheap checks shared by the overlap scan and the sweep, made before any exact shape test.
    /// Colliders on the same host never trigger each other.
    /// </summary>
    private bool Candidate(Collider trigger, Collider o, bool triggerMoves)
    {
        if (ReferenceEquals(o, trigger) || !o.Registered || o.Host == null) return false;
        if (ReferenceEquals(o.Host, trigger.Host)) return false;
        // Two pieces of level geometry never report each other.
        if (!triggerMoves && o.Host.IsStatic) return false;
        // A pair of triggers is found by the one with the lower id.
        if (o.IsTrigger && o.Id < trigger.Id) return false;
        return _world.LayersCollide(trigger.SceneObject.Layer, o.SceneObject.Layer);
    }

    /// <summary>
    /// A small trigger flying fast (a rocket) can pass a wall between two steps; sweep it along its path so what it
    /// passed through counts as touched in this step.
    /// </summary>
    private void SweepFastTrigger(Collider c)
    {
        if (c.Host is not RigidBody rb || rb.EngineBody is not { } body) return;
        var now = body.Position.ToN();
        var from = c.SweepFrom;
        var had = c.HasSweepFrom;
        // Stored before the early returns below, so the next step's path starts here even when
        // this one is not swept.
        c.SweepFrom = now;
        c.HasSweepFrom = true;
        // Without an earlier position there is no path, and after a teleport the line between the
        // two positions was never travelled.
        if (!had || rb.TeleportedThisStep) return;
        var travel = now - from;
        var distance = travel.Length();
        if (distance < 1e-4f) return;
        var shape = c.Shapes[0];
        var box = shape.WorldBoundingBox;
        var size = box.Max.ToN() - box.Min.ToN();
        var thinnest = MathF.Min(size.X, MathF.Min(size.Y, size.Z));
        // A move shorter than half the box's thinnest side is left to the overlap test. With a box
        // of 0.2 × 0.2 × 1, a move of 0.05 is not swept and one of 0.3 is.
        if (distance < thinnest * 0.5f) return;
        var dir = (travel / distance).ToJ();
        var start = from.ToJ();
        var orientation = body.Orientation;
        _sweeping = c;
        _swept.Clear();
        _world.Engine.DynamicTree.SweepCast(in shape, orientation, start, dir, distance, _sweepPre, _sweepCollect,
            out _, out _, out _, out _, out _);
        _sweeping = null;
        foreach (var proxy in _swept)
            if (proxy is IColliderShape os) Touch(_triggers, c, os.Owner);
    }

    private bool SweepPre(IDynamicTreeProxy proxy) =>
        _sweeping != null && proxy is IColliderShape s && Candidate(_sweeping, s.Owner, true);

    /// <summary>
    /// Notes the hit, then returns false to reject it, so the cast does not settle on the nearest
    /// one and goes on to the others along the path.
    /// </summary>
    private bool SweepCollect(DynamicTree.SweepCastResult r)
    {
        if (r.Entity != null && !_swept.Contains(r.Entity)) _swept.Add(r.Entity);
        return false;
    }

    // ---- solid contacts -------------------------------------------------------------------------------------

    private void ScanContacts()
    {
        var contacts = _world.Engine.RawData.Contacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // The slot holds no live contact point.
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            var a = _world.OwnerOfShape(cd.Key.Key1);
            var b = _world.OwnerOfShape(cd.Key.Key2);
            // A collider that has left the world is not touched here, so its known pairs end in
            // this step.
            if (a == null || b == null || !a.Registered || !b.Registered) continue;
            var pair = Touch(_collisions, a, b);
            // The engine's normal points from body 1 toward body 2; turn it to point toward the pair's first collider.
            var aIsBody1 = a.Host?.Body is { } ab && ab.Handle.Equals(cd.Body1);
            // Sign turns the normal toward pair.A. If A is on body 1, the engine's normal points
            // away from it and is flipped; if A is on body 2, it already points at A.
            var firstIsBody1 = ReferenceEquals(pair.A, a) ? aIsBody1 : !aIsBody1;
            var sign = firstIsBody1 ? -1f : 1f;
            var p1 = cd.Body1.Data.Position;
            var p2 = cd.Body2.Data.Position;
            for (var k = 0; k < 4 && pair.Count < MaxPoints; k++)
            {
                // Bit k of the mask tells whether contact k is in use.
                if ((cd.UsageMask & (1u << k)) == 0) continue;
                ref var contact = ref PointOf(ref cd, k);
                // Midway between the two bodies' points (they differ by the penetration).
                var point = ((p1 + contact.RelativePosition1).ToN() + (p2 + contact.RelativePosition2).ToN()) * 0.5f;
                pair.Points[pair.Count++] = new ContactPoint(point, contact.Normal.ToN() * sign);
            }
        }
    }

    /// <summary>
    /// Returns a reference into the engine's data, not a copy. The caller keeps k within 0..3.
    /// </summary>
    private static ref ContactData.Contact PointOf(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    // ---- delivery -------------------------------------------------------------------------------------------

    private void Deliver(Dictionary<long, Pair> pairs, bool trigger)
    {
        if (pairs.Count == 0) return;
        // Works on a sorted copy of the keys, because ended pairs are removed from the dictionary
        // during the walk.
        _keys.Clear();
        foreach (var key in pairs.Keys) _keys.Add(key);
        _keys.Sort();
        foreach (var key in _keys)
        {
            var pair = pairs[key];
            Phase phase;
            if (pair.Seen == _stamp)
            {
                phase = pair.Fresh ? Phase.Enter : Phase.Stay;
                pair.Fresh = false;
            }
            else
            {
                phase = Phase.Exit;
                pairs.Remove(key);
            }
            if (trigger)
            {
                TellTrigger(pair.A, pair.B, phase);
                TellTrigger(pair.B, pair.A, phase);
            }
            else
            {
                TellCollision(pair, pair.A, pair.B, 1f, phase);
                TellCollision(pair, pair.B, pair.A, -1f, phase);
            }
            if (phase == Phase.Exit)
            {
                // Cleared only after both sides were told, and so that the pool does not keep dead
                // colliders alive.
                pair.A = pair.B = null!;
                _pool.Push(pair);
            }
        }
    }

    private void TellTrigger(Collider self, Collider other, Phase phase)
    {
        // A collider that has left the world hears nothing, but the other side still gets its
        // exit.
        if (!self.Registered) return;
        TellTriggerOn(self.SceneObject, other, phase);
        // A collider on a child object reports to its host's object as well; the check keeps a
        // shared object from being told twice.
        var hostObject = self.HostObject;
        if (hostObject != null && !ReferenceEquals(hostObject, self.SceneObject)) TellTriggerOn(hostObject, other, phase);
    }

    private void TellTriggerOn(SceneObject obj, Collider other, Phase phase)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var comp = components[i];
            if (!comp.IsActiveAndEnabled) continue;
            // Caught per component, so one failing handler does not keep the rest from being told.
            try
            {
                switch (phase)
                {
                    case Phase.Enter when comp is ITriggerEnterHandler h: h.OnTriggerEnter(other); break;
                    case Phase.Stay when comp is ITriggerStayHandler h: h.OnTriggerStay(other); break;
                    case Phase.Exit when comp is ITriggerExitHandler h: h.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                _world.ReportException(e, $"trigger callback of {comp.GetType().Name} on '{obj.Name}'");
            }
        }
    }

    private void TellCollision(Pair pair, Collider self, Collider other, float sign, Phase phase)
    {
        if (!self.Registered) return;
        var hostObject = self.HostObject;
        var second = hostObject != null && !ReferenceEquals(hostObject, self.SceneObject) ? hostObject : null;
        // Checked first so that a pair nobody listens to costs no point array and no Collision.
        if (!Listens(self.SceneObject, phase) && (second == null || !Listens(second, phase))) return;
        ContactPoint[] points;
        if (phase == Phase.Exit || pair.Count == 0) points = Array.Empty<ContactPoint>();
        else
        {
            // Copied because pair.Points is overwritten in later steps while a handler may keep
            // the Collision. The sign is -1 for pair.B, which turns the normals toward it.
            points = new ContactPoint[pair.Count];
            for (var i = 0; i < pair.Count; i++)
                points[i] = new ContactPoint(pair.Points[i].Point, pair.Points[i].Normal * sign);
        }
        var collision = new Collision(self, other, points, VelocityOf(self) - VelocityOf(other));
        TellCollisionOn(self.SceneObject, collision, phase);
        if (second != null) TellCollisionOn(second, collision, phase);
    }

    private static bool Listens(SceneObject obj, Phase phase)
    {
        // Indexed, not foreach: the component list is an interface, and its enumerator would be boxed per call.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var comp = components[i];
            if (!comp.IsActiveAndEnabled) continue;
            if (phase == Phase.Enter && comp is ICollisionEnterHandler) return true;
            if (phase == Phase.Stay && comp is ICollisionStayHandler) return true;
            if (phase == Phase.Exit && comp is ICollisionExitHandler) return true;
        }
        return false;
    }

    private void TellCollisionOn(SceneObject obj, Collision collision, Phase phase)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var comp = components[i];
            if (!comp.IsActiveAndEnabled) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Enter when comp is ICollisionEnterHandler h: h.OnCollisionEnter(collision); break;
                    case Phase.Stay when comp is ICollisionStayHandler h: h.OnCollisionStay(collision); break;
                    case Phase.Exit when comp is ICollisionExitHandler h: h.OnCollisionExit(collision); break;
                }
            }
            catch (Exception e)
            {
                _world.ReportException(e, $"collision callback of {comp.GetType().Name} on '{obj.Name}'");
            }
        }
    }

    /// <summary>
    /// Rigid bodies give the velocity from before the step, since the solver has already changed
    /// the current one. A body falling at 10 onto static ground sees (0, -10, 0), and the ground
    /// sees (0, 10, 0).
    /// </summary>
    private static Vector3 VelocityOf(Collider c) => c.Host switch
    {
        RigidBody rb => rb.VelocityBeforeStep,
        CharacterController cc => cc.Velocity,
        _ => Vector3.Zero,
    };
}
