/*
 * Checks which clients receive remote calls and stream ticks, in what order, and what the relay
 * refuses. The nested Room fixture gives each test a fresh harness with three clients in one room
 * and a view that A has instantiated and the guests have already seen. Clients[i] is actor i + 1,
 * and A at index 0 is the master. Because a missing message cannot be awaited, tests wait for a
 * later marker call or let the harness settle before they assert that something did not arrive.
 */
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;
using Rotfall.TestKit.Net;

namespace Rotfall.Relay.Tests;

public class RemoteCallTests
{
    private sealed class Room : IDisposable
    {
        /// <summary>
        /// The order matters: Instantiate draws on granted view ids, so the grant is awaited first,
        /// and tests may call on View only once the guests know it. A is skipped in the last wait
        /// because it gets no copy of its own instantiation.
        /// </summary>
        public Room()
        {
            H = new RelayHarness();
            Clients = new[] { H.Host("A", "R"), H.Guest("B", "R"), H.Guest("C", "R") };
            H.Until(() => Clients[0].All<ViewIdGrant>().Any(), "view ids granted");
            View = Clients[0].Instantiate("MyPlayer1")[0];
            H.Until(() => Clients.Skip(1).All(c => c.All<InstantiateMessage>().Count == 1), "everyone has the view");
        }

        public RelayHarness H { get; }

        public RawRelayClient[] Clients { get; }

        public int View { get; }

        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// Senders and receivers are indices while the target is an actor number, so target actor 3 is
    /// index 2. A call that already ran locally is not sent back to its sender: B calling All
    /// reaches "0,2" instead of "0,1,2", and the master calling MasterClient reaches nobody.
    /// </summary>
    public static TheoryData<int, RpcTarget, int, bool, string> Routes() => new()
    {
        // sender index, target, target actor, ran locally, who receives (indices)
        { 1, RpcTarget.All, 0, true, "0,2" },
        { 1, RpcTarget.All, 0, false, "0,1,2" },
        { 1, RpcTarget.Others, 0, false, "0,2" },
        { 1, RpcTarget.MasterClient, 0, false, "0" },
        { 0, RpcTarget.MasterClient, 0, true, "" },
        { 0, RpcTarget.MasterClient, 0, false, "0" },
        { 0, RpcTarget.Player, 3, false, "2" },
        { 2, RpcTarget.Player, 3, true, "" },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Calls_reach_exactly_their_targets_with_the_sender_stamped(int from, RpcTarget target, int actor, bool ranLocally, string expected)
    {
        using var room = new Room();
        var sender = room.Clients[from];
        sender.Rpc(room.View, target, "TakeDamage", new object?[] { 10f, "A", "MyPlayer1(Clone)" }, actor, ranLocally);
        sender.Rpc(room.View, RpcTarget.All, "Marker", ranLocally: false); // everyone gets this one, after the first
        // With the marker in, a client that lacks TakeDamage was really left out and is not just
        // slow.
        room.H.Until(() => room.Clients.All(c => c.All<RpcMessage>().Any(m => m.Method == "Marker")), "the marker call arrives everywhere");

        var receivers = Enumerable.Range(0, 3).Where(i => room.Clients[i].All<RpcMessage>().Any(m => m.Method == "TakeDamage"));
        Assert.Equal(expected, string.Join(",", receivers));
        foreach (int i in receivers)
        {
            // TakeDamage was sent before the marker, so it must be the first call a receiver
            // recorded.
            var call = room.Clients[i].All<RpcMessage>().First();
            // The sender is expected as from + 1, the actor number; index 1 arrives as actor 2.
            Assert.Equal((from + 1, room.View, "TakeDamage"), (call.Sender, call.ViewId, call.Method));
            Assert.Equal(new object?[] { 10f, "A", "MyPlayer1(Clone)" }, call.Args);
        }
    }

    [Fact]
    public void Calls_from_one_sender_arrive_in_order_and_bad_targets_are_refused()
    {
        using var room = new Room();
        var (a, b) = (room.Clients[0], room.Clients[1]);
        for (int i = 0; i < 200; i++)
        {
            a.Rpc(room.View, RpcTarget.Others, "HumanCountDownRPC", new object?[] { i });
        }

        // Actor 9 is not among the three in the room, and view 123456 in the next call was never
        // instantiated. The refusals come back in sending order, which the comparison of codes
        // relies on.
        b.Rpc(room.View, RpcTarget.Player, "ZombieChoosen", targetActor: 9);
        b.Rpc(123456, RpcTarget.All, "Nothing");
        room.H.Until(() => b.All<RpcMessage>().Count == 200 && b.All<RefusedMessage>().Count == 2, "all calls and both refusals");
        // Comparing the whole sequence 0 to 199 catches a lost, repeated or swapped call, which a
        // count alone would not.
        Assert.Equal(Enumerable.Range(0, 200), b.All<RpcMessage>().Select(m => (int)m.Args[0]!));
        Assert.Equal(new[] { ErrorCode.UnknownActor, ErrorCode.UnknownView }, b.All<RefusedMessage>().Select(r => r.Code));
    }

    [Fact]
    public void Streams_go_to_the_others_only_for_views_the_sender_acts_for()
    {
        using var room = new Room();
        var (a, b, c) = (room.Clients[0], room.Clients[1], room.Clients[2]);
        int bView = b.Instantiate("MyPlayer2")[0];
        room.H.Until(() => a.All<InstantiateMessage>().Count == 1, "A sees B's player");

        // B writes its own view and, illegitimately, A's; only its own entry is forwarded.
        b.Send(w => new StreamMessage(0, 7, new[]
        {
            new StreamEntry(bView, new object?[] { true, "AK47", null }),
            new StreamEntry(room.View, new object?[] { 1f }),
        }).WriteRequest(w), sequenced: true);
        room.H.Until(() => a.All<StreamMessage>().Count == 1 && c.All<StreamMessage>().Count == 1, "the tick arrives at A and C");
        var tick = c.Last<StreamMessage>()!;
        // B sent the message with sender 0, yet it arrives with 2: the relay stamps the sender.
        // The sequence number 7 passes through as sent.
        Assert.Equal((2, 7u), (tick.Sender, tick.Sequence));
        // Two entries went in and one came out, so a tick is filtered entry by entry and not
        // refused as a whole.
        var entry = Assert.Single(tick.Entries);
        Assert.Equal(bView, entry.ViewId);
        Assert.Equal(new object?[] { true, "AK47", null }, entry.Values);
        Assert.Equal(Channels.Stream, c.Received.Last(m => m.Kind == MessageKind.StreamForward).Channel);
        // The pause gives a tick wrongly echoed to B time to show up before its absence is
        // asserted.
        room.H.Settle(50);
        Assert.Empty(b.All<StreamMessage>());
    }
}
