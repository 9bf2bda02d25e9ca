/*
 * Checks what clients waiting in the lobby are told about rooms: which ones are listed, with what
 * details and how often. A watcher connects first and stays outside any room, while other clients
 * create, join or change rooms. The assertions read the newest room list the watcher holds, after
 * Until has seen the expected change arrive.
 */
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;
using Rotfall.TestKit.Net;

namespace Rotfall.Relay.Tests;

public class LobbyTests
{
    /// <summary>
    /// Reads only the latest list, since each one replaces the one before. A client must have
    /// received a list already, which holds once Connect has returned.
    /// </summary>
    private static List<string> Names(RawRelayClient c) => c.Last<RoomListMessage>()!.Rooms.Select(r => r.Name).ToList();

    [Fact]
    public void Clients_of_different_versions_never_see_each_others_rooms()
    {
        using var h = new RelayHarness();
        var watcherV1 = h.Connect("W1", "1.0");
        var watcherV2 = h.Connect("W2", "2.0");
        h.Host("A", "Alpha", version: "1.0");
        h.Host("B", "Beta", version: "2.0");

        h.Until(() => Names(watcherV1).Contains("Alpha") && Names(watcherV2).Contains("Beta"), "each lobby lists its own room");
        Assert.Equal(new[] { "Alpha" }, Names(watcherV1));
        Assert.Equal(new[] { "Beta" }, Names(watcherV2));

        // Same name in another version is a different room, and a join across versions finds nothing.
        var late = h.Connect("C", "2.0");
        late.JoinRoom("Alpha");
        h.Until(() => late.Last<JoinFailedMessage>() is not null, "the cross-version join fails");
        Assert.Equal(ErrorCode.RoomUnknown, late.Last<JoinFailedMessage>()!.Code);
    }

    [Fact]
    public void Listing_shows_counts_flags_and_only_lobby_visible_properties_and_hides_hidden_rooms()
    {
        using var h = new RelayHarness();
        var watcher = h.Connect("W");
        var host = h.Connect("H");
        host.CreateRoom("Jungle", 2, new PropertyTable { ["Map"] = "Jurrasic", ["GameMode"] = "Zombies", ["secret"] = 1 }, new[] { "Map", "GameMode" });
        var hiddenHost = h.Connect("Hidden");
        hiddenHost.CreateRoom("Ghost", 8, visible: false);
        // CreateRoom only sends the request, so the guest must wait until the room exists before
        // joining by name.
        h.Until(() => host.Count(MessageKind.RoomJoined) == 1 && hiddenHost.Count(MessageKind.RoomJoined) == 1, "both rooms exist");
        h.Guest("G", "Jungle");

        h.Until(() => watcher.Last<RoomListMessage>()!.Rooms.Any(r => r.Name == "Jungle" && r.PlayerCount == 2), "the list shows the full room");
        // Single also proves that Ghost is left out. Jungle stays listed and open although 2 of 2
        // places are taken.
        var entry = watcher.Last<RoomListMessage>()!.Rooms.Single();
        Assert.Equal(("Jungle", 2, 2, true, true), (entry.Name, entry.PlayerCount, entry.MaxPlayers, entry.IsOpen, entry.IsVisible));
        // The keys are sorted before comparing, so their order in the table does not matter.
        // "secret" is missing because the host did not name it as visible in the lobby.
        Assert.Equal(new[] { "GameMode", "Map" }, entry.Properties.Keys.Order());
        Assert.Equal("Jurrasic", entry.Properties["Map"]);

        // The hidden room is still joinable by name.
        var byName = h.Guest("N", "Ghost");
        Assert.Equal(2, byName.Last<RoomJoinedMessage>()!.LocalActor);
    }

    [Fact]
    public void Room_list_updates_are_coalesced()
    {
        using var h = new RelayHarness(new RelayOptions { LobbyUpdateInterval = TimeSpan.FromMilliseconds(300) });
        var watcher = h.Connect("W");
        var host = h.Host("H", "R");
        int before = watcher.Count(MessageKind.RoomList);
        for (int i = 0; i < 20; i++)
        {
            host.Send(w => new RoomFlagsMessage(0, RoomFlagsMessage.OpenBit, i % 2 == 0, true).WriteRequest(w));
        }

        // The host hears of each write separately. Only the list sent to the lobby is merged.
        h.Until(() => host.Count(MessageKind.RoomFlagsChanged) == 20, "all twenty flag writes are applied");
        // Waiting longer than the 300 ms interval lets the last pending list go out.
        h.Settle(400);
        int lists = watcher.Count(MessageKind.RoomList) - before;
        Assert.InRange(lists, 1, 3);
        // The last write has i = 19, which is odd, so the room must end up closed. Merging may
        // drop states in between but not the final one.
        Assert.False(watcher.Last<RoomListMessage>()!.Rooms.Single().IsOpen);
    }
}
