/*
 * Checks health and ammunition by reading the components' own fields after each call. The damage
 * tests go from the bare base class, through a small receiver that counts deaths, to a complete
 * goblin built from its template. The launcher test calls Fire on each frame and lets the launcher
 * itself decide which calls become shots.
 */
using System.Numerics;
using Rotfall.Game.AI;
using Rotfall.Game.Weapons.Framework;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Tests.AI;

/// <summary>The launcher and damage components of the weapon framework.</summary>
public sealed class FrameworkTests
{
    private sealed class Receiver : VantageDamageBase
    {
        public int Deaths;
        public override void OnDeath() => Deaths++;
        /// <summary>
        /// Throws so that a damage path that strayed into this callback would show up.
        /// </summary>
        public override void OnDamaged(Action<float> areaDamage) => throw new NotImplementedException();
    }

    [Theory]
    [InlineData(100f, 0f, 0)]     // exactly 0 is still alive
    [InlineData(101f, 0f, 1)]
    [InlineData(50f, 50f, 0)]
    [InlineData(float.NaN, 100f, 0)] // not a number: dropped
    public void DamageKillsOnlyBelowZero(float damage, float health, int deaths)
    {
        using var world = new CreatureWorld();
        var r = new SceneObject("Target").AddComponent(new Receiver());
        // Sent by method name, so renaming ApplyDamage breaks this path without a compile error.
        r.SceneObject.SendMessage("ApplyDamage", damage);
        Assert.Equal((health, deaths), (r._health, r.Deaths));
    }

    [Fact]
    public void AGoblinDiesOnceHoweverOftenItIsHitAfterwards()
    {
        using var world = new CreatureWorld();
        // The templates must be registered with this runtime before Load can find the goblin.
        Rotfall.Game.Content.Characters.CharacterTemplates.Register(world.Runtime);
        var goblin = world.Runtime.Templates.Load(Rotfall.Game.Shared.TemplateNames.ZombieGoblin)!.Instantiate(Vector3.Zero, Quaternion.Identity);
        world.Step(2);
        var damage = goblin.GetComponent<GoblinDamage>()!;
        // From 100 health the first hit leaves 40, the second takes it below zero, and the third
        // lands on a goblin that is already dead.
        damage.TakeDamage(60f, "Ann");
        Assert.Equal(40f, damage._health);
        damage.TakeDamage(60f, "Ann");
        damage.ApplyDamage(60f);
        Assert.True(damage.dead);
        Assert.Equal("Untagged", goblin.Tag);
        Assert.False(goblin.GetComponent<GoblinBattleBehavior>()!.Enabled);
        Assert.False(goblin.GetComponent<Rotfall.Game.Weapons.AttackScript>()!.Enabled);
        Assert.False(goblin.GetComponent<Rotfall.Platform.Navigation.NavAgent>()!.Enabled);
        Assert.True(goblin.GetComponent<Rotfall.Platform.Physics.RigidBody>()!.IsKinematic);
        Assert.Throws<NotImplementedException>(() => damage.OnDamaged(_ => { }));
    }

    [Fact]
    public void ALauncherFiresItsMagazineAtItsPaceThenMisfiresAndAReloadHoldsItOneSecond()
    {
        using var world = new CreatureWorld();
        var ammoTemplate = new SceneObject("Bullet");
        var ammo = ammoTemplate.AddComponent(new BasicAmmoRayCast());
        ammoTemplate.SetActive(false);
        var gun = new SceneObject("Gun");
        var muzzle = new SceneObject("Muzzle");
        muzzle.Transform.SetParent(gun.Transform, false);
        var launcher = gun.AddComponent(new BasicLauncher { _ammo = ammo, _muzzleTransform = muzzle.Transform });
        world.Step(1);
        var shots = new List<float>();
        // Three seconds of frames: 20 shots take about two, and the calls after that find the
        // magazine empty.
        for (var i = 0; i < 60 * 3; i++)
        {
            var before = launcher._ammoCount;
            launcher.Fire();
            // A drop in the count is what marks a shot, since Fire is also called on frames when
            // it does nothing.
            if (launcher._ammoCount < before) shots.Add(world.Runtime.Clock.Time);
            world.Step(1);
        }
        Assert.Equal(20, shots.Count);
        // At 6 frames a gap the span is 19 × 0.1 = 1.9 s; if each gap slips to a seventh frame it
        // is 19 × 7 / 60 = 2.22 s.
        Assert.InRange(shots[^1] - shots[0], 1.85f, 2.25f); // 19 gaps of 0.1 s, each ending on a 60 Hz frame
        launcher.Reload();
        Assert.Equal(20, launcher._ammoCount);
        // The count is full at once after Reload, yet this call must not take a round because the
        // one-second hold is still running.
        launcher.Fire();
        Assert.Equal(20, launcher._ammoCount);
        world.StepSeconds(1.05f);
        launcher.Fire();
        Assert.Equal(19, launcher._ammoCount);
    }
}
