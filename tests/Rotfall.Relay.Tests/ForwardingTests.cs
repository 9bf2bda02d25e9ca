using System.Diagnostics;
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;
using Rotfall.TestKit.Net;

namespace Rotfall.Relay.Tests;

/// <summary>Stream forwards held per recipient until the relay's stream flush, on a virtual
/// clock that only the test moves.</summary>
public class ForwardingTests
{
    private sealed class Room : IDisposable
    {
        private long _now;

        public Room(RelayOptions options, int players = 4)
        {
            H = new RelayHarness(options);
            Clients = new[] { H.Host("P1", "R") }.Concat(Enumerable.Range(2, players - 1).Select(i => H.Guest($"P{i}", "R"))).ToArray();
            H.Until(() => Clients.All(c => c.All<ViewIdGrant>().Any()), "view ids granted");
            Views = Clients.Select(c => c.Instantiate("MyPlayer1")[0]).ToArray();
            H.Until(() => Clients.All(c => c.All<InstantiateMessage>().Count == players - 1), "everyone has every view");
            _now = H.Relay.Now();
            H.Relay.Now = () => _now;
        }

        public RelayHarness H { get; }

        public RawRelayClient[] Clients { get; }

        public int[] Views { get; }

        public void Advance(TimeSpan by) => _now += (long)(by.TotalSeconds * Stopwatch.Frequency);

        public void Tick(int player, uint sequence) =>
            Clients[player].Send(w => new StreamMessage(0, sequence, new[]
            {
                new StreamEntry(Views[player], new object?[] { true, "AK47", null }),
            }).WriteRequest(w), sequenced: true);

        public void BigTick(int player, uint sequence, int valueBytes) =>
            Clients[player].Send(w => new StreamMessage(0, sequence, new[]
            {
                new StreamEntry(Views[player], Enumerable.Repeat((byte)sequence, valueBytes).ToArray()),
            }).WriteRequest(w), sequenced: true);

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void Held_ticks_go_at_the_flush_in_order_while_calls_go_at_once()
    {
        using var room = new Room(new RelayOptions { StreamFlushInterval = TimeSpan.FromMilliseconds(10) });
        var d = room.Clients[3];
        for (uint seq = 1; seq <= 3; seq++)
        {
            room.Tick(1, seq);
            room.H.Settle(20); // each reaches the relay on its own, not merged by the sender
        }

        room.Tick(2, 1);
        room.Clients[0].Rpc(room.Views[0], RpcTarget.Others, "Marker");
        room.H.Until(() => d.All<RpcMessage>().Any(), "the call arrives while ticks are held");
        room.H.Settle(100);
        Assert.Empty(d.All<StreamMessage>());

        room.Advance(TimeSpan.FromMilliseconds(10));
        room.H.Until(() => d.All<StreamMessage>().Count == 4 && room.Clients[0].All<StreamMessage>().Count == 4
            && room.Clients[1].All<StreamMessage>().Count == 1, "the held ticks arrive");
        // Every held tick, none dropped as stale by the sequenced channel, in the relay's order.
        Assert.Equal(new[] { (2, 1u), (2, 2u), (2, 3u), (3, 1u) }, d.All<StreamMessage>().Select(m => (m.Sender, m.Sequence)));
        room.H.Settle(50);
        Assert.Equal(4, d.All<StreamMessage>().Count);
    }

    public static TheoryData<int, int> Batches() => new()
    {
        // ticks held for one recipient, value bytes each (eight of 400 do not fit one packet)
        { 5, 40 },
        { 8, 400 },
    };

    [Theory]
    [MemberData(nameof(Batches))]
    public void Held_ticks_go_as_few_messages_as_the_packet_size_allows_every_tick_in_order(int ticks, int valueBytes)
    {
        using var room = new Room(new RelayOptions { StreamFlushInterval = TimeSpan.FromMilliseconds(10) }, players: 3);
        var c = room.Clients[2];
        var expected = new List<(int, uint)>();
        for (uint seq = 1; seq <= ticks; seq++)
        {
            int from = (int)seq % 2; // two senders interleaved
            room.BigTick(from, seq, valueBytes);
            expected.Add((from + 1, seq));
            room.H.Until(() => room.H.Relay.Stats.StreamsIn == seq, "the tick is in"); // so the relay's order is known
        }

        room.Advance(TimeSpan.FromMilliseconds(10));
        room.H.Until(() => c.All<StreamMessage>().Count == ticks, "the held ticks arrive");
        room.H.Settle(50);

        var ticksGot = c.All<StreamMessage>();
        Assert.Equal(expected, ticksGot.Select(m => (m.Sender, m.Sequence)));
        Assert.All(ticksGot, m => Assert.Equal(Enumerable.Repeat((byte)m.Sequence, valueBytes), m.Entries.Single().Bytes));
        // A few hundred bytes go as one message; kilobytes split at the packet size, still far
        // fewer messages than ticks (and none over the size, or the transport would not send it).
        int messages = c.Count(MessageKind.StreamForward);
        if (ticks * valueBytes < 500)
        {
            Assert.Equal(1, messages);
        }
        else
        {
            Assert.InRange(messages, 2, ticks / 2);
        }
    }

    public static TheoryData<int, int, bool> Holds() => new()
    {
        // flush interval ms, hold bound in bytes, whether a tick arrives with no flush due
        { 10, 8192, false },
        { 0, 8192, true },
        { 10, 1, true },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void A_tick_waits_only_when_holding_is_on_and_under_the_bound(int intervalMs, int holdBytes, bool arrives)
    {
        using var room = new Room(new RelayOptions { StreamFlushInterval = TimeSpan.FromMilliseconds(intervalMs), StreamHoldBytes = holdBytes }, players: 2);
        room.Tick(0, 1);
        room.H.Settle(150);
        Assert.Equal(arrives ? 1 : 0, room.Clients[1].All<StreamMessage>().Count);
    }

    [Fact]
    public void A_recipient_that_leaves_before_the_flush_gets_none_of_its_old_rooms_ticks()
    {
        using var room = new Room(new RelayOptions { StreamFlushInterval = TimeSpan.FromMilliseconds(10) }, players: 3);
        var (stays, leaves) = (room.Clients[1], room.Clients[2]);
        room.Tick(0, 1);
        room.H.Settle(50);
        leaves.LeaveRoom();
        room.H.Until(() => leaves.Count(MessageKind.LeftRoom) == 1, "the leaver is out");

        // In another room at once, where actor 1 means somebody else.
        var other = room.H.Host("Q1", "S");
        leaves.JoinRoom("S");
        room.H.Until(() => leaves.Count(MessageKind.RoomJoined) == 2, "the leaver is in the other room");
        room.Advance(TimeSpan.FromMilliseconds(10));
        room.H.Until(() => stays.All<StreamMessage>().Count == 1, "the one who stayed gets the tick");
        room.H.Settle(100);
        Assert.Empty(leaves.All<StreamMessage>());
        Assert.Empty(other.All<StreamMessage>());
    }

    [Fact]
    public void Stats_give_wire_rates_with_headers_datagrams_ticks_and_the_hand_over_p99()
    {
        using var room = new Room(new RelayOptions { StreamFlushInterval = TimeSpan.FromMilliseconds(10), StatsInterval = TimeSpan.FromSeconds(10) }, players: 2);
        var before = room.H.Relay.Stats.Snapshot();
        for (uint seq = 1; seq <= 3; seq++)
        {
            room.Tick(0, seq);
        }

        room.Clients[0].Rpc(room.Views[0], RpcTarget.Others, "Marker");
        room.H.Until(() => room.H.Relay.Stats.StreamsIn - before.StreamsIn == 3 && room.Clients[1].All<RpcMessage>().Any(), "the ticks are in, the call is out");
        room.Advance(TimeSpan.FromMilliseconds(10));
        room.H.Until(() => room.Clients[1].All<StreamMessage>().Count == 3, "the ticks are handed over");
        room.Advance(TimeSpan.FromSeconds(10));
        room.H.Until(() => room.H.Logged("datagrams out"), "a stats line");

        // Received and handed over on the virtual clock: the ticks waited exactly one flush (the
        // upper edge of its 50 µs step). Other messages are timed on the same clock, which for
        // the setup before it stood still was the real one.
        string line = room.H.Log.Last(l => l.Contains("datagrams out"));
        Assert.Contains("ticks in 0.3/s (0.1 a peer)", line);
        Assert.Matches(@"received to handed over p99 streams 10\.05 ms others [0-9.]+ ms$", line);
        Assert.Matches(@"wire out [1-9][0-9]* B/s \([0-9.]+ KB/s a peer\) in [1-9][0-9]* B/s, datagrams out [0-9.]+/s in [0-9.]+/s", line);
        var stats = room.H.Relay.Stats;
        Assert.True(stats.DatagramsOut > before.DatagramsOut && stats.DatagramsIn > before.DatagramsIn);
        Assert.True(stats.WireBytesOut - before.WireBytesOut > stats.BytesOut - before.BytesOut, "wire bytes carry the headers");
    }
}
