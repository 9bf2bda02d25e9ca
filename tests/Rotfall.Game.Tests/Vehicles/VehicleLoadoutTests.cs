/*
 * Bob receives two weapons, has his ammunition set to known figures, then boards and leaves a
 * vehicle that Ann spawned. His loadout is taken before and after, and the two must match in
 * weapons, rounds and held weapon. The same path runs for the car and the helicopter.
 */
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Game.Vehicles;
using Rotfall.Game.Weapons;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Tests.Vehicles;

/// <summary>Getting out of a vehicle gives back a fresh character: with the weapons and ammunition he got in with.</summary>
public sealed class VehicleLoadoutTests
{
    [Theory]
    [InlineData(VehicleNames.Car)]
    [InlineData(VehicleNames.Helicopter)]
    public void A_player_leaving_a_vehicle_keeps_his_weapons_their_ammunition_and_the_held_one(string vehicle)
    {
        using var rig = new VehicleRig();
        var (ann, bob) = (rig.Start("Loadout", "Ann", "Bob")[0], rig.Net.Clients[1]);
        var id = rig.Spawn(ann, vehicle, new System.Numerics.Vector3(0f, 0.8f, 30f));
        // The character is looked up on each call because boarding removes it and leaving creates
        // another, so a stored WeaponManager would belong to the old one.
        WeaponManager Weapons() => VehicleRig.Own(bob)!.GetComponent<WeaponManager>()!;
        bob.Do(() =>
        {
            GuiManager.Instance!.AddWeapon(WeaponNames.Glock);
            GuiManager.Instance!.AddWeapon(WeaponNames.M4A1);
        });
        rig.Net.Settle(10);
        bob.Do(() =>
        {
            var m4 = Weapons().weapons.Single(w => w.Name == WeaponNames.M4A1);
            (m4.AMMO_IN_CLIP, m4.HAS_AMMO) = (17, 90);
        });
        var before = bob.Do(() => Weapons().TakeLoadout());
        Assert.Contains(before.Weapons, w => w.Name == WeaponNames.M4A1);
        Assert.Equal(WeaponNames.M4A1, before.Held);

        rig.StandBeside(bob, id);
        VehicleRig.Press(bob, "Action");
        // Own turns null once Bob is aboard. Waiting for that first keeps the later wait for a
        // character from being met by the one he boarded with.
        rig.Net.StepUntil(() => VehicleRig.Own(bob) == null, "Bob boards");
        rig.Net.Settle(10);
        VehicleRig.Press(bob, "Action");
        rig.Net.StepUntil(() => VehicleRig.Own(bob) != null, "Bob is back on foot");
        rig.Net.Settle(20);

        var after = bob.Do(() => Weapons().TakeLoadout());
        // Both lists are sorted by name, so the order in which weapons are given back does not
        // matter, only their contents.
        Assert.Equal(before.Weapons.OrderBy(w => w.Name), after.Weapons.OrderBy(w => w.Name));
        Assert.Equal(WeaponNames.M4A1, after.Held);
        Assert.Equal("17/90", bob.Do(() => GuiManager.Instance!.bullets_text!.Value));
    }
}
