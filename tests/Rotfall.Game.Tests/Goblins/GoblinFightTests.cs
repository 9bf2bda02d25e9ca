/*
 * Plays out fights between goblins and humans across two real clients and checks timing, health,
 * death and credit on each side. A hit made by a client travels to the master, which lowers the
 * health it keeps and sends the result back to the copies. The tests therefore act on one client,
 * wait for the master, and then wait for the other client. Waits carry limits in simulated
 * seconds, and watchers added to the rig record events while it steps.
 */
using System.Numerics;
using Rotfall.Game.AI;
using Rotfall.Game.Match;
using Rotfall.Game.Modes;
using Rotfall.Game.Shared;
using Rotfall.Game.Tests.MultiClient;
using Rotfall.Game.Tests.Weapons;
using Rotfall.Game.Weapons;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Game.Tests.Goblins;

/// <summary>Goblins striking humans, and humans killing goblins, between real clients.</summary>
public sealed class GoblinFightTests
{
    [Fact]
    public void GoblinsStrikeEveryOneAndAHalfSecondsAndAHumanTheyKillComesBackAZombieKilledByZombie()
    {
        using var rig = new GoblinRig();
        var (ann, bob) = (rig.Room("F1", GameModeNames.Zombies, "Ann", "Bob")[0], rig.Net.Clients[1]);
        // Humans stay tough enough to be struck for a while, until the test lets them fall.
        rig.ToughHumans = true;
        // Which player becomes the zombie is drawn by the game, so the test waits for exactly one
        // and works out the roles afterwards.
        rig.Until(() => new[] { ann, bob }.Count(FlowRig.IsZombie) == 1 && new[] { ann, bob }.All(c => FlowRig.Own(c) is { } o && o.Tag != Tags.Untagged),
            "the draw is over", maxSeconds: 40f);
        var human = FlowRig.IsZombie(ann) ? bob : ann;
        var zombie = human == ann ? bob : ann;
        var humanName = human.Name;

        // Each goblin's strikes on the master, with the master's time.
        var strikes = new Dictionary<int, List<float>>();
        // Last strike count seen for each goblin; the watcher turns a rise in it into times.
        var seen = new Dictionary<int, int>();
        rig.Flow.Watch(() =>
        {
            if (!rig.Net.Clients.Contains(ann)) return;
            foreach (var (id, g) in GoblinRig.Enemies(ann))
            {
                var n = ann.Do(() => g.GetComponent<AttackScript>()!.Strikes);
                // Strikes from before the watch began have no time; count from the first look.
                if (!seen.TryGetValue(id, out var last)) { seen[id] = n; strikes[id] = new List<float>(); continue; }
                // One time is stored for each new strike: a count going from 3 to 5 between two
                // looks adds the same time twice.
                for (var k = last; k < n; k++) strikes[id].Add(FlowRig.Time(ann));
                seen[id] = n;
            }
        });
        rig.StepSeconds(6f);
        // The zombies' countdown clears the chat every second; the kill line is looked for once it is over.
        rig.Until(() => FlowRig.State(ann) == FlowState.Running, "the zombies are released", maxSeconds: 20f);
        // The other client's chat is recorded from here on, so the kill line is found even if it
        // has left the chat by the time it is looked for.
        var feed = rig.Flow.Record(zombie, c => string.Join("|", FlowRig.Chat(c)));
        rig.ToughHumans = false;
        // With 15 health left, the goblins can finish him within the wait below.
        human.Do(() => FlowRig.Own(human)!.GetComponent<PlayerManager>()!.current_hp = 15f);
        rig.Until(() => FlowRig.IsZombie(human), "the goblins kill the human", maxSeconds: 20f);

        // Gaps are taken within one goblin's own strikes: times 1.0, 2.5 and 4.0 give 1.5 and 1.5.
        // Mixing goblins would give short gaps that mean nothing.
        var gaps = strikes.Values.SelectMany(t => t.Zip(t.Skip(1), (a, b) => b - a)).ToList();
        Assert.NotEmpty(gaps);
        // The upper bound leaves more room because a strike can come late by some steps, but
        // should hardly come early.
        Assert.All(gaps, g => Assert.InRange(g, 1.45f, 1.7f));
        rig.Until(() => FlowRig.Own(human)?.Tag == Tags.ZombiePlayer, "he comes back a zombie");
        // The two spaces after the name are part of the text the game writes.
        rig.Until(() => feed.Any(f => f.Text.Contains($"{humanName}  was killed by Zombie", StringComparison.Ordinal)),
            "the other client's feed says the goblins killed him", maxSeconds: 3f);
    }

    [Fact]
    public void AShotGoblinLosesHealthOnTheMasterAndItsDeathCountsForTheModeAndTheShooter()
    {
        using var rig = new GoblinRig();
        var clients = rig.Room("F2", GameModeNames.Zombies, "Ann", "Bob");
        rig.ToughHumans = true;
        var (ann, bob) = (clients[0], clients[1]);
        rig.Until(() => FlowRig.State(ann) == FlowState.WeaponChoice && FlowRig.Own(bob)?.Tag == Tags.Player && GoblinRig.Enemies(bob).Count > 0,
            "Bob stands as a human with goblins about", maxSeconds: 40f);
        var (id, copy) = GoblinRig.Enemies(bob).First();
        // Bob hits his own copy, but the health is settled on the master: 100 - 60 = 40 there
        // first, then on Bob's copy.
        bob.Do(() => CreatureHits.Send(copy, 60f));
        rig.Until(() => ann.Do(() => GoblinRig.Goblins(ann)[id].GetComponent<GoblinDamage>()!._health) == 40f, "the master takes the hit");
        rig.Until(() => bob.Do(() => copy.GetComponent<GoblinDamage>()!._health) == 40f, "Bob's copy shows the master's health");

        var killsBefore = GoblinRig.Kills(ann, bob);
        bob.Do(() => CreatureHits.Send(copy, 60f));
        // The second 60 exceeds the 40 left. Death shows as a cleared tag, so the goblin drops out
        // of the enemies while its body is still among the goblins.
        rig.Until(() => ann.Do(() => GoblinRig.Goblins(ann)[id].Tag) == Tags.Untagged, "it dies on the master");
        var diedAt = FlowRig.Time(ann);
        Assert.False(GoblinRig.Enemies(ann).ContainsKey(id));
        rig.Until(() => clients.All(c => GoblinRig.Mode(c)!.zombiesKilled == 1), "every client counts the kill");
        rig.Until(() => clients.All(c => GoblinRig.Kills(c, bob) == killsBefore + 1), "the shooter gets the kill");
        rig.Until(() => bob.Do(() => copy.Tag) == Tags.Untagged, "Bob sees it dead");

        rig.Until(() => !GoblinRig.Goblins(ann).ContainsKey(id), "the body goes", maxSeconds: 15f);
        // The body stays for about 10 s after death, measured on the master's clock.
        Assert.InRange(FlowRig.Time(ann) - diedAt, 9.8f, 10.3f);
        rig.Until(() => !GoblinRig.Goblins(bob).ContainsKey(id), "everywhere");
        // Removing the body must not count as a second kill.
        Assert.Equal(1, GoblinRig.Mode(ann)!.zombiesKilled);
    }

    /// <summary>
    /// Two rockets go off for one shot: Bob's own and the copy Ann flies. The damage must come from
    /// Bob's alone, or each goblin would be hurt twice.
    /// </summary>
    [Fact]
    public void ARocketHurtsEachGoblinOnceThroughTheShootersOwnCopyAndCreditsHim()
    {
        using var rig = new GoblinRig();
        var clients = rig.Room("F3", GameModeNames.Zombies, "Ann", "Bob");
        rig.ToughHumans = true;
        var (ann, bob) = (clients[0], clients[1]);
        rig.Until(() => FlowRig.Own(bob)?.Tag == Tags.Player && GoblinRig.Enemies(ann).Count >= 6, "Bob stands among goblins", maxSeconds: 40f);
        // The goblins are held still where they stand, so the blast's reach is known.
        var (id, at) = ann.Do(() =>
        {
            // Minds run on the master, so switching them off there holds the goblins still.
            foreach (var g in SceneObject.FindAllWithTag(Tags.Enemy)) g.GetComponent<GoblinNetwork>()!.MindOff();
            var first = GoblinRig.Enemies(ann).First();
            return (first.Key, first.Value.Transform.Position);
        });
        // Move one goblin to 5 m, where the blast does 300/5 = 60: once leaves it at 40, twice would kill it.
        var (farId, far) = ann.Do(() =>
        {
            var g = GoblinRig.Enemies(ann).First(e => e.Key != id);
            g.Value.Transform.Position = at + new Vector3(5f, 0f, 0f);
            return (g.Key, g.Value);
        });
        var farAt = at + new Vector3(5f, 0f, 0f);
        // Bob's rocket works with the goblins where Bob sees them, so firing before his copies
        // have caught up would change the distance and the damage.
        rig.Until(() => bob.Do(() => GoblinRig.Enemies(bob).TryGetValue(id, out var c) && Vector3.Distance(c.Transform.Position, at) < 0.3f
                                     && GoblinRig.Enemies(bob).TryGetValue(farId, out var f) && Vector3.Distance(f.Transform.Position, farAt) < 0.3f),
            "Bob sees both where the master holds them", maxSeconds: 5f);
        var killedBefore = GoblinRig.Mode(ann)!.zombiesKilled;

        // Bob's own rocket, and the copy the others fly of it, go off at the goblin's feet.
        bob.Do(() => FightRig.WeaponsOf(bob, bob).RPGShoot(at + new Vector3(0, 0.5f, 0), new Vector3(90, 0, 0), bob.Name, FlowRig.Own(bob)!.Name));
        ann.Do(() => FightRig.WeaponsOf(ann, bob).RPGShoot(at + new Vector3(0, 0.5f, 0), new Vector3(90, 0, 0), bob.Name, "MyPlayer1(Clone)"));
        rig.Until(() => ann.Do(() => far.GetComponent<GoblinDamage>()!._health) < 100f, "the far goblin is hit");
        // The extra second gives a wrong second hit time to arrive before the health is read.
        rig.StepSeconds(1f);
        var hp = ann.Do(() => far.GetComponent<GoblinDamage>()!._health);
        // At 300 divided by distance, 39 to 41 accepts one hit from about 4.92 to 5.08 m; a second
        // hit would take the goblin below zero.
        Assert.InRange(hp, 39f, 41f);
        Assert.Equal(Tags.Enemy, ann.Do(() => far.Tag));
        var killed = GoblinRig.Mode(ann)!.zombiesKilled - killedBefore;
        Assert.True(killed >= 1, "the goblin at the blast dies");
        // Other goblins may have stood in the blast too, so the number is not fixed, but each one
        // must be credited to Bob. He has no earlier kills in this test.
        Assert.Equal(killed, GoblinRig.Kills(ann, bob));
        // Rockets in the master's scene must have claimed no goblin, since the hits belong to the
        // shooter's side.
        Assert.Equal(0, ann.Do(() => SceneObject.FindObjectsOfType<Rocket>().Sum(r => r.CreatureVictims)));
    }
}
