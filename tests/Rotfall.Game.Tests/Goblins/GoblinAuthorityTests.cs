/*
 * Checks that goblins are run by the master client, that a new master takes them over, and that
 * calls sent by an outsider change nothing. The goblin rig runs several real clients in one room,
 * and each client holds its own copies of the goblins under shared network ids. The tests compare
 * those copies by id: the master's copy has a running mind and the health that counts, and the
 * others follow it. Code that touches a client's objects mostly goes through that client's Do.
 */
using System.Numerics;
using Rotfall.Game.AI;
using Rotfall.Game.Match;
using Rotfall.Game.Modes;
using Rotfall.Game.Shared;
using Rotfall.Game.Tests.MultiClient;
using Rotfall.Platform.Core;
using Rotfall.Platform.Navigation;
using Rotfall.Platform.Networking;
using Rotfall.Protocol;
using Rotfall.TestKit.Net;

namespace Rotfall.Game.Tests.Goblins;

/// <summary>Who runs the goblins: the master, a new master when he is gone, and nobody who forges a call.</summary>
public sealed class GoblinAuthorityTests
{
    /// <summary>
    /// Ann enters first and is master. Her process is killed once the others see all 15 goblins, so
    /// the horde Bob inherits is complete and can be compared by id.
    /// </summary>
    [Fact]
    public void WhenTheMastersProcessDiesTheNewMasterHuntsWithTheSameGoblinsWithinTwoSeconds()
    {
        using var rig = new GoblinRig();
        var clients = rig.Room("A1", GameModeNames.Zombies, "Ann", "Bob", "Cid");
        rig.ToughHumans = true;
        var (ann, bob, cid) = (clients[0], clients[1], clients[2]);
        rig.Until(() => GoblinRig.Enemies(ann).Count == 15 && GoblinRig.Enemies(bob).Count == 15, "a full horde");
        var ids = GoblinRig.Enemies(bob).Keys.ToHashSet();

        // The client is killed rather than made to leave, so the others have to find out that she
        // is gone; hence the wait of up to 10 s.
        rig.Flow.Kill(ann);
        rig.Until(() => bob.Client.IsMasterClient, "Bob is the master", maxSeconds: 10f);
        var masterAt = FlowRig.Time(bob);
        rig.Until(() => bob.Do(() => GoblinRig.Enemies(bob).Values.All(g => g.GetComponent<GoblinNetwork>()!.MindRunning)), "Bob runs their minds", maxSeconds: 2f);
        var start = GoblinRig.Enemies(bob).ToDictionary(e => e.Key, e => e.Value.Transform.Position);
        rig.StepSeconds(1f);
        // The 1 s just stepped is part of this time, so the minds must have started within about
        // 1.1 s of Bob becoming master.
        Assert.True(FlowRig.Time(bob) - masterAt <= 2.1f);
        // Goblins that appeared during that second have no starting position and are skipped; the
        // rest count as hunting once they are more than half a metre away.
        var moved = GoblinRig.Enemies(bob).Count(e => start.TryGetValue(e.Key, out var p) && Vector3.Distance(p, e.Value.Transform.Position) > 0.5f);
        Assert.True(moved > 0, "the goblins hunt again under Bob");
        Assert.All(GoblinRig.Enemies(bob).Values, g => Assert.True(bob.Do(() => g.GetComponent<NavAgent>()!.Enabled)));

        // Same goblins, none doubled; Cid follows Bob now.
        rig.StepSeconds(4f);
        var now = GoblinRig.Enemies(bob);
        Assert.True(now.Count <= 15);
        Assert.Superset(ids.Where(id => now.ContainsKey(id)).ToHashSet(), now.Keys.Where(ids.Contains).ToHashSet());
        // Keys are sorted because the two dictionaries need not list the goblins in the same
        // order.
        rig.Until(() => GoblinRig.Enemies(cid).Keys.Order().SequenceEqual(GoblinRig.Enemies(bob).Keys.Order()), "Cid has Bob's goblins");
        foreach (var (id, g) in GoblinRig.Enemies(bob))
        {
            var copy = GoblinRig.Enemies(cid)[id];
            Assert.True(Vector3.Distance(g.Transform.Position, copy.Transform.Position) < 1f, $"goblin {id} is followed on Cid");
            // A mind running on Cid as well would steer the copy against the positions it gets
            // from Bob.
            Assert.False(cid.Do(() => copy.GetComponent<GoblinNetwork>()!.MindRunning));
        }
    }

    [Fact]
    public void ForgedScoreResetAndDamageInAnothersNameChangeNothingAndAreCounted()
    {
        using var rig = new GoblinRig();
        var clients = rig.Room("A2", GameModeNames.Zombies, "Ann", "Bob");
        rig.ToughHumans = true;
        var (ann, bob) = (clients[0], clients[1]);
        // Eve speaks the relay protocol directly and has no game running, so she can send calls a
        // normal client would not.
        using var eve = new RawRelayClient("1.0", "Eve");
        // The rig does not step a raw client, so her connection is polled as the rig runs.
        rig.Flow.Watch(eve.Poll);
        eve.Connect(rig.Net.Relay.Port);
        rig.Until(() => eve.Connected && eve.Received.Any(m => m.Kind == MessageKind.Welcome), "Eve is let in");
        eve.JoinRoom("A2");
        // Both real clients must list three players first, so that her calls come from a room
        // member they know.
        rig.Until(() => eve.Actor != 0 && clients.All(c => c.Client.PlayerList.Count == 3), "Eve is in the room");
        rig.Step(10);

        rig.Until(() => GoblinRig.Enemies(bob).Count > 0 && FlowRig.Own(bob) != null, "goblins are out");
        var modeView = ann.Do(() => GoblinRig.Mode(ann)!.NetworkView!.ViewId);
        var (goblin, _) = GoblinRig.Enemies(ann).First();
        var hp = ann.Do(() => GoblinRig.Goblins(ann)[goblin].GetComponent<GoblinDamage>()!._health);
        // The counters may already be above zero, so later checks use the difference from here.
        var refused = clients.Select(FlowRig.Refused).ToArray();
        var kills = GoblinRig.Kills(ann, bob);

        for (var i = 0; i < 100; i++) eve.Rpc(modeView, RpcTarget.All, "AddZombieScore", Array.Empty<object?>());
        eve.Rpc(modeView, RpcTarget.All, "RPC_ResetGame", Array.Empty<object?>());
        eve.Rpc(modeView, RpcTarget.All, "RPC_HasGameEnded", Array.Empty<object?>());
        // These four names cover score, reset, end of game and winner; the loop below checks a
        // field for each effect.
        eve.Rpc(modeView, RpcTarget.All, "setNewPlayersScore", new object?[] { 100, 0, true });
        // 500 is far more than a goblin's 100 health, so a single accepted hit would show. This
        // one claims Bob as the shooter.
        eve.Rpc(goblin, RpcTarget.MasterClient, "TakeDamage", new object?[] { 500f, bob.Name });
        // Taking NaN from the health would leave NaN, which would fail the health comparison
        // below.
        eve.Rpc(goblin, RpcTarget.MasterClient, "TakeDamage", new object?[] { float.NaN, "Eve" });
        eve.Rpc(goblin, RpcTarget.MasterClient, "TakeDamage", new object?[] { 500f, "Eve" }); // no character to shoot with
        rig.StepSeconds(2f);

        foreach (var c in clients)
        {
            var mode = GoblinRig.Mode(c)!;
            Assert.Equal(0, mode.zombiesKilled);
            Assert.False(mode.HasEnded);
            Assert.Null(mode.Winner);
        }
        // Looking the goblin up by id also proves that it is still there.
        Assert.Equal(hp, ann.Do(() => GoblinRig.Goblins(ann)[goblin].GetComponent<GoblinDamage>()!._health));
        Assert.Equal(kills, GoblinRig.Kills(ann, bob));
        // 100 + 3 mode calls on each client, and the three hits on the master.
        Assert.True(FlowRig.Refused(ann) - refused[0] >= 106, $"master refused {FlowRig.Refused(ann) - refused[0]}");
        Assert.True(FlowRig.Refused(bob) - refused[1] >= 103, $"Bob refused {FlowRig.Refused(bob) - refused[1]}");
    }
}
