using System.Numerics;
using Jitter2.Collision.Shapes;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Physics;

/// <summary>
/// A collision shape on a scene object: solid, or a trigger volume that only reports overlaps. Its shape moves with
/// the nearest enabled rigid body in its parents (or a character controller); without one it is static level
/// geometry. A disabled collider takes part in nothing: no contacts, no triggers, no queries.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;

    internal int Id;
    internal bool Registered;
    internal PhysicsWorld? World;
    internal IShapeHost? Host;
    internal StaticHost? OwnStaticHost;
    internal readonly List<RigidBodyShape> Shapes = new();

    // Where a moving trigger was at the last scan, so fast ones can be swept.
    internal Vector3 SweepFrom;
    internal bool HasSweepFrom;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            GeometryChanged();
        }
    }

    /// <summary>Trigger volumes report enter/stay/exit and never push anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.TriggerFlagChanged(this);
            // Triggers carry no mass; the host's mass properties change.
            if (Host != null) Host.HostDirty = true;
            World?.MarkHostDirty(Host);
        }
    }

    /// <summary>The rigid body this collider moves with, or null for static geometry and controllers.</summary>
    public RigidBody? AttachedRigidBody
    {
        get
        {
            World?.Flush();
            return Host as RigidBody;
        }
    }

    /// <summary>Registered with the physics world (enabled on an active object).</summary>
    public bool IsInWorld => Registered;

    /// <summary>World-space axis-aligned bounds of the shape (empty at the position when not in the world).</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            World?.Flush();
            if (Shapes.Count == 0) return (Transform.Position, Transform.Position);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var s in Shapes)
            {
                var box = s.WorldBoundingBox;
                min = Vector3.Min(min, box.Min.ToN());
                max = Vector3.Max(max, box.Max.ToN());
            }
            return (min, max);
        }
    }

    /// <summary>The object that hears this collider's contacts besides its own (the rigid body's or controller's).</summary>
    internal SceneObject? HostObject => Host?.HostObject;

    protected override void OnEnable() => PhysicsWorld.Of(Runtime).Register(this);

    /// <summary>A copy starts outside the world: the original's shapes and engine body stay the original's.</summary>
    protected internal override void OnCopied(Component original)
    {
        Id = 0;
        Registered = false;
        World = null;
        Host = null;
        OwnStaticHost = null;
        Shapes.Clear();
        HasSweepFrom = false;
    }

    protected override void OnDisable() => World?.Unregister(this);

    protected override void OnDestroy() => World?.Unregister(this);

    protected void GeometryChanged() => World?.MarkDirty(this);

    /// <summary>Volume of the solid (for mass and centre of mass); zero for shapes that carry no mass.</summary>
    internal abstract float Volume(Vector3 scale);

    /// <summary>
    /// Builds the engine shapes. <paramref name="position"/> and <paramref name="rotation"/> place the object's
    /// origin in the body frame; <paramref name="scale"/> is the object's world scale.
    /// </summary>
    internal abstract void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into);

    /// <summary>Wraps a primitive so it sits at <paramref name="offset"/> turned by <paramref name="rotation"/>.</summary>
    internal RigidBodyShape Place(RigidBodyShape primitive, Vector3 offset, Quaternion rotation) =>
        new ColliderTransformedShape(this, primitive, offset.ToJ(), JitterMath.ToMatrix(rotation));

    internal static bool IsIdentity(Quaternion q) =>
        MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Y) < 1e-6f && MathF.Abs(q.Z) < 1e-6f;

    public override string ToString() => $"{GetType().Name} on '{SceneObject.Name}'";
}
