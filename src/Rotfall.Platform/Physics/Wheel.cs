using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Physics;

/// <summary>
/// A ray-cast wheel on a child of a car's rigid body. Each physics step it casts from its mount point (the
/// object's position plus <see cref="Center"/>) down the car's up axis; when the tyre reaches the ground a
/// spring and damper hold the car up and the tyre grips: motor torque drives it along its rolling direction,
/// brake torque slows it, and sideways sliding is resisted, both within what the load allows.
/// </summary>
public sealed class Wheel : Component
{
    private RigidBody? _body;
    private float _compression;
    private float _spinDegrees;
    private float _angularSpeed;
    private WheelContact _contact;

    internal int Id;

    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.4f;

    /// <summary>Travel of the suspension from fully compressed (at the mount) to fully extended.</summary>
    public float SuspensionDistance { get; set; } = 0.3f;

    /// <summary>Spring rate, newtons per metre of compression.</summary>
    public float Spring { get; set; } = 35000f;

    /// <summary>Damper rate, newtons per metre per second of compression speed.</summary>
    public float Damper { get; set; } = 4500f;

    /// <summary>Mass of the wheel itself (spins it up when off the ground).</summary>
    public float WheelMass { get; set; } = 20f;

    /// <summary>Drive torque in newton-metres; negative drives backwards.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque in newton-metres (always opposes rolling).</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Steering angle in degrees about the car's up axis; positive turns right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Friction coefficient along the rolling direction.</summary>
    public float ForwardGrip { get; set; } = 1.2f;

    /// <summary>Friction coefficient across the rolling direction.</summary>
    public float SidewaysGrip { get; set; } = 1.2f;

    /// <summary>Revolutions per minute; negative when rolling backwards.</summary>
    public float Rpm => _angularSpeed * 60f / (2f * MathF.PI);

    public bool IsGrounded => _contact.Collider != null;

    /// <summary>0 (fully extended) to 1 (fully compressed).</summary>
    public float Compression => SuspensionDistance > 0f ? _compression / SuspensionDistance : 0f;

    /// <summary>The ground under the tyre, when grounded.</summary>
    public bool GetGroundHit(out WheelContact contact)
    {
        contact = _contact;
        return contact.Collider != null;
    }

    /// <summary>The rigid body this wheel holds up.</summary>
    public RigidBody? AttachedRigidBody => _body;

    /// <summary>Where to draw the tyre: its centre along the suspension, turned by steering and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = t.Up;
        var mount = t.TransformPoint(Center);
        var travel = SuspensionDistance - _compression;
        position = mount - up * travel;
        rotation = Quaternion.Normalize(t.Rotation * RotationUtil.Euler(0f, SteerAngle, 0f) *
                                        Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spinDegrees * MathUtil.Deg2Rad));
    }

    protected internal override void OnCopied(Component original)
    {
        _body = null;
        _contact = default;
        _compression = 0f;
        _angularSpeed = 0f;
        Id = 0;
    }

    protected override void OnEnable()
    {
        _body = null;
        PhysicsWorld.Of(Runtime).Register(this);
    }

    protected override void OnDisable()
    {
        PhysicsWorld.Of(Runtime).Unregister(this);
        _contact = default;
        _body = null;
    }

    /// <summary>One physics step: suspension and tyre forces onto the car's body.</summary>
    internal void Simulate(PhysicsWorld world, float dt)
    {
        if (_body == null || !_body.Registered) _body = GetComponentInParent<RigidBody>();
        var body = _body;
        if (body == null || !body.Registered || body.IsKinematic || body.EngineBody == null)
        {
            _contact = default;
            return;
        }
        var t = Transform;
        var up = t.Up;
        var mount = t.TransformPoint(Center);
        var reach = SuspensionDistance + Radius;
        var filter = new QueryFilter
        {
            LayerMask = world.CollisionMaskOf(SceneObject.Layer),
            HitTriggers = false,
            ExcludeHost = body,
        };
        if (!world.Raycast(mount, -up, out var hit, reach, filter))
        {
            _contact = default;
            _compression = 0f;
            SpinFree(dt);
            return;
        }
        var travel = Math.Clamp(hit.Distance - Radius, 0f, SuspensionDistance);
        var compression = SuspensionDistance - travel;
        var compressionSpeed = (compression - _compression) / dt;
        _compression = compression;
        var load = MathF.Max(0f, Spring * compression + Damper * compressionSpeed);
        body.AddForceAtPosition(up * load, hit.Point);

        // Tyre frame on the ground plane.
        var n = hit.Normal;
        var steer = t.Rotation * RotationUtil.Euler(0f, SteerAngle, 0f);
        var forward = VectorUtil.ProjectOnPlane(Vector3.Transform(VectorUtil.Forward, steer), n).NormalizedOrZero();
        if (forward == Vector3.Zero)
        {
            _contact = default;
            return;
        }
        var side = Vector3.Cross(n, forward);
        var v = body.GetPointVelocity(hit.Point);
        var vLong = Vector3.Dot(v, forward);
        var vLat = Vector3.Dot(v, side);
        var share = body.Mass / MathF.Max(1, world.WheelCountOf(body));

        var drive = MotorTorque / MathF.Max(Radius, 1e-3f);
        var brake = MathF.Abs(BrakeTorque) / MathF.Max(Radius, 1e-3f);
        var stopping = MathF.Abs(vLong) * share / dt;
        var longForce = drive - MathF.Sign(vLong) * MathF.Min(brake, stopping);
        // Resist sliding sideways: about what stops this wheel's share of the car within the step.
        var latForce = -vLat * share / dt * 0.5f;

        // The tyre can only pass on so much: a friction ellipse scaled by the load.
        var maxLong = ForwardGrip * load;
        var maxLat = SidewaysGrip * load;
        var ex = maxLong > 0f ? longForce / maxLong : 0f;
        var ey = maxLat > 0f ? latForce / maxLat : 0f;
        var e = MathF.Sqrt(ex * ex + ey * ey);
        if (e > 1f)
        {
            longForce /= e;
            latForce /= e;
        }
        if (load <= 0f) longForce = latForce = 0f;
        body.AddForceAtPosition(forward * longForce + side * latForce, hit.Point);

        _angularSpeed = vLong / MathF.Max(Radius, 1e-3f);
        _spinDegrees = (_spinDegrees + _angularSpeed * dt * MathUtil.Rad2Deg) % 360f;
        _contact = new WheelContact(hit.Collider, hit.Point, n, load, vLong, vLat);
    }

    /// <summary>Off the ground the wheel spins up under the motor and runs down under the brake.</summary>
    private void SpinFree(float dt)
    {
        var inertia = MathF.Max(0.5f * WheelMass * Radius * Radius, 1e-3f);
        _angularSpeed += MotorTorque / inertia * dt;
        var braking = MathF.Abs(BrakeTorque) / inertia * dt + 0.02f * MathF.Abs(_angularSpeed);
        _angularSpeed = MathF.Abs(_angularSpeed) <= braking ? 0f : _angularSpeed - MathF.Sign(_angularSpeed) * braking;
        _spinDegrees = (_spinDegrees + _angularSpeed * dt * MathUtil.Rad2Deg) % 360f;
    }
}
