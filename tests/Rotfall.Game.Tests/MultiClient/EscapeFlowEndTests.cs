/*
 * Plays escape games to their end and into the next one, and lets players join or vanish at
 * awkward moments. A game passes through SpawningIn, WeaponChoice, Running and Ended, and a room
 * with too few players is in Waiting. FlowRig.Kill drops a client, Join adds one, and Until steps
 * all clients until a condition holds or its time limit passes. Durations are taken as differences
 * on one client's clock, so that client has to stay in the room for the whole measurement.
 */
using Rotfall.Game.Match;
using Rotfall.Game.Modes;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Protocol;
using Rotfall.TestKit.Net;

namespace Rotfall.Game.Tests.MultiClient;

/// <summary>How escape games end and restart, and what players joining late get.</summary>
public sealed class EscapeFlowEndTests
{
    [Fact]
    public void TheLastZombieLeavingIsTheHumansWinThenANewGameAndAnInfectedLastHumanIsTheZombiesWin()
    {
        using var rig = new FlowRig();
        var clients = rig.Room("E1", "Ann", "Bob", "Cid");
        rig.Until(() => clients.Count(FlowRig.IsZombie) == 1, "a zombie is drawn", maxSeconds: 20f);
        var zombie = clients.Single(FlowRig.IsZombie);
        var humans = clients.Where(c => c != zombie).ToArray();

        // With the only zombie gone after a draw, just humans are left, which is their win.
        rig.Kill(zombie);
        rig.Until(() => humans.All(c => FlowRig.State(c) == FlowState.Ended), "the game ends");
        var endedAt = FlowRig.Time(humans[0]);
        // A few steps for the end panel and its lists to fill before they are read.
        rig.Step(3);
        foreach (var c in humans)
        {
            var flow = FlowRig.Flow(c)!;
            Assert.Equal("Humans won!", flow.whoWonUI!.Value);
            Assert.Equal(ZombieEscapeManager.RestartNotice, c.Do(() => flow.infoUI!.Value));
            Assert.True(flow.endGamePanel!.ActiveSelf);
            // The end of a game removes the characters and the HUD, so the survivors have neither
            // while the panel is up.
            Assert.Empty(FlowRig.Characters(c));
            Assert.Null(FlowRig.Gui(c));
            // The end panel lists the players of both sides.
            var score = c.Do(() => ScoreManager.Instance!);
            Assert.Equal(humans.Select(h => h.Name).Order(), score.LastHumans.Select(r => r.NickName).Order());
            Assert.Empty(score.LastZombies);
            // One row for each of the two remaining humans.
            Assert.Equal(2, score.endgamepanel_players_list_root!.ChildCount);
        }

        rig.Until(() => humans.All(c => FlowRig.State(c) == FlowState.SpawningIn), "the next game starts", maxSeconds: 20f);
        // The restart comes on a timer about fifteen seconds after the end; nobody has to ask for
        // it.
        Assert.InRange(FlowRig.Time(humans[0]) - endedAt, 14.5f, 16.5f);
        foreach (var c in humans)
            c.Do(() => Assert.All(Network.PlayerList, p =>
            {
                // Kills, deaths and zombie flags are cleared for the new game, and each client
                // must see that for all players, not just for its own.
                Assert.Equal((0, 0), (PlayerProperties.GetKills(p), PlayerProperties.GetDeaths(p)));
                Assert.False(GameManager.GetisZombie(p));
            }));

        // The next game: one of the two is drawn, and bites the other.
        rig.Until(() => humans.Count(FlowRig.IsZombie) == 1 && humans.All(c => FlowRig.Own(c) != null && FlowRig.Own(c)!.Tag != "Untagged"),
            "the next draw", maxSeconds: 20f);
        // Both players have a tagged character by now. The bite needs that, since it goes through
        // the biter's copy of the victim and names the biter's own body as its source.
        var biter = humans.Single(FlowRig.IsZombie);
        var victim = humans.Single(c => c != biter);
        // The feed is recorded because a chat line lasts only about two seconds, while the end
        // comes about three seconds after the infection. By then the line is no longer visible.
        var feed = rig.Record(victim, c => string.Join("|", FlowRig.Chat(c)));
        biter.Do(() =>
        {
            // The copy is found by the actor number of its owner, as each client holds its own
            // object for the victim.
            var copy = FlowRig.Characters(biter).Single(o => o.GetComponent<NetworkView>()!.OwnerActorNumber == victim.Actor);
            copy.GetComponent<NetworkView>()!.RPC("TakeDamage", RpcTarget.All, 100f, Network.LocalPlayer.NickName, GameManager.Instance!.player!.Name);
        });
        rig.Until(() => FlowRig.IsZombie(victim), "the last human is infected");
        var infectedAt = FlowRig.Time(victim);
        rig.Until(() => humans.All(c => FlowRig.State(c) == FlowState.Ended), "the zombies' win", maxSeconds: 6f);
        // The win is not declared at the moment of infection but about three seconds later.
        Assert.InRange(FlowRig.Time(victim) - infectedAt, 2.8f, 3.6f);
        Assert.All(humans, c => Assert.Equal("Zombies won!", FlowRig.Flow(c)!.whoWonUI!.Value));
        rig.Step(3);
        foreach (var c in humans)
        {
            var score = c.Do(() => ScoreManager.Instance!);
            Assert.Empty(score.LastHumans);
            // Drawn and infected zombies are listed alike, so the former human now stands on the
            // zombies' side.
            Assert.Equal(new[] { biter.Name, victim.Name }.Order(), score.LastZombies.Select(r => r.NickName).Order());
            Assert.Equal(2, score.endgamepanel_zombies_list_root!.ChildCount);
            Assert.Equal(0, score.endgamepanel_players_list_root!.ChildCount);
        }
        Assert.Contains(feed, f => f.Text.Contains($"{victim.Name}  was infected by {biter.Name}", StringComparison.Ordinal));
        Assert.Equal(0, humans.Sum(c => c.Runtime.ExceptionCount));
    }

    [Fact]
    public void ALeavingPlayerRestartsAnEndedGameAtOnceAndTheScheduledRestartThenChangesNothing()
    {
        using var rig = new FlowRig();
        var clients = rig.Room("E2", "Ann", "Bob", "Cid", "Dan");
        rig.Until(() => clients.Count(FlowRig.IsZombie) == 1, "a zombie is drawn", maxSeconds: 20f);
        var zombie = clients.Single(FlowRig.IsZombie);
        rig.Kill(zombie);
        var left = clients.Where(c => c != zombie).ToList();
        rig.Until(() => left.All(c => FlowRig.State(c) == FlowState.Ended), "the humans win");
        var endedAt = FlowRig.Time(left[0]);

        // The last client is the one to go, so left[0], whose clock gave endedAt, stays in the
        // room.
        var leaving = left.Last();
        rig.Kill(leaving);
        left.Remove(leaving);
        rig.Until(() => left.All(c => FlowRig.State(c) == FlowState.SpawningIn), "an immediate restart");
        // Well short of the scheduled delay, so it was the player leaving that started this game.
        Assert.True(FlowRig.Time(left[0]) - endedAt < 5f);
        // Recording begins once both clients are in SpawningIn, so the first entry is that state.
        var states = left.Select(c => rig.Record(c, x => FlowRig.State(x)?.ToString())).ToArray();
        rig.Until(() => left.All(c => FlowRig.Gui(c) != null), "both spawn");
        // Each new game gives the player a new HUD; respawns keep it.
        var huds = left.Select(FlowRig.Gui).ToArray();

        // Past the moment the first restart was scheduled for: the running game goes on undisturbed.
        rig.StepSeconds(ZombieEscapeManager.RestartDelay + 2f - (FlowRig.Time(left[0]) - endedAt));
        // Skip(1) leaves out the starting state. A second SpawningIn, or a return to Waiting or
        // Ended, would mean that the old schedule had disturbed the running game.
        foreach (var seen in states)
            Assert.DoesNotContain(seen.Skip(1), s => s.Text is nameof(FlowState.Waiting) or nameof(FlowState.Ended) or nameof(FlowState.SpawningIn));
        // The same HUD objects as before show that no further game was started.
        Assert.Equal(huds, left.Select(FlowRig.Gui));
        Assert.Single(left, FlowRig.IsZombie);
        Assert.Equal(0, left.Sum(c => c.Runtime.ExceptionCount));
    }

    [Fact]
    public void AGameLeftByAllButOneBeforeTheDrawGoesBackToWaitingWithTheRoomOpen()
    {
        using var rig = new FlowRig();
        var clients = rig.Room("E4", "Ann", "Bob");
        var (ann, bob) = (clients[0], clients[1]);
        rig.Until(() => FlowRig.State(ann) == FlowState.WeaponChoice, "the weapon phase");
        // The room is closed to newcomers while a game is being set up.
        Assert.False(ann.Client.CurrentRoom!.IsOpen);

        rig.Kill(bob);
        rig.Until(() => FlowRig.State(ann) == FlowState.Waiting, "Ann waits again");
        rig.Until(() => ann.Client.CurrentRoom!.IsOpen && ann.Client.CurrentRoom.IsVisible && FlowRig.Own(ann)?.Tag == Tags.Player,
            "the room is open and Ann plays alone");
        // Ann is the only one left and still human, but without a draw that is no win for the
        // humans.
        Assert.Null(FlowRig.Flow(ann)!.Winner);
        Assert.False(FlowRig.IsZombie(ann));

        // Cid can only get in because the room was opened again, and his arrival makes up the
        // number needed for a new game.
        var cid = rig.Join("E4", "Cid");
        rig.Until(() => FlowRig.State(cid) == FlowState.SpawningIn && FlowRig.State(ann) == FlowState.SpawningIn, "a new game with Cid");
        rig.Until(() => FlowRig.IsZombie(ann) ^ FlowRig.IsZombie(cid), "its draw", maxSeconds: 20f);
        Assert.Equal(0, ann.Runtime.ExceptionCount + cid.Runtime.ExceptionCount);
    }

    [Fact]
    public void ALateJoinerPlaysAtOnceAsAHumanAndOneJoiningDuringTheEndScreenWaitsForTheNextGame()
    {
        using var rig = new FlowRig();
        var clients = rig.Room("E3", "Ann", "Bob");
        rig.Until(() => clients.Count(FlowRig.IsZombie) == 1, "a zombie is drawn", maxSeconds: 20f);
        // The draw is done and the game is on, so Cid joins in the middle of it.
        rig.StepSeconds(2f);

        var cid = rig.Join("E3", "Cid");
        rig.Until(() => FlowRig.Own(cid)?.Tag == Tags.Player, "Cid spawns as a human");
        rig.Until(() => FlowRig.Gui(cid)?.choose_weapon_panel.GetActive() == true, "Cid gets the weapon panel", maxSeconds: 3f);
        rig.StepSeconds(3f);
        // The late joiner is neither held like a drawn zombie nor frozen, and his arrival brings
        // no second draw.
        Assert.False(FlowRig.CantMove(cid));
        Assert.False(cid.Do(() => FlowRig.Own(cid)!.GetComponent<Rotfall.Game.Player.FirstPersonController>()!.freezePlayer));
        Assert.False(FlowRig.IsZombie(cid));
        Assert.Single(new[] { clients[0], clients[1], cid }, FlowRig.IsZombie);

        // The zombie goes: Bob and Cid win, and Dan comes in during the end screen.
        var zombie = clients.Single(FlowRig.IsZombie);
        // The one of the first two players who was not drawn, together with Cid.
        var humans = new[] { clients.Single(c => c != zombie), cid };
        rig.Kill(zombie);
        rig.Until(() => humans.All(c => FlowRig.State(c) == FlowState.Ended), "the humans win");
        var dan = rig.Join("E3", "Dan");
        // Time enough for a character to appear if joining during the end screen wrongly spawned
        // one.
        rig.StepSeconds(3f);
        Assert.Null(FlowRig.Own(dan));
        Assert.True(FlowRig.Flow(dan)!.waitingForGameToStartPanel!.ActiveSelf);
        // Chosen while he has no character, a player only gets the flag (the next spawn reads it).
        dan.Do(() =>
        {
            var flow = ZombieEscapeManager.Instance!;
            // The handler is called directly on Dan's client, with message info that names the
            // master client as the sender.
            flow.ZombieChoosen(new NetworkMessageInfo(Network.MasterClient, flow.NetworkView!, 0));
        });
        Assert.True(FlowRig.IsZombie(dan));
        Assert.Null(FlowRig.Own(dan));
        // The flag set above does not carry over: a new game begins with everybody human, so Dan
        // comes in tagged as a player.
        rig.Until(() => FlowRig.Own(dan)?.Tag == Tags.Player, "Dan spawns when the next game starts", maxSeconds: 20f);
        Assert.Equal(FlowState.SpawningIn, FlowRig.State(dan));
        Assert.Equal(0, rig.Net.Clients.Sum(c => c.Runtime.ExceptionCount));
    }
}
