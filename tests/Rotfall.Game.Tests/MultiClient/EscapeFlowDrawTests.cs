/*
 * Follows escape games from the weapon phase through the zombie draw to the release of the held
 * zombies, with the master client staying or being lost on the way. FlowRig.Room starts the
 * clients, Record keeps the texts a client shows over time, and Until steps the rig until a
 * condition holds or its time runs out. The recorded countdowns are compared at the end, which
 * reveals numbers skipped or shown out of order that a look at single moments would miss.
 */
using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Modes;
using Rotfall.Game.Shared;
using Rotfall.Game.Tests.Match;
using Rotfall.Platform.Input;
using Rotfall.TestKit.Net;

namespace Rotfall.Game.Tests.MultiClient;

/// <summary>The zombie draw and the held zombies, and a master client lost during the weapon phase.</summary>
public sealed class EscapeFlowDrawTests
{
    [Fact]
    public void AboutTwelveSecondsIntoTheWeaponPhaseOnePlayerIsAHeldZombieAndTheRoomOpensAgain()
    {
        using var rig = new FlowRig();
        var clients = rig.Room("D1", "Ann", "Bob", "Cid", "Dan");
        var ann = clients[0];
        // Recording starts before the first countdown, so that the complete sequence can be
        // compared at the end.
        var counts = clients.Select(c => rig.Record(c, FlowRig.Countdown)).ToArray();
        var feed = new List<string>();
        // Gathers every chat line containing " was ", the wording of kill and infection reports,
        // from all clients. It must stay empty, because being drawn is not an infection by
        // somebody.
        rig.Watch(() =>
        {
            foreach (var c in rig.Net.Clients)
                feed.AddRange(FlowRig.Chat(c).Where(l => l.Contains(" was ", StringComparison.Ordinal)));
        });

        rig.Until(() => clients.All(c => FlowRig.State(c) == FlowState.WeaponChoice), "the weapon phase on all", maxSeconds: 10f);
        var phaseStart = FlowRig.Time(ann);
        rig.Until(() => clients.Count(FlowRig.IsZombie) == 1, "one zombie is drawn", maxSeconds: 16f);
        Assert.InRange(FlowRig.Time(ann) - phaseStart, 11.5f, 12.6f);

        var zombie = clients.Single(FlowRig.IsZombie);
        // The flag arrives before the new body, so the character is fetched only once it carries
        // the zombie tag.
        rig.Until(() => FlowRig.Own(zombie)?.Tag == Tags.ZombiePlayer, "the zombie respawns as one");
        var body = FlowRig.Own(zombie)!;
        // The drawn player starts again at one of the spawn points, not where he stood as a human.
        Assert.Contains(MatchWorld.SpawnPositions, p => Vector3.Distance(p, body.Transform.Position) < 0.2f);
        rig.Until(() => ann.Client.CurrentRoom!.IsOpen && ann.Client.CurrentRoom.IsVisible, "the room opens again");

        // The zombie pushes forward while held; only the release lets him go.
        zombie.Do(() => VirtualInput.SetAxis("Vertical", 1f));
        rig.Until(() => FlowRig.CantMove(zombie), "the zombie is held");
        var heldAt = body.Transform.Position;
        rig.Until(() => FlowRig.Countdown(zombie) == ZombieEscapeManager.ZombiesReleased, "the release", maxSeconds: 17f);
        var releasedAt = body.Transform.Position;
        rig.StepSeconds(1f);
        zombie.Do(() => VirtualInput.SetAxis("Vertical", 0f));
        // Height is left out of both distances, so settling onto the ground does not count as
        // movement.
        Assert.True(Vector3.Distance(heldAt with { Y = 0 }, releasedAt with { Y = 0 }) < 0.5f, "the held zombie moved");
        Assert.True(Vector3.Distance(releasedAt with { Y = 0 }, body.Transform.Position with { Y = 0 }) > 3f, "the released zombie did not move");

        Assert.Single(clients, FlowRig.IsZombie);
        Assert.Empty(feed);
        // Sixteen texts in all: the countdown from 15 to 1, then the release notice.
        var expected = Enumerable.Range(1, 15).Reverse().Select(ZombieEscapeManager.ZombieCountdownText).Append(ZombieEscapeManager.ZombiesReleased);
        // SkipWhile drops only what came before the first zombie text. Everything after it must
        // match, so a repeated number or a human countdown showing up again fails.
        foreach (var seen in counts)
            Assert.Equal(expected, seen.Select(s => s.Text).SkipWhile(t => !t.StartsWith("Zombies", StringComparison.Ordinal)));
        Assert.All(clients, c => Assert.Equal(FlowState.Running, FlowRig.State(c)));
        Assert.Equal(0, clients.Sum(c => c.Runtime.ExceptionCount));
    }

    [Fact]
    public void SevenPlayersGetTwoZombiesAndANewMasterFinishesTheZombieCountdownOfOneThatLeft()
    {
        using var rig = new FlowRig();
        var clients = rig.Room("D3", "Ann", "Bob", "Cid", "Dan", "Eve", "Fay", "Gus");
        // The first client is the master that will be lost, so only the others are recorded and
        // checked.
        var rest = clients.Skip(1).ToArray();
        var counts = rest.Select(c => rig.Record(c, FlowRig.Countdown)).ToArray();
        rig.Until(() => clients.Count(FlowRig.IsZombie) == 2, "two zombies are drawn", maxSeconds: 25f);
        // Waiting for 10 makes sure the old master began the countdown and leaves 9 to 1 for the
        // new one.
        rig.Until(() => FlowRig.Countdown(clients[1]) == ZombieEscapeManager.ZombieCountdownText(10), "the zombies' countdown is under way");

        // Whether or not the master was drawn, a zombie stays in the game, so it goes on.
        rig.Kill(clients[0]);
        rig.Until(() => rest.All(c => FlowRig.Countdown(c) == ZombieEscapeManager.ZombiesReleased), "the zombies are released", maxSeconds: 14f);
        Assert.All(rest, c => Assert.Equal(FlowState.Running, FlowRig.State(c)));
        Assert.All(rest, c => Assert.False(FlowRig.CantMove(c)));
        foreach (var seen in counts)
        {
            // Distinct allows a number to be shown again at the handover, but the order and the
            // full run from 15 to the release are still required.
            var zombie = seen.Select(s => s.Text).Where(t => t.StartsWith("Zombies", StringComparison.Ordinal)).Distinct().ToList();
            Assert.Equal(Enumerable.Range(1, 15).Reverse().Select(ZombieEscapeManager.ZombieCountdownText).Append(ZombieEscapeManager.ZombiesReleased), zombie);
        }
    }

    [Fact]
    public void WhenTheMasterDiesDuringTheWeaponPhaseTheNextMasterCarriesTheCountdownAndTheDraw()
    {
        using var rig = new FlowRig();
        var clients = rig.Room("D2", "Ann", "Bob", "Cid");
        var (ann, bob, cid) = (clients[0], clients[1], clients[2]);
        var counts = new[] { bob, cid }.Select(c => rig.Record(c, FlowRig.Countdown)).ToArray();

        // The master is lost with 7 on display, so the numbers from 6 to 0 and the draw itself
        // fall to Bob.
        rig.Until(() => FlowRig.Countdown(bob) == "First infection after 7 seconds.", "the human countdown is under way", maxSeconds: 15f);
        rig.Kill(ann);
        rig.Until(() => bob.Client.IsMasterClient, "Bob becomes master");
        // The exclusive or is true when exactly one of the two is a zombie.
        rig.Until(() => FlowRig.IsZombie(bob) ^ FlowRig.IsZombie(cid), "the new master draws one zombie", maxSeconds: 14f);
        // Time for a mistaken second draw to show; the same condition is then checked again.
        rig.StepSeconds(2f);

        Assert.True(FlowRig.IsZombie(bob) ^ FlowRig.IsZombie(cid));
        // Ann's leaving before the draw ended nothing.
        Assert.All(new[] { bob, cid }, c => Assert.Null(FlowRig.Flow(c)!.Winner));
        foreach (var seen in counts)
        {
            var human = seen.Select(s => s.Text).Where(t => t.StartsWith("First", StringComparison.Ordinal)).ToList();
            // Runs from 10 to 0 with no Distinct, so a countdown that the new master started over
            // would fail here.
            Assert.Equal(Enumerable.Range(0, 11).Reverse().Select(n => $"First infection after {n} seconds."), human);
        }
        // The zombies' countdown also gets under way with the new master.
        Assert.Contains(counts[0], s => s.Text == ZombieEscapeManager.ZombieCountdownText(14));
    }
}
