/*
 * Plays Zombies games to both endings: the humans win at the hundredth kill, the zombies when no
 * human is left. Kills, winner and screen texts are read from each client's own ZombieModeManager,
 * so a wait over all clients also proves that the news has crossed the network. The steps build on
 * each other: a zombie must be drawn before an ending is provoked, and the end must stand before a
 * late joiner or a restart can be tested.
 */
using System.Numerics;
using Rotfall.Game.AI;
using Rotfall.Game.Match;
using Rotfall.Game.Modes;
using Rotfall.Game.Shared;
using Rotfall.Game.Tests.MultiClient;
using Rotfall.Game.Weapons;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Protocol;

namespace Rotfall.Game.Tests.Goblins;

/// <summary>How a "Zombies" game ends, restarts and is shown to players who come late.</summary>
public sealed class ZombiesModeEndTests
{
    [Fact]
    public void TheHundredthKillIsTheHumansWinThenTheRestartBringsEverybodyBackAndALateJoinerGetsTheScreen()
    {
        using var rig = new GoblinRig();
        var clients = rig.Room("M1", GameModeNames.Zombies, "Ann", "Bob");
        // Goblin strikes could otherwise kill the lone human during the waits, and a game without
        // humans goes to the zombies before the hundredth kill.
        rig.ToughHumans = true;
        var (ann, bob) = (clients[0], clients[1]);
        // Waits for bodies as well as for the running state, since a client's own character may be
        // missing or still untagged. Goblins are awaited on Bob's client because he may turn out
        // to be the human who has to shoot one.
        rig.Until(() => FlowRig.State(ann) == FlowState.Running && clients.All(c => FlowRig.Own(c) is { } o && o.Tag != Tags.Untagged)
                        && GoblinRig.Enemies(bob).Count > 0, "a game runs with goblins about", maxSeconds: 40f);
        // Works because one of the two players has been drawn: Single throws if both or neither
        // are zombies.
        var human = clients.Single(c => !FlowRig.IsZombie(c));
        var zombie = clients.Single(FlowRig.IsZombie);
        // An occupied car carries the "Player" tag too; the end must leave it.
        var car = ann.Do(() => new SceneObject("Car") { Tag = Tags.Player });

        // 99 kills so far, then one more by the human.
        ann.Do(() => { for (var i = 0; i < 99; i++) GoblinRig.Mode(ann)!.NetworkView!.RPC("AddZombieScore", RpcTarget.All); });
        // The RPC reaches all clients and each keeps its own count, so both must arrive at 99
        // before the shot. The null winner that follows then shows that one kill short is not yet
        // a win.
        rig.Until(() => clients.All(c => GoblinRig.Mode(c)!.zombiesKilled == 99), "99 kills everywhere");
        Assert.All(clients, c => Assert.Null(GoblinRig.Mode(c)!.Winner));
        var (id, copy) = GoblinRig.Enemies(human).First();
        // Sent from the human's own client against his copy of the goblin, so the last kill takes
        // the path of a real hit, from 99 to 100, instead of the score RPC used above.
        human.Do(() => CreatureHits.Send(copy, 500f));
        rig.Until(() => clients.All(c => GoblinRig.Mode(c)!.Winner == ZombieModeManager.Humans), "the humans win everywhere");
        // The winner is known by now; the extra second lets the clearing of goblins and human
        // bodies finish on both clients.
        rig.StepSeconds(1f);
        foreach (var c in clients)
        {
            var mode = GoblinRig.Mode(c)!;
            Assert.Equal("Humans won!", mode.whoWonUI!.Value);
            Assert.False(c.Do(() => mode.spawners!.ActiveSelf));
            Assert.Empty(GoblinRig.Enemies(c));
            // Filtering on PlayerManager leaves out the car, which still carries the "Player" tag
            // and must survive.
            Assert.Empty(c.Do(() => SceneObject.FindAllWithTag(Tags.Player).Where(o => o.GetComponent<PlayerManager>() != null).ToArray()));
        }
        // Ann made the room and is its host, so she gets the restart prompt and button, while Bob
        // is told to wait.
        Assert.Equal(ZombieModeManager.PressRestart, ann.Do(() => GoblinRig.Mode(ann)!.infoUI!.Value));
        Assert.True(ann.Do(() => GoblinRig.Mode(ann)!.restartButton!.ActiveSelf));
        Assert.Equal(ZombieModeManager.WaitingForHost, bob.Do(() => GoblinRig.Mode(bob)!.infoUI!.Value));
        Assert.False(bob.Do(() => GoblinRig.Mode(bob)!.restartButton!.ActiveSelf));
        Assert.False(car.IsDestroyed);
        // The end removes the humans' bodies and leaves the zombie his own.
        Assert.Equal(Tags.ZombiePlayer, FlowRig.Own(zombie)?.Tag);

        // A player who comes now gets the score and the end screen.
        var cid = rig.Join("M1", "Cid");
        // Cid was absent for the kills, so a count of 100 on his client must have been handed to
        // him on joining; later score messages alone could not bring him there.
        rig.Until(() => GoblinRig.Mode(cid)!.HasEnded && GoblinRig.Mode(cid)!.zombiesKilled == 100, "Cid gets the score and the screen");
        Assert.Equal("Humans won!", cid.Do(() => GoblinRig.Mode(cid)!.whoWonUI!.Value));
        Assert.Empty(GoblinRig.Enemies(cid));

        // One restart for both flows.
        ann.Do(() => GoblinRig.Mode(ann)!.Init());
        var all = new[] { ann, bob, cid };
        // All three must be human in the same frame, which includes the former zombie changing
        // tag. That can hold only between the restart and the next draw.
        rig.Until(() => all.All(c => !GoblinRig.Mode(c)!.HasEnded && FlowRig.Own(c)?.Tag == Tags.Player), "everybody is back as a human", maxSeconds: 20f);
        foreach (var c in all)
        {
            Assert.Equal(0, GoblinRig.Mode(c)!.zombiesKilled);
            // Checked on each client for each player, because every client reads the kills and
            // deaths from its own view of the player list.
            c.Do(() => Assert.All(Network.PlayerList, p => Assert.Equal((0, 0), (PlayerProperties.GetKills(p), PlayerProperties.GetDeaths(p)))));
            Assert.True(c.Do(() => GoblinRig.Mode(c)!.spawners!.ActiveSelf));
        }
        // The end had cleared the goblins, so one seen on Ann's client now was spawned after the
        // restart.
        rig.Until(() => GoblinRig.Enemies(ann).Count > 0, "spawning resumes");
    }

    [Fact]
    public void NoHumanLeftIsTheZombiesWinButNeverInAFreshRoomsFirstThirtySeconds()
    {
        using var rig = new GoblinRig();
        var clients = rig.Room("M2", GameModeNames.Zombies, "Ann", "Bob");
        var ann = clients[0];
        // No goblins to spoil the count: only the game's own comings and goings (start, respawns, draw).
        foreach (var c in clients) c.Do(() => { foreach (var s in SceneObject.FindObjectsOfType<Spawner>()) s.spawn = false; });
        // These thirty seconds begin after Room has already waited for both clients, so they reach
        // past the first thirty of the room's life.
        rig.StepSeconds(30f);
        Assert.True(clients.All(c => GoblinRig.Mode(c)!.Winner == null), rig.Flow.Describe());
        rig.Until(() => clients.Count(FlowRig.IsZombie) == 1, "a zombie is drawn", maxSeconds: 15f);

        // The last human turns: the zombies win on every client.
        var human = clients.Single(c => !FlowRig.IsZombie(c));
        // Runs on the human's own client because it acts on LocalPlayer. The flag is set before
        // the spawn so that the character who appears is already a zombie.
        human.Do(() =>
        {
            GameManager.SetIsZombie(true, Network.LocalPlayer);
            GameManager.Instance!.FirstTimeSpawnPlayer();
        });
        // Accepts either winner, so a wrong result fails at once on the text below instead of
        // running into the time limit.
        rig.Until(() => clients.All(c => GoblinRig.Mode(c)!.Winner != null), "the game ends", maxSeconds: 15f);
        Assert.All(clients, c => Assert.Equal("Zombies won!", c.Do(() => GoblinRig.Mode(c)!.whoWonUI!.Value)));
    }
}
