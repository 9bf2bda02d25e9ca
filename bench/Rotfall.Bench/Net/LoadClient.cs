using Rotfall.Platform.Core;
using System.Diagnostics;
using System.Net;
using System.Numerics;
using LiteNetLib;
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;

namespace Rotfall.Bench.Net;

/// <summary>
/// A generated player for the relay load measurement: a bare transport peer that joins a room,
/// instantiates one view and then streams a character's tick at 15/s and makes 2 calls/s through
/// it, like a walking player. The transport runs in manual mode, without threads of its own, so
/// that hundreds of these can be pumped by a few threads (<see cref="Pump"/>: receive, then send);
/// the arrival time is taken when a pump takes the datagram, so the latency includes the pump's
/// period (about a millisecond).
/// </summary>
internal sealed class LoadClient : IDisposable
{
    // Ticks and calls carry their send time as text ("~t" and 16 hex digits) inside a string
    // value, found by scanning, so the measurement does not depend on how the tick is encoded.
    private const byte StampMark0 = (byte)'~';
    private const byte StampMark1 = (byte)'t';

    private readonly NetManager _net;
    private readonly EventBasedNetListener _listener = new();
    private readonly WireWriter _writer = new(512);
    private readonly object _gate = new();
    private readonly List<double> _streamLatencies = new();
    private readonly List<double> _callLatencies = new();
    private NetPeer? _peer;
    private uint _sequence;

    public LoadClient(int port, string nickname)
    {
        _net = new NetManager(_listener)
        {
            ChannelsCount = Channels.Count,
            AutoRecycle = true,
            IPv6Enabled = false,
            EnableStatistics = true,
            DisconnectTimeout = TransportTiming.DisconnectTimeoutMs * 5,
            PingInterval = TransportTiming.PingIntervalMs,
        };
        _listener.NetworkReceiveEvent += OnReceive;
        _net.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6None, 0);
        var hello = new WireWriter();
        new Hello(ProtocolLimits.ProtocolVersion, "load", nickname).Write(hello);
        _peer = _net.Connect(new IPEndPoint(IPAddress.Loopback, port), hello.WrittenSpan);
    }

    public bool Connected => _peer?.ConnectionState == ConnectionState.Connected;

    public volatile bool Joined;

    public volatile int ViewIdStart;

    /// <summary>While set, arrivals are counted and timed.</summary>
    public volatile bool Measuring;

    public long StreamsReceived;

    public long CallsReceived;

    public long StreamsSent;

    public long CallsSent;

    public int ViewId { get; set; } = 1;

    /// <summary>Datagrams this peer's transport received (forwards, acks, pings).</summary>
    public long DatagramsReceived => _net.Statistics.PacketsReceived;

    public long BytesReceived => _net.Statistics.BytesReceived;

    public void Send(Action<WireWriter> build, bool sequenced = false)
    {
        _writer.Reset();
        build(_writer);
        if (_peer is null)
        {
            return;
        }

        _peer.Send(_writer.WrittenSpan, sequenced ? Channels.Stream : Channels.Reliable,
            sequenced ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Takes what arrived (handled at once), then lets the transport send; one thread at a time.</summary>
    public void Receive() => _net.PollEvents();

    public void Update(float elapsedMilliseconds) => _net.ManualUpdate(elapsedMilliseconds);

    public void SendTick(float t)
    {
        uint seq = ++_sequence;
        var pose = new Vector3(MathF.Sin(t), 0, MathF.Cos(t) * 5);
        var turn = Quaternion.CreateFromAxisAngle(VectorUtil.Up, t);
        string stamp = Stamp();
        Send(w => new StreamMessage(0, seq, new[]
        {
            new StreamEntry(ViewId, new object?[] { pose, turn, (double)t, (seq & 8) != 0, stamp, null }),
        }).WriteRequest(w), sequenced: true);
        StreamsSent++;
    }

    public void SendCall()
    {
        string stamp = Stamp();
        Send(w => RpcMessage.WriteRequest(w, ViewId, RpcTarget.Others, 0, true, "TakeDamage", new object?[] { 25f, stamp, "MyPlayer1(Clone)" }));
        CallsSent++;
    }

    private static string Stamp() => "~t" + Stopwatch.GetTimestamp().ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    private void OnReceive(NetPeer peer, NetPacketReader packet, byte channel, DeliveryMethod method)
    {
        var payload = packet.GetRemainingBytesSpan();
        if (payload.Length == 0)
        {
            return;
        }

        long now = Stopwatch.GetTimestamp();
        switch ((MessageKind)payload[0])
        {
            case MessageKind.RoomJoined:
                Joined = true;
                break;
            case MessageKind.ViewIdsGranted when ViewIdStart == 0:
                var r = new WireReader(payload[1..]);
                if (SimpleMessage.TryReadViewIdsGranted(ref r, out int start, out _))
                {
                    ViewIdStart = start;
                }

                break;
            case MessageKind.StreamForward:
                // The relay hands over several ticks in one message: each counts, each with its own stamp.
                if (Measuring)
                {
                    var fr = new WireReader(payload[1..]);
                    while (!fr.AtEnd && StreamMessage.TryReadForwardHeader(ref fr, out _, out _, out int count))
                    {
                        for (int i = 0; i < count && StreamMessage.TryReadEntry(ref fr, out _, out var values); i++)
                        {
                            Interlocked.Increment(ref StreamsReceived);
                            Record(_streamLatencies, values, now);
                        }

                        if (fr.Failed)
                        {
                            break;
                        }
                    }
                }

                break;
            case MessageKind.Stream:
                if (Measuring)
                {
                    Interlocked.Increment(ref StreamsReceived);
                    Record(_streamLatencies, payload, now);
                }

                break;
            case MessageKind.RpcForward or MessageKind.Rpc:
                if (Measuring)
                {
                    Interlocked.Increment(ref CallsReceived);
                    Record(_callLatencies, payload, now);
                }

                break;
        }
    }

    private void Record(List<double> into, ReadOnlySpan<byte> payload, long now)
    {
        int at = payload.IndexOf([StampMark0, StampMark1]);
        if (at < 0 || at + 18 > payload.Length)
        {
            return;
        }

        long sent = 0;
        foreach (byte b in payload.Slice(at + 2, 16))
        {
            int digit = b is >= (byte)'0' and <= (byte)'9' ? b - '0' : b is >= (byte)'a' and <= (byte)'f' ? b - 'a' + 10 : -1;
            if (digit < 0)
            {
                return;
            }

            sent = (sent << 4) | (long)digit;
        }

        double ms = (now - sent) * 1000.0 / Stopwatch.Frequency;
        lock (_gate)
        {
            into.Add(ms);
        }
    }

    public void ResetCounts()
    {
        lock (_gate)
        {
            _streamLatencies.Clear();
            _callLatencies.Clear();
        }

        Interlocked.Exchange(ref StreamsReceived, 0);
        Interlocked.Exchange(ref CallsReceived, 0);
        StreamsSent = 0;
        CallsSent = 0;
    }

    public void CopyLatencies(List<double> streams, List<double> calls)
    {
        lock (_gate)
        {
            streams.AddRange(_streamLatencies);
            calls.AddRange(_callLatencies);
        }
    }

    public void Dispose() => _net.Stop();
}
