using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Networking;

/// <summary>
/// Built-in observer that keeps a transform in step: the owner streams its local position and
/// rotation (and scale when asked); other copies glide from where they are to each received pose
/// over one send interval, and jump when the pose is further than <see cref="TeleportDistance"/>.
/// </summary>
public sealed class NetworkTransform : Component, IStreamObserver
{
    public bool SyncPosition { get; set; } = true;

    public bool SyncRotation { get; set; } = true;

    public bool SyncScale { get; set; }

    /// <summary>A received position further than this is taken at once rather than glided to.</summary>
    public float TeleportDistance { get; set; } = 20f;

    private Vector3 _fromPosition;
    private Vector3 _toPosition;
    private Quaternion _fromRotation = Quaternion.Identity;
    private Quaternion _toRotation = Quaternion.Identity;
    private Vector3 _fromScale = Vector3.One;
    private Vector3 _toScale = Vector3.One;
    private double _receivedAt;
    private double _duration;
    private bool _gliding;
    private NetworkView? _view;

    private NetworkView? View => _view is null || _view.IsDestroyed ? _view = GetComponentInParent<NetworkView>(includeInactive: true) : _view;

    /// <summary>The last pose received (remote copies).</summary>
    public Vector3 TargetPosition => _toPosition;

    public Quaternion TargetRotation => _toRotation;

    public void OnNetworkSerialize(NetworkStream stream, NetworkMessageInfo info)
    {
        var t = Transform;
        if (stream.IsWriting)
        {
            if (SyncPosition)
            {
                stream.SendNext(t.LocalPosition);
            }

            if (SyncRotation)
            {
                stream.SendNext(t.LocalRotation);
            }

            if (SyncScale)
            {
                stream.SendNext(t.LocalScale);
            }

            return;
        }

        _fromPosition = t.LocalPosition;
        _fromRotation = t.LocalRotation;
        _fromScale = t.LocalScale;
        _toPosition = SyncPosition && stream.ReceiveNext() is Vector3 p ? p : _fromPosition;
        _toRotation = SyncRotation && stream.ReceiveNext() is Quaternion q ? q : _fromRotation;
        _toScale = SyncScale && stream.ReceiveNext() is Vector3 s ? s : _fromScale;
        _receivedAt = Runtime.Clock.RealTime;
        _duration = 1.0 / Math.Max(1, View?.Client.SendRate ?? 15);
        _gliding = true;
        if (Vector3.Distance(_fromPosition, _toPosition) > TeleportDistance)
        {
            Apply(1f);
        }
    }

    protected override void Update()
    {
        if (!_gliding || View is not { } view || view.IsMine)
        {
            _gliding = false;
            return;
        }

        float alpha = (float)Math.Clamp((Runtime.Clock.RealTime - _receivedAt) / _duration, 0, 1);
        Apply(alpha);
    }

    private void Apply(float alpha)
    {
        var t = Transform;
        if (SyncPosition)
        {
            t.LocalPosition = Vector3.Lerp(_fromPosition, _toPosition, alpha);
        }

        if (SyncRotation)
        {
            t.LocalRotation = Quaternion.Normalize(Quaternion.Slerp(_fromRotation, _toRotation, alpha));
        }

        if (SyncScale)
        {
            t.LocalScale = Vector3.Lerp(_fromScale, _toScale, alpha);
        }

        if (alpha >= 1f)
        {
            _gliding = false;
        }
    }
}
