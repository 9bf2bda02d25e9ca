/*
 * Keeps one UDP socket to the relay, opened on the first connect and reused by later ones. Connect
 * sets the current peer, Send hands it payloads, and Poll raises the listener events that end in
 * the two callbacks given to the constructor. The peer field decides which events count: both
 * handlers drop those of another peer, so clearing it silences a connection. Stop and Vanish close
 * the socket, and the next Connect builds a new one.
 */
using System.Buffers;
using System.Net;
using LiteNetLib;
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;

namespace Rotfall.Platform.Networking;

/// <summary>The transport to the relay: one LiteNetLib manager and the peer of the relay.
/// Calls back on the frame's thread, from <see cref="Poll"/>.</summary>
internal sealed class RelayConnection
{
    private readonly EventBasedNetListener _listener = new();
    private readonly Action<byte[], int> _received;
    private readonly Action<DisconnectReason, Refusal?> _disconnected;
    private NetManager? _net;
    private NetPeer? _peer;
    private TransportLog.Inbox? _transportLog;

    /// <param name="received">Gets each message in a buffer rented from <see cref="ArrayPool{T}.Shared"/>
    /// (its length given apart); the receiver returns it.</param>
    public RelayConnection(Action<byte[], int> received, Action<DisconnectReason, Refusal?> disconnected)
    {
        _received = received;
        _disconnected = disconnected;
        _listener.PeerDisconnectedEvent += OnDisconnected;
        _listener.NetworkReceiveEvent += OnReceive;
    }

    public bool HasPeer => _peer is not null;

    public NetPeer? Peer => _peer;

    /// <summary>The local UDP port (0 before the first connect).</summary>
    public int LocalPort => _net?.LocalPort ?? 0;

    public void Connect(IPEndPoint endPoint, ReadOnlySpan<byte> hello, int timeoutMilliseconds, int pingIntervalMilliseconds)
    {
        if (_net is null)
        {
            _transportLog ??= TransportLog.Open();
            _net = new NetManager(_listener)
            {
                ChannelsCount = Channels.Count,
                AutoRecycle = true,
                IPv6Enabled = false,
                DisconnectTimeout = timeoutMilliseconds,
                PingInterval = pingIntervalMilliseconds,
                UnconnectedMessagesEnabled = false,
            };
            // Port 0 lets the system pick a free local port, which LocalPort then reports.
            _net.Start(IPAddress.Any, IPAddress.IPv6None, 0);
        }
        else
        {
            _net.DisconnectTimeout = timeoutMilliseconds;
            _net.PingInterval = pingIntervalMilliseconds;
        }

        _peer = _net.Connect(endPoint, hello);
    }

    public void Disconnect()
    {
        var peer = _peer;
        // Cleared before the disconnect, so OnDisconnected no longer recognises the peer and a
        // disconnect asked for here never reaches the callback.
        _peer = null;
        if (peer is not null)
        {
            _net?.DisconnectPeer(peer);
        }
    }

    /// <summary>
    /// Sequenced payloads may be lost, and one overtaken by a newer one is dropped; the others
    /// arrive complete and in order. Without a peer the payload is silently discarded.
    /// </summary>
    public void Send(ReadOnlySpan<byte> payload, bool sequenced)
    {
        if (sequenced)
        {
            _peer?.Send(payload, Channels.Stream, DeliveryMethod.Sequenced);
        }
        else
        {
            _peer?.Send(payload, Channels.Reliable, DeliveryMethod.ReliableOrdered);
        }
    }

    public void Poll() => _net?.PollEvents();

    /// <summary>Writes the transport's own lines that arrived since the last frame.</summary>
    public void DrainTransportLog(Rotfall.Platform.Core.Logger log) => _transportLog?.Drain(log);

    /// <summary>
    /// Wakes the transport's own thread, so queued packets leave now instead of at its next update.
    /// </summary>
    public void Flush() => _net?.TriggerUpdate();

    /// <summary>Goes silent without a word to the relay, as a crashed game does (tests).</summary>
    public void Vanish()
    {
        _net?.Stop(sendDisconnectMessages: false);
        _net = null;
        _peer = null;
    }

    public void Stop()
    {
        _net?.Stop(sendDisconnectMessages: true);
        _net = null;
        _peer = null;
        if (_transportLog is not null)
        {
            TransportLog.Close(_transportLog);
            _transportLog = null;
        }
    }

    private void OnDisconnected(NetPeer peer, DisconnectInfo info)
    {
        // A late event from an earlier connection must not clear the peer of a newer one.
        if (peer != _peer)
        {
            return;
        }

        // Cleared before the callback runs, so HasPeer is already false there and a Connect made
        // from it is not overwritten afterwards.
        _peer = null;
        // Stays null when the disconnect carries no data or the data does not parse as a refusal.
        Refusal? refusal = null;
        if (info.AdditionalData is { AvailableBytes: > 0 } data)
        {
            var r = new WireReader(data.GetRemainingBytesSpan());
            if (Refusal.TryRead(ref r, out var read))
            {
                refusal = read;
            }
        }

        _disconnected(info.Reason, refusal);
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (peer == _peer)
        {
            var bytes = reader.GetRemainingBytesSpan();
            // The reader is recycled once this handler returns, so the bytes are copied out. A
            // rented array may be longer than asked for, hence the separate length.
            byte[] buffer = ArrayPool<byte>.Shared.Rent(Math.Max(1, bytes.Length));
            bytes.CopyTo(buffer);
            _received(buffer, bytes.Length);
        }
    }
}
