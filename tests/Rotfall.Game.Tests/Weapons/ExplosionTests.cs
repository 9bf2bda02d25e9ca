/*
 * Projectiles are placed near a player and set off, or left to fly, to check who is hurt, by how
 * much and when they go off. The Projectile helper creates one with a named shooter, and most
 * tests then call Explode directly, so flight plays no part in the result. Only the last two tests
 * let the world carry the projectile to a wall or out of the world. Victims is the rocket's own
 * count of those it hurt.
 */
using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Player;
using Rotfall.Game.Shared;
using Rotfall.Game.Weapons;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;

namespace Rotfall.Game.Tests.Weapons;

public sealed class ExplosionTests
{
    /// <summary>
    /// The default shooter "Bob" stands for somebody other than the local player, so the
    /// self-damage rule does not hide a hit. Transforms are synced here because several tests
    /// explode the projectile before the world has stepped.
    /// </summary>
    private static Rocket Projectile(WeaponWorld w, string template, Vector3 at, string from = "Bob")
    {
        var rocket = Templates.Load(template)!.Instantiate(at, Quaternion.Identity).GetComponent<Rocket>()!;
        rocket.from_player_id = from;
        rocket.fromPlayer = "MyPlayer1(Clone)";
        Physics.SyncTransforms();
        return rocket;
    }

    [Theory]
    [InlineData(2f, 70f)]     // within 3 m: the full 30
    [InlineData(5f, 94f)]     // 30 / 5
    [InlineData(10f, 100f)]   // outside the 8 m radius
    public void AnExplosionHurtsTheZombieOnItsOwnClientOnceWithItsFalloff(float distance, float hpAfter)
    {
        using var w = new WeaponWorld(zombie: true);
        var rocket = Projectile(w, TemplateNames.Rocket, w.Player.Transform.Position + new Vector3(distance, 0, 0));
        rocket.damage = 30f;
        rocket.Explode();
        // The second call must do nothing. At 2 m a repeated blast would leave 40 health instead
        // of 70.
        rocket.Explode();
        Assert.Equal(hpAfter, w.Player.GetComponent<PlayerManager>()!.current_hp, 3);
        // The zombie carries a controller and a hit capsule; it is one victim.
        Assert.Equal(hpAfter < 100f ? 1 : 0, rocket.Victims);
    }

    [Fact]
    public void NobodyIsHurtByHisOwnExplosionAndHumansAreNeverHurt()
    {
        using (var w = new WeaponWorld(zombie: true))
        {
            // The blast is centred on the zombie and carries his own nickname, so distance cannot
            // be what spares him.
            var rocket = Projectile(w, TemplateNames.Rocket, w.Player.Transform.Position, from: Rotfall.Platform.Networking.Network.LocalPlayer.NickName);
            rocket.Explode();
            Assert.Equal(100f, w.Player.GetComponent<PlayerManager>()!.current_hp);
        }
        using (var w = new WeaponWorld())
        {
            // Here the shooter is somebody else and the player is human, so being human is the
            // only reason left for zero victims.
            var rocket = Projectile(w, TemplateNames.Rocket, w.Player.Transform.Position);
            rocket.Explode();
            Assert.Equal(100f, w.Player.GetComponent<PlayerManager>()!.current_hp);
            Assert.Equal(0, rocket.Victims);
        }
    }

    [Theory]
    [InlineData(TemplateNames.FreezeGrenade, true, false)]
    [InlineData(TemplateNames.FireGrenade, false, true)]
    public void AFreezeGrenadeHoldsAZombieAndAFireGrenadeSlowsItForFiveSeconds(string template, bool frozen, bool slowed)
    {
        using var w = new WeaponWorld(zombie: true);
        var motor = w.Player.GetComponent<FirstPersonController>()!;
        var grenade = Projectile(w, template, w.Player.Transform.Position + new Vector3(1.5f, 0.5f, 0));
        grenade.Explode();
        w.World.Step(3);
        Assert.Equal((frozen, slowed), (motor.freezePlayer, motor.slowPlayer));
        // The effect lasts five seconds, and the extra 0.2 s makes sure it has run out before both
        // flags are read again.
        w.World.StepSeconds(5.2f);
        Assert.Equal((false, false), (motor.freezePlayer, motor.slowPlayer));
    }

    [Fact]
    public void ARocketFliesThroughTriggersAndGoesOffAtAWall()
    {
        using var w = new WeaponWorld();
        var start = new Vector3(40, 1.5f, 0);
        var zone = new SceneObject(w.Runtime, "PickUpZone") { Tag = "PickUp" };
        // The trigger is 1 m deep and centred 6 m ahead, so it spans z 5.5 to 6.5. The wall's near
        // face is at 15 - 0.5 = 14.5.
        zone.Transform.Position = start + new Vector3(0, 0, 6);
        zone.AddComponent(new BoxCollider { Size = new Vector3(3, 3, 1), IsTrigger = true });
        var wall = new SceneObject(w.Runtime, "Wall");
        wall.Transform.Position = start + new Vector3(0, 0, 15);
        wall.AddComponent(new BoxCollider { Size = new Vector3(6, 6, 1) });
        var rocket = Projectile(w, TemplateNames.Rocket, start);

        w.World.StepSeconds(0.3f);
        Assert.False(rocket.explode);
        // Beyond 6.5 the rocket has left the far side of the trigger, so it passed through without
        // exploding.
        Assert.True(rocket.Transform.Position.Z > 6.5f, $"rocket at {rocket.Transform.Position}");
        w.World.StepUntil(() => rocket.explode, "the rocket reaches the wall", 120);
        Assert.InRange(rocket.Transform.Position.Z, 12f, 15f);
    }

    [Fact]
    public void AProjectileThatFallsOutOfTheWorldIsRemoved()
    {
        using var w = new WeaponWorld();
        // The grenade starts 5 m above the -50 limit with nothing placed under it. The explode
        // flag must stay false, which tells removal apart from going off.
        var grenade = Projectile(w, TemplateNames.FireGrenade, new Vector3(150, -45f, 150));
        w.World.StepUntil(() => grenade.SceneObject.IsDestroyed, "the grenade falls below -50", 300);
        Assert.False(grenade.explode);
    }
}
