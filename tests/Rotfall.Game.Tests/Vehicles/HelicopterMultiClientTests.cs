/*
 * Three networked clients share one helicopter: Ann spawns it, Bob flies it and Cid sends a call
 * he has no right to make. The test runs as one long flight in which boarding, climb, landing and
 * exit each depend on the state left by the step before. Bob's copy is checked for the flight
 * itself, and Ann's copy for what the network stream and remote calls deliver.
 */
using System.Numerics;
using Rotfall.Game.Shared;
using Rotfall.Game.Vehicles;
using Rotfall.Platform.Networking;
using Rotfall.Protocol;

namespace Rotfall.Game.Tests.Vehicles;

public sealed class HelicopterMultiClientTests
{
    [Fact]
    public void A_pilot_climbs_fifteen_metres_in_four_seconds_that_others_see_with_spinning_rotors_and_lands_it_free_again()
    {
        using var rig = new VehicleRig();
        var clients = rig.Start("Heli", "Ann", "Bob", "Cid");
        var (ann, bob, cid) = (clients[0], clients[1], clients[2]);
        var id = rig.Spawn(ann, VehicleNames.Helicopter, new Vector3(0f, 0.2f, 30f));
        HelicopterController Heli(Rotfall.TestKit.Net.NetTestClient c) => VehicleRig.Vehicle<HelicopterController>(c, id)!;
        // Heights are measured from the resting height on Bob's copy, since the spawn point at 0.2
        // need not be where it settles.
        var ground = Heli(bob).Transform.Position.Y;
        rig.StandBeside(bob, id, -2.6f);

        VehicleRig.Press(bob, "Action");
        rig.Net.StepUntil(() => clients.All(c => Heli(c).heliOccupied), "everyone sees the helicopter taken");
        Assert.Equal(HelicopterTemplateTag, Heli(ann).Tag); // its tag never changes

        // A forged "heliFree" from Cid is refused; Bob flies on.
        cid.Do(() => Network.GetView(id)!.RPC("heliFree", RpcTarget.Others));
        VehicleRig.Hold(bob, "Up", true);
        rig.StepSeconds(4f);
        Assert.True(Heli(bob).Transform.Position.Y - ground >= 15f, $"climbed {Heli(bob).Transform.Position.Y - ground:0.0} m");
        VehicleRig.Hold(bob, "Up", false);
        Assert.True(Heli(ann).heliOccupied);
        // The refusal is counted on Ann's client, which received Cid's call, and heliOccupied
        // above must still be true there.
        Assert.True(VehicleRig.Refused(ann) >= 1);
        rig.Net.Settle(20);
        // Ann's copy follows the stream, so it gets time to settle and a looser bound of 12 m
        // against Bob's 15 m.
        Assert.True(Heli(ann).Transform.Position.Y - ground >= 12f, "Ann's copy is up there too");
        Assert.True(Heli(ann).MainRotorController!.RotarSpeed > 0f, "and its rotor turns from the streamed collective");

        VehicleRig.Hold(bob, "Down", true);
        rig.Net.StepUntil(() => Heli(bob).IsOnGround, "Bob brings it down", maxFrames: 60 * 40);
        VehicleRig.Hold(bob, "Down", false);
        VehicleRig.Press(bob, "Action");
        // Owner number 0 means that no player owns the view any more, so leaving must hand the
        // helicopter back to the room on every client.
        rig.Net.StepUntil(() => VehicleRig.Own(bob) != null && clients.All(c => !Heli(c).heliOccupied && VehicleRig.View(c, id).OwnerActorNumber == 0),
            "Bob is on foot and the helicopter is free and the room's everywhere");
        rig.Net.Settle(30);
        Assert.Equal(0f, Heli(ann).MainRotorController!.RotarSpeed);
    }

    private const string HelicopterTemplateTag = Rotfall.Game.Content.Vehicles.HelicopterTemplate.Tag;
}
