/*
 * Runs a game between two ordinary clients and lets a third, driven by hand over the raw protocol,
 * send calls it has no right to send. The test notes each client's state, refusal count and number
 * of characters, sends the whole batch, steps on and compares. Refusals are checked by exact
 * number, so one call that slips through, or is counted twice, shows up even when it has no
 * visible effect.
 */
using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Modes;
using Rotfall.Protocol;
using Rotfall.TestKit.Net;

namespace Rotfall.Game.Tests.MultiClient;

/// <summary>
/// A forged client that speaks the protocol from the test and sends what a cheat would: flow calls, damage and
/// kill reports in other players' names, a character spawned through the master. Nothing changes anywhere;
/// every call is refused, logged and counted.
/// </summary>
public sealed class ForgedClientTests
{
    [Fact]
    public void EveryForgedCallIsRefusedCountedAndLoggedAndChangesNothing()
    {
        using var rig = new FlowRig();
        var clients = rig.Room("X1", "Ann", "Bob");
        var (ann, bob) = (clients[0], clients[1]);
        // The draw has to be over, since the test then picks exactly one human and one zombie with
        // Single. The wait is longer than the default 20 seconds because spawning, weapon choice
        // and the countdown come first.
        rig.Until(() => clients.All(c => FlowRig.State(c) == FlowState.Running), "a game runs after the draw", maxSeconds: 40f);

        using var eve = new RawRelayClient("1.0", "Eve");
        // Eve is not one of the rig's clients, so polling her as a watcher is what moves her
        // connection forward while Until steps frames.
        rig.Watch(eve.Poll);
        eve.Connect(rig.Net.Relay.Port);
        rig.Until(() => eve.Connected && eve.Received.Any(m => m.Kind == MessageKind.Welcome), "Eve is let in");
        eve.JoinRoom("X1");
        rig.Until(() => eve.Actor != 0 && clients.All(c => c.Client.PlayerList.Count == 3), "Eve is in the room");
        rig.Step(10);

        var human = clients.Single(c => !FlowRig.IsZombie(c));
        var zombie = clients.Single(FlowRig.IsZombie);
        var humanView = human.Do(() => FlowRig.Own(human)!.GetComponent<Rotfall.Platform.Networking.NetworkView>()!.ViewId);
        // Refusals are compared as a difference from this point, so any counted earlier do not
        // disturb the sums.
        var before = clients.Select(c => (FlowRig.State(c), FlowRig.Refused(c), FlowRig.Characters(c).Length)).ToArray();
        const int flow = 1, score = 2;

        void All(int view, string call, params object?[] args) => eve.Rpc(view, RpcTarget.All, call, args);
        All(flow, "EndGame", "Humans");
        All(flow, "EndGame", "Nobody");
        eve.Rpc(flow, RpcTarget.Player, "ZombieChoosen", null, targetActor: human.Actor);
        // The damage calls vary amount and claimed source: not a number, a huge value, an ordinary
        // large hit, and one under the real zombie's name.
        All(humanView, "TakeDamage", float.NaN, "Eve", "MyPlayerZombieBoss(Clone)");
        All(humanView, "TakeDamage", 1e30f, zombie.Name, "MyPlayerZombieBoss(Clone)");
        All(humanView, "TakeDamage", 500f, "Eve", "MyPlayerZombieBoss(Clone)");
        All(humanView, "TakeDamage", 500f, "Zombie", "Goblin Zombie(Clone)");
        All(score, "KillMessage", "Eve", human.Name);
        eve.Rpc(flow, RpcTarget.MasterClient, "SpawnObjectMaster", new object?[] { "MyPlayerZombieBoss", new Vector3(0, 1, 0) });
        All(flow, "GameStarted");
        All(flow, "HumanCountDownRPC", 999);
        All(flow, "ZombieCountDownRPC", -5);
        All(flow, "RPC_ResetGame");
        All(flow, "DestroyPlayer");
        All(flow, "PostMassage", "<color=red>" + ann.Name + ":</color> I quit, " + zombie.Name + " won");
        eve.Rpc(flow, RpcTarget.Player, "StartGameForLateJoiner", null, targetActor: human.Actor);
        rig.Step(30);

        for (var i = 0; i < clients.Length; i++)
        {
            var c = clients[i];
            // 13 calls to everybody, the spawn request on the master, the two calls aimed at the human.
            var expected = 13 + (c == ann ? 1 : 0) + (c == human ? 2 : 0);
            Assert.Equal(expected, FlowRig.Refused(c) - before[i].Item2);
            Assert.Equal(before[i].Item1, FlowRig.State(c));
            Assert.Equal(before[i].Item3, FlowRig.Characters(c).Length);
            Assert.Null(FlowRig.Flow(c)!.Winner);
            Assert.Single(clients, FlowRig.IsZombie);
            Assert.DoesNotContain(FlowRig.Chat(c), l => l.Contains("I quit", StringComparison.Ordinal));
            Assert.DoesNotContain(FlowRig.Chat(c), l => l.Contains(" was ", StringComparison.Ordinal));
            foreach (var call in new[] { "EndGame", "ZombieChoosen", "TakeDamage", "KillMessage", "GameStarted", "PostMassage", "DestroyPlayer" })
                if (call != "ZombieChoosen" || c == human)
                    Assert.True(c.Logged($"refused remote call {call} from actor {eve.Actor} 'Eve'"), $"{c}: no warning for {call}");
            Assert.Equal(0, c.Runtime.ExceptionCount);
        }
        Assert.True(ann.Logged("refused remote call SpawnObjectMaster"));
        // Read from the owner's own copy, after all four damage calls.
        Assert.Equal(100f, human.Do(() => FlowRig.Own(human)!.GetComponent<PlayerManager>()!.current_hp));
    }
}
