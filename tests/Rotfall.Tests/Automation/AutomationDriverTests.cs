/*
 * Runs automation scripts against real clients and a relay, and checks where each script leaves
 * its client. Start builds a client on the shared rig, points it at the rig's relay and attaches a
 * driver; nothing advances until a test steps the rig, which also moves the other clients.
 * RunUntilDone or a narrower StepUntil then lets the scripts play out, and the test reads scenes,
 * preferences, room state and the driver's failure. A finished driver may have succeeded or
 * failed, so waiting for the end proves nothing until Failure or the exit code is checked.
 */
using Rotfall.Automation;
using Rotfall.Game.Content.Frontend;
using Rotfall.Platform.Core;
using Rotfall.TestKit.Net;

namespace Rotfall.Tests.Automation;

public sealed class AutomationDriverTests : IDisposable
{
    /// <summary>
    /// 1980 frames, which is 33 s at 60 frames a second: just longer than the 30 s a step waits
    /// before it times out, so the script's own error comes before the test's.
    /// </summary>
    private const int ThirtySecondsAndABit = 60 * 33;

    private readonly NetworkTestRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Reports is the list that the driver's callback appends to, so it fills while the rig is
    /// stepped. It stays empty for a script that succeeds.
    /// </summary>
    private sealed record Player(NetTestClient Client, AutomationDriver Driver, List<string> Reports)
    {
        public Runtime Runtime => Client.Runtime;
    }

    /// <summary>A fresh install (empty preferences) starting at the first scene, driven by a script.</summary>
    private Player Start(string name, string script)
    {
        var reports = new List<string>();
        // The client is added unconnected because the script's connect step has to do that itself,
        // after consent and nickname.
        AutomationDriver? driver = null;
        var c = _rig.AddClient(name, rt =>
        {
            FrontEndScenes.RegisterAll(rt);
            // A bare root object stands in the map's scene, so entering a room can be tested by
            // scene name without loading the real level.
            rt.Scenes.Register("Jurrasic", 4, _ => new SceneObject(rt, "Map Root"));
        }, connect: false);
        c.Client.Settings.Host = "127.0.0.1";
        c.Client.Settings.Port = _rig.Relay.Port;
        driver = AutomationDriver.Attach(c.Runtime, script, out var error, reports.Add);
        // A script that does not parse gives an error and no driver, so this check is what makes
        // the later use of driver valid.
        Assert.Null(error);
        return new Player(c, driver!, reports);
    }

    /// <summary>
    /// Allows 3960 frames, room for one step to run into its 30 s timeout with other steps before
    /// it. A failed script counts as finished too.
    /// </summary>
    private void RunUntilDone(params Player[] players) =>
        _rig.StepUntil(() => players.All(p => p.Driver.Finished), "every script finishes", maxFrames: ThirtySecondsAndABit * 2, maxSeconds: 60);

    [Fact]
    public void A_host_creates_a_room_and_a_guest_joins_it_and_leaves()
    {
        var host = Start("host", "consent:yes;nickname:Ann;connect;create:Night Shift:Zombie Escape:12");
        // The host's script has ended before the guest starts, so the room exists by the time the
        // guest looks for it.
        RunUntilDone(host);
        // The guest joins twice to show that leave returns it to a menu from which connect works
        // again. The wait:1 keeps it in the room long enough for the two checks below to see it
        // there.
        var guest = Start("guest", "consent:no;nickname:Bob;connect;join:Night Shift;wait:1;leave;connect;join:Night Shift;leave");
        _rig.StepUntil(() => guest.Client.Client.InRoom, "the guest gets in", maxFrames: ThirtySecondsAndABit);
        _rig.StepUntil(() => host.Client.Client.PlayerList.Count == 2, "the host sees the guest");
        RunUntilDone(guest);

        Assert.Null(host.Driver.Failure);
        Assert.Null(guest.Driver.Failure);
        Assert.Empty(host.Reports);
        var room = host.Client.Client.CurrentRoom!;
        Assert.Equal(("Night Shift", 12, "Zombie Escape", "Jurrasic"),
            (room.Name, room.MaxPlayers, room.CustomProperties["GameMode"], room.CustomProperties["Map"]));
        // The scene name matches the room's Map property, so entering the room also loaded its
        // map.
        Assert.Equal("Jurrasic", host.Runtime.Scenes.ActiveName);
        Assert.Equal("Ann", host.Client.Client.LocalPlayer.NickName);
        Assert.Equal((1, 1), (host.Runtime.Preferences.GetInt("result_gdpr"), host.Runtime.Preferences.GetInt("result_gdpr_sdk")));
        // The default of -1 tells a stored 0 from a missing key: consent:no must write the answer
        // 0, whereas a plain GetInt could return 0 for a key that was never written.
        Assert.Equal((1, 0), (guest.Runtime.Preferences.GetInt("result_gdpr"), guest.Runtime.Preferences.GetInt("result_gdpr_sdk", -1)));

        Assert.Equal("MainMenu", guest.Runtime.Scenes.ActiveName);
        Assert.False(guest.Client.Client.InRoom);
        Assert.Equal("Bob", guest.Runtime.Preferences.GetString("Nickname"));
        // The host learns of the departure through the relay, so its player list may lag behind
        // the guest's finished script and has to be waited for.
        _rig.StepUntil(() => host.Client.Client.PlayerList.Count == 1, "the host sees the guest go");
        Assert.False(host.Runtime.QuitRequested);
    }

    [Fact]
    public void Quick_join_finds_the_busy_room_and_a_second_run_skips_the_answered_consent()
    {
        var host = Start("host", "consent:yes;connect;create:Busy");
        // Both scripts run at the same time, and wait:2 gives the host a head start in creating
        // the room.
        var guest = Start("guest", "consent:yes;connect;wait:2;join:Busy");
        RunUntilDone(host, guest);
        var third = Start("third", "consent:yes;connect;quick");
        RunUntilDone(third);
        Assert.Null(third.Driver.Failure);
        Assert.Equal("Busy", third.Client.Client.CurrentRoom?.Name);
        Assert.Equal("Jurrasic", third.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void The_interstitial_on_entering_a_room_is_closed_once_it_can_be()
    {
        // The wait:4 holds the script back from creating the room, so UseOverlay is set before the
        // interstitial is shown. The closing wait:1 ends the script while the ad is still up.
        var p = Start("viewer", "consent:yes;connect;wait:4;create:Ad Room;wait:1");
        var ads = Rotfall.Platform.Ads.AdService.Of(p.Runtime);
        ads.UseOverlay = true;
        _rig.StepUntil(() => ads.IsShowing, "the interstitial shows on entering the room", maxFrames: ThirtySecondsAndABit);
        Assert.True(p.Client.Client.InRoom);
        RunUntilDone(p);
        Assert.True(ads.IsShowing); // still up 1 s later: its close button only works after 2 s
        Assert.Null(p.Driver.Failure);
        // The script has already finished here, so the driver must go on closing ads after its
        // last step. The 300 frames are 5 s at 60 a second, beyond the 2 s the close button needs.
        _rig.StepUntil(() => !ads.IsShowing, "the driver closes it", maxFrames: 300);
        Assert.Equal(1, ads.ShowCount);
    }

    [Fact]
    public void A_step_that_cannot_complete_says_why_and_quits_with_code_3()
    {
        var p = Start("lost", "consent:yes;connect;join:Nowhere;leave");
        RunUntilDone(p);
        // StepIndex counts from zero while the report counts from one: join is index 2 and "step
        // 3". The index also shows that the leave after it was not reached.
        Assert.Equal(2, p.Driver.StepIndex);
        Assert.True(p.Runtime.QuitRequested);
        Assert.Equal(3, p.Runtime.ExitCode);
        var report = Assert.Single(p.Reports);
        Assert.Contains("step 3 \"join:Nowhere\"", report);
        Assert.Contains("timed out after 30 s", report);
        Assert.Contains("not listed", report);
    }

    [Theory]
    [InlineData("consent:yes;connect;create:R:Deathmatch", "no game mode \"Deathmatch\" (choices: \"Zombies\", \"Zombie Escape\")")]
    [InlineData("consent:yes;connect;nickname:Late", "put nickname: before connect")]
    public void Impossible_choices_fail_at_once(string script, string why)
    {
        var p = Start("bad", script);
        // 600 frames are 10 s at 60 a second, well under the 30 s step timeout, so a choice that
        // was merely waited on until it timed out would fail this test.
        _rig.StepUntil(() => p.Driver.Finished, "the script stops", maxFrames: 60 * 10);
        Assert.Equal(3, p.Runtime.ExitCode);
        Assert.Contains(why, p.Driver.Failure);
        Assert.False(p.Client.Client.InRoom);
    }

    [Fact]
    public void Without_a_consent_step_the_wait_for_the_menu_explains_what_is_missing()
    {
        var p = Start("shy", "connect");
        RunUntilDone(p);
        Assert.Contains("consent:yes or consent:no", p.Driver.Failure);
        // No step answers the consent question, so the client is still on that scene when connect
        // gives up.
        Assert.Equal("GDPR", p.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void Scripts_that_do_not_parse_are_not_attached()
    {
        // A plain runtime is enough, with no rig or relay, because Attach reports the parse error
        // itself before any frame is stepped.
        using var rt = Rotfall.TestKit.TestRuntimes.Create();
        Assert.Null(AutomationDriver.Attach(rt, "consent:yes;dance", out var error));
        Assert.Contains("unknown step", error);
    }
}
