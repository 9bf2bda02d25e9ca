/*
 * Passes messages between the peers of a group, reading no more of them than the group's name, as
 * a baseline for what the transport alone costs. Start opens a loopback port and runs a background
 * thread that polls the transport with a millisecond's sleep between rounds. The receive and
 * disconnect handlers run inside that poll, so the group tables need no lock.
 */
using System.Net;
using LiteNetLib;
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;

namespace Rotfall.Bench.Net;

/// <summary>
/// The bare-transport floor of the relay load measurement: the same transport settings and a
/// loop like the relay's, but no protocol work at all. A peer's first create or join names its
/// group; every later message goes as it came, at once, to the others of that group.
/// </summary>
internal sealed class FloorServer : IDisposable
{
    private readonly NetManager _net;
    private readonly EventBasedNetListener _listener = new();
    private readonly Dictionary<string, List<NetPeer>> _groups = new();
    private readonly Dictionary<NetPeer, List<NetPeer>> _groupOf = new();
    private Thread? _thread;
    private volatile bool _stop;
    private bool _sent;

    public FloorServer()
    {
        _net = new NetManager(_listener)
        {
            ChannelsCount = Channels.Count,
            AutoRecycle = true,
            DisconnectTimeout = TransportTiming.DisconnectTimeoutMs,
            PingInterval = TransportTiming.PingIntervalMs,
            UpdateTime = 5,
            IPv6Enabled = false,
        };
        _listener.ConnectionRequestEvent += request => request.Accept();
        _listener.PeerDisconnectedEvent += (peer, _) =>
        {
            if (_groupOf.Remove(peer, out var group))
            {
                group.Remove(peer);
            }
        };
        _listener.NetworkReceiveEvent += OnReceive;
    }

    /// <summary>
    /// Meaningful only once Start has bound the socket, as port 0 there leaves the choice to the
    /// system.
    /// </summary>
    public int Port => _net.LocalPort;

    public void Start()
    {
        _net.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
        _thread = new Thread(() =>
        {
            while (!_stop)
            {
                _net.PollEvents();
                // One trigger covers all messages of a poll and sends them now instead of at the
                // next 5 ms update.
                if (_sent)
                {
                    _sent = false;
                    _net.TriggerUpdate();
                }

                Thread.Sleep(1);
            }
        })
        {
            IsBackground = true,
            Name = "floor",
        };
        _thread.Start();
    }

    private void OnReceive(NetPeer peer, NetPacketReader packet, byte channel, DeliveryMethod method)
    {
        var payload = packet.GetRemainingBytesSpan();
        if (!_groupOf.TryGetValue(peer, out var group))
        {
            // The length test comes first because an empty payload has no kind byte to look at.
            if (payload.Length == 0 || payload[0] is not ((byte)MessageKind.CreateRoom or (byte)MessageKind.JoinRoom))
            {
                return;
            }

            var r = new WireReader(payload[1..]);
            string name = r.TryReadString(out string read) ? read : "";
            if (!_groups.TryGetValue(name, out group))
            {
                _groups[name] = group = new List<NetPeer>();
            }

            group.Add(peer);
            _groupOf[peer] = group;
            return;
        }

        foreach (var other in group)
        {
            if (other != peer)
            {
                // Channel and delivery method are kept as the sender chose them; in a group of 4,
                // one message becomes three sends.
                other.Send(payload, channel, method);
            }
        }

        _sent = true;
    }

    public void Dispose()
    {
        // The thread must have ended before the transport stops, so that it does not poll a
        // stopped one.
        _stop = true;
        _thread?.Join();
        _net.Stop();
    }
}
