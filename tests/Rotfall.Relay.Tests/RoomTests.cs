/*
 * Follows rooms from creation to closing: how actors are numbered, why a join or create fails, and
 * who becomes master when the current one goes. Each test opens its own harness, drives clients
 * through joining, leaving or dropping out, and waits for the messages the remaining clients
 * receive. Most results are read from RoomJoinedMessage, JoinFailedMessage and PlayerLeftMessage.
 * Where no client is left to be told, the relay's log is the evidence.
 */
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;
using Rotfall.TestKit.Net;

namespace Rotfall.Relay.Tests;

public class RoomTests
{
    [Fact]
    public void Create_join_leave_numbers_actors_in_join_order_and_closes_the_empty_room()
    {
        using var h = new RelayHarness();
        var a = h.Host("A", "R");
        var b = h.Guest("B", "R");
        var c = h.Guest("C", "R");

        var joined = c.Last<RoomJoinedMessage>()!;
        Assert.Equal(3, joined.LocalActor);
        Assert.Equal(1, joined.MasterActor);
        // The list includes the newcomer itself, so it can be shown without adding the local
        // player.
        Assert.Equal(new[] { (1, "A"), (2, "B"), (3, "C") }, joined.Players.Select(p => (p.ActorNumber, p.Nickname)));
        Assert.True(a.Last<RoomJoinedMessage>()!.Created);
        Assert.False(joined.Created);
        h.Until(() => a.All<PlayerInfo>().Count == 2, "the creator hears of both guests");

        b.LeaveRoom();
        h.Until(() => b.Count(MessageKind.LeftRoom) == 1 && a.Last<PlayerLeftMessage>() is not null, "B leaves");
        Assert.Equal(2, a.Last<PlayerLeftMessage>()!.Actor);
        // NewMaster is 0 when the departure does not change the master; here B, a guest, left.
        Assert.Equal(0, a.Last<PlayerLeftMessage>()!.NewMaster);

        // A newcomer gets a fresh number: numbers are never reused within a room.
        var d = h.Guest("D", "R");
        Assert.Equal(4, d.Last<RoomJoinedMessage>()!.LocalActor);

        foreach (var client in new[] { a, c, d })
        {
            client.LeaveRoom();
        }

        // With everyone gone no client can observe the closing, so the test waits for the log
        // line. Hosting "R" again before that could meet the old room.
        h.Until(() => h.Logged("room close 'R'"), "the room closes when the last actor leaves");
        var again = h.Host("E", "R");
        // Numbers are unique within one room's life only; the new room of the same name starts
        // again at 1.
        Assert.Equal(1, again.Last<RoomJoinedMessage>()!.LocalActor);
    }

    [Fact]
    public void Join_failures_come_back_with_a_reason_code()
    {
        using var h = new RelayHarness();
        // With room for one player, the host alone makes "Small" full.
        var host = h.Host("A", "Small", maxPlayers: 1);
        var closer = h.Host("B", "Shut");
        // The mask selects only the open bit, which is set to false; the visible value of true is
        // not part of the change.
        closer.Send(w => new RoomFlagsMessage(0, RoomFlagsMessage.OpenBit, false, true).WriteRequest(w));
        // Without this wait the join to "Shut" below could arrive before the flag and succeed.
        h.Until(() => closer.Count(MessageKind.RoomFlagsChanged) == 1, "the room closes");

        // Each entry holds an action, whether it is a create, and the expected code. The variants
        // of "Small" must fail as invalid names, not as taken ones: a space at either end, a
        // zero-width joiner that does not show, and a right-to-left override that makes "llams"
        // display as "small".
        var cases = new (Action<RawRelayClient> Act, bool Create, ErrorCode Code)[]
        {
            (c => c.JoinRoom("Nowhere"), false, ErrorCode.RoomUnknown),
            (c => c.JoinRoom("Small"), false, ErrorCode.RoomFull),
            (c => c.JoinRoom("Shut"), false, ErrorCode.RoomClosed),
            (c => c.CreateRoom("Small"), true, ErrorCode.RoomNameTaken),
            (c => c.CreateRoom(new string('x', 33)), true, ErrorCode.InvalidRoomName),
            (c => c.CreateRoom("  "), true, ErrorCode.InvalidRoomName),
            (c => c.CreateRoom("Small "), true, ErrorCode.InvalidRoomName),
            (c => c.CreateRoom(" Small"), true, ErrorCode.InvalidRoomName),
            (c => c.CreateRoom("Sma\u200Dll"), true, ErrorCode.InvalidRoomName),
            (c => c.CreateRoom("\u202Ellams"), true, ErrorCode.InvalidRoomName),
            (c => c.CreateRoom("Zero", maxPlayers: 0), true, ErrorCode.InvalidMaxPlayers),
        };
        var client = h.Connect("C");
        foreach (var (act, create, code) in cases)
        {
            // One client runs all the cases and its record keeps growing, so the wait is for one
            // more failure than before; testing for any failure would accept the previous case's
            // answer.
            int before = client.Count(MessageKind.JoinFailed);
            act(client);
            h.Until(() => client.Count(MessageKind.JoinFailed) > before, $"a {code} failure arrives");
            var failed = client.Last<JoinFailedMessage>()!;
            // The failure says whether it answers a create or a join, which the client could not
            // tell from the code alone.
            Assert.Equal((create, code), (failed.WasCreate, failed.Code));
            Assert.False(string.IsNullOrEmpty(failed.Message));
        }

        Assert.Equal(0, client.Count(MessageKind.RoomJoined));
        Assert.True(h.Logged("refused join"));
    }

    [Fact]
    public void Master_client_passes_to_the_lowest_remaining_actor_and_everybody_is_told()
    {
        using var h = new RelayHarness();
        var a = h.Host("A", "R");
        var b = h.Guest("B", "R");
        var c = h.Guest("C", "R");
        var d = h.Guest("D", "R");

        b.LeaveRoom(); // not the master: nothing changes
        h.Until(() => c.All<PlayerLeftMessage>().Count == 1, "C hears B leave");
        Assert.Equal(0, c.Last<PlayerLeftMessage>()!.NewMaster);

        // B has already left, so the successor is actor 3 and not simply the old master's number
        // plus one.
        a.Disconnect(); // the master drops: actor 3 is the lowest left
        h.Until(() => c.All<PlayerLeftMessage>().Count == 2 && d.All<PlayerLeftMessage>().Count == 2, "both hear the master go");
        Assert.Equal(3, c.Last<PlayerLeftMessage>()!.NewMaster);
        Assert.Equal(3, d.Last<PlayerLeftMessage>()!.NewMaster);

        // The new master has the master's rights (closing the room).
        c.Send(w => new RoomFlagsMessage(0, RoomFlagsMessage.OpenBit, false, true).WriteRequest(w));
        // D seeing the change proves that C's new role carries the right to set flags, since
        // guests are refused.
        h.Until(() => d.Count(MessageKind.RoomFlagsChanged) == 1, "the new master closes the room");

        var late = h.Connect("E");
        late.JoinRoom("R");
        h.Until(() => late.Count(MessageKind.JoinFailed) == 1, "the closed room turns E away");
    }

    [Fact]
    public void A_master_that_dies_without_a_word_is_replaced_within_three_seconds()
    {
        using var h = new RelayHarness();
        var a = h.Host("A", "R");
        var b = h.Guest("B", "R");
        var c = h.Guest("C", "R");
        // The clock starts before the kill, so the measured time includes how long the relay takes
        // to notice the silence.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        a.Kill();
        h.Until(() => b.Last<PlayerLeftMessage>() is not null && c.Last<PlayerLeftMessage>() is not null, "both hear the master go", timeoutSeconds: 3);
        // Actor 1 is gone and actor 2, the lowest left, takes over, the same succession as after
        // an orderly disconnect.
        Assert.Equal((1, 2), (c.Last<PlayerLeftMessage>()!.Actor, c.Last<PlayerLeftMessage>()!.NewMaster));
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(3), $"took {watch.Elapsed}");
    }
}
