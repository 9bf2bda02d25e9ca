/*
 * Exercises props in a single simulated world: a test spawns a template through the network layer,
 * hits it directly or with gunfire, steps the world by fixed amounts of time and then reads the
 * prop's flags, health and active state. Damage only arms a prop; the blast, the effect object and
 * the deactivation follow as simulated time passes, so the stepping between a hit and its check is
 * part of what is tested. Every test builds and disposes its own WeaponWorld, and Spawn is the
 * shared way to put a prop into it.
 */
using System.Numerics;
using Rotfall.Game.Content.Props;
using Rotfall.Game.Level;
using Rotfall.Game.Level.Props;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Game.Tests.Weapons;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;
using Rotfall.TestKit.Net;

namespace Rotfall.Game.Tests.Props;

/// <summary>One client's props: hits, the blast and its falloff, chains, pushes and the flag stream.</summary>
public sealed class PropTests
{
    /// <summary>
    /// Registers the templates before instantiating, because the prop is looked up by template
    /// name. An unknown name fails here with a null reference instead of later in the test.
    /// </summary>
    private static Prop Spawn(WeaponWorld w, string template, Vector3 at, bool hold = true)
    {
        PropTemplates.Register(w.Runtime);
        var prop = Network.Instantiate(template, at, Quaternion.Identity)!.GetComponent<Prop>()!;
        // Held still, so distances stay what the test set.
        if (hold) prop.SetKinematic(true);
        // Brings physics up to date with the new position at once, so a blast or shot finds the
        // prop where the test put it.
        Physics.SyncTransforms();
        return prop;
    }

    private static float Hp(WeaponWorld w) => w.Player.GetComponent<PlayerManager>()!.current_hp;

    [Fact]
    public void AnExplosiveBarrelGoesOffOnItsFifthHitHalfASecondLaterAndLaterHitsChangeNothing()
    {
        using var w = new WeaponWorld();
        var barrel = Spawn(w, SpawnMenuEntries.ExplosiveBarrel, new Vector3(30, 0.5f, 30));
        Assert.True(barrel.ExplodesWhenHit);
        for (var i = 0; i < 4; i++) barrel.TakeDamageProp();
        Assert.False(barrel.explode_setup.explode);
        barrel.TakeDamageProp();
        Assert.True(barrel.explode_setup.explode);
        // An armed barrel stops reporting that hits explode it, so the sixth hit leaves health at
        // 0 and not at -1.
        Assert.False(barrel.ExplodesWhenHit);
        barrel.TakeDamageProp();
        Assert.Equal(0, barrel.health);

        // Counts afresh on each call. Instantiated objects carry the "(Clone)" suffix, so the bare
        // template name would match nothing.
        var effects = () => w.Runtime.RootObjects.Count(o => o.Name == PropTemplates.Explosion + "(Clone)");
        // The steps add up: at 0.45 s nothing has happened, at 0.55 s there is exactly one effect,
        // and by 0.70 s the barrel itself is inactive.
        w.World.StepSeconds(0.45f);
        Assert.Equal(0, effects());
        Assert.True(barrel.SceneObject.ActiveSelf);
        w.World.StepSeconds(0.1f);
        Assert.Equal(1, effects());
        w.World.StepSeconds(0.15f);
        Assert.False(barrel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheLevelResetBringsAnExplodedPropBackWholeWhereItStood()
    {
        using var w = new WeaponWorld();
        var start = new Vector3(30, 0.45f, 30);
        var barrel = Spawn(w, SpawnMenuEntries.ExplosiveBarrel, start);
        for (var i = 0; i < PropTemplates.ExplosiveHealth; i++) barrel.TakeDamageProp();
        w.World.StepSeconds(0.7f);
        Assert.False(barrel.SceneObject.ActiveSelf);

        barrel.ResetProp();
        // Two steps run before the checks, and the position is compared within 5 cm, not exactly.
        w.World.Step(2);
        Assert.True(barrel.SceneObject.ActiveSelf);
        Assert.Equal((false, PropTemplates.ExplosiveHealth), (barrel.explode_setup.explode, barrel.health));
        Assert.True(Vector3.Distance(start, barrel.Transform.Position) < 0.05f);
        // A second full round of hits proves that the counter and the armed flag work again, not
        // merely that they read as new.
        for (var i = 0; i < PropTemplates.ExplosiveHealth; i++) barrel.TakeDamageProp();
        Assert.True(barrel.explode_setup.explode);
    }

    [Fact]
    public void GunfireSetsOffAnExplosiveBarrel()
    {
        using var w = new WeaponWorld();
        w.Choose(WeaponNames.AK47);
        var camera = w.Player.GetComponent<PlayerManager>()!.look_camera!;
        // Flattening the view direction puts the barrel level with the camera, 8 m ahead, whatever
        // the pitch. Held kinematic, it stays at that height until LookAt has turned the aim to
        // it.
        var ahead = Vector3.Normalize(camera.Forward with { Y = 0 });
        var barrel = Spawn(w, SpawnMenuEntries.ExplosiveBarrel, camera.Position + ahead * 8f);
        w.LookAt(barrel.Transform.Position);
        // The burst must land enough hits to use up the barrel's health; if it does not, the
        // failure message shows what was left.
        w.HoldFire(1.5f);
        Assert.True(barrel.explode_setup.explode, $"health left {barrel.health}");
    }

    [Fact]
    public void OnlyOneBoardOfABreakableGroupBreaksAndTheResetMendsThemAll()
    {
        using var w = new WeaponWorld();
        var boards = new[] { Spawn(w, SpawnMenuEntries.WoodBoard, new Vector3(30, 1, 30)), Spawn(w, SpawnMenuEntries.WoodBoard, new Vector3(33, 1, 30)) };
        // The link runs both ways: the group lists the boards, and each board gets a reference
        // back to the group below. Both are needed for a hit on one board to reach the other.
        var group = new SceneObject(w.Runtime, "Boards").AddComponent(new CanOnlyBreaknOne { objects = boards.Select(b => b.SceneObject).ToArray() });
        foreach (var b in boards)
        {
            b.canOnlyBreaknOne = group;
            b.breakableWoodBoard = true;
            b.health = Prop.BoardHealth;
        }
        // Stops one hit short of breaking, to show that damage alone does not touch the
        // neighbour's tag.
        for (var i = 0; i < Prop.BoardHealth - 1; i++) boards[0].TakeDamageProp();
        Assert.Equal(Tags.Prop, boards[1].SceneObject.Tag);
        boards[0].TakeDamageProp();
        // The breaking hit untags both boards at once, before any step, though only the one that
        // was hit goes inactive afterwards.
        Assert.All(boards, b => Assert.Equal(Tags.Untagged, b.SceneObject.Tag));
        w.World.StepSeconds(0.3f);
        Assert.False(boards[0].SceneObject.ActiveSelf);

        // Resetting the group is enough; neither board is reset by itself, and the result is
        // checked without stepping the world.
        group.ResetCanOnlyBreaknOne();
        Assert.All(boards, b => Assert.Equal((Tags.Prop, Prop.BoardHealth, true, false),
            (b.SceneObject.Tag, b.health, b.SceneObject.ActiveSelf, b.explode_setup.explode)));
    }

    [Fact]
    public void HitsOnPropsThatDoNotExplodeCountForNothing()
    {
        using var w = new WeaponWorld();
        foreach (var name in new[] { SpawnMenuEntries.Crate, SpawnMenuEntries.Barrel, SpawnMenuEntries.WoodBoard })
        {
            var prop = Spawn(w, name, new Vector3(30, 0.5f, 30));
            Assert.False(prop.ExplodesWhenHit);
            // Forty hits are far more than the five that set off an explosive barrel, so a prop
            // that merely had more health would probably show itself.
            for (var i = 0; i < 40; i++) prop.TakeDamageProp();
            Assert.False(prop.explode_setup.explode);
        }
    }

    // The blast reaches zombies with the full 150 within 1 m and 150 / distance beyond, up to its 6 m radius;
    // humans are never hurt by it.
    [Theory]
    [InlineData(true, 4f, 100f - 150f / 4f)]
    [InlineData(true, 3f, 50f)]
    [InlineData(true, 6.5f, 100f)]
    [InlineData(false, 0.5f, 100f)]
    [InlineData(false, 3f, 100f)]
    public void TheBlastHurtsZombiesByDistanceAndNeverHumans(bool zombie, float distance, float hpAfter)
    {
        using var w = new WeaponWorld(zombie);
        var feet = w.Player.Transform.Position;
        var barrel = Spawn(w, SpawnMenuEntries.ExplosiveBarrel, feet + new Vector3(distance, 0, 0));
        // With one health left, a single hit arms the barrel, and 0.55 s is just past its
        // half-second delay.
        barrel.health = 1;
        barrel.TakeDamageProp();
        w.World.StepSeconds(0.55f);
        // At 4 m a zombie loses 150 / 4 = 37.5 and keeps 62.5; at 3 m it loses 50; at 6.5 m it is
        // out of reach and keeps 100.
        Assert.Equal(hpAfter, Hp(w), 2);
        // Victims counts who was within the radius, not who was hurt: a human at 3 m counts as one
        // yet loses nothing.
        Assert.Equal(distance <= PropTemplates.ExplosiveRadius ? 1 : 0, barrel.Victims);
    }

    [Fact]
    public void AZombieNextToTheBarrelTakesTheFullDamageAndDies()
    {
        using var w = new WeaponWorld(zombie: true);
        var manager = w.Player.GetComponent<PlayerManager>()!;
        // At 0.8 m the full 150 applies, more than the 100 health a player has.
        var barrel = Spawn(w, SpawnMenuEntries.ExplosiveBarrel, w.Player.Transform.Position + new Vector3(0.8f, 0, 0));
        barrel.health = 1;
        barrel.TakeDamageProp();
        w.World.StepSeconds(0.55f);
        Assert.True(manager.death);
    }

    [Fact]
    public void ABlastSetsOffTheNeighbouringBarrelWhichGoesOffHalfASecondLaterAndPushesACrate()
    {
        using var w = new WeaponWorld();
        var first = Spawn(w, SpawnMenuEntries.ExplosiveBarrel, new Vector3(30, 0.45f, 30));
        var second = Spawn(w, SpawnMenuEntries.ExplosiveBarrel, new Vector3(33, 0.45f, 30));
        var far = Spawn(w, SpawnMenuEntries.ExplosiveBarrel, new Vector3(45, 0.45f, 30));
        // The crate is left free to move, since it has to be pushed. It stands 2 m from the first
        // barrel and 5 m from the second.
        var crate = Spawn(w, SpawnMenuEntries.Crate, new Vector3(28, 0.5f, 30), hold: false);
        // Lets the crate come to rest before its position is noted, so settling is not mistaken
        // for a push.
        w.World.StepSeconds(0.5f);
        var crateAt = crate.Transform.Position;

        for (var i = 0; i < PropTemplates.ExplosiveHealth; i++) first.TakeDamageProp();
        // The first blast arms the second barrel, whose own delay starts only then. At 0.55 s it
        // is armed but still standing; 0.6 s later it has gone off and is inactive.
        w.World.StepSeconds(0.55f);
        Assert.True(second.explode_setup.explode);
        Assert.True(second.SceneObject.ActiveSelf);
        w.World.StepSeconds(0.6f);
        Assert.False(second.SceneObject.ActiveSelf);
        // Beyond the 6 m radius of either blast.
        Assert.False(far.explode_setup.explode);
        Assert.True(Vector3.Distance(crateAt, crate.Transform.Position) > 0.5f, $"the crate stayed at {crate.Transform.Position}");
    }

    [Fact]
    public void TheFlagStreamTakesTwoBooleansAndRefusesAnythingElse()
    {
        using var w = new WeaponWorld();
        var prop = Spawn(w, SpawnMenuEntries.Crate, new Vector3(30, 0.5f, 30));
        // The counter keeps running, so the test compares against its value at the start.
        var refused = RemoteCallGuard.RefusedCount;
        // One payload has the wrong types and the next has one value too few. Each adds one
        // refusal and leaves the flags untouched.
        prop.OnNetworkSerialize(StreamValues.Reading(1, "yes"), default);
        prop.OnNetworkSerialize(StreamValues.Reading(true), default);
        Assert.False(prop.take);
        Assert.Equal(refused + 2, RemoteCallGuard.RefusedCount);
        prop.OnNetworkSerialize(StreamValues.Reading(true, true), default);
        Assert.Equal((true, true), (prop.take, prop.is_kinematic));
        Assert.False(prop.CanGet());
    }
}
