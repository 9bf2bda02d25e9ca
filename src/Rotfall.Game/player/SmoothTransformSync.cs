using System.Numerics;
using Rotfall.Platform.Networking;

namespace Rotfall.Game.Player;

/// <summary>
/// Streams a character's pose and shows it on the other copies a little in the past, blending between the two
/// received poses around that moment. Poses carry the owner's clock, so late or bunched packets do not make
/// the copy stop and start; when the stream runs dry the copy carries on briefly along its last motion.
/// </summary>
public sealed class SmoothTransformSync : NetworkBehaviour, IStreamObserver
{
    private const int Capacity = 16;

    /// <summary>Extra delay over one and a half send intervals, to ride out jitter.</summary>
    public float extraDelay = 0.03f;

    /// <summary>How long the copy may run on past the newest pose.</summary>
    public float maxExtrapolation = 0.2f;

    /// <summary>A pose further than this from the last one (a respawn, a teleport) is taken at once.</summary>
    public float teleportDistance = 8f;

    private readonly Snapshot[] _buffer = new Snapshot[Capacity];
    private int _count;
    private int _newest = -1;
    private double _clockOffset;
    private bool _haveOffset;

    private readonly record struct Snapshot(double Time, Vector3 Position, Quaternion Rotation);

    /// <summary>Poses held for blending (remote copies).</summary>
    public int BufferedPoses => _count;

    public void OnNetworkSerialize(NetworkStream stream, NetworkMessageInfo info)
    {
        var t = Transform;
        if (stream.IsWriting)
        {
            stream.SendNext(Runtime.Clock.RealTime);
            stream.SendNext(t.LocalPosition);
            stream.SendNext(t.LocalRotation);
            return;
        }

        if (stream.ReceiveNext() is not double sentAt || !double.IsFinite(sentAt)) return;
        if (stream.ReceiveNext() is not Vector3 position || !float.IsFinite(position.X + position.Y + position.Z)) return;
        var rotation = stream.ReceiveNext() is Quaternion q && float.IsFinite(q.LengthSquared()) && q.LengthSquared() > 1e-6f
            ? Quaternion.Normalize(q)
            : t.LocalRotation;
        Receive(sentAt, info.Timestamp, position, rotation);
    }

    private void Receive(double sentAt, double arrivedAt, Vector3 position, Quaternion rotation)
    {
        // The smallest arrival-minus-send gap is the best guess of the clock difference plus the fastest trip;
        // it creeps up slowly so a change of route does not freeze the copy.
        var offset = arrivedAt - sentAt;
        if (!_haveOffset || offset < _clockOffset) _clockOffset = offset;
        else _clockOffset += (offset - _clockOffset) * 0.01;
        _haveOffset = true;

        if (_newest >= 0)
        {
            var last = _buffer[_newest];
            if (sentAt <= last.Time) return;
            if (Vector3.Distance(last.Position, position) > teleportDistance)
            {
                _count = 0;
                _newest = -1;
                Transform.LocalPosition = position;
                Transform.LocalRotation = rotation;
            }
        }

        _newest = (_newest + 1) % Capacity;
        _buffer[_newest] = new Snapshot(sentAt, position, rotation);
        if (_count < Capacity) _count++;
        if (_count == 1)
        {
            Transform.LocalPosition = position;
            Transform.LocalRotation = rotation;
        }
    }

    private Snapshot At(int age) => _buffer[((_newest - age) % Capacity + Capacity) % Capacity];

    protected override void Update()
    {
        if (IsMine || _count == 0) return;
        var interval = 1.0 / Math.Max(1, NetworkClient.Of(Runtime).SendRate);
        var renderTime = Runtime.Clock.RealTime - _clockOffset - (interval * 1.5 + extraDelay);

        var newest = At(0);
        if (renderTime >= newest.Time)
        {
            if (_count < 2)
            {
                Apply(newest.Position, newest.Rotation);
                return;
            }
            var before = At(1);
            var span = newest.Time - before.Time;
            var ahead = Math.Min(renderTime - newest.Time, maxExtrapolation);
            var velocity = span > 1e-6 ? (newest.Position - before.Position) / (float)span : Vector3.Zero;
            Apply(newest.Position + velocity * (float)ahead, newest.Rotation);
            return;
        }

        for (var age = 1; age < _count; age++)
        {
            var older = At(age);
            if (older.Time > renderTime) continue;
            var newer = At(age - 1);
            var alpha = (float)((renderTime - older.Time) / Math.Max(1e-6, newer.Time - older.Time));
            Apply(Vector3.Lerp(older.Position, newer.Position, alpha), Quaternion.Slerp(older.Rotation, newer.Rotation, alpha));
            return;
        }

        var oldest = At(_count - 1);
        Apply(oldest.Position, oldest.Rotation);
    }

    private void Apply(Vector3 position, Quaternion rotation)
    {
        Transform.LocalPosition = position;
        Transform.LocalRotation = Quaternion.Normalize(rotation);
    }
}
