/*
 * Keeps a camera at a fixed horizontal distance from playerCar while easing its yaw and height.
 * Start caches the body and camera, Update refreshes that body and sets the field of view, and
 * FixedUpdate reads its velocity to place the camera. Both updates need playerCar and playerRigid
 * set.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Vehicles;

/// <summary>The chase camera of a car: behind it (in front when reversing fast), damped in yaw and height, wider with speed.</summary>
public sealed class VehicleCameraControl : Component
{
    public Transform? playerCar;
    public RigidBody? playerRigid;
    public float distance = 10f;
    public float height = 5f;
    public float defaultHeight;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public float defaultFOV = 60f;
    public float zoomMultiplier = 0.3f;

    private Camera? _camera;

    protected override void Start()
    {
        if (playerCar != null) playerRigid = playerCar.SceneObject.GetComponent<RigidBody>();
        _camera = GetComponent<Camera>();
    }

    protected override void Update()
    {
        if (playerRigid == null || playerCar == null) return;
        var body = playerCar.SceneObject.GetComponent<RigidBody>();
        if (body != null && body != playerRigid) playerRigid = body;
        // At the defaults, speed 20 gives 60 + 20 * 0.3 = 66.
        if (_camera != null) _camera.FieldOfView = defaultFOV + playerRigid.Velocity.Length() * zoomMultiplier;
    }

    protected override void FixedUpdate()
    {
        if (playerRigid == null || playerCar == null) return;
        var dt = GameClock.FixedDeltaTime;
        var car = playerCar;
        var forwardSpeed = Vector3.Dot(playerRigid.Velocity, car.Forward);
        // Reversing at 2 gives -6 and turns the view 180 degrees; at 1 it gives -3 and stays
        // behind.
        var wantedYaw = car.EulerAngles.Y + (forwardSpeed * 3f < -5f ? 180f : 0f);
        var wantedHeight = car.Position.Y + height;
        var yaw = MathUtil.LerpAngle(Transform.EulerAngles.Y, wantedYaw, rotationDamping * dt);
        var h = MathUtil.Lerp(Transform.Position.Y, wantedHeight, heightDamping * dt);
        // Points ahead along the eased yaw, so subtracting it below puts the camera behind.
        var back = Vector3.Transform(VectorUtil.Forward, RotationUtil.Euler(0f, yaw, 0f)) * distance;
        var p = car.Position - back;
        p.Y = h + defaultHeight;
        Transform.Position = p;
        Transform.LookAt(car.Position);
    }
}
