/*
 * Plays matches between two or three connected clients and checks where each effect of a fight
 * lands: on the victim's own client, on the shooter's, or on the copies the others see. A test
 * starts a MatchRig, waits until the clients see the expected number of characters, sets the scene
 * with the FightRig helpers and then attacks. State is read inside a client's Do, so that
 * singletons such as GameManager.Instance are that client's. A result on another client is awaited
 * with StepUntil; one that must not come gets a fixed number of steps before it is checked.
 */
using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Player;
using Rotfall.Game.Shared;
using Rotfall.Game.Tests.MultiClient;
using Rotfall.Game.Weapons;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using static Rotfall.Game.Tests.Weapons.FightRig;

namespace Rotfall.Game.Tests.Weapons;

public sealed class FightMultiClientTests
{
    [Fact]
    public void AHumansHitLowersTheZombiesHealthOnItsOwnClientAndSlowsIt_HumanOnHumanHurtsNobody()
    {
        using var rig = new MatchRig();
        // The pattern "is var cs" matches any value, so the default branch is never taken; it only
        // names the array while its elements go to variables, in the order of the names passed to
        // Start.
        var (ann, bob, cid) = rig.Start("F1", "Ann", "Bob", "Cid") is var cs ? (cs[0], cs[1], cs[2]) : default;
        rig.Net.StepUntil(() => cs.All(c => MatchRig.Characters(c).Length == 3), "everyone sees three characters");
        rig.Net.Step(20);
        MakeZombie(rig, bob);
        // The respawn swaps Bob's character for another, and the helpers below look characters up
        // on each client, so all three must be visible again before anyone is placed.
        rig.Net.StepUntil(() => cs.All(c => MatchRig.Characters(c).Length == 3), "the zombie replaced Bob's human");
        Choose(ann, WeaponNames.AK47);
        Place(rig, ann, new Vector3(0, 0, 0));
        // A yaw of 180 degrees turns Bob back towards Ann, 8 m away along Z.
        Place(rig, bob, new Vector3(0, 0, 8), 180f);
        // Cid stands 4 m to the side, off the line from Ann at the origin to Bob at Z = 8, so the
        // first shot cannot meet him.
        Place(rig, cid, new Vector3(4, 0, 0));

        ShootAt(ann, bob);
        // The victim's own client lowers his health, so the hit has to cross the network before it
        // can be read there.
        rig.Net.StepUntil(() => Hp(bob, bob) < 100f, "Bob's own client takes the hit");
        // One AK47 hit costs 22 of 100 points and leaves 78, compared to three decimals.
        Assert.Equal(100f - 22f, Hp(bob, bob), 3);
        Assert.True(bob.Do(() => Own(bob).GetComponent<FirstPersonController>()!.slowPlayer));
        // The other copies only show the hit.
        Assert.Equal(100f, Hp(ann, bob));
        Assert.Equal(100f, Hp(cid, bob));

        rig.Net.Step(10);
        ShootAt(ann, cid);
        // Nothing signals a hit that does no harm, so thirty steps give a damage call time to
        // arrive before Cid's health is read on his own client.
        rig.Net.Step(30);
        Assert.Equal(100f, Hp(cid, cid));
        Assert.True(ann.Do(() => Own(ann).GetComponent<WeaponManager>()!.HitEffects) >= 1);
        foreach (var c in cs) Assert.Equal(0, c.Runtime.ExceptionCount);
    }

    [Fact]
    public void ABiteKillsAHumanWhoRisesAsAZombieWhereHeFellAndTheKillCountsEverywhere()
    {
        using var rig = new MatchRig();
        var (ann, bob, cid) = rig.Start("F2", "Ann", "Bob", "Cid") is var cs ? (cs[0], cs[1], cs[2]) : default;
        rig.Net.StepUntil(() => cs.All(c => MatchRig.Characters(c).Length == 3), "everyone sees three characters");
        rig.Net.Step(20);
        MakeZombie(rig, bob);
        var fell = new Vector3(3, 0, 3);
        Place(rig, ann, fell);
        // Bob ends up at Z = 2.15, which is 0.85 m behind Ann and facing her, since Place turns
        // him to yaw 0.
        Place(rig, bob, fell + new Vector3(0, 0, -0.85f));

        bob.Do(() => Own(bob).GetComponent<WeaponManager>()!.ZombieAttack());
        // The player may be null between the death and the new spawn; the comparison is then false
        // and the wait goes on.
        rig.Net.StepUntil(() => ann.Do(() => GameManager.Instance!.player?.Tag == Tags.ZombiePlayer), "Ann rises as a zombie");
        var risen = ann.Do(() => GameManager.Instance!.player!.Transform.Position);
        // The new character may stand up to 1 m from where Ann was placed, which leaves room for
        // the spawn to settle but not for an ordinary spawn point elsewhere.
        Assert.True(Vector3.Distance(risen, fell) < 1f, $"risen at {risen}, fell at {fell}");

        // Kills are looked up through each client's own player list, so the condition holds only
        // once the new count has reached all three.
        rig.Net.StepUntil(() => cs.All(c => c.Do(() => PlayerProperties.GetKills(c.Client.PlayerList.Single(p => p.NickName == "Bob")) == 1)),
            "Bob's kill counts on every client");
        rig.Net.StepUntil(() => cs.All(c => c.Do(() => ChatManager.Instance!.VisibleLines().Any(l => l.Contains("was infected by", StringComparison.Ordinal)))),
            "the feed says Ann was infected");

        // A second bite within 2.6 s does nothing, even with a human in reach.
        var weapons = bob.Do(() => Own(bob).GetComponent<WeaponManager>()!);
        // The counter already includes the first bite, so the second is judged by whether the
        // number moves, not by its value.
        var hits = weapons.MeleeHits;
        bob.Do(() => weapons.ZombieAttack());
        Assert.Equal(hits, weapons.MeleeHits);
        foreach (var c in cs) Assert.Equal(0, c.Runtime.ExceptionCount);
    }

    [Fact]
    public void AZombieHeldByTheCantMoveNoticeNeitherBitesNorClawsUntilReleased()
    {
        using var rig = new MatchRig();
        var (ann, bob) = rig.Start("F2H", "Ann", "Bob") is var cs ? (cs[0], cs[1]) : default;
        rig.Net.StepUntil(() => cs.All(c => MatchRig.Characters(c).Length == 2), "both see two characters");
        rig.Net.Step(20);
        MakeZombie(rig, bob);
        Place(rig, ann, new Vector3(3, 0, 3));
        Place(rig, bob, new Vector3(3, 0, 2.15f));
        // Showing the panel on Bob's client is all it takes to hold him; Ann's client is left as
        // it is.
        bob.Do(() => GuiManager.Instance!.CantMovePanel!.SetActive(true));
        rig.Net.Step(3);

        var weapons = bob.Do(() => Own(bob).GetComponent<WeaponManager>()!);
        // Both attacks are tried with Ann 0.85 m ahead, the same gap at which a bite lands in the
        // infection test, so distance cannot explain the lack of a hit.
        bob.Do(() =>
        {
            weapons.ZombieAttack();
            weapons.MeleeAttack(Tags.Player);
        });
        // A delayed bite or a damage call on its way would show within these sixty steps.
        rig.Net.Step(60);
        Assert.Equal((0, 100f), (weapons.MeleeHits, Hp(ann, ann)));
        Assert.Equal(Tags.Player, ann.Do(() => GameManager.Instance!.player!.Tag));

        // "Zombies have been released!": the bite lands.
        bob.Do(() => GuiManager.Instance!.CantMovePanel!.SetActive(false));
        rig.Net.Step(3);
        // Neither character has been placed anew, so a bite that lands now shows that the panel
        // alone held back the earlier one.
        bob.Do(() => weapons.ZombieAttack());
        rig.Net.StepUntil(() => ann.Do(() => GameManager.Instance!.player?.Tag == Tags.ZombiePlayer), "Ann rises as a zombie");
        foreach (var c in cs) Assert.Equal(0, c.Runtime.ExceptionCount);
    }

    [Fact]
    public void APlayerComingInSeesTheWeaponAnotherHasHeldForLongAtOnce()
    {
        // The held weapon's name only travels when it changes (and on the stream's refreshes): a newcomer
        // must still see it without waiting for either.
        using var rig = new MatchRig();
        var (ann, bob) = rig.Start("F9", "Ann", "Bob") is var cs ? (cs[0], cs[1]) : default;
        rig.Net.StepUntil(() => cs.All(c => MatchRig.Characters(c).Length == 2), "both see two characters");
        Choose(ann, WeaponNames.AK47);
        rig.Net.StepUntil(() => bob.Do(() => WeaponsOf(bob, ann).ShownWeaponName) == WeaponNames.AK47, "Bob sees the AK47", 30);
        rig.Net.Step(60); // long past the change and its repeats, before a refresh

        // Cid joins after the change has been sent, so his copy of Ann can only learn the weapon
        // from what a newcomer is given.
        var cid = rig.Join("F9", "Cid");
        // Ann's copy must exist first, because WeaponsOf uses the result of CharacterOf without a
        // null check.
        rig.Net.StepUntil(() => MatchRig.CharacterOf(cid, ann) is not null, "Cid sees Ann");
        rig.Net.StepUntil(() => cid.Do(() => WeaponsOf(cid, ann).ShownWeaponName) == WeaponNames.AK47, "Cid sees Ann's AK47", 30);
        Assert.Equal(0, cid.Runtime.ExceptionCount);
    }

    [Fact]
    public void AWeaponChangeShowsOnTheOthersWithinHalfASecondAndFiringIsReplayedThere()
    {
        using var rig = new MatchRig();
        var (ann, bob) = rig.Start("F3", "Ann", "Bob") is var cs ? (cs[0], cs[1]) : default;
        rig.Net.StepUntil(() => cs.All(c => MatchRig.Characters(c).Length == 2), "both see two characters");
        rig.Net.Step(20);
        Choose(ann, WeaponNames.AK47);
        // Steps are counted by hand so that the failure message can give the number. The loop
        // gives up at 60, twice the 30 allowed, which at 60 steps a second is the half second of
        // the test's name.
        var frames = 0;
        while (bob.Do(() => WeaponsOf(bob, ann).ShownWeaponName) != WeaponNames.AK47 && frames < 60)
        {
            rig.Net.Step();
            frames++;
        }
        Assert.True(frames <= 30, $"the change took {frames} frames");

        ann.Do(() => GuiManager.Instance!.SelectWeapon(WeaponNames.Knife));
        // Waiting for the knife makes sure Bob's copy has left the AK47 before it is chosen again,
        // so this checks a second change and not the leftover of the first.
        rig.Net.StepUntil(() => bob.Do(() => WeaponsOf(bob, ann).ShownWeaponName) == WeaponNames.Knife, "Bob sees the knife", 30);
        ann.Do(() => GuiManager.Instance!.SelectWeapon(WeaponNames.AK47));

        Place(rig, ann, new Vector3(0, 0, 0));
        Place(rig, bob, new Vector3(0, 0, 10));
        // Holding the button for sixty steps lets the weapon fire at its own rate, unlike ShootAt,
        // which calls TryAttack once.
        ann.Do(() => Rotfall.Platform.Input.VirtualInput.SetButtonDown("Fire"));
        rig.Net.Step(60);
        ann.Do(() => Rotfall.Platform.Input.VirtualInput.SetButtonUp("Fire"));
        rig.Net.Settle(10); // every flash call in flight lands before counting
        var flashes = bob.Do(() => MatchRig.CharacterOf(bob, ann)!.GetComponent<FPSWeaponManager>()!.ThirdPersonFlashes);
        var shots = ann.Do(() => Own(ann).GetComponent<WeaponManager>()!.ShotsFired);
        // Without a lower bound the equality below would also hold for no shots and no flashes.
        Assert.True(shots >= 3, $"{shots} shots");
        // One flash on Bob's copy for each of Ann's shots: none lost, none played twice.
        Assert.Equal(shots, flashes);
        Assert.False(bob.Do(() => WeaponsOf(bob, ann).network_local_attack && !WeaponsOf(bob, ann).network_attack));
        foreach (var c in cs) Assert.Equal(0, c.Runtime.ExceptionCount);
    }

    [Fact]
    public void ARocketNextToAZombieHurtsItOnlyOnItsOwnClient()
    {
        using var rig = new MatchRig();
        var (ann, bob) = rig.Start("F4", "Ann", "Bob") is var cs ? (cs[0], cs[1]) : default;
        rig.Net.StepUntil(() => cs.All(c => MatchRig.Characters(c).Length == 2), "both see two characters");
        rig.Net.Step(20);
        MakeZombie(rig, bob);
        Choose(ann, WeaponNames.RPG);
        Place(rig, ann, new Vector3(0, 0, 0));
        Place(rig, bob, new Vector3(0, 0, 12), 180f);
        rig.Net.Step(5);

        // Aiming 0.3 m above the feet, lower than the helper's default of 1.2 m, brings the rocket
        // down close to Bob.
        ShootAt(ann, bob, height: 0.3f);
        // Network.LocalPlayer is read inside Bob's Do and so means Bob; the rocket needs time to
        // fly, hence the wait.
        rig.Net.StepUntil(() => bob.Do(() => PlayerProperties.GetDeaths(Rotfall.Platform.Networking.Network.LocalPlayer)) == 1, "the rocket kills Bob");
        // Each client flies a rocket of its own: Ann's is counted on her weapon manager, Bob's on
        // his copy of hers. Two rockets must still make only one death.
        Assert.Equal(1, ann.Do(() => Own(ann).GetComponent<WeaponManager>()!.ProjectilesSpawned));
        Assert.Equal(1, bob.Do(() => WeaponsOf(bob, ann).ProjectilesSpawned));
        Assert.Equal(0, ann.Do(() => PlayerProperties.GetDeaths(Rotfall.Platform.Networking.Network.LocalPlayer)));
    }

    [Fact]
    public void TheOwnersStoredCamouflageShowsOnHisWeaponOnTheOtherClients()
    {
        using var rig = new MatchRig();
        var (ann, bob) = rig.Start("F5", "Ann", "Bob") is var cs ? (cs[0], cs[1]) : default;
        rig.Net.StepUntil(() => cs.All(c => MatchRig.Characters(c).Length == 2), "both see two characters");
        // The stored choice is applied when the weapon is first shown after a spawn.
        ann.Do(() =>
        {
            // The key ends in the weapon's name, so the choice holds for the AK47 alone; that is
            // why the Glock is expected to have no camouflage at the end.
            Preferences.SetString(WeaponCamo.PreferencePrefix + WeaponNames.AK47, "Woodland");
            GameManager.Instance!.FirstTimeSpawnPlayer();
        });
        rig.Net.StepUntil(() => cs.All(c => MatchRig.Characters(c).Length == 2), "Ann is back");
        rig.Net.Step(10);
        Choose(ann, WeaponNames.AK47);
        // The search goes through allWeapons on Bob's copy of Ann, so the name seen there must
        // have come from her client.
        rig.Net.StepUntil(() => bob.Do(() => WeaponsOf(bob, ann).allWeapons.Single(w => w.Name == WeaponNames.AK47)
            .GetComponent<WeaponCamo>()!.curCamo) == "Woodland", "Bob's copy of Ann's AK47 wears her camouflage");
        Assert.Null(bob.Do(() => WeaponsOf(bob, ann).allWeapons.Single(w => w.Name == WeaponNames.Glock).GetComponent<WeaponCamo>()!.curCamo));
        Assert.Equal(0, bob.Runtime.ExceptionCount);
    }
}
