/*
 * Each frame turns the body and the main camera by the mouse, then moves the body by the keyboard
 * axes. Turning left and right goes to the body and looking up and down to the camera, so looking
 * up does not tilt the walking direction. SetForward sets a facing from outside.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.AI;

/// <summary>A bare first-person walker for driving the stock behaviours' quarry in a test scene.</summary>
public sealed class SimpleFPSController : Component
{
    public float speed = 4f;
    public float mouseXSensitivity = 2f;
    public float mouseYSensitivity = 2f;
    public Vector3 movementUpdate;
    public Vector3 lookUpdate;

    protected override void Update()
    {
        Transform.LocalRotation = Transform.LocalRotation * RotationUtil.Euler(0f, VirtualInput.GetAxis("Mouse X") * mouseXSensitivity, 0f);
        var camera = Camera.Main;
        if (camera != null)
            camera.Transform.LocalRotation = camera.Transform.LocalRotation * RotationUtil.Euler(-(VirtualInput.GetAxis("Mouse Y") * mouseYSensitivity), 0f, 0f);
        var v = VirtualInput.GetAxis("Vertical");
        var h = VirtualInput.GetAxis("Horizontal");
        if (v == 0f && h == 0f) return;
        Transform.Position += (Transform.Forward * v + Transform.Right * h) * (speed * GameClock.DeltaTime);
    }

    public void SetForward(Vector3 forward)
    {
        // A near-zero vector has no direction to normalise, so the present facing is kept.
        if (forward.LengthSquared() < 1e-10f) return;
        Transform.Rotation = RotationUtil.LookRotation(Vector3.Normalize(forward), VectorUtil.Up);
        var camera = Camera.Main;
        // Clears the camera's accumulated pitch, so the view starts level with the new facing.
        if (camera != null) camera.Transform.LocalRotation = Quaternion.Identity;
    }
}
