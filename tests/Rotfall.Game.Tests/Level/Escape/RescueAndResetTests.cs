/*
 * Plays whole games with the escape flow switched on, from the draw of the zombie to the verdict.
 * Sides waits for the draw and tells which client is human; the human then calls the helicopter,
 * which lands, waits, flies on and drops a bomb. The winner depends on whether a human is aboard.
 * The first test also disturbs the level beforehand, so that the restart after the verdict has
 * something to put back on each client.
 */
using System.Numerics;
using Rotfall.Game.Level;
using Rotfall.Game.Level.Gates;
using Rotfall.Game.Level.Props;
using Rotfall.Game.Match;
using Rotfall.Game.Modes;
using Rotfall.Game.Shared;
using Rotfall.Game.Vehicles.Rescue;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;
using Rotfall.Protocol;
using Rotfall.TestKit.Net;

namespace Rotfall.Game.Tests.Level.Escape;

/// <summary>The rescue helicopter deciding a game of the escape flow, and the restart putting the level back.</summary>
public sealed class RescueAndResetTests
{
    /// <summary>
    /// Requires exactly one client that sees itself as a zombie, and a living character with a
    /// player tag on each client.
    /// </summary>
    private static bool Drawn(NetTestClient[] clients) =>
        clients.Count(c => c.Do(() => GameManager.GetisZombie(Network.LocalPlayer))) == 1 &&
        clients.All(c => EscapeRig.Own(c) is { Tag: Tags.Player or Tags.ZombiePlayer });

    /// <summary>
    /// The rig returns as soon as the flow exists, before characters do, so this waits for the
    /// draw. Single throws unless there is one zombie and one other client, which limits it to
    /// rooms of two.
    /// </summary>
    private static (NetTestClient Human, NetTestClient Zombie) Sides(EscapeRig rig, NetTestClient[] clients)
    {
        rig.Until(() => Drawn(clients), "a zombie is drawn and both have characters", 40f);
        rig.Net.Settle(20);
        var zombie = clients.Single(c => c.Do(() => GameManager.GetisZombie(Network.LocalPlayer)));
        return (clients.Single(c => c != zombie), zombie);
    }

    private static string? Winner(NetTestClient c) => c.Do(() => ZombieEscapeManager.Instance!.Winner);

    /// <summary>
    /// Searches the runtime that is current, so it has to be called within a client's Do. The array
    /// completes the search there; a lazy query would run later, outside it.
    /// </summary>
    private static IEnumerable<Prop> Boards() =>
        SceneObject.FindObjectsOfType<Prop>(includeInactive: true).Where(p => p.breakableWoodBoard).ToArray();

    private static int Bombs(NetTestClient c) => c.Do(() => SceneObject.FindObjectsOfType<FallingBomb>().Length);

    [Fact]
    public void A_called_helicopter_flies_its_route_and_wins_the_game_for_a_rider_then_the_restart_puts_the_level_back()
    {
        using var rig = new EscapeRig(flow: true);
        var clients = rig.Start("rescue", "Ann", "Bob");
        var (human, zombie) = Sides(rig, clients);
        var master = clients[0];

        // Leave the level changed: gate closed, obstacle gone, a barrel blown, a board broken, the platform on its trip.
        rig.Stand(human, EscapeRig.GateSwitchRoad);
        EscapeRig.PressAction(human);
        rig.Stand(human, EscapeRig.ObstacleSwitch);
        EscapeRig.PressAction(human);
        master.Do(() => SceneObject.FindObjectsOfType<Prop>().First(p => p.prop_type == PropType.Explode).SetOff());
        master.Do(() =>
        {
            var board = Boards().First();
            // One hit per point of health, so the board is broken by the last one.
            for (var i = 0; i < Prop.BoardHealth; i++) board.TakeDamageProp();
        });
        rig.Stand(human, EscapeRig.StartButton with { Y = 0f });
        EscapeRig.PressAction(human);

        rig.StepSeconds(1f);
        // One second after the press the platform is still waiting at its station, yet Moving is
        // already true, so the check need not wait for departure.
        Assert.True(human.Do(() => EscapeRig.GateOf(human).gateClosed && !EscapeRig.FloorSwitch(human).Obstacle!.ActiveSelf && EscapeRig.Platform(human).Moving));
        Assert.Contains(human.Do(() => SceneObject.FindObjectsOfType<Prop>(includeInactive: true)), p => !p.SceneObject.ActiveSelf);
        Assert.Contains(human.Do(() => Boards()), b => b.explode_setup.explode);
        Assert.All(human.Do(() => Boards()), b => Assert.Equal(Tags.Untagged, b.Tag));

        // The call: only at the call point, and only a human gets the button.
        rig.Stand(zombie, EscapeRig.CallPoint);
        Assert.False(EscapeRig.ActionShown(zombie, call: true));
        rig.Stand(human, EscapeRig.CallPoint);
        EscapeRig.PressAction(human, call: true);
        rig.Until(() => clients.All(c => c.Do(() => EscapeRig.Heli(c).SceneObject.ActiveSelf)), "the helicopter is active everywhere", 1f);
        // Gives the HUD two frames to take the call button away.
        rig.Step(2);
        Assert.False(EscapeRig.ActionShown(human, call: true), "the call button stays after the helicopter was called");

        var red = clients.ToDictionary(c => c, _ => false);
        var landedAt = -1f;
        var leftAt = -1f;
        var riding = false;
        // Ends with the human's verdict or after 70 s of game time. Landing, departure and the red
        // flash are caught frame by frame, since none of them can be read off afterwards.
        for (var frame = 0; frame < (int)(70f / EscapeRig.Frame) && Winner(human) == null; frame++)
        {
            rig.Step();
            var heli = EscapeRig.Heli(human);
            var pos = human.Do(() => heli.Transform.Position);
            // Landed means standing exactly on route point 1. The first later frame at any other
            // position counts as the departure.
            if (landedAt < 0 && pos == EscapeRig.Route[1]) landedAt = human.Runtime.Clock.Time;
            if (landedAt >= 0 && leftAt < 0 && pos != EscapeRig.Route[1]) leftAt = human.Runtime.Clock.Time;
            // Once it has landed the human climbs into the cabin and rides it from there.
            if (landedAt >= 0 && !riding)
            {
                riding = true;
                human.Do(() =>
                {
                    // Done once, right after landing, and without Stand, whose 20 extra frames
                    // would pass unobserved by this loop.
                    EscapeRig.Own(human)!.Transform.Position = heli.Transform.Position + new Vector3(0, 0.6f, 0);
                    Physics.SyncTransforms();
                });
            }
            foreach (var c in clients)
                if (c.Do(() => GuiManager.Instance?.redScreenPanel?.ActiveSelf ?? false)) red[c] = true;
        }
        rig.Until(() => clients.All(c => Winner(c) != null), "the verdict reaches everyone", 2f);
        Assert.True(landedAt > 0, "the helicopter never landed");
        // The helicopter stays on the ground for about 30 s unless timeToWaitBeforeLeaving is
        // changed.
        Assert.InRange(leftAt - landedAt, 29.9f, 30.5f);
        Assert.All(clients, c => Assert.Equal("Humans", Winner(c)));
        Assert.All(clients, c => Assert.Equal("Humans won!", c.Do(() => ZombieEscapeManager.Instance!.whoWonUI!.Value)));
        Assert.All(clients, c => Assert.True(red[c], $"{c} saw no red flash"));
        // The sum is 1 although each client sees a bomb: a single client spawns it and the other
        // receives a copy. A sum of 2 would mean that both had spawned one.
        Assert.Equal(1, clients.Sum(c => EscapeRig.Heli(c).BombsSpawned));
        Assert.All(clients, c => Assert.Equal(1, Bombs(c)));

        // The restart, 15 s later.
        rig.Until(() => clients.All(c => c.Do(() => ZombieEscapeManager.Instance!.State) != FlowState.Ended), "the restart", 20f);
        rig.Net.Settle(30);
        foreach (var c in clients)
        {
            var heli = EscapeRig.Heli(c);
            Assert.False(c.Do(() => heli.SceneObject.ActiveSelf));
            // The old verdict has to be gone along with the helicopter, or the new game would be
            // decided by it.
            Assert.Null(c.Do(() => heli.outcome!.Verdict));
            Assert.Equal(EscapeRig.Route[0], c.Do(() => heli.Transform.Position));
            var platform = EscapeRig.Platform(c);
            Assert.Equal((EscapeRig.TramStart, false, false), c.Do(() => (platform.Transform.Position, platform.Moving, platform.ButtonsGreen)));
            var gate = EscapeRig.GateOf(c);
            Assert.Equal((48f, false), c.Do(() => (gate.Height, gate.gateClosed)));
            var floor = EscapeRig.FloorSwitch(c);
            Assert.Equal((true, false), c.Do(() => (floor.Obstacle!.ActiveSelf, floor.exploded)));
            Assert.All(c.Do(() => SceneObject.FindObjectsOfType<Prop>(includeInactive: true)), p => Assert.True(p.SceneObject.ActiveSelf && !p.explode_setup.explode));
            // Tag and health both count: a broken board had lost its Prop tag, so full health
            // alone would not make it whole.
            Assert.All(c.Do(() => Boards()), b => Assert.Equal((Tags.Prop, Prop.BoardHealth), (b.Tag, b.health)));
        }
        // The next game does not end at once on the old verdict.
        rig.StepSeconds(8f);
        Assert.All(clients, c => Assert.NotEqual(FlowState.Ended, c.Do(() => ZombieEscapeManager.Instance!.State)));
        Assert.All(clients, c => Assert.Equal(0, c.Runtime.ExceptionCount));
    }

    [Fact]
    public void With_nobody_aboard_the_bomb_is_the_zombies_win_and_a_zombies_call_is_refused()
    {
        using var rig = new EscapeRig(flow: true);
        var clients = rig.Start("rescue-empty", "Ann", "Bob");
        var (human, zombie) = Sides(rig, clients);
        // Shortens the stay on the ground from about 30 s to 2 s. It is set on each client, so it
        // holds whichever of them flies the helicopter.
        foreach (var c in clients) c.Do(() => EscapeRig.Heli(c).timeToWaitBeforeLeaving = 2f);

        rig.Stand(zombie, EscapeRig.CallPoint);
        var before = EscapeRig.Refused(human);
        // Calls the action directly, as the zombie is not offered the button. The human's client
        // must count a refusal and keep its helicopter inactive.
        zombie.Do(() => SceneObject.FindObjectOfType<CallHeliButton>()!.ActivateHeli());
        rig.Net.Settle(10);
        Assert.True(EscapeRig.Refused(human) > before);
        Assert.False(human.Do(() => EscapeRig.Heli(human).SceneObject.ActiveSelf));

        rig.Stand(human, EscapeRig.CallPoint);
        EscapeRig.PressAction(human, call: true);
        // The human stays at the call point, so the helicopter leaves empty and the bomb decides
        // for the zombies.
        rig.Until(() => clients.All(c => Winner(c) != null), "the verdict", 40f);
        Assert.All(clients, c => Assert.Equal("Zombies won!", c.Do(() => ZombieEscapeManager.Instance!.whoWonUI!.Value)));
        Assert.Equal(1, clients.Sum(c => EscapeRig.Heli(c).BombsSpawned));
    }
}
