/*
 * Plays whole car scenarios on several connected clients: a test spawns the car, stands players
 * beside it, presses their buttons and steps the network until the clients agree. The view id
 * returned by Spawn ties it together, as each client finds its own copy of the car by that id.
 * Changes that must happen are awaited with StepUntil; where nothing may change, the network
 * settles for some frames before the check. The refusal counters show whether a remote call was
 * rejected, as opposed to accepted without effect.
 */
using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Game.Vehicles;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Protocol;

namespace Rotfall.Game.Tests.Vehicles;

/// <summary>The car on real clients: enter, drive, leave; one driver at a time; a driver who vanishes; late joiners; bites.</summary>
public sealed class CarMultiClientTests
{
    private static readonly Vector3 CarSpot = new(0f, 0.8f, 30f);

    [Fact]
    public void A_player_enters_drives_twenty_metres_in_five_seconds_that_others_see_and_leaves_beside_it_with_his_health()
    {
        using var rig = new VehicleRig();
        // Ann is the first client started and Bob the second, so he is picked from the rig's own
        // list.
        var (ann, bob) = (rig.Start("Car", "Ann", "Bob")[0], rig.Net.Clients[1]);
        var id = rig.Spawn(ann, VehicleNames.Car, CarSpot);
        // An odd value below full health, so that the check after leaving can tell restored health
        // from that of a fresh character.
        bob.Do(() => VehicleRig.Own(bob)!.GetComponent<PlayerManager>()!.current_hp = 73f);
        rig.StandBeside(bob, id);
        Assert.True(VehicleRig.Shown(bob, VehicleHudNames.CarKeys), "the enter button shows in reach");

        VehicleRig.Press(bob, "Action");
        // Two separate facts are awaited: canDrive turns true for the driver, while carOccupied
        // has to reach every client.
        rig.Net.StepUntil(() => VehicleRig.Vehicle<CarControlCS>(bob, id)!.canDrive, "Bob boards");
        rig.Net.StepUntil(() => rig.Net.Clients.All(c => VehicleRig.Vehicle<CarControlCS>(c, id)!.carOccupied), "everyone sees the car taken");
        rig.Net.Settle(10);
        foreach (var c in rig.Net.Clients)
        {
            var car = VehicleRig.Vehicle<CarControlCS>(c, id)!;
            // A taken car is tagged as a player and owned by its driver, and every client must
            // show both.
            Assert.Equal((Tags.Player, bob.Actor), (car.Tag, car.NetworkView!.OwnerActorNumber));
        }
        Assert.Null(VehicleRig.Own(bob));
        // While driving, the player has no character, and his properties name the car instead. The
        // default of -1 makes a missing property fail the check.
        Assert.Equal(id, bob.Do(() => Network.LocalPlayer.CustomProperties.Get(VehicleNames.CurVehicleViewId, -1)));
        Assert.True(VehicleRig.Shown(bob, VehicleHudNames.LeaveCar));
        // The health text now shows the car's 200 and not Bob's own 73.
        Assert.Equal("200", bob.Do(() => GuiManager.Instance!.hp_text!.Value));
        Assert.Single(MatchRig(ann), o => o.Tag == Tags.Player); // Bob's character is gone from Ann's scene too

        var start = bob.Do(() => VehicleRig.Vehicle<CarControlCS>(bob, id)!.Transform.Position);
        VehicleRig.Hold(bob, "Forward", true);
        rig.StepSeconds(5f);
        VehicleRig.Hold(bob, "Forward", false);
        var driven = bob.Do(() => VehicleRig.Vehicle<CarControlCS>(bob, id)!.Transform.Position);
        // Twenty metres in 5 s is an average of 4 m/s, counted from a standing start.
        Assert.True(Vector3.Distance(start, driven) >= 20f, $"drove {Vector3.Distance(start, driven):0.0} m in 5 s");
        VehicleRig.Press(bob, "Brake");
        VehicleRig.Hold(bob, "Brake", true);
        // Braking for 3 s brings the car to rest, so that the position noted next is a fixed
        // target. If it were still rolling, Ann's copy would be compared with a point the car had
        // already left.
        rig.StepSeconds(3f);
        VehicleRig.Hold(bob, "Brake", false);
        var stopped = bob.Do(() => VehicleRig.Vehicle<CarControlCS>(bob, id)!.Transform.Position);
        rig.Net.StepUntil(() => Vector3.Distance(ann.Do(() => VehicleRig.Vehicle<CarControlCS>(ann, id)!.Transform.Position), stopped) < 0.5f,
            "Ann's copy of the car ends where Bob's is");

        // The button that boards the car also leaves it.
        VehicleRig.Press(bob, "Action");
        rig.Net.StepUntil(() => VehicleRig.Own(bob) != null, "Bob is back on foot");
        // Owner number 0 means that the room holds the car and no player does. Leaving must give
        // up both the occupied flag and the ownership.
        rig.Net.StepUntil(() => rig.Net.Clients.All(c => !VehicleRig.Vehicle<CarControlCS>(c, id)!.carOccupied
            && VehicleRig.View(c, id).OwnerActorNumber == 0), "the car is free and the room's everywhere");
        rig.Net.Settle(10);
        var me = VehicleRig.Own(bob)!;
        var carNow = bob.Do(() => VehicleRig.Vehicle<CarControlCS>(bob, id)!.Transform.Position);
        var beside = me.Transform.Position - carNow;
        // Only the horizontal distance counts, since the car's centre and a character's feet
        // differ in height. Under 1 m would put Bob inside the car, and over 4 m would no longer
        // be beside it.
        Assert.InRange(new Vector2(beside.X, beside.Z).Length(), 1f, 4f);
        Assert.Equal(73f, bob.Do(() => me.GetComponent<PlayerManager>()!.current_hp));
        Assert.All(rig.Net.Clients, c => Assert.Equal(VehicleNames.PropTag, VehicleRig.Vehicle<CarControlCS>(c, id)!.Tag));
        // The default is 0 here, unlike in the check after boarding, so -1 passes only if it was
        // really stored.
        Assert.Equal(-1, bob.Do(() => Network.LocalPlayer.CustomProperties.Get(VehicleNames.CurVehicleViewId, 0)));
        // An ordinary ride must not trip the guard on any client.
        Assert.All(rig.Net.Clients, c => Assert.Equal(0, VehicleRig.Refused(c)));
    }

    [Fact]
    public void Two_players_pressing_at_once_give_one_driver_the_other_sees_it_locked_a_late_joiner_sees_it_taken_and_a_vanished_driver_frees_it()
    {
        using var rig = new VehicleRig();
        var clients = rig.Start("Race", "Ann", "Bob", "Cid");
        var (ann, bob, cid) = (clients[0], clients[1], clients[2]);
        var id = rig.Spawn(ann, VehicleNames.Car, CarSpot);
        // Opposite offsets put Bob and Cid on different sides of the car, both within reach of it.
        rig.StandBeside(bob, id, -2f);
        rig.StandBeside(cid, id, 2f);

        VehicleRig.Press(bob, "Action");
        VehicleRig.Press(cid, "Action");
        rig.Net.StepUntil(() => clients.All(c => VehicleRig.Vehicle<CarControlCS>(c, id)!.carOccupied), "the car is taken everywhere");
        // Waits 60 more frames after the car is taken, so that a second boarding arriving late
        // would still be caught by the count below.
        rig.Net.Settle(60);

        // Either player may win the race. The test works out who did and carries on with driver
        // and other, so it does not depend on the order of messages.
        var drivers = new[] { bob, cid }.Where(c => VehicleRig.Vehicle<CarControlCS>(c, id)!.canDrive).ToArray();
        var driver = Assert.Single(drivers);
        var other = driver == bob ? cid : bob;
        Assert.Null(VehicleRig.Own(driver));
        Assert.NotNull(VehicleRig.Own(other));
        // The loser keeps his character and sees the locked sign in place of the enter button.
        Assert.True(VehicleRig.Shown(other, VehicleHudNames.CarLocked), "the loser is shown the car locked");
        Assert.False(VehicleRig.Shown(other, VehicleHudNames.CarKeys));
        Assert.All(clients, c => Assert.Equal(driver.Actor, VehicleRig.View(c, id).OwnerActorNumber));

        // Pressing again at a taken car does nothing.
        VehicleRig.Press(other, "Action");
        rig.Net.Settle(30);
        Assert.NotNull(VehicleRig.Own(other));
        Assert.Equal(driver.Actor, VehicleRig.View(ann, id).OwnerActorNumber);

        // Dan was not in the room when the car was taken, so he has to learn its state on joining.
        var dan = rig.Join("Race", "Dan");
        rig.Net.StepUntil(() => VehicleRig.Vehicle<CarControlCS>(dan, id) is { carOccupied: true }, "the late joiner sees the car taken");
        Assert.Equal(Tags.Player, VehicleRig.Vehicle<CarControlCS>(dan, id)!.Tag);

        rig.Kill(driver);
        // Read after the kill, so it holds the clients that remain, Dan among them.
        var left = rig.Net.Clients.ToArray();
        var frames = 0;
        // Steps by hand to count frames, because the time limit is itself under test: 120 frames
        // stand for 2 s, or 60 a second.
        while (left.Any(c => VehicleRig.Vehicle<CarControlCS>(c, id)!.carOccupied))
        {
            rig.Net.Step();
            Assert.True(++frames <= 120, "the car is free within 2 s of the driver's process dying");
        }
        Assert.All(left, c => Assert.Equal(VehicleNames.PropTag, VehicleRig.Vehicle<CarControlCS>(c, id)!.Tag));

        // And it can be driven again.
        VehicleRig.Press(other, "Action");
        // The loser has not moved since the race and is still within reach, so one press is
        // enough.
        rig.Net.StepUntil(() => VehicleRig.Vehicle<CarControlCS>(other, id)!.canDrive, "the other player boards the freed car");
    }

    [Fact]
    public void Taken_and_free_from_a_client_that_neither_owns_the_car_nor_is_master_change_nothing_and_are_counted()
    {
        using var rig = new VehicleRig();
        var clients = rig.Start("Forge", "Ann", "Bob", "Cid");
        var (ann, bob, cid) = (clients[0], clients[1], clients[2]);
        var id = rig.Spawn(ann, VehicleNames.Car, CarSpot);
        rig.BoardCar(bob, id, clients);

        // Cid forges "carFree" (and a "carTaken" on a free car later): Ann and Bob refuse it.
        cid.Do(() => Network.GetView(id)!.RPC("carFree", RpcTarget.Others));
        rig.Net.Settle(30);
        Assert.True(VehicleRig.Vehicle<CarControlCS>(ann, id)!.carOccupied);
        Assert.True(VehicleRig.Vehicle<CarControlCS>(bob, id)!.canDrive);
        Assert.Equal(1, VehicleRig.Refused(ann));
        Assert.Equal(1, VehicleRig.Refused(bob));

        // A forged hit in Ann's name from Cid, and a non-finite one (which the network may drop before any handler):
        // refused, the car keeps its health.
        cid.Do(() => Network.GetView(id)!.RPC("TakeDamage", RpcTarget.All, 500f, "Ann", "MyPlayerZombieBoss(Clone)"));
        cid.Do(() => Network.GetView(id)!.RPC("TakeDamage", RpcTarget.All, float.NaN, "Cid", "MyPlayerZombieBoss(Clone)"));
        rig.Net.Settle(30);
        Assert.Equal(200f, VehicleRig.Vehicle<CarControlCS>(bob, id)!.carHealth);
        // Bob has refused the carFree and the hit in Ann's name, which makes two. The non-finite
        // hit adds a third only if it gets as far as the guard.
        Assert.InRange(VehicleRig.Refused(bob), 2, 3);

        // The car has to be free first, otherwise a forged carTaken would change nothing that
        // could be seen.
        VehicleRig.Press(bob, "Action");
        rig.Net.StepUntil(() => clients.All(c => !VehicleRig.Vehicle<CarControlCS>(c, id)!.carOccupied), "Bob leaves");
        cid.Do(() => Network.GetView(id)!.RPC("carTaken", RpcTarget.Others));
        rig.Net.Settle(30);
        Assert.False(VehicleRig.Vehicle<CarControlCS>(ann, id)!.carOccupied);
        Assert.Equal(VehicleNames.PropTag, VehicleRig.Vehicle<CarControlCS>(ann, id)!.Tag);
    }

    [Fact]
    public void Zombie_bites_wear_the_car_down_and_at_nothing_left_the_driver_is_thrown_out_dies_and_rises_a_zombie()
    {
        using var rig = new VehicleRig();
        var clients = rig.Start("Bite", "Ann", "Bob", "Zed");
        var (ann, bob, zed) = (clients[0], clients[1], clients[2]);
        rig.MakeZombie(zed);
        var id = rig.Spawn(ann, VehicleNames.Car, CarSpot);
        rig.BoardCar(bob, id, clients);
        rig.Net.Settle(30);

        // Zed stands against the driver's door facing the car and bites.
        zed.Do(() =>
        {
            var car = Network.GetView(id)!.Transform;
            var z = VehicleRig.Own(zed)!.Transform;
            // Puts Zed 1.25 m to the car's left and takes the car's height off again, so that his
            // feet are at ground level. The 90 degree turn faces him along X, towards a car that
            // still stands as it was spawned.
            z.Position = car.Position - car.Right * 1.25f - new Vector3(0, car.Position.Y, 0);
            z.Rotation = RotationUtil.Euler(0, 90f, 0);
        });
        rig.Net.Step(5);
        Bite(rig, zed);
        // The car goes from 200 to 100. Bob keeps driving, and his health text follows the car.
        rig.Net.StepUntil(() => VehicleRig.Vehicle<CarControlCS>(bob, id)!.carHealth == 100f, "the first bite takes 100");
        Assert.True(VehicleRig.Vehicle<CarControlCS>(bob, id)!.canDrive);
        Assert.Equal("100", bob.Do(() => GuiManager.Instance!.hp_text!.Value));
        rig.Net.StepUntil(() => VehicleRig.Vehicle<CarControlCS>(ann, id)!.carHealth == 100f, "the others see the car's health");

        // The second bite comes 2.7 s after the first and takes the remaining 100, which leaves
        // the car with nothing.
        rig.StepSeconds(2.7f);
        Bite(rig, zed);
        rig.Net.StepUntil(() => VehicleRig.Vehicle<CarControlCS>(bob, id)!.death, "the second bite wrecks it");
        // The pattern is also false while Bob has no character, so the wait spans being thrown
        // out, dying and coming back.
        rig.Net.StepUntil(() => VehicleRig.Own(bob) is { Tag: Tags.ZombiePlayer }, "Bob is thrown out, dies and comes back a zombie");
        Assert.True(bob.Do(() => GameManager.GetisZombie(Network.LocalPlayer)));
        rig.Net.StepUntil(() => clients.All(c => !VehicleRig.Vehicle<CarControlCS>(c, id)!.carOccupied), "the wreck is free");
    }

    [Fact]
    public void In_a_Zombies_room_a_humans_hit_never_hurts_a_car_a_human_drives_but_a_zombies_does()
    {
        using var rig = new VehicleRig();
        var clients = rig.Start("Mode", "Ann", "Bob", "Zed");
        var (ann, bob, zed) = (clients[0], clients[1], clients[2]);
        // The mode is a room property, set before the car is spawned and boarded, so the hits
        // below are judged under it.
        ann.Do(() => Network.CurrentRoom!.SetCustomProperties(new PropertyTable { [PropiertiesKeys.GameMode] = GameModeNames.Zombies }));
        rig.MakeZombie(zed);
        var id = rig.Spawn(ann, VehicleNames.Car, CarSpot);
        rig.BoardCar(bob, id, clients);

        // Each sender gives his own nickname and character name, so the call is genuine and only
        // the rule of the mode decides whether it hurts.
        void Hit(Rotfall.TestKit.Net.NetTestClient by) => by.Do(() =>
            Network.GetView(id)!.RPC("TakeDamage", RpcTarget.All, 40f, Network.LocalPlayer.NickName, VehicleRig.Own(by)!.Name));
        Hit(ann);
        rig.Net.Settle(20);
        // Ann's hit leaves the car at 200, and the last check shows it was not counted as refused
        // either: it is a valid call without effect.
        Assert.Equal(200f, VehicleRig.Vehicle<CarControlCS>(bob, id)!.carHealth);
        Hit(zed);
        // 200 - 40 = 160, so only the zombie's hit has been taken off.
        rig.Net.StepUntil(() => VehicleRig.Vehicle<CarControlCS>(bob, id)!.carHealth == 160f, "the zombie's hit counts");
        Assert.All(clients, c => Assert.Equal(0, VehicleRig.Refused(c)));
    }

    private static void Bite(VehicleRig rig, Rotfall.TestKit.Net.NetTestClient zed)
    {
        // Calls the attack directly on Zed's client, without a button press, then steps twice so
        // that it can take effect. Zed must have a character at this moment.
        zed.Do(() => VehicleRig.Own(zed)!.GetComponent<Rotfall.Game.Weapons.WeaponManager>()!.ZombieAttack());
        rig.Net.Step(2);
    }

    /// <summary>
    /// This method has the same name as the rig class and hides it inside this class, so the class
    /// is reached by its full name.
    /// </summary>
    private static SceneObject[] MatchRig(Rotfall.TestKit.Net.NetTestClient c) => Rotfall.Game.Tests.MultiClient.MatchRig.Characters(c);
}
