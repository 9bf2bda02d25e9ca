/*
 * Checks the escape level's state through the status JSON, first at rest and then after its start
 * button is used. One client hosts a room by script on the full game content, a second one-step
 * script performs the action, and the status is read before and after. Both drivers run on the
 * same client in turn, the second attached once the first has finished.
 */
using System.Text.Json.Nodes;
using Rotfall.Automation;
using Rotfall.Game;
using Rotfall.Game.Match;
using Rotfall.Launch;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;
using Rotfall.TestKit.Net;

namespace Rotfall.Tests.Automation;

/// <summary>The escape level on the real park: its objects stand on the map's markers and the status file follows them.</summary>
public sealed class EscapeLevelStatusTests : IDisposable
{
    private readonly NetworkTestRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static JsonObject Status(NetTestClient c) => StatusLine.Of(c);

    [Fact]
    public void The_park_has_the_escape_level_at_rest_and_the_action_step_at_the_tram_button_sends_the_platform()
    {
        var ann = _rig.AddClient("ann", GameContent.Register, connect: false);
        ann.Client.Settings.Host = "127.0.0.1";
        ann.Client.Settings.Port = _rig.Relay.Port;
        var driver = AutomationDriver.Attach(ann.Runtime, "consent:yes;nickname:Ann;connect;create:Escape", out var error, _ => { });
        Assert.Null(error);
        // The script can end before the player object has spawned, so both are waited for; the
        // extra 30 frames let the level settle before it is measured.
        _rig.StepUntil(() => driver!.Finished && ann.Do(() => GameManager.Instance?.player != null), "Ann is in the park", maxFrames: 6000, maxSeconds: 120);
        _rig.Step(30);

        var level = Status(ann)["level"]!;
        // The position is compared as JSON text, so the rounding to one decimal is tested along
        // with the place.
        Assert.Equal("[-57.4,36.5,-100.4]", level["platform"]!["pos"]!.ToJsonString());
        Assert.False((bool)level["platform"]!["moving"]!);
        Assert.False((bool)level["platform"]!["green"]!);
        Assert.Equal(48.0, (double)level["gate"]!["y"]!);
        Assert.True((bool)level["obstacle"]!["active"]!);
        Assert.False((bool)level["floorSwitch"]!["used"]!);
        Assert.False((bool)level["heli"]!["active"]!);
        Assert.Equal(0, (int)level["heli"]!["leg"]!);
        // Passes both for a JSON null and for a missing field, since the indexer returns null for
        // either.
        Assert.Null(level["heli"]!["verdict"]);

        // On the tower's deck by the start button, the action step presses the switch.
        ann.Do(() =>
        {
            var button = ann.Runtime.RootObjects.Select(r => Rotfall.Game.Shared.FindObject.Find(r, "TramStartButton")).First(o => o != null)!.Transform;
            // Puts the player 1.2 to the side of the button and 1.1 below it, near enough for the
            // action step to find it. The sync that follows passes the directly written position
            // on to physics.
            GameManager.Instance!.player!.Transform.Position = button.Position + new System.Numerics.Vector3(-1.2f, -1.1f, 0f);
            Physics.SyncTransforms();
        });
        _rig.Step(10);
        var press = AutomationDriver.Attach(ann.Runtime, "action", out error, _ => { });
        Assert.Null(error);
        _rig.StepUntil(() => press!.Finished, "the action step", maxFrames: 600);
        Assert.Null(press!.Failure);
        _rig.Step(10);
        // The status is a snapshot, so it has to be read again to show the platform moving.
        level = Status(ann)["level"]!;
        Assert.True((bool)level["platform"]!["moving"]!);
        Assert.True((bool)level["platform"]!["green"]!);
    }
}
