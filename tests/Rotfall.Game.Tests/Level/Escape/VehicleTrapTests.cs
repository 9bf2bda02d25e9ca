/*
 * Runs two networked clients, Ann and Bob, against the vehicle trap and checks the outcome on
 * both. One test has Bob board a car and drive it into the trap, then waits in order for the
 * blast, the car's removal and Bob's return on foot before it asserts the final state. The other
 * sends the blast call by hand from a client that does not own the car and expects a refusal. Game
 * objects are touched through a client's Do, and the rig's waits give the network time to carry
 * each change across.
 */
using System.Numerics;
using Rotfall.Game.Level.Trap;
using Rotfall.Game.Shared;
using Rotfall.Game.Vehicles;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.Networking;

namespace Rotfall.Game.Tests.Level.Escape;

/// <summary>The vehicle trap between two clients: one blast, the car gone, only its driver back on foot.</summary>
public sealed class VehicleTrapTests
{
    [Fact]
    public void A_car_driven_onto_the_trap_blows_up_once_and_only_its_driver_comes_back_as_a_human()
    {
        using var rig = new EscapeRig();
        var clients = rig.Start("trap", "Ann", "Bob");
        var (ann, bob) = (clients[0], clients[1]);
        // Ann creates the car 14 units short of the trap along z, which leaves Bob a stretch to
        // drive with Forward held.
        var car = ann.Do(() => Network.InstantiateRoomObject(VehicleNames.Car, EscapeRig.Trap + new Vector3(0, 0.8f, -14f), Quaternion.Identity, 0))!;
        var id = car.GetComponent<NetworkView>()!.ViewId;
        rig.Until(() => clients.All(c => c.Do(() => Network.GetView(id) != null)), "everyone has the car");
        rig.Net.Settle(60);

        var annBefore = EscapeRig.Own(ann)!;
        rig.Stand(bob, ann.Do(() => car.Transform.Position) + new Vector3(-2f, -0.7f, 0f));
        Press(bob, "Action");
        rig.Until(() => bob.Do(() => Network.GetView(id)!.GetComponent<CarControlCS>()!.canDrive), "Bob boards");
        rig.Net.Settle(10);
        // Counted after boarding, when Bob's human must be gone, so each client should see one
        // character, Ann's; the wait after the blast then expects two.
        var bobCharactersBefore = clients.Select(c => c.Do(() => SceneObject.FindObjectsOfType<Rotfall.Game.Match.PlayerManager>().Length)).ToArray();

        Hold(bob, "Forward", true);
        rig.Until(() => clients.All(c => Trap(c).Explosions > 0), "the blast", 10f);
        Hold(bob, "Forward", false);
        // Taken once both clients have seen the blast, so the 2.3 to 3.2 second window runs from
        // there to the car's removal on both.
        var blastAt = bob.Runtime.Clock.Time;
        rig.Until(() => clients.All(c => c.Do(() => Network.GetView(id) == null)), "the car is gone everywhere", 4f);
        Assert.InRange(bob.Runtime.Clock.Time - blastAt, 2.3f, 3.2f);
        rig.Until(() => clients.All(c => c.Do(() => SceneObject.FindObjectsOfType<Rotfall.Game.Match.PlayerManager>().Length) == 2), "Bob is back on foot everywhere", 3f);
        rig.Net.Settle(20);

        Assert.All(clients, c => Assert.Equal(1, Trap(c).Explosions));
        var bobNow = EscapeRig.Own(bob)!;
        Assert.Equal(Tags.Player, bobNow.Tag);
        // The fallback of -1 makes a removed property and one reset to -1 pass alike.
        Assert.Equal(-1, bob.Do(() => Network.LocalPlayer.CustomProperties.Get(VehicleNames.CurVehicleViewId, -1)));
        Assert.True(bob.Do(() => FindObject.Find(SceneObject.FindWithTag(Tags.PlayerCanvas), VehicleHudNames.JoyStick)?.ActiveSelf ?? true));
        // Ann is untouched: the same character, still human, and nobody got a second one.
        Assert.Same(annBefore, EscapeRig.Own(ann));
        Assert.Equal(Tags.Player, annBefore.Tag);
        Assert.All(bobCharactersBefore, n => Assert.Equal(1, n));
        Assert.All(clients, c => Assert.Equal(0, EscapeRig.Refused(c) + c.Runtime.ExceptionCount));
    }

    [Fact]
    public void A_blast_call_from_someone_who_does_not_own_the_vehicle_is_refused()
    {
        using var rig = new EscapeRig();
        var clients = rig.Start("trap-forged", "Ann", "Bob");
        var (ann, bob) = (clients[0], clients[1]);
        var car = ann.Do(() => Network.InstantiateRoomObject(VehicleNames.Car, EscapeRig.Trap + new Vector3(0, 0.8f, -14f), Quaternion.Identity, 0))!;
        var id = car.GetComponent<NetworkView>()!.ViewId;
        rig.Until(() => clients.All(c => c.Do(() => Network.GetView(id) != null)), "everyone has the car");
        var before = EscapeRig.Refused(ann);
        // Bob never boarded, and Ann created the car. Others leaves Bob out, so with two clients
        // the call reaches Ann alone.
        bob.Do(() => Trap(bob).SceneObject.GetComponent<NetworkView>()!.RPC("TrapExplode", Rotfall.Protocol.RpcTarget.Others, EscapeRig.Trap, id));
        rig.Net.Settle(10);
        Assert.Equal(before + 1, EscapeRig.Refused(ann));
        Assert.Equal(0, Trap(ann).Explosions);
    }

    private static IfHitExplode Trap(Rotfall.TestKit.Net.NetTestClient c) => c.Do(() => SceneObject.FindObjectOfType<IfHitExplode>()!);

    private static void Press(Rotfall.TestKit.Net.NetTestClient c, string button) => c.Do(() =>
    {
        InputSystem.Of(c.Runtime).SetButtonDown(button);
        InputSystem.Of(c.Runtime).SetButtonUp(button);
    });

    /// <summary>
    /// A button stays down until a second call with false, unlike Press, which sends both edges in
    /// one Do.
    /// </summary>
    private static void Hold(Rotfall.TestKit.Net.NetTestClient c, string button, bool down) => c.Do(() =>
    {
        if (down) InputSystem.Of(c.Runtime).SetButtonDown(button);
        else InputSystem.Of(c.Runtime).SetButtonUp(button);
    });
}
