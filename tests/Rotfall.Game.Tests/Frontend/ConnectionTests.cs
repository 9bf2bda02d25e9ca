/*
 * Drives the main menu's connect button against a relay in the test rig and checks which panel is
 * shown, what the client is told and when the room list is built. Each test puts a client in the
 * menu, presses the button or acts on the client directly, then steps the rig until the network
 * state arrives. Panel visibility is read from the scene, while connects and list updates are
 * counted in the runtime's log.
 */
using Rotfall.Game.Content.Frontend;
using Rotfall.Game.Frontend;
using Rotfall.Platform.Networking;
using Rotfall.TestKit.Net;

namespace Rotfall.Game.Tests.Frontend;

public sealed class ConnectionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no relay or client is shared
    /// between tests.
    /// </summary>
    private readonly NetworkTestRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static bool Shown(NetTestClient c, string name) => FrontEndTestKit.Named(c.Runtime, name).ActiveSelf;

    /// <summary>
    /// Counts only the lines still held in the recent log. Tests that repeat an action therefore
    /// compare against a count taken just before it.
    /// </summary>
    private static int LogCount(NetTestClient c, string fragment) =>
        c.Runtime.Log.Recent.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    [Fact]
    public void Connect_reaches_the_lobby_swaps_panels_names_the_player_and_lists_rooms_a_moment_later()
    {
        _rig.AddClient("Host").Client.CreateRoom("Old Room");
        var c = FrontEndTestKit.MenuClient(_rig, "menu", rt => rt.Preferences.SetString("Nickname", "Ann"));
        Assert.True(Shown(c, FrontEndNames.MainPanel));
        Assert.False(Shown(c, FrontEndNames.LobbyPanel));

        FrontEndTestKit.Press(c.Runtime, FrontEndNames.ConnectButton);
        // Checked before any step, so the press itself must set the flag.
        Assert.True(FrontEndTestKit.Find<MainMenu>(c.Runtime).connecting);
        Assert.True(c.Client.VerboseLogging);
        _rig.StepUntil(() => c.Client.InLobby, "the menu connects");
        Assert.Equal(ApplicationVersion.Current, c.Client.Settings.GameVersion);
        // The client can be in the lobby before the menu has reacted, so one more step comes
        // before the panels are checked.
        _rig.Step();
        Assert.False(Shown(c, FrontEndNames.MainPanel));
        Assert.True(Shown(c, FrontEndNames.LobbyPanel));
        Assert.Equal("Ann", c.Client.LocalPlayer.NickName);

        // The list is built 0.2 s after the switch, not at once.
        Assert.Equal(0, LogCount(c, "UpdateServerList"));
        _rig.Step(6);
        Assert.Equal(0, LogCount(c, "UpdateServerList"));
        // Six steps were too few for the delay and twelve more are enough. A count of exactly one
        // also rules out a repeated listing.
        _rig.Step(12);
        Assert.Equal(1, LogCount(c, "UpdateServerList"));
    }

    [Fact]
    public void Connect_while_already_in_the_lobby_only_shows_the_lobby_again()
    {
        var c = FrontEndTestKit.MenuClient(_rig, "menu");
        FrontEndTestKit.Press(c.Runtime, FrontEndNames.ConnectButton);
        _rig.StepUntil(() => c.Client.InLobby, "the menu connects");
        // Lets the delayed room list of the first connect finish, so that it cannot be counted as
        // a result of the second press.
        _rig.Step(20);

        // Back in a fresh menu scene while still connected.
        c.Do(() => c.Runtime.Scenes.Load("MainMenu"));
        _rig.Step(2);
        Assert.True(Shown(c, FrontEndNames.MainPanel));
        // The log still holds the lines of the first connect, so only the difference from these
        // counts matters.
        var connects = LogCount(c, "connecting to");
        var lists = LogCount(c, "UpdateServerList");
        FrontEndTestKit.Press(c.Runtime, FrontEndNames.ConnectButton);
        // No step lies between the press and this check: with the lobby already joined, the panels
        // swap within the press.
        Assert.True(Shown(c, FrontEndNames.LobbyPanel));
        Assert.False(Shown(c, FrontEndNames.MainPanel));
        Assert.False(FrontEndTestKit.Find<MainMenu>(c.Runtime).connecting);
        _rig.Step(20);
        Assert.Equal(connects, LogCount(c, "connecting to"));
        Assert.Equal(lists + 1, LogCount(c, "UpdateServerList"));
        Assert.True(c.Client.InLobby);
    }

    [Fact]
    public void Lobby_joined_without_the_menu_asking_changes_nothing()
    {
        var c = FrontEndTestKit.MenuClient(_rig, "menu");
        // Connects through the client and not the button, so the menu has made no request and must
        // ignore the lobby it did not ask for.
        c.Client.Connect(_rig.Settings("Someone"));
        _rig.StepUntil(() => c.Client.InLobby, "connects on its own");
        // Longer than the list delay, so a list scheduled by mistake would have been logged by
        // now.
        _rig.Step(20);
        Assert.True(Shown(c, FrontEndNames.MainPanel));
        Assert.False(Shown(c, FrontEndNames.LobbyPanel));
        Assert.Equal(0, LogCount(c, "UpdateServerList"));
    }

    [Fact]
    public void Losing_the_connection_in_the_lobby_puts_the_main_panel_back_and_a_new_connect_works()
    {
        var c = FrontEndTestKit.MenuClient(_rig, "menu");
        FrontEndTestKit.Press(c.Runtime, FrontEndNames.ConnectButton);
        _rig.StepUntil(() => c.Client.InLobby, "the menu connects");
        _rig.Step(2);
        c.Client.Disconnect();
        _rig.StepUntil(() => Shown(c, FrontEndNames.MainPanel), "the main panel comes back");
        Assert.Equal("MainMenu", c.Runtime.Scenes.ActiveName);
        Assert.False(Shown(c, FrontEndNames.LobbyPanel));

        FrontEndTestKit.Press(c.Runtime, FrontEndNames.ConnectButton);
        // Waits for both conditions, because the panel may follow the lobby state by a step.
        _rig.StepUntil(() => c.Client.InLobby && Shown(c, FrontEndNames.LobbyPanel), "connects again");
    }

    [Fact]
    public void A_failed_connection_stays_on_the_main_panel()
    {
        var c = FrontEndTestKit.MenuClient(_rig, "menu");
        // Must come after MenuClient, which points the host at the relay. The .invalid domain is
        // reserved and never resolves, so the connection cannot succeed.
        c.Client.Settings.Host = "no-such-host.invalid";
        FrontEndTestKit.Press(c.Runtime, FrontEndNames.ConnectButton);
        _rig.StepUntil(() => c.Client.State == ClientState.Disconnected, "the connection fails");
        _rig.Step(5);
        Assert.True(Shown(c, FrontEndNames.MainPanel));
        Assert.True(FrontEndTestKit.Find<MainMenu>(c.Runtime).connecting);
    }
}
