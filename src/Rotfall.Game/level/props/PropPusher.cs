using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;

namespace Rotfall.Game.Level.Props;

/// <summary>
/// On a character: walking into a prop takes it over when another client simulates it (the push must land where
/// the physics runs, and everybody then follows that client), and shoves it along at walking pace.
/// </summary>
public sealed class PropPusher : Component, IControllerHitHandler
{
    /// <summary>Share of the walker's speed a pushed prop is brought up to.</summary>
    public float pushShare = 0.9f;

    public void OnControllerHit(ControllerHit hit)
    {
        if (GetComponent<NetworkView>() is { IsMine: false }) return;
        var prop = hit.SceneObject.GetComponentInParent<Prop>();
        if (prop == null || !prop.CanGet() || prop.explode_setup.explode) return;
        // Standing on top of a prop neither takes nor pushes it.
        if (hit.Normal.Y > 0.7f) return;
        if (!prop.IsMine)
        {
            prop.ChangeOwner();
            return;
        }
        var body = prop.rigidbody;
        if (body == null || body.IsKinematic) return;
        var push = new Vector3(hit.MoveDirection.X, 0, hit.MoveDirection.Z);
        if (push.LengthSquared() < 1e-6f) return;
        push = Vector3.Normalize(push);
        var speed = hit.Controller.Velocity;
        var target = new Vector2(speed.X, speed.Z).Length() * pushShare;
        var along = Vector3.Dot(body.Velocity, push);
        if (along >= target) return;
        body.WakeUp();
        body.AddForce(push * (target - along), ForceMode.VelocityChange);
    }
}
