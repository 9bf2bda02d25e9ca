/*
 * Checks how room and player properties and the room's open and visible flags are shared, guarded
 * and ordered between clients. Each test starts its own RelayHarness and connects raw clients,
 * whose join order fixes their actor numbers: the first is actor 1 and the master. Writes go out
 * through SetRoom, SetPlayer or a flags request, and Until waits for the resulting messages before
 * anything is asserted. A guest who joins late serves as a probe of the stored state, because its
 * RoomJoinedMessage carries the properties the relay holds by then.
 */
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;
using Rotfall.TestKit.Net;

namespace Rotfall.Relay.Tests;

public class PropertyTests
{
    private static void SetRoom(RawRelayClient c, PropertyTable t) => c.Send(w => PropertiesMessage.WriteRoomRequest(w, t));

    private static void SetPlayer(RawRelayClient c, int actor, PropertyTable t) => c.Send(w => PropertiesMessage.WritePlayerRequest(w, actor, t));

    [Fact]
    public void Writes_send_only_the_given_keys_to_everybody_including_the_writer_and_late_joiners_see_the_result()
    {
        using var h = new RelayHarness();
        var a = h.Connect("A");
        a.CreateRoom("R", 8, new PropertyTable { ["Map"] = "Jurrasic", ["GameMode"] = "Zombies" });
        h.Until(() => a.Count(MessageKind.RoomJoined) == 1, "A creates the room");
        var b = h.Guest("B", "R");

        SetRoom(a, new PropertyTable { ["GameMode"] = "Free" });
        // Both clients are awaited, the writer too; asserting earlier could read b's record before
        // the change has arrived.
        h.Until(() => a.Count(MessageKind.RoomPropertiesChanged) == 1 && b.Count(MessageKind.RoomPropertiesChanged) == 1, "both get the change");
        var change = b.Last<PropertiesMessage>()!;
        Assert.Equal(1, change.Sender);
        // The room also holds Map at this point, so GameMode alone shows that a change message
        // carries just the written keys and not the whole table.
        Assert.Equal(new[] { "GameMode" }, change.Changes.Keys);

        // The master client writes another player's properties; null removes a key.
        SetPlayer(a, 2, new PropertyTable { ["isZombie"] = true, ["Kills"] = 2 });
        SetPlayer(a, 2, new PropertyTable { ["Kills"] = null });
        // The two writes are broadcast separately, so only at a count of 2 is the last message the
        // Kills removal.
        h.Until(() => b.Count(MessageKind.PlayerPropertiesChanged) == 2, "both player writes arrive");
        // Sender is who wrote (A, actor 1) and Actor is whose table it was (B, actor 2); the two
        // differ when the master writes for a guest.
        Assert.Equal((1, 2), (b.Last<PropertiesMessage>()!.Sender, b.Last<PropertiesMessage>()!.Actor));

        var c = h.Guest("C", "R");
        var joined = c.Last<RoomJoinedMessage>()!;
        Assert.Equal("Jurrasic", joined.Properties["Map"]);
        Assert.Equal("Free", joined.Properties["GameMode"]);
        var actor2 = joined.Players.Single(p => p.ActorNumber == 2).Properties;
        // Kills went to 2 and was then removed by the null write, so a late joiner must not find
        // the key at all, not even with a null value.
        Assert.Equal(new[] { "isZombie" }, actor2.Keys);
    }

    /// <summary>
    /// For room rows the target is 0, as a room table belongs to no actor, and the test does not
    /// pass it on. The first text only labels a failing assertion.
    /// </summary>
    public static TheoryData<string, int, bool, int, bool> Rights() => new()
    {
        // writer (actor), room or player table, whose table, allowed
        { "the master writes room properties", 1, true, 0, true },
        { "a guest writes room properties", 2, true, 0, false },
        { "a guest writes its own properties", 2, false, 2, true },
        { "the master writes a guest's properties", 1, false, 2, true },
        { "a guest writes the master's properties", 2, false, 1, false },
        { "a guest writes another guest's properties", 3, false, 2, false },
    };

    [Theory]
    [MemberData(nameof(Rights))]
    public void Players_write_their_own_properties_and_the_master_writes_the_rooms_and_anyones(string name, int writer, bool room, int target, bool allowed)
    {
        using var h = new RelayHarness();
        // Clients join in array order, so actor n sits at index n - 1; writer 3 picks clients[2],
        // which is C.
        var clients = new[] { h.Host("A", "R"), h.Guest("B", "R"), h.Guest("C", "R") };
        var from = clients[writer - 1];
        var table = new PropertyTable { ["Map"] = "MainMenu", ["isZombie"] = true };
        if (room)
        {
            SetRoom(from, table);
        }
        else
        {
            SetPlayer(from, target, table);
        }

        from.Rpc(1, RpcTarget.All, "Marker", ranLocally: false); // ordered after the write
        // Once the marker has reached everyone, whatever the write caused has arrived too, which
        // lets the next check count exactly, zeros included.
        h.Until(() => clients.All(c => c.All<RpcMessage>().Any()), "the marker arrives everywhere");
        var kind = room ? MessageKind.RoomPropertiesChanged : MessageKind.PlayerPropertiesChanged;
        // An allowed write gives each client one change message, the writer included. A refused
        // write gives the writer one, the correction, and the other two none.
        Assert.True(clients.All(c => c.Count(kind) == (allowed || c == from ? 1 : 0)), name);
        if (!allowed)
        {
            var refused = from.Last<RefusedMessage>()!;
            Assert.Equal((room ? MessageKind.SetRoomProperties : MessageKind.SetPlayerProperties, ErrorCode.NotAllowed), (refused.About, refused.Code));

            // The writer alone is told the values the relay holds, putting its optimistic copy right.
            var correction = from.Last<PropertiesMessage>()!;
            // Sender 0 matches no actor, since numbering starts at 1: the correction comes from
            // the relay itself. Its Actor is 0 for the room table, otherwise the target's number.
            Assert.Equal((0, room ? 0 : target), (correction.Sender, correction.Actor));
            Assert.Equal(new[] { "Map", "isZombie" }, correction.Changes.Keys.Order());
            // The relay held neither key, so the correction gives null for both, which by the
            // removal rule clears them from the writer's copy.
            Assert.All(correction.Changes.Values, Assert.Null);
            // A newcomer receives the stored tables, so empty ones here show that the refused
            // write was not merely unannounced but never stored.
            var late = h.Guest("D", "R");
            Assert.False(late.Last<RoomJoinedMessage>()!.Properties.ContainsKey("Map"), name);
            Assert.All(late.Last<RoomJoinedMessage>()!.Players, p => Assert.Empty(p.Properties));
        }
    }

    [Fact]
    public void Concurrent_writes_of_one_key_converge_on_the_relays_order()
    {
        using var h = new RelayHarness();
        var a = h.Host("A", "R");
        var b = h.Guest("B", "R");
        for (int i = 0; i < 10; i++)
        {
            // The owner and the master client both write B's key.
            SetPlayer(a, 2, new PropertyTable { ["k"] = $"a{i}" });
            SetPlayer(b, 2, new PropertyTable { ["k"] = $"b{i}" });
        }

        // Ten rounds with two writers make 20 writes, and each client also receives its own, so
        // both must count 20.
        h.Until(() => a.Count(MessageKind.PlayerPropertiesChanged) == 20 && b.Count(MessageKind.PlayerPropertiesChanged) == 20, "all writes are broadcast");
        var orderA = a.All<PropertiesMessage>().Select(p => p.Changes["k"]).ToList();
        var orderB = b.All<PropertiesMessage>().Select(p => p.Changes["k"]).ToList();
        // Which write wins each round depends on timing and is left open; the rule is that both
        // clients see one and the same sequence.
        Assert.Equal(orderA, orderB);

        var late = h.Guest("C", "R");
        // The stored value must equal the last one broadcast, or a late joiner would disagree with
        // the clients already in the room.
        Assert.Equal(orderA[^1], late.Last<RoomJoinedMessage>()!.Players.Single(p => p.ActorNumber == 2).Properties["k"]);
    }

    [Fact]
    public void Only_the_master_client_may_change_open_and_visible()
    {
        using var h = new RelayHarness();
        var a = h.Host("A", "R");
        var b = h.Guest("B", "R");
        // The mask comes first, then the open and the visible value. Only the visible bit is set,
        // so this asks to hide the room.
        b.Send(w => new RoomFlagsMessage(0, RoomFlagsMessage.VisibleBit, false, false).WriteRequest(w));
        h.Until(() => b.Last<RefusedMessage>() is not null, "B's write is refused");
        Assert.Equal((MessageKind.SetRoomFlags, ErrorCode.NotAllowed), (b.Last<RefusedMessage>()!.About, b.Last<RefusedMessage>()!.Code));
        Assert.True(h.Logged("refused SetRoomFlags"));

        a.Send(w => new RoomFlagsMessage(0, RoomFlagsMessage.VisibleBit, true, false).WriteRequest(w));
        h.Until(() => b.Count(MessageKind.RoomFlagsChanged) == 1, "A's write goes through");
        var flags = b.Last<RoomFlagsMessage>()!;
        Assert.Equal((1, true, false), (flags.Sender, flags.IsOpen, flags.IsVisible)); // open left alone by the mask
    }
}
