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

        SetRoom(b, new PropertyTable { ["GameMode"] = "Free" });
        h.Until(() => a.Count(MessageKind.RoomPropertiesChanged) == 1 && b.Count(MessageKind.RoomPropertiesChanged) == 1, "both get the change");
        var change = a.Last<PropertiesMessage>()!;
        Assert.Equal(2, change.Sender);
        Assert.Equal(new[] { "GameMode" }, change.Changes.Keys);

        // Any actor may write any player's properties; null removes a key.
        SetPlayer(b, 1, new PropertyTable { ["isZombie"] = true, ["Kills"] = 2 });
        SetPlayer(b, 1, new PropertyTable { ["Kills"] = null });
        h.Until(() => a.Count(MessageKind.PlayerPropertiesChanged) == 2, "both player writes arrive");
        Assert.Equal((2, 1), (a.Last<PropertiesMessage>()!.Sender, a.Last<PropertiesMessage>()!.Actor));

        var c = h.Guest("C", "R");
        var joined = c.Last<RoomJoinedMessage>()!;
        Assert.Equal("Jurrasic", joined.Properties["Map"]);
        Assert.Equal("Free", joined.Properties["GameMode"]);
        var actor1 = joined.Players.Single(p => p.ActorNumber == 1).Properties;
        Assert.Equal(new[] { "isZombie" }, actor1.Keys);
    }

    [Fact]
    public void Concurrent_writes_of_one_key_converge_on_the_relays_order()
    {
        using var h = new RelayHarness();
        var a = h.Host("A", "R");
        var b = h.Guest("B", "R");
        for (int i = 0; i < 10; i++)
        {
            SetRoom(a, new PropertyTable { ["k"] = $"a{i}" });
            SetRoom(b, new PropertyTable { ["k"] = $"b{i}" });
        }

        h.Until(() => a.Count(MessageKind.RoomPropertiesChanged) == 20 && b.Count(MessageKind.RoomPropertiesChanged) == 20, "all writes are broadcast");
        var orderA = a.All<PropertiesMessage>().Select(p => p.Changes["k"]).ToList();
        var orderB = b.All<PropertiesMessage>().Select(p => p.Changes["k"]).ToList();
        Assert.Equal(orderA, orderB);

        var late = h.Guest("C", "R");
        Assert.Equal(orderA[^1], late.Last<RoomJoinedMessage>()!.Properties["k"]);
    }

    [Fact]
    public void Only_the_master_client_may_change_open_and_visible()
    {
        using var h = new RelayHarness();
        var a = h.Host("A", "R");
        var b = h.Guest("B", "R");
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
