/*
 * Run measures two relay configurations one after the other and prints a table row for each.
 * Measure starts a relay in the background, gathers a flooder and four honest peers in one room,
 * then runs a single loop that sends the flood by the clock, pings at fixed times and polls the
 * honest peers at the frame rate. Received messages reach a Peer only inside its Poll call, so its
 * counters and call list are touched by that one loop and need no locks. Pings carry the sender's
 * clock reading and come back unchanged, which gives the round trip without matching calls to
 * replies.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using LiteNetLib;
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;
using Rotfall.Relay;

namespace Rotfall.Bench.Net;

/// <summary>
/// One hostile peer floods a room with 16 KB remote calls just under the relay's message cap
/// while two honest pairs in the same room bounce small calls at each other; reports the honest
/// round trips (p50/p95/max) and the process's memory, with the relay's defaults and, to show
/// what they guard against, with the byte budget and the send-queue bound switched off.
/// Run: <c>dotnet run -c Release --project bench/Rotfall.Bench -- flood [seconds] [fps]</c>.
/// Not a BenchmarkDotNet job: what matters is latency under load, not time per operation.
/// </summary>
public static class RelayFlood
{
    private const int FloodBytes = 16 * 1024;

    public static void Run(string[] args)
    {
        // args[0] is the word that selected this mode, so the numbers start at index 1. Text that
        // does not parse falls back to the default; fps must also be above zero because it is a
        // divisor.
        int seconds = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out int s) ? s : 10;
        int fps = args.Length > 2 && int.TryParse(args[2], CultureInfo.InvariantCulture, out int f) && f > 0 ? f : 120;
        var defaults = new RelayOptions { StatsInterval = TimeSpan.Zero };
        var unguarded = new RelayOptions
        {
            StatsInterval = TimeSpan.Zero,
            ByteRatePerSecond = int.MaxValue,
            ByteBurst = int.MaxValue,
            SendQueueSoftLimit = int.MaxValue,
            SendQueueHardLimit = int.MaxValue,
        };

        Console.WriteLine($"16 KB calls at {defaults.MessageRatePerSecond - 20}/s from one peer for {seconds} s; honest round trips between two pairs at 20/s each;");
        // A ping waits for the receiver's frame and its pong for the sender's, so two frames are
        // counted: 2000 / 120 gives 16.7 ms.
        Console.WriteLine($"honest peers take their traffic once a frame at {fps} Hz, so a round trip costs about {2000.0 / fps:0.#} ms of frame waits before any network time");
        Console.WriteLine("| relay | honest round trips | p50 ms | p95 ms | max ms | lost | flood calls delivered | peak GC heap MB | peak working set MB |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        Measure("defaults", defaults, seconds, 1.0 / fps);
        Measure("no byte budget, unbounded queues", unguarded, seconds, 1.0 / fps);
    }

    private static void Measure(string label, RelayOptions options, int seconds, double frameSeconds)
    {
        // Clears garbage left by the previous run, which would otherwise count towards this run's
        // heap peak.
        GC.Collect();
        using var process = Process.GetCurrentProcess();
        var relay = new RelayServer(options, _ => { });
        relay.Start(IPAddress.Loopback, 0);
        relay.RunInBackground();
        var peers = Enumerable.Range(0, 5).Select(i => new Peer(relay.Port, i == 0 ? "Flooder" : $"P{i}")).ToList();
        var flooder = peers[0];
        try
        {
            // Each step waits for the relay's answer before the next: welcome, then the room, then
            // one join at a time. Actor stays 0 until RoomJoined has been decoded.
            Pump(peers, () => peers.All(p => p.Welcomed), 5000);
            flooder.Send(w => new CreateRoomMessage("Flood", 20, true, true, new PropertyTable(), Array.Empty<string>()).Write(w));
            Pump(peers, () => flooder.Actor > 0, 5000);
            foreach (var p in peers.Skip(1))
            {
                p.Send(w => NameMessage.Write(w, MessageKind.JoinRoom, "Flood"));
                Pump(peers, () => p.Actor > 0, 5000);
            }

            // Scene view 1 is the room's; everybody may call through it.
            var w = new WireWriter();
            RpcMessage.WriteRequest(w, 1, RpcTarget.Others, 0, true, "Flood", new object?[] { new byte[FloodBytes] });
            // Encoded once and resent as it is, so building the 16 KB payload costs nothing during
            // the measured loop.
            byte[] flood = w.ToArray();

            var pairs = new[] { (peers[1], peers[2]), (peers[3], peers[4]) };
            var rtts = new List<double>();
            int sentPings = 0;
            long peakHeap = 0;
            long peakSet = 0;
            var clock = Stopwatch.StartNew();
            double floodRate = options.MessageRatePerSecond - 20; // just under the cap
            long floodSent = 0;
            double nextPing = 0;
            double nextFrame = 0;
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                double now = clock.Elapsed.TotalSeconds;
                // The number of flood calls that should have gone out by now, counted from the
                // start, so a late pass catches up. At 100 calls/s and now = 0.255 s it is 25;
                // with 20 already sent, 5 go out at once.
                long due = (long)(now * floodRate);
                for (; floodSent < due; floodSent++)
                {
                    flooder.Raw(flood);
                }

                // Adding 0.05 to the planned time, not to now, holds 20 rounds a second; a late
                // pass sends one round and later passes make up the rest.
                if (now >= nextPing)
                {
                    nextPing += 0.05;
                    foreach (var (from, to) in pairs)
                    {
                        // Send runs the lambda at once, so the clock is read at the moment of
                        // sending.
                        from.Send(x => RpcMessage.WriteRequest(x, 1, RpcTarget.Player, to.Actor, true, "Ping", new object?[] { clock.Elapsed.TotalMilliseconds }));
                        sentPings++;
                    }
                }

                // The flooder is polled on every pass, not once a frame, so the frame rate does
                // not hold back its traffic.
                flooder.Poll();
                // Between frames the loop sleeps about 1 ms and returns to the flood and ping
                // schedules. When frames are overdue it skips the sleep until nextFrame has caught
                // up.
                if (now < nextFrame)
                {
                    Thread.Sleep(1);
                    continue;
                }

                // The honest peers are game clients: they take their traffic once a frame.
                nextFrame += frameSeconds;
                foreach (var p in peers.Skip(1))
                {
                    p.Poll();
                }

                foreach (var (from, to) in pairs)
                {
                    foreach (var ping in to.TakeCalls("Ping"))
                    {
                        // The arguments go back untouched, so the pong still holds the ping's send
                        // time.
                        to.Send(x => RpcMessage.WriteRequest(x, 1, RpcTarget.Player, from.Actor, true, "Pong", ping.Args));
                    }

                    foreach (var pong in from.TakeCalls("Pong"))
                    {
                        // The unboxing needs exactly a double, which is what the ping put in. Both
                        // readings come from the same Stopwatch, so no clocks have to be matched.
                        rtts.Add(clock.Elapsed.TotalMilliseconds - (double)pong.Args[0]!);
                    }
                }

                // Samples memory on frame passes during every other tenth of a second: 0.25 s
                // gives 2 and samples, 0.31 s gives 3 and does not. Refresh is needed because
                // Process caches its figures.
                if (((long)(now * 10)) % 2 == 0)
                {
                    process.Refresh();
                    peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(false));
                    peakSet = Math.Max(peakSet, process.WorkingSet64);
                }

            }

            rtts.Sort();
            // Reads the sorted list at index q × count, held to the last element: with 200 samples
            // P(0.5) is index 100. With no samples it gives NaN.
            double P(double q) => rtts.Count == 0 ? double.NaN : rtts[Math.Min(rtts.Count - 1, (int)(q * rtts.Count))];
            // The average per honest peer in whole calls, so it compares directly with floodSent.
            // Calls still under way when the loop ends are not in it, and likewise "lost" includes
            // pings not yet answered.
            long delivered = peers.Skip(1).Sum(p => p.FloodCalls) / 4;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {label} | {rtts.Count} | {P(0.5):0.0} | {P(0.95):0.0} | {(rtts.Count > 0 ? rtts[^1] : double.NaN):0.0} | {sentPings - rtts.Count} | {delivered} of {floodSent} | {peakHeap / 1e6:0} | {peakSet / 1e6:0} |"));
        }
        finally
        {
            foreach (var p in peers)
            {
                p.Dispose();
            }

            relay.Stop();
        }
    }

    /// <summary>
    /// Polls just the peers, as the relay runs by itself. Throws on timeout, since the measurement
    /// means nothing unless the whole room is there.
    /// </summary>
    private static void Pump(List<Peer> peers, Func<bool> until, int milliseconds)
    {
        var watch = Stopwatch.StartNew();
        while (!until())
        {
            if (watch.ElapsedMilliseconds > milliseconds)
            {
                throw new TimeoutException("the flood room did not come together");
            }

            foreach (var p in peers)
            {
                p.Poll();
            }

            Thread.Sleep(1);
        }
    }

    /// <summary>A bare transport peer speaking the protocol; it counts the flood calls it decodes.</summary>
    private sealed class Peer : IDisposable
    {
        private readonly NetManager _net;
        private readonly NetPeer _peer;
        /// <summary>
        /// Calls other than the flood wait here until TakeCalls removes them; flood calls are only
        /// counted, so they do not pile up in the process's memory.
        /// </summary>
        private readonly List<RpcMessage> _calls = new();
        private readonly WireWriter _writer = new();

        public Peer(int port, string nickname)
        {
            var listener = new EventBasedNetListener();
            listener.NetworkReceiveEvent += (_, packet, _, _) => Receive(packet.GetRemainingBytesSpan());
            _net = new NetManager(listener)
            {
                ChannelsCount = Channels.Count,
                AutoRecycle = true,
                IPv6Enabled = false,
                DisconnectTimeout = TransportTiming.DisconnectTimeoutMs,
                PingInterval = TransportTiming.PingIntervalMs,
            };
            _net.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
            var hello = new WireWriter();
            new Hello(ProtocolLimits.ProtocolVersion, "bench", nickname).Write(hello);
            _peer = _net.Connect(new IPEndPoint(IPAddress.Loopback, port), hello.WrittenSpan);
        }

        public bool Welcomed { get; private set; }

        public int Actor { get; private set; }

        public long FloodCalls { get; private set; }

        /// <summary>
        /// The first byte is the message kind and the rest its body. Empty payloads, other kinds
        /// and bodies that fail to decode are dropped without a sign.
        /// </summary>
        private void Receive(ReadOnlySpan<byte> payload)
        {
            if (payload.IsEmpty)
            {
                return;
            }

            var r = new WireReader(payload[1..]);
            switch ((MessageKind)payload[0])
            {
                case MessageKind.Welcome:
                    Welcomed = true;
                    break;
                case MessageKind.RoomJoined when RoomJoinedMessage.TryRead(ref r, out var joined):
                    Actor = joined.LocalActor;
                    break;
                case MessageKind.RpcForward when RpcMessage.TryReadForward(ref r, out var call):
                    // Decoded in full, as a client does before it can dispatch a call.
                    if (call.Method == "Flood")
                    {
                        FloodCalls++;
                    }
                    else
                    {
                        _calls.Add(call);
                    }

                    break;
            }
        }

        public List<RpcMessage> TakeCalls(string method)
        {
            // ToList must run before the removal: the query is lazy and would otherwise find the
            // calls already gone.
            var taken = _calls.Where(c => c.Method == method).ToList();
            _calls.RemoveAll(c => c.Method == method);
            return taken;
        }

        /// <summary>
        /// Reuses one writer for each message, so build must not call Send on the same peer.
        /// </summary>
        public void Send(Action<WireWriter> build)
        {
            _writer.Reset();
            build(_writer);
            Raw(_writer.WrittenSpan);
        }

        public void Raw(ReadOnlySpan<byte> payload) => _peer.Send(payload, Channels.Reliable, DeliveryMethod.ReliableOrdered);

        public void Poll()
        {
            _net.PollEvents();
            _net.TriggerUpdate();
        }

        public void Dispose() => _net.Stop();
    }
}
