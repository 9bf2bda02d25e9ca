/*
 * Drives the menu's room browser through simulated clients on a shared network rig: creating
 * rooms, listing them, joining by row and quick join. Menu clients press the real buttons, while
 * plain clients added straight to the rig set up rooms the menu would not make. Actions on one
 * client reach the others only as the rig steps, so the tests wait for a condition before they
 * press or assert. A client's room list and the rows on its screen are separate state: the rows
 * change on a refresh, not when the list does.
 */
using Rotfall.Game.Content.Frontend;
using Rotfall.Game.Frontend;
using Rotfall.Platform.Ads;
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;
using Rotfall.TestKit.Net;

namespace Rotfall.Game.Tests.Frontend;

public sealed class RoomBrowserTests : IDisposable
{
    private readonly NetworkTestRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>A menu client that pressed connect and sits in the lobby with its list built.</summary>
    private NetTestClient InLobby(string name)
    {
        // The nickname and the first-time flag are stored by the setup callback, ahead of the
        // connect press below.
        var c = FrontEndTestKit.MenuClient(_rig, name, rt =>
        {
            rt.Preferences.SetString("Nickname", name);
            rt.Preferences.SetInt("IfFirstTimeJoinInputName", 1);
        });
        FrontEndTestKit.Press(c.Runtime, FrontEndNames.ConnectButton);
        _rig.StepUntil(() => c.Client.InLobby, $"{name} connects");
        // Being in the lobby is a network state; the extra steps give the menu time to build its
        // rows from it.
        _rig.Step(20);
        return c;
    }

    /// <summary>Opens the creation page, names the room (empty: left blank) and presses create.</summary>
    private static void Create(NetTestClient c, string name = "")
    {
        FrontEndTestKit.Press(c.Runtime, FrontEndNames.CreateTab);
        if (name.Length > 0) FrontEndTestKit.Type(c.Runtime, FrontEndNames.RoomNameField, name);
        FrontEndTestKit.Press(c.Runtime, FrontEndNames.CreateButton);
    }

    private static ServerList List(NetTestClient c) => FrontEndTestKit.Find<ServerList>(c.Runtime);

    private static Dropdown Drop(NetTestClient c, string name) =>
        FrontEndTestKit.Named(c.Runtime, name).GetComponent<Dropdown>()!;

    /// <summary>
    /// Destroyed rows compare equal to null and are dropped before their components are read.
    /// </summary>
    private static ServerButton[] Rows(NetTestClient c) =>
        List(c).buttons_list.Where(r => r != null).Select(r => r.GetComponent<ServerButton>()!).ToArray();

    [Fact]
    public void Creating_a_room_enters_it_shows_an_ad_and_loads_its_map()
    {
        var host = InLobby("Host");
        var ads = AdService.Of(host.Runtime);
        // The service is started by hand here so that an interstitial can be loaded before the
        // room is created; the show count at the end depends on it.
        host.Do(() => ads.Initialize("key", AdType.Interstitial, false));
        _rig.Step(200); // the stand-in has an interstitial ready after a few seconds

        FrontEndTestKit.Press(host.Runtime, FrontEndNames.CreateTab);
        FrontEndTestKit.Type(host.Runtime, FrontEndNames.RoomNameField, "Night Shift");
        host.Do(() =>
        {
            // Values are option indexes, not the settings themselves: mode 1 is "Zombie Escape",
            // and player option 4 means 8 + 4 = 12 players.
            Drop(host, FrontEndNames.ModeDropdown).Value = 1;
            Drop(host, FrontEndNames.MaxPlayersDropdown).Value = 4;
        });
        FrontEndTestKit.Press(host.Runtime, FrontEndNames.CreateButton);
        _rig.StepUntil(() => host.Runtime.Scenes.ActiveName == FrontEndTestKit.MapScene, "the map loads");

        var room = host.Client.CurrentRoom!;
        Assert.Equal("Night Shift", room.Name);
        Assert.Equal(12, room.MaxPlayers);
        Assert.Equal("Jurrasic", room.CustomProperties["Map"]);
        Assert.Equal("Zombie Escape", room.CustomProperties["GameMode"]);
        // The lobby keys are what other clients can read before joining, and the rows need both to
        // show map and mode.
        Assert.Equal(new[] { "Map", "GameMode" }, room.LobbyKeys);
        Assert.Equal(1, ads.ShowCount);
    }

    [Fact]
    public void An_empty_room_name_gets_a_numbered_one()
    {
        var host = InLobby("Host");
        Create(host);
        _rig.StepUntil(() => host.Client.InRoom, "the room is created");
        // The number runs from 1 to 9999 with no leading zero, so "Room 0" and "Room 012" would
        // fail.
        Assert.Matches("^Room [1-9][0-9]{0,3}$", host.Client.CurrentRoom!.Name);
        // The dropdowns were not touched, so these are the defaults a new room gets.
        Assert.Equal(8, host.Client.CurrentRoom.MaxPlayers);
        Assert.Equal("Zombies", host.Client.CurrentRoom.CustomProperties["GameMode"]);
    }

    [Fact]
    public void Rows_show_the_rooms_and_join_them_unless_full()
    {
        // A plain client makes this room because the menu's smallest limit is 8; with a limit of 1
        // its creator alone fills it.
        var a = _rig.AddClient("a", version: ApplicationVersion.Current);
        _rig.StepUntil(() => a.Client.InLobby, "a connects");
        a.Client.CreateRoom("Tiny", new Rotfall.Platform.Networking.RoomOptions
        {
            MaxPlayers = 1,
            CustomRoomProperties = new Rotfall.Protocol.PropertyTable { ["Map"] = "Jurrasic", ["GameMode"] = "Zombies" },
            CustomRoomPropertiesForLobby = new[] { "Map", "GameMode" },
        });
        // The order matters: the guest arrives while "Tiny" is the one room, and the host's room
        // opens afterwards, which leaves the guest's rows out of date for the check below.
        var guest = InLobby("Guest");
        var host = InLobby("Host");
        Create(host);
        _rig.StepUntil(() => host.Client.InRoom, "the host creates a room");
        _rig.StepUntil(() => guest.Client.RoomList.Count == 2, "the guest hears of both rooms");

        // The list does not refresh by itself (it was built when the guest reached the lobby); refresh rebuilds it.
        Assert.Equal(new[] { "Tiny" }, Rows(guest).Select(r => r.room_name_text!.Value));
        FrontEndTestKit.Press(guest.Runtime, FrontEndNames.RefreshButton);
        var rows = Rows(guest);
        Assert.Equal(2, rows.Length);
        var tiny = rows.Single(r => r.room_name_text!.Value == "Tiny");
        Assert.Equal(("Jurrasic", "Zombies", "1/1"), (tiny.map_name_text!.Value, tiny.mode_text!.Value, tiny.players_text!.Value));
        Assert.All(rows, r => Assert.Same(List(guest), r.server_list));
        Assert.All(rows, r => Assert.Same(List(guest).button_parent, r.Transform.Parent));

        // A full room's row does nothing.
        guest.Do(() => tiny.GetComponent<Button>()!.Press());
        // A join would need time to travel, so the rig settles before its absence is asserted.
        _rig.Settle(20);
        Assert.False(guest.Client.InRoom);

        // The host's room was named by number, so it is picked out as the row that is not "Tiny".
        var open = rows.Single(r => r != tiny);
        guest.Do(() => open.GetComponent<Button>()!.Press());
        _rig.StepUntil(() => guest.Runtime.Scenes.ActiveName == FrontEndTestKit.MapScene, "the guest lands in the map");
        Assert.Equal(host.Client.CurrentRoom!.Name, guest.Client.CurrentRoom!.Name);
    }

    /// <summary>
    /// "MainMenu" is a scene that does exist, so asking whether the named scene can be loaded would
    /// not be enough to turn these rooms away.
    /// </summary>
    [Theory]
    [InlineData("Atlantis")]
    [InlineData("MainMenu")]
    [InlineData("loading")]
    [InlineData("GDPR")]
    [InlineData("MarqueeDemo")]
    public void A_room_whose_map_is_not_a_match_scene_of_this_build_is_left_again(string map)
    {
        var other = _rig.AddClient("other", version: ApplicationVersion.Current);
        _rig.StepUntil(() => other.Client.InLobby, "the other client connects");
        other.Client.CreateRoom("Elsewhere", new Rotfall.Platform.Networking.RoomOptions
        {
            CustomRoomProperties = new Rotfall.Protocol.PropertyTable { ["Map"] = map, ["GameMode"] = "Zombies" },
            CustomRoomPropertiesForLobby = new[] { "Map", "GameMode" },
        });
        _rig.StepUntil(() => other.Client.InRoom, "the room opens");
        var guest = InLobby("Guest");
        guest.Do(() => Rows(guest).Single().GetComponent<Button>()!.Press());
        // The guest is already in the lobby when the row is pressed, so waiting for the lobby
        // alone could succeed at once. Seeing the join event first proves that he went in and came
        // back.
        _rig.StepUntil(() => guest.Events.Has("JoinedRoom"), "the guest gets in");
        _rig.StepUntil(() => guest.Client.InLobby, "and leaves again");
        _rig.Settle(10);
        Assert.Equal("MainMenu", guest.Runtime.Scenes.ActiveName);
        // Leaving must also bring back the lobby panel, or the player would be in the lobby with
        // no list to use.
        Assert.True(FrontEndTestKit.Named(guest.Runtime, FrontEndNames.LobbyPanel).ActiveSelf);
    }

    [Fact]
    public void Rebuilding_with_no_rooms_clears_the_old_rows()
    {
        var host = InLobby("Host");
        var guest = InLobby("Guest");
        Create(host);
        _rig.StepUntil(() => guest.Client.RoomList.Count == 1 && host.Client.InRoom, "the room is listed");
        FrontEndTestKit.Press(guest.Runtime, FrontEndNames.RefreshButton);
        // The copy keeps hold of the old row after the rebuild empties the live list, so its
        // destruction can be checked.
        var old = List(guest).buttons_list.ToArray();
        Assert.Single(old);

        host.Client.LeaveRoom();
        _rig.StepUntil(() => guest.Client.RoomList.Count == 0, "the room closes");
        FrontEndTestKit.Press(guest.Runtime, FrontEndNames.RefreshButton);
        // One step lets the removal of the old row take effect before it is looked at.
        _rig.Step();
        Assert.Empty(List(guest).buttons_list);
        // The copied reference itself has not changed; it equals null because the object behind it
        // was destroyed.
        Assert.True(old[0] == null);
    }

    /// <summary>
    /// Runs the button in two rounds. With a lone player's room listed, the choice comes back empty
    /// and no join follows; once a room with two players is listed, the same button enters it.
    /// </summary>
    [Fact]
    public void Quick_join_goes_to_the_busiest_room_and_ignores_lone_players()
    {
        var lone = InLobby("Lone");
        Create(lone, "Lonely");
        var seeker = InLobby("Seeker");
        _rig.StepUntil(() => seeker.Client.RoomList.Count == 1, "the lone room is listed");

        FrontEndTestKit.Press(seeker.Runtime, FrontEndNames.QuickJoinButton);
        _rig.Settle(20);
        Assert.False(seeker.Client.InRoom);
        // The logged name is empty because no room had two players.
        Assert.True(seeker.Logged("Most player in room "));

        var p1 = _rig.AddClient("p1", version: ApplicationVersion.Current);
        var p2 = _rig.AddClient("p2", version: ApplicationVersion.Current);
        _rig.StepUntil(() => p1.Client.InLobby && p2.Client.InLobby, "two more players connect");
        // Map and mode are not published to the lobby for this room. Quick join still works, since
        // it chooses by player count and the map is needed only once inside.
        p1.Client.CreateRoom("Busy", new Rotfall.Platform.Networking.RoomOptions
        {
            CustomRoomProperties = new Rotfall.Protocol.PropertyTable { ["Map"] = "Jurrasic", ["GameMode"] = "Zombies" },
        });
        _rig.StepUntil(() => p1.Client.InRoom, "p1 opens a room");
        p2.Client.JoinRoom("Busy");
        // The room is first listed with one player, which quick join would pass over, so the wait
        // is for the count of two and not just for the name.
        _rig.StepUntil(() => seeker.Client.RoomList.Any(r => r.Name == "Busy" && r.PlayerCount == 2), "the busy room is listed");

        FrontEndTestKit.Press(seeker.Runtime, FrontEndNames.QuickJoinButton);
        _rig.StepUntil(() => seeker.Runtime.Scenes.ActiveName == FrontEndTestKit.MapScene, "quick join enters a room");
        Assert.Equal("Busy", seeker.Client.CurrentRoom!.Name);
        Assert.True(seeker.Logged("Most player in room Busy"));
    }
}
