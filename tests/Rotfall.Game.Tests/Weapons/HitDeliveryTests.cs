/*
 * Checks on a single client which objects a weapon's rays reach and which of those hits are sent
 * as damage. Range sets a dummy in front of the camera with a TakeDamageRecorder that collects the
 * calls, while HitEffects on the weapon manager counts the hits that are shown; the two can
 * differ, as they do for the AK47. The dummy's tag decides whether it passes for a zombie, a human
 * or a wall. A test that takes its world from Range has to dispose it.
 */
using System.Numerics;
using Rotfall.Game.Shared;
using Rotfall.Game.Weapons;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;

namespace Rotfall.Game.Tests.Weapons;

public sealed class HitDeliveryTests
{
    /// <summary>
    /// The distance is measured from the camera, and the aim is at eye height above the target's
    /// feet, so the shot runs level. At 10 m the feet are at eye.Z + 10 and the line of sight is 10
    /// m long, which lets a weapon's reach be compared with the distance directly.
    /// </summary>
    internal static (WeaponWorld World, SceneObject Target, TakeDamageRecorder Damage) Range(string weapon, float distance, string tag = Tags.ZombiePlayer)
    {
        var w = new WeaponWorld();
        w.Choose(weapon);
        // The setting belongs to the weapon now held, so it must come after the choice and be
        // repeated after a change of weapon.
        w.Held.random = 0f;
        var eye = w.Player.GetComponent<Rotfall.Game.Match.PlayerManager>()!.look_camera!.Position;
        var flat = new Vector3(0, 0, 1);
        var feet = new Vector3(eye.X, 0, eye.Z) + flat * distance;
        var target = w.Dummy(feet, tag);
        var damage = target.AddComponent(new TakeDamageRecorder());
        w.LookAt(feet + new Vector3(0, eye.Y, 0));
        return (w, target, damage);
    }

    [Theory]
    // A rifle's hit on a copy that is this client's own is shown but not sent; the shotgun sends each ray's hit.
    [InlineData(WeaponNames.AK47, 10f, 1, 0)]
    [InlineData(WeaponNames.Shotgun, 10f, 3, 3)]
    [InlineData(WeaponNames.FlameThrower, 5f, 3, 3)]
    [InlineData(WeaponNames.FlameThrower, 9f, 0, 0)]   // beyond the flame's 7 m
    public void ShotsAtAZombieReportTheHitAndSendTheDamageByTheRules(string weapon, float distance, int effects, int damageCalls)
    {
        var (w, _, damage) = Range(weapon, distance);
        using (w)
        {
            w.Weapons.player_controller!.aiming = true;
            w.Weapons.TryAttack();
            Assert.Equal(effects, w.Weapons.HitEffects);
            Assert.Equal(damageCalls, damage.Calls.Count);
            // With no calls recorded, both of these pass on an empty list; the count above is what
            // settles those rows.
            Assert.All(damage.Calls, c => Assert.Equal(w.Held.damage, c.Damage));
            Assert.All(damage.Calls, c => Assert.Equal(w.Player.Name, c.Source));
        }
    }

    [Fact]
    public void AFlameThatHitsAWallSendsNothingAndARifleShowsSparks()
    {
        // The tag makes the dummy count as plain scenery, though it stands well within the flame's
        // reach.
        var (w, _, damage) = Range(WeaponNames.FlameThrower, 5f, tag: "Untagged");
        using (w)
        {
            w.Weapons.player_controller!.aiming = true;
            w.Weapons.TryAttack();
            // HitEffects keeps running across weapons, so it must be 0 here for the 1 below to
            // belong to the Glock's shot.
            Assert.Equal(0, w.Weapons.HitEffects);
            w.Weapons.ChangeWeapon(WeaponNames.Glock);
            w.Held.random = 0f;
            w.Weapons.TryAttack();
            Assert.Equal(1, w.Weapons.HitEffects);
            Assert.Empty(damage.Calls);
        }
    }

    [Fact]
    public void ShotsPassThroughTriggerVolumes()
    {
        var (w, target, damage) = Range(WeaponNames.Shotgun, 10f);
        using (w)
        {
            var zone = new SceneObject(w.Runtime, "LadderZone");
            // The box is 4 m wide and high and sits halfway to the target, so the shotgun's rays
            // have to cross it.
            zone.Transform.Position = Vector3.Lerp(w.Player.Transform.Position, target.Transform.Position, 0.5f) + new Vector3(0, 1, 0);
            zone.AddComponent(new BoxCollider { Size = new Vector3(4, 4, 1), IsTrigger = true });
            // No step runs between placing the box and firing, so the physics must be told of the
            // new collider here; otherwise the rays might miss it and the test would prove
            // nothing.
            Physics.SyncTransforms();
            w.Weapons.player_controller!.aiming = true;
            w.Weapons.TryAttack();
            Assert.Equal(3, damage.Calls.Count);
        }
    }

    [Fact]
    public void AWeaponRayNeverStopsAtTheShootersOwnColliders()
    {
        using var w = new WeaponWorld();
        var shooter = w.Dummy(new Vector3(0, 0, 5), Tags.Player);
        var victim = w.Dummy(new Vector3(0, 0, 10));
        var rays = new WeaponRays();
        // From behind the shooter, straight through his capsule.
        Assert.True(rays.Cast(new Vector3(0, 1, 0), Vector3.UnitZ, 100f, shooter.Transform, out var hit));
        Assert.Equal(victim, hit.SceneObject);
        // The same ray without a shooter to skip stops at the capsule at Z = 5. This shows that it
        // really is in the way and was passed over in the first cast.
        Assert.True(rays.Cast(new Vector3(0, 1, 0), Vector3.UnitZ, 100f, null, out hit));
        Assert.Equal(shooter, hit.SceneObject);
    }

    [Theory]
    [InlineData(2f, 3, true)]    // all three rays on the zombie: three hits, the hit sound
    [InlineData(4f, 0, false)]   // beyond the knife's 3 m: nothing, the miss sound
    public void AKnifeStabSendsOneHitPerRayInReachAndCoolsDown(float distance, int hits, bool hitSound)
    {
        var (w, _, damage) = Range(WeaponNames.Knife, distance);
        using (w)
        {
            // The aim is saved because the steps taken during the cool-down can turn the camera;
            // it is put back before the last stab.
            var aim = w.Player.GetComponent<Rotfall.Game.Match.PlayerManager>()!.look_camera!.Rotation;
            // The argument is the tag of those the stab may hurt: a human passes the zombies' tag,
            // a zombie the humans'.
            w.Weapons.MeleeAttack(Tags.ZombiePlayer);
            Assert.Equal(hits, damage.Calls.Count);
            Assert.All(damage.Calls, c => Assert.Equal(25f, c.Damage));
            Assert.Equal(hitSound, w.Weapons.LastStabHit);

            // The stab's cool-down (the knife's 0.8 s) also holds the next stab.
            w.Weapons.MeleeAttack(Tags.ZombiePlayer);
            Assert.Equal(hits, damage.Calls.Count);
            // Slightly longer than the 0.8 s cool-down, so the next stab is allowed: three hits
            // become six, and out of reach none stays none.
            w.World.StepSeconds(0.85f);
            w.Player.GetComponent<Rotfall.Game.Match.PlayerManager>()!.look_camera!.Rotation = aim;
            w.Weapons.MeleeAttack(Tags.ZombiePlayer);
            Assert.Equal(hits * 2, damage.Calls.Count);
        }
    }

    [Fact]
    public void AStabAtAHumanFromAHumanSendsNothing()
    {
        var (w, _, damage) = Range(WeaponNames.Knife, 2f, tag: Tags.Player);
        using (w)
        {
            // A zombie at the same 2 m takes three hits, so here it is the target's tag alone that
            // stops the damage.
            w.Weapons.MeleeAttack(Tags.ZombiePlayer);
            Assert.Empty(damage.Calls);
            Assert.False(w.Weapons.LastStabHit);
        }
    }
}
