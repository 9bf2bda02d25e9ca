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
                WriteMotion(stream, body?.Velocity ?? Vector3.Zero);
            }

            if (SyncAngularVelocity)
            {
                WriteMotion(stream, body?.AngularVelocity ?? Vector3.Zero);
            }

            return;
        }

        var velocity = SyncVelocity ? ReadMotion(stream) : Vector3.Zero;
        var spin = SyncAngularVelocity ? ReadMotion(stream) : Vector3.Zero;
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

    /// <summary>Below this (per second) a body counts as still, so one at rest writes the same bytes every tick.</summary>
    private const float Still = 0.05f;

    /// <summary>Half floats (three significant digits are plenty for a copy's next few frames).</summary>
    private static void WriteMotion(NetworkStream stream, Vector3 v)
    {
        if (v.LengthSquared() < Still * Still)
        {
            v = Vector3.Zero;
        }

        stream.WriteHalf(Math.Clamp(v.X, -MaxMotion, MaxMotion));
        stream.WriteHalf(Math.Clamp(v.Y, -MaxMotion, MaxMotion));
        stream.WriteHalf(Math.Clamp(v.Z, -MaxMotion, MaxMotion));
    }

    private const float MaxMotion = 10_000f;

    private static Vector3 ReadMotion(NetworkStream stream) => new(stream.ReadHalf(), stream.ReadHalf(), stream.ReadHalf());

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
