using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Networking;

/// <summary>
/// Built-in observer that keeps a transform in step. The owner streams its local position and rotation
/// (and scale when asked) with a timestamp from its clock. Other copies buffer the poses and show them a
/// little in the past (<see cref="InterpolationIntervals"/> send intervals), blending between the two
/// poses around that moment, so late or bunched ticks never make the copy stop and start. When the
/// stream runs dry the copy carries on along its last motion for at most <see cref="MaxExtrapolation"/>
/// seconds; a pose further than <see cref="TeleportDistance"/> from the last is taken at once.
/// </summary>
/// <remarks>Per tick: one bit (shared with the view's other bools) saying whether the rotation is a
/// turn about the vertical only, then the position (<see cref="NetworkStream.WritePosition"/>: 6 bytes
/// near the origin), the rotation (2 bytes for a turn about the vertical, else 6, packed) and the
/// scale (12 bytes), each when the observer syncs it (both ends are built from the same template).
/// The owner's clock comes with the tick (<see cref="NetworkMessageInfo.StreamStamp"/>), so a pose
/// at rest writes the same bytes every tick and its view can stay quiet.</remarks>
public sealed class NetworkTransform : Component, IStreamObserver
{
    /// <summary>How fast the copy's view of the sender's clock may drift toward a new estimate (a share
    /// of the frame time), so the shown moment never jumps and never stops.</summary>
    private const double ClockSlew = 0.1;

    /// <summary>An estimate this far (seconds) from the one in use is taken at once (first ticks, a new route).</summary>
    private const double ClockSnap = 0.5;

    /// <summary>After this long (seconds) without a tick the sender's clock is taken afresh: the
    /// stamps wrap, so one too far apart could not be told from an older one.</summary>
    private const double ClockForget = 5.0;

    /// <summary>The tick's stamp: 16 bits of the owner's clock.</summary>
    private const int StampBits = 16;
    private const int StampMilliseconds = NetworkMessageInfo.StampMilliseconds;

    private readonly TransformSnapshotBuffer _buffer = new();
    private NetworkView? _view;
    private int _sender;
    private int _lastStamp;
    private double _senderTime;
    private double _lastArrival;
    private double _offsetEstimate;
    private double _offset;
    private bool _haveClock;
    private bool _resting;
    private (Vector3 Position, Quaternion Rotation) _written = (new Vector3(float.NaN), Quaternion.Identity);

    /// <summary>Metres (and about 0.05° of turn) within which the owner writes its last pose again.</summary>
    private const float DeadBand = 0.002f;

    public bool SyncPosition { get; set; } = true;

    public bool SyncRotation { get; set; } = true;

    public bool SyncScale { get; set; }

    /// <summary>A received position further than this from the last one is taken at once rather than blended to.</summary>
    public float TeleportDistance { get; set; } = 20f;

    /// <summary>How far in the past remote copies are shown, in send intervals; room for one late tick.</summary>
    public float InterpolationIntervals { get; set; } = 2f;

    /// <summary>How long (seconds) a copy may run on past the newest pose when ticks stop coming.</summary>
    public float MaxExtrapolation { get; set; } = 0.2f;

    private NetworkView? View => _view is null || _view.IsDestroyed ? _view = GetComponentInParent<NetworkView>(includeInactive: true) : _view;

    /// <summary>The newest pose received (remote copies).</summary>
    public Vector3 TargetPosition => _buffer.Count > 0 ? _buffer.NewestPosition : Transform.LocalPosition;

    public Quaternion TargetRotation => _buffer.Count > 0 ? _buffer.NewestRotation : Transform.LocalRotation;

    /// <summary>Poses held for blending (remote copies).</summary>
    public int BufferedPoses => _buffer.Count;

    public void OnNetworkSerialize(NetworkStream stream, NetworkMessageInfo info)
    {
        var t = Transform;
        if (stream.IsWriting)
        {
            // A body settling on the ground trembles by fractions of a millimetre: within this dead band
            // the pose written last goes again, so a thing at rest writes the same bytes and goes quiet.
            var turn = t.LocalRotation;
            var place = t.LocalPosition;
            if (Vector3.DistanceSquared(place, _written.Position) < DeadBand * DeadBand && MathF.Abs(Quaternion.Dot(turn, _written.Rotation)) > 1f - 1e-7f)
            {
                (place, turn) = _written;
            }

            _written = (place, turn);
            bool yawOnly = SyncRotation && turn.X == 0 && turn.Z == 0 && (turn.Y != 0 || turn.W != 0) && float.IsFinite(turn.Y) && float.IsFinite(turn.W);
            stream.WriteBool(yawOnly);
            if (SyncPosition)
            {
                stream.WritePosition(place);
            }

            if (yawOnly)
            {
                // A turn about the vertical only (every character): the angle in 16 bits.
                double yaw = 2 * Math.Atan2(turn.Y, turn.W);
                stream.WriteByte((byte)YawToBits(yaw));
                stream.WriteByte((byte)(YawToBits(yaw) >> 8));
            }
            else if (SyncRotation)
            {
                stream.WriteRotation(turn);
            }

            if (SyncScale)
            {
                stream.WriteVector3(t.LocalScale);
            }

            return;
        }

        // Take every value the owner sent before judging them, so the observers after this one read their own.
        bool hasPosition = SyncPosition, hasRotation = SyncRotation, hasScale = SyncScale, isYawOnly = stream.ReadBool();
        var rawPosition = hasPosition ? stream.ReadPosition() : Vector3.Zero;
        var rawRotation = !hasRotation ? Quaternion.Identity
            : isYawOnly ? Quaternion.CreateFromAxisAngle(VectorUtil.Up, (stream.ReadByte() | (stream.ReadByte() << 8)) * (MathF.Tau / 65536f))
            : stream.ReadRotation();
        var rawScale = hasScale ? stream.ReadVector3() : Vector3.One;
        if (!stream.IsValid)
        {
            return;
        }

        bool any = _buffer.Count > 0;
        var position = hasPosition ? rawPosition : any ? _buffer.NewestPosition : t.LocalPosition;
        var rotation = hasRotation ? rawRotation : any ? _buffer.NewestRotation : t.LocalRotation;
        var scale = hasScale ? rawScale : any ? _buffer.NewestScale : t.LocalScale;
        Receive(info.Sender?.ActorNumber ?? 0, info.StreamStamp, info.Timestamp, position, rotation, scale);
    }

    private static double SendInterval(NetworkView view) => 1.0 / Math.Max(1, view.Client.SendRate);

    private static int YawToBits(double yaw) => (int)((long)Math.Round(yaw / (2 * Math.PI) * 65536) & 0xFFFF);

    private void Receive(int sender, int stamp, double arrivedAt, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (!_haveClock || sender != _sender || arrivedAt - _lastArrival > ClockForget)
        {
            // A new sender (first tick, or the view changed hands) has a clock of its own.
            _buffer.Clear();
            _sender = sender;
            _senderTime = stamp * StampMilliseconds / 1000.0;
            _offsetEstimate = _offset = arrivedAt - _senderTime;
            _haveClock = true;
        }
        else
        {
            int elapsed = ((stamp - _lastStamp) << (32 - StampBits)) >> (32 - StampBits);
            if (elapsed <= 0)
            {
                return; // older than what this copy already holds
            }

            _senderTime += elapsed * StampMilliseconds / 1000.0;

            // The smallest arrival-minus-send gap is the clock difference plus the quickest trip; it creeps
            // up slowly so a slower route does not leave the copy starved for good.
            double gap = arrivedAt - _senderTime;
            _offsetEstimate = gap < _offsetEstimate ? gap : _offsetEstimate + ((gap - _offsetEstimate) * 0.02);
        }

        _lastStamp = stamp;
        _lastArrival = arrivedAt;
        if (_buffer.Count > 0 && SyncPosition && Vector3.Distance(_buffer.NewestPosition, position) > TeleportDistance)
        {
            _buffer.Clear(); // a respawn or a teleport: no blending across it
        }

        // A view at rest goes quiet after repeating its pose. When it moves again, the pose it held goes in
        // again just before this tick, so the copy starts moving now rather than gliding from the last tick
        // before the pause. (A gap while moving is lost ticks: blended across as it is.)
        if (View is { } view && _resting && _buffer.Count > 0 && _senderTime - _buffer.NewestTime > 2.5 * SendInterval(view))
        {
            _buffer.Add(_senderTime - SendInterval(view), _buffer.NewestPosition, _buffer.NewestRotation, _buffer.NewestScale);
        }

        _resting = _buffer.Count > 0 && _buffer.NewestPosition == position && _buffer.NewestRotation == rotation && _buffer.NewestScale == scale;
        _buffer.Add(_senderTime, position, rotation, scale);
        if (_buffer.Count == 1)
        {
            Apply(position, rotation, scale);
        }
    }

    protected override void Update()
    {
        if (_buffer.Count == 0 && !_haveClock)
        {
            return;
        }

        if (View is not { } view || view.IsMine)
        {
            // This client moves it now; a later owner's ticks start afresh.
            _buffer.Clear();
            _haveClock = false;
            return;
        }

        double diff = _offsetEstimate - _offset;
        double step = ClockSlew * Runtime.Clock.FrameDeltaTime;
        _offset = Math.Abs(diff) > ClockSnap ? _offsetEstimate : _offset + Math.Clamp(diff, -step, step);

        double renderTime = Runtime.Clock.RealTime - _offset - (InterpolationIntervals * SendInterval(view));
        if (_buffer.Sample(renderTime, MaxExtrapolation, out var position, out var rotation, out var scale))
        {
            Apply(position, rotation, scale);
        }
    }

    private void Apply(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var t = Transform;
        if (SyncPosition)
        {
            t.LocalPosition = position;
        }

        if (SyncRotation)
        {
            t.LocalRotation = rotation;
        }

        if (SyncScale)
        {
            t.LocalScale = scale;
        }
    }
}
