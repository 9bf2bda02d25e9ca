using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rotfall.Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rotfall.Platform.Physics;

/// <summary>
/// An upright capsule moved only by <see cref="Move"/>: it slides along what it runs into, climbs steps up to
/// <see cref="StepOffset"/>, stands on slopes up to <see cref="SlopeLimit"/> and keeps <see cref="SkinWidth"/>
/// away from surfaces. Rigid bodies collide with it as with a kinematic body; it does not push them by itself
/// (its hit callback lets game code do that). Colliders on its object and below are its own and never block it.
/// </summary>
public sealed partial class CharacterController : Collider, IShapeHost
{
    private float _height = 2f;
    private float _radius = 0.5f;
    private float _slopeLimit = 45f;
    private float _stepOffset = 0.3f;
    private float _skinWidth = 0.08f;
    private JBody? _body;
    private bool _placed;
    private float _fallSpeed;

    internal readonly List<Collider> HostedColliders = new();

    /// <summary>Total height of the capsule, end to end.</summary>
    public float Height
    {
        get => _height;
        set
        {
            var h = float.IsFinite(value) ? MathF.Max(0f, value) : _height;
            if (h == _height) return;
            _height = h;
            GeometryChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            var r = float.IsFinite(value) ? MathF.Max(1e-3f, value) : _radius;
            if (r == _radius) return;
            _radius = r;
            GeometryChanged();
        }
    }

    /// <summary>Steepest slope (degrees) the controller stands on and walks up.</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set => _slopeLimit = float.IsFinite(value) ? Math.Clamp(value, 0f, 180f) : _slopeLimit;
    }

    /// <summary>Highest ledge (metres) a grounded controller steps up onto.</summary>
    public float StepOffset
    {
        get => _stepOffset;
        set => _stepOffset = float.IsFinite(value) ? MathF.Max(0f, value) : _stepOffset;
    }

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth
    {
        get => _skinWidth;
        set => _skinWidth = float.IsFinite(value) ? MathF.Max(1e-4f, value) : _skinWidth;
    }

    /// <summary>Displacement of the last move divided by the frame (or step) time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The last move touched ground it can stand on.</summary>
    public bool IsGrounded => (CollisionFlags & CollisionFlags.Below) != 0;

    /// <summary>What the last move touched.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Centre of the capsule in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>
    /// Moves at a speed (metres per second, y ignored) with gravity of its own; true when grounded afterwards.
    /// </summary>
    public bool SimpleMove(Vector3 speed)
    {
        var dt = Runtime.Clock.DeltaTime;
        _fallSpeed = IsGrounded ? 0f : _fallSpeed + PhysicsWorld.Of(Runtime).Gravity.Y * dt;
        Move(new Vector3(speed.X, 0f, speed.Z) * dt + new Vector3(0f, _fallSpeed * dt, 0f));
        return IsGrounded;
    }

    internal (float Radius, float HalfLength) CapsuleSize()
    {
        var s = Vector3.Abs(Transform.LossyScale);
        var r = _radius * MathF.Max(s.X, s.Z);
        var half = MathF.Max(0f, _height * s.Y * 0.5f - r);
        return (MathF.Max(r, 1e-3f), half);
    }

    internal override float Volume(Vector3 scale) => 0f;

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var (r, half) = CapsuleSize();
        var centre = position + Vector3.Transform(Center * scale, rotation);
        if (centre.LengthSquared() < 1e-12f) into.Add(new ColliderCapsuleShape(this, r, half * 2f));
        else into.Add(Place(new CapsuleShape(r, half * 2f), centre, Quaternion.Identity));
    }

    // ---- host ----------------------------------------------------------------------------------------------

    protected internal override void OnCopied(Component original)
    {
        base.OnCopied(original);
        _body = null;
        _placed = false;
        _hostDirty = false;
        HostedColliders.Clear();
        _moveHits.Clear();
        _overlaps.Clear();
        _moveWorld = null;
        Velocity = Vector3.Zero;
        CollisionFlags = CollisionFlags.None;
        _fallSpeed = 0f;
    }

    internal void CreateBody(PhysicsWorld world)
    {
        _body = world.Engine.CreateRigidBody();
        _body.Tag = this;
        _body.MotionType = MotionType.Kinematic;
        _body.AffectedByGravity = false;
        _body.Orientation = Transform.Rotation.ToJ();
        _body.Position = WorldCenter.ToJ();
        _placed = true;
    }

    internal void DestroyBody(PhysicsWorld world)
    {
        if (_body == null) return;
        world.RemoveBody(_body);
        _body = null;
        _placed = false;
    }

    /// <summary>Glides the engine body to where the last moves put the controller, so bodies it meets get pushed.</summary>
    internal void BeforeStep(float dt)
    {
        if (_body == null) return;
        RigidBody.GlideTo(_body, ref _placed, WorldCenter, Transform.Rotation, dt, 5f);
    }

    JBody? IShapeHost.Body => _body;
    SceneObject IShapeHost.HostObject => SceneObject;
    Vector3 IShapeHost.HostPosition => WorldCenter;
    Quaternion IShapeHost.HostRotation => Transform.Rotation;
    Vector3 IShapeHost.BodyOrigin => Vector3.Zero;
    List<Collider> IShapeHost.Colliders => HostedColliders;
    bool IShapeHost.IsStatic => false;
    bool IShapeHost.IsDynamic => false;

    bool IShapeHost.HostDirty
    {
        get => _hostDirty;
        set => _hostDirty = value;
    }

    private bool _hostDirty;

    void IShapeHost.RebuildShapes(PhysicsWorld world)
    {
        if (_body == null) return;
        world.ReplaceShapes(this, _body);
        _body.SetMassInertia(JSymmetricMatrix.Identity, 1f, false);
    }
}
