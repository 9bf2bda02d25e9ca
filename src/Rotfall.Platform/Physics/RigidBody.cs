using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rotfall.Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rotfall.Platform.Physics;

/// <summary>
/// Simulated motion for its object and the colliders below it. A dynamic body is moved by gravity, forces and
/// contacts and writes its pose to the transform after each physics step; moving the transform from code
/// teleports it. A kinematic body follows its transform (or <see cref="MovePosition"/>) and pushes dynamic bodies.
/// Forces and velocity changes take effect in the next physics step.
/// </summary>
public sealed class RigidBody : Component, IShapeHost
{
    private const float TeleportDistance = 10f;

    private JBody? _body;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private BodyConstraints _constraints;
    private bool _continuous;
    private float _friction = 0.5f;
    private float _bounciness;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _centerOfMass;
    private bool _customCenterOfMass;
    private JSymmetricMatrix _inverseInertia = JSymmetricMatrix.Identity;

    // Velocity changes waiting for the next step.
    private Vector3 _pendingLinear;
    private Vector3 _pendingAngular;

    // The pose last written to (or read from) the transform; anything else there is a teleport by game code.
    private Vector3 _writtenPosition;
    private Quaternion _writtenRotation = Quaternion.Identity;
    private bool _placed;

    private Vector3? _movePosition;
    private Quaternion? _moveRotation;

    private Vector3 _previousPosition;
    private Quaternion _previousRotation = Quaternion.Identity;
    private Vector3 _currentPosition;
    private Quaternion _currentRotation = Quaternion.Identity;

    internal int Id;
    internal bool Registered;
    internal PhysicsWorld? World;
    internal Vector3 VelocityBeforeStep;
    internal bool TeleportedThisStep;
    private float _appliedDamping = -1f;
    private float _appliedAngularDamping = -1f;

    public float Mass
    {
        get => _mass;
        set
        {
            var m = float.IsFinite(value) ? MathF.Max(value, 1e-6f) : 1f;
            if (m == _mass) return;
            _mass = m;
            World?.MarkHostDirty(this);
        }
    }

    /// <summary>Linear drag: the velocity loses drag × step of itself each step (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (_body != null) _body.AffectedByGravity = value;
        }
    }

    /// <summary>Kinematic bodies follow their transform and are not moved by forces or contacts.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (_body == null) return;
            _body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            _body.Velocity = JVector.Zero;
            _body.AngularVelocity = JVector.Zero;
            _movePosition = null;
            _moveRotation = null;
            SyncWrittenPose();
        }
    }

    public BodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (_body != null) _body.AllowedMotion = ToMotionAxes(value);
        }
    }

    public BodyInterpolation Interpolation { get; set; }

    /// <summary>Sweeps fast motion so thin walls are not tunnelled through (costs more).</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (_body != null) _body.EnableCcd = value;
        }
    }

    /// <summary>Friction coefficient of this body's contacts.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = float.IsFinite(value) ? MathF.Max(0f, value) : 0.5f;
            if (_body != null) _body.Friction = _friction;
        }
    }

    /// <summary>Restitution of this body's contacts, 0 (dead) to 1 (fully elastic).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (_body != null) _body.Restitution = _bounciness;
        }
    }

    /// <summary>World-space velocity in metres per second.</summary>
    public Vector3 Velocity
    {
        get => _body != null ? _body.Velocity.ToN() : _velocity;
        set
        {
            if (!VectorUtil.IsFinite(value)) return;
            _velocity = value;
            if (_body == null) return;
            _body.Velocity = value.ToJ();
            if (value != Vector3.Zero) _body.SetActivationState(true);
        }
    }

    /// <summary>World-space angular velocity in radians per second (axis times speed).</summary>
    public Vector3 AngularVelocity
    {
        get => _body != null ? _body.AngularVelocity.ToN() : _angularVelocity;
        set
        {
            if (!VectorUtil.IsFinite(value)) return;
            _angularVelocity = value;
            if (_body == null) return;
            _body.AngularVelocity = value.ToJ();
            if (value != Vector3.Zero) _body.SetActivationState(true);
        }
    }

    /// <summary>Centre of mass in the object's local space: from the solid colliders unless set.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            World?.Flush();
            return _centerOfMass;
        }
        set
        {
            if (!VectorUtil.IsFinite(value)) return;
            if (_customCenterOfMass && _centerOfMass == value) return;
            _customCenterOfMass = true;
            _centerOfMass = value;
            World?.MarkHostDirty(this);
        }
    }

    /// <summary>Goes back to the centre of mass the colliders give.</summary>
    public void ResetCenterOfMass()
    {
        if (!_customCenterOfMass) return;
        _customCenterOfMass = false;
        World?.MarkHostDirty(this);
    }

    public Vector3 WorldCenterOfMass => _body != null
        ? _body.Position.ToN()
        : Transform.Position + Vector3.Transform(_centerOfMass, Transform.Rotation);

    /// <summary>The simulated position of the object (without interpolation). Setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => _body != null
            ? _body.Position.ToN() - Vector3.Transform(_centerOfMass, _body.Orientation.ToN())
            : Transform.Position;
        set
        {
            Transform.Position = value;
            if (_body != null) Teleport();
        }
    }

    /// <summary>The simulated rotation of the object. Setting it teleports the body.</summary>
    public Quaternion Rotation
    {
        get => _body != null ? _body.Orientation.ToN() : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (_body != null) Teleport();
        }
    }

    /// <summary>A kinematic body glides to this position during the next step (a dynamic one is teleported).</summary>
    public void MovePosition(Vector3 position)
    {
        if (!VectorUtil.IsFinite(position)) return;
        if (_isKinematic) _movePosition = position;
        else Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (_isKinematic) _moveRotation = Quaternion.Normalize(rotation);
        else Rotation = rotation;
    }

    public bool IsSleeping => _body != null && !_body.IsActive;

    public void WakeUp() => _body?.SetActivationState(true);

    public void Sleep() => _body?.SetActivationState(false);

    // ---- forces ------------------------------------------------------------------------------------------

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !VectorUtil.IsFinite(force)) return;
        _pendingLinear += mode switch
        {
            ForceMode.Force => force * (StepTime / _mass),
            ForceMode.Acceleration => force * StepTime,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) =>
        AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !VectorUtil.IsFinite(torque)) return;
        World?.Flush();
        _pendingAngular += mode switch
        {
            ForceMode.Force => ApplyInverseInertia(torque) * StepTime,
            ForceMode.Acceleration => torque * StepTime,
            ForceMode.Impulse => ApplyInverseInertia(torque),
            _ => torque,
        };
    }

    /// <summary>A torque given in the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>A force acting at a world point: it pushes and, off the centre of mass, turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !VectorUtil.IsFinite(force) || !VectorUtil.IsFinite(position)) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>
    /// A blast at <paramref name="position"/>: pushes the body away from it with <paramref name="force"/> falling
    /// off linearly to nothing at <paramref name="radius"/> (radius 0: full force at any distance). A positive
    /// <paramref name="upwardsModifier"/> lowers the blast centre by that much, so the push lifts.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f,
        ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !float.IsFinite(force) || !VectorUtil.IsFinite(position)) return;
        var centre = WorldCenterOfMass;
        var distance = Vector3.Distance(centre, position);
        if (radius > 0f && distance > radius) return;
        var falloff = radius > 0f ? 1f - distance / radius : 1f;
        var origin = position - VectorUtil.Up * upwardsModifier;
        var dir = (centre - origin).NormalizedOrZero();
        if (dir == Vector3.Zero) dir = VectorUtil.Up;
        AddForce(dir * (force * falloff), mode);
    }

    /// <summary>Velocity of the body at a world point, rotation included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    private float StepTime => SceneObject.Runtime.Clock.FixedDeltaTime;

    private Vector3 ApplyInverseInertia(Vector3 torque)
    {
        // World inverse inertia = R · I⁻¹ · Rᵀ.
        var q = Rotation.ToJ();
        var local = JVector.ConjugatedTransform(torque.ToJ(), q);
        var scaled = JVector.Transform(local, _inverseInertia);
        return JVector.Transform(scaled, q).ToN();
    }

    // ---- lifecycle ---------------------------------------------------------------------------------------

    protected override void OnEnable() => PhysicsWorld.Of(Runtime).Register(this);

    /// <summary>A copy gets an engine body of its own when it wakes, at rest.</summary>
    protected internal override void OnCopied(Component original)
    {
        _body = null;
        Id = 0;
        Registered = false;
        World = null;
        HostedColliders.Clear();
        _hostDirty = false;
        _placed = false;
        _velocity = _angularVelocity = Vector3.Zero;
        _pendingLinear = _pendingAngular = Vector3.Zero;
        _movePosition = null;
        _moveRotation = null;
    }

    protected override void OnDisable() => World?.Unregister(this);

    protected override void OnDestroy() => World?.Unregister(this);

    internal JBody? EngineBody => _body;

    internal void CreateBody(PhysicsWorld world)
    {
        _body = world.Engine.CreateRigidBody();
        _body.Tag = this;
        _body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        _body.AffectedByGravity = _useGravity;
        _body.AllowedMotion = ToMotionAxes(_constraints);
        _body.EnableCcd = _continuous;
        _body.Friction = _friction;
        _body.Restitution = _bounciness;
        _appliedDamping = _appliedAngularDamping = -1f;
        PlaceBody();
        if (!_isKinematic)
        {
            _body.Velocity = _velocity.ToJ();
            _body.AngularVelocity = _angularVelocity.ToJ();
        }
    }

    internal void DestroyBody(PhysicsWorld world)
    {
        if (_body == null) return;
        _velocity = _body.Velocity.ToN();
        _angularVelocity = _body.AngularVelocity.ToN();
        world.RemoveBody(_body);
        _body = null;
        _pendingLinear = _pendingAngular = Vector3.Zero;
        _movePosition = null;
        _moveRotation = null;
    }

    private void PlaceBody()
    {
        if (_body == null) return;
        var t = Transform;
        var rot = t.Rotation;
        _body.Orientation = rot.ToJ();
        _body.Position = (t.Position + Vector3.Transform(_centerOfMass, rot)).ToJ();
        SyncWrittenPose();
        _placed = true;
    }

    private void Teleport()
    {
        TeleportedThisStep = true;
        PlaceBody();
        _previousPosition = _currentPosition = _writtenPosition;
        _previousRotation = _currentRotation = _writtenRotation;
    }

    private void SyncWrittenPose()
    {
        _writtenPosition = Transform.Position;
        _writtenRotation = Transform.Rotation;
    }

    // ---- host ----------------------------------------------------------------------------------------------

    JBody? IShapeHost.Body => _body;
    SceneObject IShapeHost.HostObject => SceneObject;
    Vector3 IShapeHost.HostPosition => Transform.Position;
    Quaternion IShapeHost.HostRotation => Transform.Rotation;
    Vector3 IShapeHost.BodyOrigin => _centerOfMass;
    List<Collider> IShapeHost.Colliders => HostedColliders;
    bool IShapeHost.IsStatic => false;
    bool IShapeHost.IsDynamic => !_isKinematic;

    bool IShapeHost.HostDirty
    {
        get => _hostDirty;
        set => _hostDirty = value;
    }

    private bool _hostDirty;

    internal readonly List<Collider> HostedColliders = new();

    internal bool IsDynamic => !_isKinematic;

    void IShapeHost.RebuildShapes(PhysicsWorld world)
    {
        if (_body == null) return;
        if (!_customCenterOfMass) _centerOfMass = world.CentreOfSolids(this);
        world.ReplaceShapes(this, _body);
        var inertia = world.SolidInertia(this, out var volume);
        if (volume > 1e-9f) inertia = JSymmetricMatrix.Multiply(inertia, _mass / volume);
        else inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, _mass / 6f);
        if (!JSymmetricMatrix.Inverse(inertia, out var inverse) || !float.IsFinite(inverse.M11))
        {
            inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, _mass / 6f);
            JSymmetricMatrix.Inverse(inertia, out inverse);
        }
        _body.SetMassInertia(inertia, _mass, false);
        _inverseInertia = inverse;
        // The engine body sits at the centre of mass; keep the object where it is.
        var t = Transform;
        _body.Position = (t.Position + Vector3.Transform(_centerOfMass, _body.Orientation.ToN())).ToJ();
    }

    // ---- stepping ------------------------------------------------------------------------------------------

    /// <summary>Before the step: notice teleports, aim kinematic bodies at their targets, set damping.</summary>
    internal void BeforeStep(float dt)
    {
        TeleportedThisStep = false;
        if (_body == null) return;
        VelocityBeforeStep = _body.Velocity.ToN();
        if (_isKinematic)
        {
            AimKinematic(dt);
            return;
        }
        var t = Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        if (!_placed || !SamePose(pos, rot, _writtenPosition, _writtenRotation)) Teleport();
        var damping = 1f - 1f / (1f + _drag * dt);
        var angular = 1f - 1f / (1f + _angularDrag * dt);
        if (damping != _appliedDamping || angular != _appliedAngularDamping)
        {
            _body.Damping = (Math.Clamp(damping, 0f, 1f), Math.Clamp(angular, 0f, 1f));
            _appliedDamping = damping;
            _appliedAngularDamping = angular;
        }
    }

    /// <summary>Hands the forces gathered since the last step to the engine.</summary>
    internal void ApplyPendingForces()
    {
        if (_body == null) return;
        if (_pendingLinear == Vector3.Zero && _pendingAngular == Vector3.Zero) return;
        if (!_isKinematic)
        {
            _body.Velocity = (_body.Velocity.ToN() + _pendingLinear).ToJ();
            _body.AngularVelocity = (_body.AngularVelocity.ToN() + _pendingAngular).ToJ();
            _body.SetActivationState(true);
        }
        _pendingLinear = _pendingAngular = Vector3.Zero;
    }

    private void AimKinematic(float dt)
    {
        var body = _body!;
        var t = Transform;
        var targetPos = _movePosition ?? t.Position;
        var targetRot = _moveRotation ?? t.Rotation;
        var targetCentre = targetPos + Vector3.Transform(_centerOfMass, targetRot);
        if (GlideTo(body, ref _placed, targetCentre, targetRot, dt, TeleportDistance)) TeleportedThisStep = true;
    }

    /// <summary>
    /// Sets the velocities that carry a driven body to the pose in one step; the first time, or when the pose is
    /// farther than <paramref name="teleportDistance"/>, puts it there at rest instead and returns true.
    /// </summary>
    internal static bool GlideTo(JBody body, ref bool placed, Vector3 centre, Quaternion rotation, float dt,
        float teleportDistance)
    {
        var current = body.Position.ToN();
        if (!placed || Vector3.Distance(current, centre) > teleportDistance)
        {
            body.Orientation = rotation.ToJ();
            body.Position = centre.ToJ();
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            placed = true;
            return true;
        }
        body.Velocity = ((centre - current) / dt).ToJ();
        body.AngularVelocity = (AngularStep(body.Orientation.ToN(), rotation) / dt).ToJ();
        return false;
    }

    /// <summary>Axis × angle (radians) that turns <paramref name="from"/> into <paramref name="to"/>.</summary>
    internal static Vector3 AngularStep(Quaternion from, Quaternion to)
    {
        var d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        var sinHalf = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sinHalf, d.W);
        return new Vector3(d.X, d.Y, d.Z) / sinHalf * angle;
    }

    /// <summary>After the step: write the simulated pose back to the transform.</summary>
    internal void AfterStep()
    {
        if (_body == null) return;
        if (_isKinematic)
        {
            if (_movePosition is { } p) Transform.Position = p;
            if (_moveRotation is { } r) Transform.Rotation = r;
            _movePosition = null;
            _moveRotation = null;
            SyncWrittenPose();
            _previousPosition = _currentPosition = _writtenPosition;
            _previousRotation = _currentRotation = _writtenRotation;
            return;
        }
        _previousPosition = _currentPosition;
        _previousRotation = _currentRotation;
        if (_body.IsActive)
        {
            var rot = _body.Orientation.ToN();
            var t = Transform;
            t.Rotation = rot;
            t.Position = _body.Position.ToN() - Vector3.Transform(_centerOfMass, rot);
            SyncWrittenPose();
        }
        _currentPosition = _writtenPosition;
        _currentRotation = _writtenRotation;
    }

    /// <summary>Shows the drawn pose between the last two steps.</summary>
    internal void Interpolate(float alpha)
    {
        if (_body == null || _isKinematic || Interpolation != BodyInterpolation.Interpolate) return;
        var pos = Vector3.Lerp(_previousPosition, _currentPosition, alpha);
        var rot = Quaternion.Slerp(_previousRotation, _currentRotation, alpha);
        var t = Transform;
        t.Position = pos;
        t.Rotation = rot;
        SyncWrittenPose();
    }

    private static bool SamePose(Vector3 p, Quaternion q, Vector3 p0, Quaternion q0) =>
        Vector3.DistanceSquared(p, p0) < 1e-10f && MathF.Abs(Quaternion.Dot(q, q0)) > 1f - 1e-7f;

    internal static MotionAxes ToMotionAxes(BodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & BodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & BodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & BodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & BodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & BodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & BodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
