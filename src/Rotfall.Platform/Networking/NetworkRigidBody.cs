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
                stream.SendNext(body?.Velocity ?? Vector3.Zero);
            }

            if (SyncAngularVelocity)
            {
                stream.SendNext(body?.AngularVelocity ?? Vector3.Zero);
            }

            return;
        }

        object? velocity = SyncVelocity ? stream.ReceiveNext() : null;
        object? spin = SyncAngularVelocity ? stream.ReceiveNext() : null;
        if (body is null || body.IsKinematic)
        {
            return;
        }

        if (velocity is Vector3 v)
        {
            body.Velocity = v;
        }

        if (spin is Vector3 w)
        {
            body.AngularVelocity = w;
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
