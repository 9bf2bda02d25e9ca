/*
 * A player on one client runs into a networked car for four seconds, and each client's copy of the
 * car must stay within half a metre of where it stood. It runs once with the master walking and
 * once with the other client, while Ann spawns the car in both cases.
 */
using System.Numerics;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;

namespace Rotfall.Game.Tests.Vehicles;

/// <summary>A car is heavy: a player walking or running into it barely moves it, on any client.</summary>
public sealed class WalkIntoCarTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_running_into_a_spawned_car_for_four_seconds_barely_moves_it_anywhere(bool walkerIsMaster)
    {
        using var rig = new VehicleRig();
        var clients = rig.Start("PUSHCAR", "Ann", "Bob");
        var (ann, bob) = (clients[0], clients[1]);
        var walker = walkerIsMaster ? ann : bob;
        var me = VehicleRig.Own(walker)!;
        // Forward is flattened and normalised so that the 4 m spawn distance and the later dot
        // product are both measured along the ground. A walker facing +Z gets a yaw of 0 + 90 = 90
        // degrees for the car.
        var (feet, forward) = walker.Do(() => (me.Transform.Position, Vector3.Normalize(me.Transform.Forward with { Y = 0 })));
        // Side on, a few metres ahead: the walker meets its flank.
        var yaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI + 90f;
        var id = rig.Spawn(ann, VehicleNames.Car, feet + forward * 4f + new Vector3(0, 0.8f, 0), yaw);
        // The car is spawned 0.8 m up, so it gets two seconds to come to rest before its start
        // position is read.
        rig.StepSeconds(2f);
        var start = VehicleRig.View(ann, id).Transform.Position;

        walker.Do(() =>
        {
            VirtualInput.SetAxis("Vertical", 1f);
            VirtualInput.SetButtonDown("Run");
        });
        rig.StepSeconds(4f);
        walker.Do(() =>
        {
            VirtualInput.SetAxis("Vertical", 0f);
            VirtualInput.SetButtonUp("Run");
        });
        rig.StepSeconds(1.5f);

        var walked = walker.Do(() => me.Transform.Position - feet);
        // Without this check the test would also pass if the walker never moved.
        Assert.True(Vector3.Dot(walked, forward) > 1.5f, $"the walker did not reach the car ({walked})");
        foreach (var c in clients)
        {
            var end = VehicleRig.View(c, id).Transform.Position;
            // Height is left out, so only sliding counts. The start comes from Ann's copy, so any
            // disagreement between clients counts against the limit too.
            var moved = Vector3.Distance(start with { Y = 0 }, end with { Y = 0 });
            Assert.True(moved < 0.5f, $"on {c} the car moved {moved:F2} m");
        }
    }
}
