/*
 * Checks what a player carries, in which order, and when a weapon may be picked. The manager's
 * weapons list holds what is owned, with the knife as entry 0, and allWeapons also reaches models
 * that are not owned, so the tests can see that those are hidden. Most tests choose an AK47 first
 * and then change, empty or add weapons, reading back the inventory, the held weapon and the
 * ammunition text. EarlyPickTests uses a whole match world instead, because it is about a pick
 * made right after the spawn.
 */
using Rotfall.Game.Shared;
using Rotfall.Game.Weapons;

namespace Rotfall.Game.Tests.Weapons;

public sealed class InventoryTests
{
    [Fact]
    public void AfterTheWeaponChoiceAHumanHoldsKnifeGrenadesPrimaryAndSecondaryWithThePrimarysAmmunitionShown()
    {
        using var w = new WeaponWorld();
        // The knife and both grenades are there before any choice; the primary and the Glock are
        // added behind them.
        Assert.Equal(new[] { WeaponNames.Knife, WeaponNames.FreezeGrenade, WeaponNames.FireGrenade }, w.Inventory);

        w.Choose(WeaponNames.AK47);

        Assert.Equal(new[] { WeaponNames.Knife, WeaponNames.FreezeGrenade, WeaponNames.FireGrenade, WeaponNames.AK47, WeaponNames.Glock }, w.Inventory);
        Assert.Equal(WeaponNames.AK47, w.Held.Name);
        // The text shows the rounds in the clip and then those in reserve, here 30 and 90.
        Assert.Equal("30/90", w.AmmoText);
        // Only the held weapon's model shows.
        Assert.Equal(new[] { WeaponNames.AK47 }, w.Weapons.allWeapons.Where(x => x.SceneObject.ActiveSelf).Select(x => x.Name));
        Assert.Equal(0, w.Runtime.ExceptionCount);
    }

    [Fact]
    public void AZombieHoldsOnlyItsClaws()
    {
        using var w = new WeaponWorld(zombie: true);
        // The claws are the knife entry with figures of their own: 20 points of damage, where a
        // human's stab does 25.
        Assert.Equal(new[] { WeaponNames.Knife }, w.Inventory);
        Assert.Equal(WeaponType.Knife, w.Held.type);
        Assert.Equal(20f, w.Held.damage);
        Assert.Equal(1.5f, w.Held.ATTACK_RATE);
    }

    [Theory]
    [InlineData(WeaponNames.Knife, WeaponNames.Knife)]          // no ammunition needed
    [InlineData(WeaponNames.Glock, WeaponNames.Glock)]
    // A name the inventory lacks means entry 0, the knife, which has no rounds; so nothing changes.
    [InlineData("Nuke", WeaponNames.AK47)]
    [InlineData(WeaponNames.Sniper, WeaponNames.AK47)]
    public void ChangeWeaponSelectsByNameAndAnUnknownNameChangesNothing(string asked, string held)
    {
        using var w = new WeaponWorld();
        w.Choose(WeaponNames.AK47);
        // The AK47 is held at this point, so a row that expects it means the change was turned
        // down. The Sniper row asks for a real weapon that is not owned, which counts the same as
        // an unknown name.
        w.Weapons.ChangeWeapon(asked);
        Assert.Equal(held, w.Held.Name);
    }

    [Fact]
    public void AnEmptyWeaponCannotBeSelectedButTheKnifeAlwaysCan()
    {
        using var w = new WeaponWorld();
        w.Choose(WeaponNames.AK47);
        var ak = w.Weapons.weapons.Single(x => x.Name == WeaponNames.AK47);
        // The Glock has to be in hand before the AK47 is emptied, or a refused change could not be
        // told from a successful one.
        w.Weapons.ChangeWeapon(WeaponNames.Glock);
        // Clip and reserve are both emptied, since rounds left in either are still ammunition.
        ak.AMMO_IN_CLIP = 0;
        ak.HAS_AMMO = 0;

        w.Weapons.ChangeWeapon(WeaponNames.AK47);
        Assert.Equal(WeaponNames.Glock, w.Held.Name);
        w.Weapons.ChangeWeapon(WeaponNames.Knife);
        Assert.Equal(WeaponNames.Knife, w.Held.Name);
    }

    [Fact]
    public void ASixthWeaponReplacesTheFifthEntryAndAnOwnedOneIsRefilledNotDuplicated()
    {
        using var w = new WeaponWorld();
        w.Choose(WeaponNames.AK47);
        var ak = w.Held;
        // Partly used figures make the refill visible: 3 and 7 have to go back to 30 and 90.
        ak.AMMO_IN_CLIP = 3;
        ak.HAS_AMMO = 7;

        w.Weapons.AddWeaponToInventory(WeaponNames.AK47);
        Assert.Equal(5, w.Inventory.Length);
        Assert.Equal((30, 90), (ak.AMMO_IN_CLIP, ak.HAS_AMMO));

        w.Weapons.AddWeapon(4); // the RPG bonus
        // The inventory stops at five entries, so the RPG takes the last one, where the Glock was,
        // and the other four keep their places.
        Assert.Equal(new[] { WeaponNames.Knife, WeaponNames.FreezeGrenade, WeaponNames.FireGrenade, WeaponNames.AK47, WeaponNames.RPG }, w.Inventory);
        // The Glock is looked up in allWeapons because it is no longer among the owned weapons;
        // its model must be hidden as well.
        Assert.False(w.Weapons.allWeapons.Single(x => x.Name == WeaponNames.Glock).SceneObject.ActiveSelf);
        Assert.Equal(WeaponNames.RPG, w.Held.Name);
        Assert.Equal("1/5", w.AmmoText);

        // A number and a name that match no weapon are both ignored, and the RPG stays in hand.
        w.Weapons.AddWeapon(9);
        w.Weapons.AddWeaponToInventory("Nuke");
        Assert.Equal(WeaponNames.RPG, w.Held.Name);
    }

    [Fact]
    public void TheKnifeLetsAHumanRunFasterOnlyWhileHeld()
    {
        using var w = new WeaponWorld();
        w.Choose(WeaponNames.AK47);
        var motor = w.Player.GetComponent<Rotfall.Game.Player.FirstPersonController>()!;
        // A few steps after each change give the controller time to take up the held weapon's
        // effect on speed before it is read.
        w.World.Step(3);
        var armed = motor.m_RunSpeed;
        w.Weapons.ChangeWeapon(WeaponNames.Knife);
        w.World.Step(3);
        Assert.Equal(armed + 2f, motor.m_RunSpeed, 3);
    }
}

/// <summary>
/// Spawning is left to the test, so that the pick can come one step after the player appears, ahead
/// of the inventory check.
/// </summary>
public sealed class EarlyPickTests
{
    [Fact]
    public void APickMadeBeforeTheInventoryCheckIsKeptAndTheUnownedWeaponsStillLeave()
    {
        using var world = new Rotfall.Game.Tests.Match.MatchWorld(autoSpawn: false);
        world.Manager.FirstTimeSpawnPlayer();
        world.StepUntil(() => Rotfall.Game.Match.GameManager.Instance?.player != null, "the spawn");
        world.Step();
        // The flow and the panel can pick at once (a late joiner): the other weapons are hidden before the check.
        Rotfall.Game.Match.GuiManager.Instance!.SetPrimary(WeaponNames.M4A1);
        Rotfall.Game.Match.GuiManager.Instance!.AddWeapon(WeaponNames.M4A1);
        // These 0.3 s let the inventory check run, which must remove the unowned weapons without
        // dropping the early pick.
        world.StepSeconds(0.3f);
        var weapons = world.Manager.player!.GetComponent<WeaponManager>()!;
        // No Glock is expected, because only the primary was added here, so four entries remain.
        Assert.Equal(new[] { WeaponNames.Knife, WeaponNames.FreezeGrenade, WeaponNames.FireGrenade, WeaponNames.M4A1 },
            weapons.weapons.Select(w => w.Name));
        Assert.Equal(WeaponNames.M4A1, weapons.HeldWeapon!.Name);
    }
}
