using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rotfall.Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rotfall.Platform.Physics;

/// <summary>
/// The physics of one runtime: colliders, rigid bodies, character controllers and wheels, stepped once per fixed
/// step after the components' FixedUpdate, with contact and trigger callbacks delivered right after the step.
/// Created by the first collider or body that wakes; reach it with <see cref="Of"/> or the <see cref="Physics"/>
/// shortcuts. Queries see transforms as of the last physics step (or <see cref="SyncTransforms"/>).
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly Runtime _runtime;
    private readonly List<Collider> _colliders = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly List<CharacterController> _controllers = new();
    private readonly List<Wheel> _wheels = new();
    private readonly List<StaticHost> _staticHosts = new();
    private readonly List<Collider> _triggers = new();
    private List<Collider> _dirty = new();
    private List<Collider> _dirtyBatch = new();
    private readonly HashSet<Collider> _dirtySet = new();
    private List<IShapeHost> _dirtyHosts = new();
    private List<IShapeHost> _dirtyHostBatch = new();
    private readonly HashSet<IShapeHost> _dirtyHostSet = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly uint[] _ignoredLayers = new uint[32];
    private readonly ContactTracker _contacts;
    private readonly List<IDynamicTreeProxy> _wakeCandidates = new();
    private readonly Action<float> _stepHook;
    private readonly Action<float> _interpolateHook;
    private readonly Action _shutdownHook;
    private int _nextId;
    private bool _flushing;
    private bool _disposed;

    private PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        Engine = new World
        {
            SubstepCount = 2,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        Engine.BroadPhaseFilter = new CollisionPairFilter(this);
        Engine.DynamicTree.Filter = CanEverTouch;
        _contacts = new ContactTracker(this);
        _queryPre = QueryPreFilter;
        _rayPost = RayPostFilter;
        _sweepPre = QueryPreFilter;
        _sweepPost = SweepPostFilter;
        _stepHook = Step;
        _interpolateHook = Interpolate;
        _shutdownHook = Dispose;
        runtime.Hooks.PhysicsStep.Add(_stepHook);
        runtime.Hooks.AfterFixedSteps.Add(_interpolateHook);
        runtime.Hooks.Shutdown.Add(_shutdownHook);
    }

    /// <summary>The physics world of a runtime, made on first use.</summary>
    public static PhysicsWorld Of(Runtime runtime) => runtime.Services.GetOrAdd(() => new PhysicsWorld(runtime));

    internal World Engine { get; }
    internal Runtime Runtime => _runtime;

    public Vector3 Gravity
    {
        get => Engine.Gravity.ToN();
        set
        {
            if (VectorUtil.IsFinite(value)) Engine.Gravity = value.ToJ();
        }
    }

    /// <summary>Whether bodies at rest may sleep (skipped by the solver until something touches them).</summary>
    public bool AllowSleeping
    {
        get => Engine.AllowDeactivation;
        set => Engine.AllowDeactivation = value;
    }

    /// <summary>Whether queries that leave it to the default see trigger volumes.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Physics steps run so far.</summary>
    public int StepCount { get; private set; }

    public int ColliderCount => _colliders.Count;
    public int BodyCount => _bodies.Count;
    public int ControllerCount => _controllers.Count;

    // ---- layer collision matrix ---------------------------------------------------------------------------

    /// <summary>Stops (or restarts) contacts and triggers between objects of two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            _ignoredLayers[layerA] |= 1u << layerB;
            _ignoredLayers[layerB] |= 1u << layerA;
        }
        else
        {
            _ignoredLayers[layerA] &= ~(1u << layerB);
            _ignoredLayers[layerB] &= ~(1u << layerA);
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_ignoredLayers[layerA] & (1u << layerB)) != 0;
    }

    /// <summary>The layers a layer touches, as a mask (for sweeps that should respect the matrix).</summary>
    public int CollisionMaskOf(int layer)
    {
        CheckLayer(layer);
        return (int)~_ignoredLayers[layer];
    }

    internal bool LayersCollide(int a, int b) => (_ignoredLayers[a] & (1u << b)) == 0;

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0..31.");
    }

    // ---- registration -------------------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.Registered || _disposed) return;
        c.World = this;
        c.Registered = true;
        if (c.Id == 0) c.Id = ++_nextId;
        InsertById(_colliders, c);
        if (c.IsTrigger) InsertById(_triggers, c);
        if (c is CharacterController cc)
        {
            cc.CreateBody(this);
            _controllers.Add(cc);
            MarkSubtreeDirty(cc.SceneObject);
        }
        MarkDirty(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        if (c is CharacterController cc)
        {
            ReleaseHostedColliders(cc.HostedColliders, cc);
            cc.DestroyBody(this);
            _controllers.Remove(cc);
            _dirtyHostSet.Remove(cc);
            _dirtyHosts.Remove(cc);
        }
        Detach(c);
        _colliders.Remove(c);
        if (c.IsTrigger) _triggers.Remove(c);
        if (_dirtySet.Remove(c)) _dirty.Remove(c);
    }

    /// <summary>A registered collider became (or stopped being) a trigger.</summary>
    internal void TriggerFlagChanged(Collider c)
    {
        if (!c.Registered) return;
        _triggers.Remove(c);
        if (c.IsTrigger) InsertById(_triggers, c);
    }

    internal void Register(RigidBody rb)
    {
        if (rb.Registered || _disposed) return;
        rb.World = this;
        rb.Registered = true;
        if (rb.Id == 0) rb.Id = ++_nextId;
        rb.CreateBody(this);
        _bodies.Add(rb);
        MarkSubtreeDirty(rb.SceneObject);
        MarkHostDirty(rb);
    }

    internal void Unregister(RigidBody rb)
    {
        if (!rb.Registered) return;
        rb.Registered = false;
        ReleaseHostedColliders(rb.HostedColliders, rb);
        rb.DestroyBody(this);
        _bodies.Remove(rb);
        if (_dirtyHostSet.Remove(rb)) _dirtyHosts.Remove(rb);
    }

    internal void Register(Wheel w)
    {
        if (_wheels.Contains(w) || _disposed) return;
        if (w.Id == 0) w.Id = ++_nextId;
        _wheels.Add(w);
    }

    internal void Unregister(Wheel w) => _wheels.Remove(w);

    /// <summary>How many enabled wheels hold up a body (they share its weight).</summary>
    internal int WheelCountOf(RigidBody body)
    {
        var n = 0;
        foreach (var w in _wheels)
            if (ReferenceEquals(w.AttachedRigidBody, body)) n++;
        return n;
    }

    /// <summary>Colliders of a host that goes away find a new home (a parent body, or static) at the next flush.</summary>
    private void ReleaseHostedColliders(List<Collider> hosted, IShapeHost host)
    {
        foreach (var c in hosted.ToArray())
        {
            RemoveShapes(c);
            if (c.Host == host) c.Host = null;
            if (c.Registered && !ReferenceEquals(c, host)) MarkDirty(c);
        }
        hosted.Clear();
    }

    internal void MarkDirty(Collider c)
    {
        if (c.Registered && _dirtySet.Add(c)) _dirty.Add(c);
    }

    internal void MarkHostDirty(IShapeHost? host)
    {
        if (host != null && _dirtyHostSet.Add(host)) _dirtyHosts.Add(host);
    }

    private void MarkSubtreeDirty(SceneObject root)
    {
        foreach (var c in root.GetComponentsInChildren<Collider>()) MarkDirty(c);
    }

    /// <summary>Applies pending structure changes: colliders find their hosts, shapes and masses are rebuilt.</summary>
    internal void Flush()
    {
        if (_flushing || (_dirty.Count == 0 && _dirtyHosts.Count == 0)) return;
        _flushing = true;
        try
        {
            while (_dirty.Count > 0 || _dirtyHosts.Count > 0)
            {
                (_dirtyBatch, _dirty) = (_dirty, _dirtyBatch);
                foreach (var c in _dirtyBatch)
                {
                    _dirtySet.Remove(c);
                    if (!c.Registered) continue;
                    var host = ResolveHost(c);
                    if (!ReferenceEquals(host, c.Host))
                    {
                        Detach(c);
                        Attach(c, host);
                    }
                    MarkHostDirty(host);
                }
                _dirtyBatch.Clear();
                (_dirtyHostBatch, _dirtyHosts) = (_dirtyHosts, _dirtyHostBatch);
                foreach (var h in _dirtyHostBatch)
                {
                    _dirtyHostSet.Remove(h);
                    if (IsLive(h)) h.RebuildShapes(this);
                }
                _dirtyHostBatch.Clear();
            }
        }
        finally
        {
            _flushing = false;
        }
    }

    private static bool IsLive(IShapeHost h) => h switch
    {
        RigidBody rb => rb.Registered,
        CharacterController cc => cc.Registered,
        StaticHost sh => sh.Colliders.Count > 0,
        _ => false,
    };

    private IShapeHost ResolveHost(Collider c)
    {
        if (c is CharacterController own) return own;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            CharacterController? controller = null;
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var comp = components[i];
                if (comp is RigidBody { Registered: true } rb) return rb;
                if (controller == null && comp is CharacterController { Registered: true } cc) controller = cc;
            }
            if (controller != null) return controller;
        }
        return c.OwnStaticHost ??= new StaticHost(c);
    }

    private void Attach(Collider c, IShapeHost host)
    {
        c.Host = host;
        InsertById(host.Colliders, c);
        if (host is StaticHost { Listed: false } sh)
        {
            sh.Listed = true;
            _staticHosts.Add(sh);
        }
    }

    private void Detach(Collider c)
    {
        var host = c.Host;
        if (host == null) return;
        RemoveShapes(c);
        host.Colliders.Remove(c);
        c.Host = null;
        if (host is StaticHost sh)
        {
            sh.Destroy(this);
            sh.Listed = false;
            _staticHosts.Remove(sh);
        }
        else MarkHostDirty(host);
    }

    private static void InsertById(List<Collider> list, Collider c)
    {
        var i = list.Count;
        while (i > 0 && list[i - 1].Id > c.Id) i--;
        list.Insert(i, c);
    }

    // ---- shapes -------------------------------------------------------------------------------------------

    /// <summary>Rebuilds every shape of a host's colliders in the host's body frame.</summary>
    internal void ReplaceShapes(IShapeHost host, JBody body)
    {
        foreach (var c in host.Colliders) RemoveShapes(c);
        var hostPos = host.HostPosition;
        var inverse = Quaternion.Conjugate(Quaternion.Normalize(host.HostRotation));
        var origin = host.BodyOrigin;
        foreach (var c in host.Colliders)
        {
            var t = c.Transform;
            var relRot = Quaternion.Normalize(inverse * t.Rotation);
            var relPos = Vector3.Transform(t.Position - hostPos, inverse) - origin;
            c.BuildShapes(relPos, relRot, t.LossyScale, c.Shapes);
            if (c.Shapes.Count == 0) continue;
            body.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            foreach (var s in c.Shapes) _shapeOwners[s.ShapeId] = c;
        }
    }

    internal void RemoveShapes(Collider c)
    {
        if (c.Shapes.Count == 0) return;
        var body = c.Shapes[0].RigidBody;
        if (body != null && body.IsValid) body.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        foreach (var s in c.Shapes) _shapeOwners.Remove(s.ShapeId);
        c.Shapes.Clear();
    }

    internal Collider? OwnerOfShape(ulong shapeId) => _shapeOwners.GetValueOrDefault(shapeId);

    /// <summary>
    /// Which shape pairs the broad phase keeps track of at all. Pairs of bodies that can never be pushed (level
    /// geometry, controllers) would otherwise fill its pair list with every building standing on the terrain,
    /// walked through each step. It must answer the same for a pair for as long as both shapes exist, so it looks
    /// only at what never changes for a body: which host owns it (a rigid body may turn dynamic at any time).
    /// </summary>
    private static bool CanEverTouch(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ReferenceEquals(ba, bb)) return false;
        return ba?.Tag is RigidBody || bb?.Tag is RigidBody;
    }

    /// <summary>
    /// Static geometry that appears or is moved by code wakes the sleeping bodies it now touches; nothing else
    /// would (sleeping bodies are not tested against sleeping geometry).
    /// </summary>
    internal void WakeSleepersAround(IShapeHost host)
    {
        if (_bodies.Count == 0 || _disposed) return;
        var any = false;
        var box = JBoundingBox.SmallBox;
        foreach (var c in host.Colliders)
            foreach (var s in c.Shapes)
            {
                var b = s.WorldBoundingBox;
                JBoundingBox.AddPointInPlace(ref box, b.Min);
                JBoundingBox.AddPointInPlace(ref box, b.Max);
                any = true;
            }
        if (!any) return;
        _wakeCandidates.Clear();
        Engine.DynamicTree.Query(_wakeCandidates, box);
        foreach (var proxy in _wakeCandidates)
            if (proxy is RigidBodyShape { RigidBody: { IsActive: false } body } && body.Tag is RigidBody { IsDynamic: true })
                body.SetActivationState(true);
        _wakeCandidates.Clear();
    }

    /// <summary>Volume-weighted centre of a body's solid colliders in its frame (zero without solids).</summary>
    internal Vector3 CentreOfSolids(IShapeHost host)
    {
        var hostPos = host.HostPosition;
        var inverse = Quaternion.Conjugate(Quaternion.Normalize(host.HostRotation));
        var sum = Vector3.Zero;
        var total = 0f;
        foreach (var c in host.Colliders)
        {
            if (c.IsTrigger) continue;
            var t = c.Transform;
            var scale = t.LossyScale;
            var v = c.Volume(scale);
            if (v <= 0f) continue;
            var relRot = inverse * t.Rotation;
            var centre = Vector3.Transform(t.Position - hostPos, inverse) + Vector3.Transform(c.Center * scale, relRot);
            sum += centre * v;
            total += v;
        }
        return total > 0f ? sum / total : Vector3.Zero;
    }

    /// <summary>Inertia of a body's solid shapes about its origin at unit density, and their volume.</summary>
    internal JSymmetricMatrix SolidInertia(IShapeHost host, out float volume)
    {
        var inertia = JSymmetricMatrix.Zero;
        volume = 0f;
        foreach (var c in host.Colliders)
        {
            if (c.IsTrigger || c.Volume(Vector3.One) <= 0f) continue;
            foreach (var s in c.Shapes)
            {
                if (s is TriangleShape) continue;
                s.CalculateMassInertia(out var i, out _, out var m);
                inertia = JSymmetricMatrix.Add(inertia, i);
                volume += m;
            }
        }
        return inertia;
    }

    internal void RemoveBody(JBody body)
    {
        if (body.IsValid && !_disposed) Engine.Remove(body);
    }

    // ---- stepping -----------------------------------------------------------------------------------------

    /// <summary>Moves static colliders whose objects were moved by code, so queries see them now.</summary>
    public void SyncTransforms()
    {
        Flush();
        foreach (var sh in _staticHosts) sh.SyncPose();
    }

    private void Step(float dt)
    {
        if (_disposed) return;
        StepCount++;
        SyncTransforms();
        foreach (var rb in _bodies) rb.BeforeStep(dt);
        foreach (var cc in _controllers) cc.BeforeStep(dt);
        foreach (var w in _wheels) w.Simulate(this, dt);
        foreach (var rb in _bodies) rb.ApplyPendingForces();
        Engine.Step(dt, false);
        foreach (var rb in _bodies) rb.AfterStep();
        _contacts.Update();
    }

    private void Interpolate(float alpha)
    {
        if (_disposed) return;
        foreach (var rb in _bodies) rb.Interpolate(alpha);
    }

    /// <summary>Colliders in the world, in id order.</summary>
    internal List<Collider> Colliders => _colliders;

    /// <summary>Trigger colliders in the world, in id order (trigger scanning walks them).</summary>
    internal List<Collider> TriggerColliders => _triggers;

    internal void ReportException(Exception e, string where) => _runtime.ReportException(e, where);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _runtime.Hooks.PhysicsStep.Remove(_stepHook);
        _runtime.Hooks.AfterFixedSteps.Remove(_interpolateHook);
        _runtime.Hooks.Shutdown.Remove(_shutdownHook);
        _runtime.Services.Remove<PhysicsWorld>();
        Engine.Dispose();
    }
}
