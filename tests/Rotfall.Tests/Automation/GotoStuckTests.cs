/*
 * Checks that the goto step reaches a vehicle spot from a hard starting place on the real map. A
 * script hosts a room, waits and then walks; during the wait the test moves the player to the
 * given point. The rig is stepped in small batches so the test can catch the spawn, make the move
 * once and record the route for the failure message.
 */
using System.Numerics;
using Rotfall.Automation;
using Rotfall.Game;
using Rotfall.Game.Match;
using Rotfall.Platform.Physics;
using Rotfall.TestKit.Net;

namespace Rotfall.Tests.Automation;

/// <summary>goto on the real map from places where a walk once got stuck.</summary>
public sealed class GotoStuckTests : IDisposable
{
    private readonly NetworkTestRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(42.6f, -1.7f, -23.5f)] // the river bed beside the low bridge: the path led under its deck
    public void Goto_the_nearest_vehicle_spot_arrives_from_a_place_where_walks_got_stuck(float x, float y, float z)
    {
        var ann = _rig.AddClient("ann", GameContent.Register, connect: false);
        ann.Client.Settings.Host = "127.0.0.1";
        ann.Client.Settings.Port = _rig.Relay.Port;
        var driver = AutomationDriver.Attach(ann.Runtime,
            "consent:yes;nickname:Ann;connect;create:Goto;wait:3;goto:VehicleSpot", out var error, _ => { })!;
        Assert.Null(error);
        var placed = false;
        var trail = new List<Vector3>();
        // At most 7200 frames, 120 s at 60 a second, taken ten at a time; the loop ends early when
        // the script finishes or fails.
        for (var frame = 0; frame < 60 * 120 && !driver.Finished; frame += 10)
        {
            _rig.Step(10);
            var me = ann.Do(() => GameManager.Instance?.player);
            if (me == null) continue;
            // Moving the player only once matters: repeating it would pull the walker back to the
            // start on each pass.
            if (!placed)
            {
                // Put there during the wait, before goto starts.
                ann.Do(() =>
                {
                    // Starts 0.2 above the given height, here -1.5 instead of -1.7, so the body
                    // drops onto the ground rather than starting inside it.
                    me.Transform.Position = new Vector3(x, y + 0.2f, z);
                    Physics.SyncTransforms();
                });
                placed = true;
            }
            // Samples one pass in twelve, about every 2 s, which keeps the trail short enough to
            // read.
            if (frame % 120 == 0) trail.Add(ann.Do(() => me.Transform.Position));
        }
        Assert.True(placed);
        Assert.True(driver.Finished && driver.Failure == null,
            (driver.Failure ?? "the script did not finish") + "; walked " + string.Join(" ", trail));
    }
}
