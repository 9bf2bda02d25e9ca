/*
 * Drives several clients against one relay, all run by a NetworkTestRig, and checks what the
 * client API reports about the lobby, rooms, players, nicknames and properties. A test acts on one
 * client, steps the rig until the effect shows, then compares state and the recorded events. Where
 * the relay would not send the wanted message itself, the test builds its bytes and injects them
 * into the client. Actor numbers follow the order of joining a room, so the first client in is 1
 * and starts as its master.
 */
using Rotfall.Platform.Networking;
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;
using Rotfall.TestKit.Net;

namespace Rotfall.Platform.Tests.Networking;

public class ClientRoomTests
{
    [Fact]
    public void Lobby_rooms_players_and_leaving_through_the_client()
    {
        using var rig = new NetworkTestRig();
        var a = rig.AddClient("Ann");
        var b = rig.AddClient("Bob");
        rig.StepUntil(() => a.Client.InLobby && b.Client.InLobby, "both reach the lobby");
        // The space after RoomList is part of the text: no room exists yet, so nothing follows it.
        // These three events stay in the record, which is why the next check of A's events skips
        // 3.
        Assert.Equal(new[] { "Connected", "JoinedLobby", "RoomList " }, a.Events.Events);

        a.Client.CreateRoom("Jungle", new RoomOptions
        {
            MaxPlayers = 8,
            CustomRoomProperties = new PropertyTable { ["Map"] = "Jurrasic", ["GameMode"] = "Zombies" },
            CustomRoomPropertiesForLobby = new[] { "Map", "GameMode" },
        });
        rig.StepUntil(() => a.Client.InRoom && b.Client.RoomList.Count == 1, "A is in the room and B's lobby lists it");
        Assert.Equal(new[] { "CreatedRoom", "JoinedRoom" }, a.Events.Events.Skip(3));
        Assert.True(a.Client.IsMasterClient);
        var listed = b.Client.RoomList.Single();
        // Map can be read from B's lobby before B joins, as it is among
        // CustomRoomPropertiesForLobby.
        Assert.Equal(("Jungle", 1, 8, "Jurrasic"), (listed.Name, listed.PlayerCount, listed.MaxPlayers, (string)listed.Properties["Map"]!));

        b.Client.JoinRoom("Jungle");
        rig.StepUntil(() => b.Client.InRoom && a.Client.PlayerList.Count == 2, "B joins and A sees it");
        Assert.True(a.Events.Has("PlayerEntered 2"));
        Assert.Equal(new[] { (1, "Ann", true), (2, "Bob", false) }, b.Client.PlayerList.Select(p => (p.ActorNumber, p.NickName, p.IsMasterClient)));
        Assert.Equal(("Jungle", 2, 8, true, "Zombies"), (b.Client.CurrentRoom!.Name, b.Client.CurrentRoom.PlayerCount, b.Client.CurrentRoom.MaxPlayers, b.Client.CurrentRoom.IsOpen, (string)b.Client.CurrentRoom.CustomProperties["GameMode"]!));
        // Same, not Equal: LocalPlayer must be the very object in the list, so a change made
        // through one shows through the other.
        Assert.Same(b.Client.LocalPlayer, b.Client.PlayerList[1]);
        Assert.Equal("Ann", b.Client.MasterClient!.NickName);

        var c = rig.AddClient("Cid");
        rig.StepUntil(() => c.Client.InLobby, "C reaches the lobby");
        c.Client.JoinRoom("Nowhere");
        rig.StepUntil(() => c.Events.Has("JoinFailed RoomUnknown"), "C's join fails with a reason");
        Assert.True(c.Client.InLobby);

        b.Client.LeaveRoom();
        rig.StepUntil(() => b.Client.InLobby && a.Client.PlayerList.Count == 1, "B is back in the lobby and A sees it go");
        Assert.True(b.Events.Has("LeftRoom"));
        Assert.True(a.Events.Has("PlayerLeft 2"));
    }

    [Fact]
    public void Master_client_switch_and_nickname_refusal_and_lost_connection_are_reported()
    {
        using var rig = new NetworkTestRig();
        // Two spaces, not an empty string: a nickname of nothing but blanks counts as empty.
        var bad = rig.AddClient("  ");
        rig.StepUntil(() => bad.Events.Has("Disconnected Refused"), "the empty nickname is refused");
        Assert.Contains("nickname is empty", bad.Client.LastRefusal!.Message);

        // Room returns the clients in the order of the names; the one-arm switch binds that result
        // to x so that its items can be unpacked in one statement.
        var (a, b, c) = rig.Room("R", null, "A", "B", "C") switch { var x => (x[0], x[1], x[2]) };
        a.Client.Disconnect();
        rig.StepUntil(() => b.Client.IsMasterClient && c.Events.Has("MasterSwitched 2"), "B becomes master and C is told");
        Assert.True(b.Events.Has("MasterSwitched 2"));
        int switched = c.Events.Events.IndexOf("MasterSwitched 2");
        // A handler of PlayerLeft can therefore ask for the master and get B, not the player who
        // has just gone.
        Assert.True(switched < c.Events.Events.IndexOf("PlayerLeft 1"), "the new master is known when the leave is reported");
        Assert.True(a.Events.Has("Disconnected ClientDisconnect"));

        b.Do(() => b.Client.LocalPlayer.NickName = "Bobby");
        rig.StepUntil(() => c.Client.GetPlayer(2)?.NickName == "Bobby", "the new nickname reaches C");

        rig.Relay.Stop();
        // A's own Disconnect was reported as ClientDisconnect; a relay that goes away gives
        // ConnectionLost, and leaving the room is reported then too.
        rig.StepUntil(() => b.Events.Has("Disconnected ConnectionLost") && c.Events.Has("Disconnected ConnectionLost"), "both notice the relay is gone");
        Assert.True(b.Events.Has("LeftRoom"));
        Assert.False(b.Client.InRoom);
    }

    [Fact]
    public void The_local_nickname_is_the_one_the_relay_gives_and_a_refused_rename_is_put_back()
    {
        using var rig = new NetworkTestRig();
        var (a, b) = rig.Room("R", null, "A", "B") switch { var x => (x[0], x[1]) };

        // A relay that makes a second "A" unique in the room says so; the client shows that name.
        var w = new WireWriter();
        SimpleMessage.WriteNicknameChanged(w, a.Actor, "A (2)");
        a.Client.InjectIncoming(w.ToArray());
        rig.Step(2);
        Assert.Equal("A (2)", a.Client.NickName);
        Assert.Equal("A (2)", a.Client.PlayerList.Single(p => p.IsLocal).NickName);

        // A rename shows at once; when the relay refuses it (the name is taken), the relay's name comes back.
        // (This relay would take it: its echo is held back, the refusal forged.)
        a.ReceiveFilter = payload => payload[0] != (byte)MessageKind.NicknameChanged;
        // With the echo filtered out, only the local change can make "B" show here, before the rig
        // takes a step.
        a.Do(() => a.Client.NickName = "B");
        Assert.Equal("B", a.Client.NickName);
        w.Reset();
        new RefusedMessage(MessageKind.SetNickname, ErrorCode.InvalidNickname, 0, 0, "the nickname is taken").Write(w);
        a.Client.InjectIncoming(w.ToArray());
        rig.Step(2);
        // The name restored is the last one the relay gave, "A (2)", while Settings holds the "A"
        // first asked for; the refused "B" stays in neither.
        Assert.Equal("A (2)", a.Client.NickName);
        Assert.Equal("A", a.Client.Settings.Nickname); // the name asked for, used again on the next connect
        Assert.Equal(0, a.Runtime.ExceptionCount + b.Runtime.ExceptionCount);
    }

    [Fact]
    public void Property_writes_apply_at_once_and_converge_on_the_relays_order()
    {
        using var rig = new NetworkTestRig();
        var clients = rig.Room("R", null, "A", "B");
        var (a, b) = (clients[0], clients[1]);

        a.Do(() => a.Client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["k"] = "from A" }));
        Assert.Equal("from A", a.Client.CurrentRoom!.CustomProperties["k"]); // the writer sees it at once
        // B's player properties are written by B and by the master client.
        b.Do(() => b.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["k"] = "from B" }));
        a.Do(() => a.Client.GetPlayer(2)!.SetCustomProperties(new PropertyTable { ["k"] = "from A", ["isZombie"] = true, ["Kills"] = 3 }));
        // Each write also comes back to its writer, so the two writes to player 2 give two events
        // on A and two on B.
        rig.StepUntil(() => b.Events.Count("RoomProps") == 1 && a.Events.Count("PlayerProps 2") == 2 && b.Events.Count("PlayerProps 2") == 2, "all writes come back");

        // Which write to k wins depends on the order in which the relay took them, so only
        // agreement is checked: both copies hold "from A" or both hold "from B".
        Assert.Equal(a.Client.GetPlayer(2)!.CustomProperties["k"], b.Client.LocalPlayer.CustomProperties["k"]);
        Assert.True(b.Client.LocalPlayer.CustomProperties.Get<bool>("isZombie"));
        Assert.Equal(3, a.Client.GetPlayer(2)!.CustomProperties.Get<int>("Kills"));

        // Room properties are the master's: a guest's write is refused and its local copy put right.
        b.Do(() => b.Client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["k"] = "from B" }));
        rig.StepUntil(() => b.Events.Count("RoomProps") == 2, "the relay puts B's copy right");
        Assert.Equal("from A", b.Client.CurrentRoom!.CustomProperties["k"]);
        // A's count stays at 1: the refused write caused an event on B alone.
        Assert.Equal(1, a.Events.Count("RoomProps"));

        // Only the master may close the room; a guest's attempt changes nothing anywhere.
        b.Do(() => b.Client.CurrentRoom!.IsOpen = false);
        Assert.True(b.Logged("only the master client may open"));
        a.Do(() => a.Client.CurrentRoom!.IsVisible = false);
        rig.StepUntil(() => !b.Client.CurrentRoom!.IsVisible, "the master hides the room");
        // B's attempt came before A's change, so now that A's change has arrived, a closing that
        // had gone through would be visible too.
        Assert.True(b.Client.CurrentRoom!.IsOpen);
    }
}
