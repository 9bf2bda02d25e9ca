/*
 * Setup starts a relay and twenty LiteNetLib peers in one process, puts them in one room and
 * encodes one call and one stream message; ThousandMessages then resends those bytes from the
 * first peer. Pump and the benchmark loop drive the relay and the peers by turns on the calling
 * thread. _relayTime adds up over the invocations, and Cleanup prints it per 1 000 messages,
 * beside the time BenchmarkDotNet itself reports.
 */
using System.Diagnostics;
using System.Net;
using BenchmarkDotNet.Attributes;
using LiteNetLib;
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;
using Rotfall.Relay;

namespace Rotfall.Bench.Net;

/// <summary>
/// Relay CPU per 1 000 messages: bare transport peers (no game runtime) send remote calls and
/// stream ticks into one room of 20; an operation is 1 000 messages handled and forwarded to the
/// 19 others. Only the relay's own poll is timed (decode, validate, route, hand to the
/// transport); the peers' side runs outside the timing.
/// </summary>
public class RelayCost
{
    public const int Messages = 1000;

    private RelayServer _relay = null!;
    private readonly List<(NetManager Net, NetPeer Peer)> _peers = new();
    /// <summary>
    /// Counts forwarded copies over all peers and is not reset between invocations, so each one
    /// works out its target from the value at its start.
    /// </summary>
    private long _received;
    private byte[] _rpc = null!;
    private byte[] _stream = null!;
    private readonly Stopwatch _relayTime = new();

    [Params(false, true)]
    public bool Streams { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _relay = new RelayServer(new RelayOptions { MessageRatePerSecond = 10_000_000, MessageBurst = 10_000_000, ByteRatePerSecond = int.MaxValue, ByteBurst = int.MaxValue, StatsInterval = TimeSpan.Zero }, _ => { });
        _relay.Start(IPAddress.Loopback, 0);
        for (int i = 0; i < 20; i++)
        {
            var listener = new EventBasedNetListener();
            listener.NetworkReceiveEvent += (_, reader, _, _) =>
            {
                if (reader.AvailableBytes > 0 && reader.PeekByte() is (byte)MessageKind.RpcForward or (byte)MessageKind.StreamForward)
                {
                    Interlocked.Increment(ref _received);
                }
            };
            var net = new NetManager(listener) { ChannelsCount = Channels.Count, IPv6Enabled = false, AutoRecycle = true };
            net.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
            var hello = new WireWriter();
            new Hello(ProtocolLimits.ProtocolVersion, "bench", $"P{i}").Write(hello);
            var peer = net.Connect(new IPEndPoint(IPAddress.Loopback, _relay.Port), hello.WrittenSpan);
            _peers.Add((net, peer));
        }

        Pump(() => _peers.All(p => p.Peer.ConnectionState == ConnectionState.Connected));
        var w = new WireWriter();
        new CreateRoomMessage("Bench", 255, true, true, new PropertyTable(), Array.Empty<string>()).Write(w);
        _peers[0].Peer.Send(w.WrittenSpan, Channels.Reliable, DeliveryMethod.ReliableOrdered);
        // The room has to exist before the others ask to join it by name.
        Pump(() => _relay.Stats.Rooms == 1);
        w.Reset();
        NameMessage.Write(w, MessageKind.JoinRoom, "Bench");
        foreach (var (_, peer) in _peers.Skip(1))
        {
            peer.Send(w.WrittenSpan, Channels.Reliable, DeliveryMethod.ReliableOrdered);
        }

        // The condition stays false, so this pumps for the full 300 ms to let the joins go
        // through.
        Pump(() => false, milliseconds: 300);

        // Actor 1 speaks through a scene view (id 1), which the room owns and the master acts for.
        w.Reset();
        RpcMessage.WriteRequest(w, 1, RpcTarget.Others, 0, true, "TakeDamage", new object?[] { 25f, "P0", "MyPlayer1(Clone)" });
        _rpc = w.ToArray();
        w.Reset();
        new StreamMessage(0, 1, new[] { new StreamEntry(1, new object?[] { new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity, true, "AK47", null }) }).WriteRequest(w);
        _stream = w.ToArray();
        _relayTime.Reset();
    }

    /// <summary>
    /// Returns when the time is up just as it does on success; a caller that must know which it was
    /// has to test the condition again.
    /// </summary>
    private void Pump(Func<bool> until, int milliseconds = 10_000)
    {
        var watch = Stopwatch.StartNew();
        while (!until() && watch.ElapsedMilliseconds < milliseconds)
        {
            _relay.Poll();
            foreach (var (net, _) in _peers)
            {
                net.PollEvents();
                net.TriggerUpdate();
            }

            Thread.Yield();
        }
    }

    /// <summary>
    /// BenchmarkDotNet divides an invocation's time by 1 000, so its own figure is per message and
    /// includes sending and the peers' polling.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Messages)]
    public void ThousandMessages()
    {
        // For calls the target is the count so far plus 1 000 × 19 = 19 000 copies; streams do not
        // use it.
        long expected = Interlocked.Read(ref _received) + (Streams ? 0 : Messages * 19L);
        var (senderNet, sender) = _peers[0];
        for (int i = 0; i < Messages; i++)
        {
            if (Streams)
            {
                sender.Send(_stream, Channels.Stream, DeliveryMethod.Sequenced);
            }
            else
            {
                sender.Send(_rpc, Channels.Reliable, DeliveryMethod.ReliableOrdered);
            }

            // Wakes the sender's network thread at i = 0, 64, … 960, so packets can leave while
            // the rest are still being queued.
            if (i % 64 == 0)
            {
                senderNet.TriggerUpdate();
            }
        }

        senderNet.TriggerUpdate();
        long inBefore = _relay.Stats.MessagesIn;
        var watch = Stopwatch.StartNew();
        // Ends once the relay has counted the whole batch. Sequenced packets can be dropped, so
        // the 5 s limit keeps a loss from hanging the run.
        while (_relay.Stats.MessagesIn - inBefore < Messages && watch.ElapsedMilliseconds < 5000)
        {
            _relayTime.Start();
            _relay.Poll();
            _relayTime.Stop();
            foreach (var (net, _) in _peers)
            {
                net.PollEvents();
            }
        }

        // Reliable copies all arrive in the end, so they are drained here rather than spilling
        // into the next invocation; a stream count could not be waited for.
        if (!Streams)
        {
            Pump(() => Interlocked.Read(ref _received) >= expected, 5000);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        long handled = _relay.Stats.MessagesIn;
        // 500 ms of polling over 250 000 messages prints 2.000; Math.Max avoids dividing by zero
        // when nothing was handled.
        Console.WriteLine($"// relay poll time: {_relayTime.Elapsed.TotalMilliseconds / Math.Max(1, handled) * 1000:0.000} ms per 1000 {(Streams ? "stream ticks" : "remote calls")} (each forwarded to 19), over {handled} messages");
        foreach (var (net, _) in _peers)
        {
            net.Stop();
        }

        _relay.Stop();
    }
}
