using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;

namespace Rotfall.Platform.Networking;

/// <summary>
/// Built-in observer that keeps a rigid body's motion in step: the owner streams its velocity and
/// angular velocity, other copies take them on (the pose itself comes from a
/// <see cref="NetworkTransform"/> on the same view). With <see cref="KinematicWhenRemote"/> the
/// body is held kinematic on copies this client does not own, so only the owner simulates it.
/// </summary>
public sealed class NetworkRigidBody : Component, IStreamObserver
{
    private RigidBody? _body;
    private NetworkView? _view;

    public bool SyncVelocity { get; set; } = true;

    public bool SyncAngularVelocity { get; set; } = true;

    public bool KinematicWhenRemote { get; set; }

    private RigidBody? Body => _body is null || _body.IsDestroyed ? _body = GetComponent<RigidBody>() : _body;

    private NetworkView? View => _view is null || _view.IsDestroyed ? _view = GetComponentInParent<NetworkView>(includeInactive: true) : _view;

    public void OnNetworkSerialize(NetworkStream stream, NetworkMessageInfo info)
    {
        var body = Body;
        if (stream.IsWriting)
        {
            if (SyncVelocity)
            {
                stream.WriteVector3(body?.Velocity ?? Vector3.Zero);
            }

            if (SyncAngularVelocity)
            {
                stream.WriteVector3(body?.AngularVelocity ?? Vector3.Zero);
            }

            return;
        }

        var velocity = SyncVelocity ? stream.ReadVector3() : Vector3.Zero;
        var spin = SyncAngularVelocity ? stream.ReadVector3() : Vector3.Zero;
        if (body is null || body.IsKinematic || !stream.IsValid)
        {
            return;
        }

        if (SyncVelocity)
        {
            body.Velocity = velocity;
        }

        if (SyncAngularVelocity)
        {
            body.AngularVelocity = spin;
        }
    }

    protected override void FixedUpdate()
    {
        if (KinematicWhenRemote && Body is { } body && View is { } view)
        {
            bool remote = !view.IsMine;
            if (body.IsKinematic != remote)
            {
                body.IsKinematic = remote;
            }
        }
    }
}
