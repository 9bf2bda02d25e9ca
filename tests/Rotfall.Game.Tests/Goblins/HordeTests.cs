/*
 * Plays Zombies and Zombie Escape rooms on loopback clients and checks how many goblins appear,
 * whether the clients agree on them and whom they hunt. Each test builds its own GoblinRig, and
 * Room returns once its clients are in the match scene. Tests then move time on with Until or
 * StepSeconds and read a client's own objects inside Do, so two clients' views can be compared.
 * The first name given to Room creates the room, which makes Ann the master that spawns goblins
 * and runs their minds.
 */
using System.Numerics;
using Rotfall.Game.AI;
using Rotfall.Game.Modes;
using Rotfall.Game.Shared;
using Rotfall.Game.Tests.MultiClient;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Game.Tests.Goblins;

/// <summary>The horde: how many goblins there are, where every client sees them and whom they hunt.</summary>
public sealed class HordeTests
{
    [Fact]
    public void AZombiesRoomFillsToFifteenNeverMoreAndEveryClientSeesThemWhereTheMasterHasThem()
    {
        using var rig = new GoblinRig();
        var clients = rig.Room("G1", GameModeNames.Zombies, "Ann", "Bob");
        var (ann, bob) = (clients[0], clients[1]);
        var most = 0;
        // The watcher samples the count as frames pass, so a brief sixteenth goblin would stay
        // recorded in the peak even if the count had dropped back by the time of the asserts.
        rig.Flow.Watch(() => most = Math.Max(most, GoblinRig.Enemies(ann).Count));

        rig.Until(() => GoblinRig.Enemies(ann).Count == ZombiesModeLimit, "fifteen goblins on the master", maxSeconds: 40f);
        // Six more seconds at the limit give the spawners time to overshoot, and give the limit
        // message time to repeat if it were logged on more than the first refusal.
        rig.StepSeconds(6f);
        Assert.Equal(ZombiesModeLimit, most);
        Assert.Equal(1, ann.Runtime.Log.Recent.Count(l => l.Contains("Enemy Limit Reached", StringComparison.Ordinal)));
        // Bob's spawners must have made nothing themselves: the goblins he shows have to come to
        // him over the network, or the two clients would hold different hordes.
        Assert.Equal(0, bob.Do(() => SceneObject.FindObjectsOfType<Spawner>().Sum(s => s.Spawned)));

        // Every client has each of them, within a metre of the master's copy, and only the master runs minds.
        rig.Until(() => GoblinRig.Enemies(bob).Count == ZombiesModeLimit, "Bob has them all");
        var master = GoblinRig.Enemies(ann);
        var copies = GoblinRig.Enemies(bob);
        // Keys are sorted because dictionary order need not agree between clients. This check
        // comes before the loop, where copies[id] would throw on an id that Bob lacks.
        Assert.Equal(master.Keys.Order(), copies.Keys.Order());
        foreach (var (id, goblin) in master)
        {
            Assert.True(Vector3.Distance(goblin.Transform.Position, copies[id].Transform.Position) < 1f, $"goblin {id} is followed");
            Assert.True(ann.Do(() => goblin.GetComponent<GoblinNetwork>()!.MindRunning));
            Assert.False(bob.Do(() => copies[id].GetComponent<GoblinNetwork>()!.MindRunning));
            // The navigation agent has to be off on a copy as well as the mind, since a running
            // agent could steer the body away from where the master has it.
            Assert.False(bob.Do(() => copies[id].GetComponent<Rotfall.Platform.Navigation.NavAgent>()!.Enabled));
        }
    }

    /// <summary>
    /// Taken from the game's own constant, so the count checks follow a change to it; the test's
    /// name and the wait message, which say fifteen, do not.
    /// </summary>
    private const int ZombiesModeLimit = Rotfall.Game.Content.Modes.ZombiesMode.EnemyLimit;

    [Fact]
    public void GoblinsCloseInOnTheNearestHumanAndNeverPickAZombie()
    {
        using var rig = new GoblinRig();
        var ann = rig.Room("G2", GameModeNames.Zombies, "Ann")[0];
        rig.Until(() => GoblinRig.Enemies(ann).Count >= 3, "goblins are out");
        // The ids are fixed now so that goblins spawned at the field's edge during the measurement
        // cannot raise the average.
        var hunters = GoblinRig.Enemies(ann).Keys.ToHashSet();
        // Averages each hunter's distance to its closest human: two goblins at 10 m and 14 m give
        // 12 m. The PlayerManager filter drops other objects with the "Player" tag. Average and
        // Min throw on an empty sequence, so at least one hunter and one human must be alive.
        float Nearest() => ann.Do(() =>
        {
            var humans = SceneObject.FindAllWithTag(Tags.Player).Where(o => o.GetComponent<Rotfall.Game.Match.PlayerManager>() != null).ToArray();
            return GoblinRig.Enemies(ann).Where(e => hunters.Contains(e.Key))
                .Average(g => humans.Min(h => Vector3.Distance(h.Transform.Position, g.Value.Transform.Position)));
        });
        var before = Nearest();
        rig.StepSeconds(1.5f);
        var after = Nearest();
        // More than 2 m in 1.5 s asks for a mean approach of over 1.3 m/s, well beyond jitter.
        Assert.True(after < before - 2f, $"the goblins come closer ({before:0.0} m → {after:0.0} m)");

        // Once players come and one of them is drawn, the goblins hunt only humans.
        var others = new[] { rig.Join("G2", "Bob"), rig.Join("G2", "Cid") };
        var clients = others.Prepend(ann).ToArray();
        // The count is tested first because Single throws unless exactly one client matches. The
        // tag test then waits for the zombie's new body, which the name lookup below needs.
        rig.Until(() => clients.Count(FlowRig.IsZombie) == 1 && FlowRig.Own(clients.Single(FlowRig.IsZombie))?.Tag == Tags.ZombiePlayer,
            "a zombie is drawn and back on his feet", maxSeconds: 40f);
        var zombieName = FlowRig.Own(clients.Single(FlowRig.IsZombie))!.Name;
        // The drawn player may have been hunted as a human a moment ago, so goblins get half a
        // second to let go of him.
        rig.StepSeconds(0.5f);
        ann.Do(() =>
        {
            foreach (var g in SceneObject.FindAllWithTag(Tags.Enemy))
            {
                var target = g.GetComponent<GoblinBattleBehavior>()!.Target;
                // A goblin may be between targets at this instant; the rule binds those that have
                // one.
                if (target == null) continue;
                Assert.Equal(Tags.Player, target.SceneObject.Tag);
                Assert.NotEqual(zombieName, target.SceneObject.Name);
            }
        });
    }

    [Fact]
    public void AZombieEscapeRoomHasNoGoblinsAndNoModeScreens()
    {
        using var rig = new GoblinRig();
        var clients = rig.Room("G3", GameModeNames.ZombieEscape, "Ann", "Bob");
        rig.StepSeconds(8f);
        foreach (var c in clients)
        {
            // Goblins finds bodies by component, dead ones included, where Enemies would list live
            // ones by tag, so this is the stricter check.
            Assert.Empty(GoblinRig.Goblins(c));
            // The manager exists in this mode too, but switched off, so a non-null Instance does
            // not mean that a Zombies game is being played.
            var mode = GoblinRig.Mode(c)!;
            Assert.False(mode.Enabled);
            Assert.False(c.Do(() => mode.SceneObject.ActiveSelf));
        }
    }
}
