/*
 * Plays the summit gate and the floor switch between a human, Ann, and in two of the three tests a
 * zombie, Bob. Each test places characters at a switch through the rig, presses the HUD button and
 * compares the state on all clients. The gate is judged by its height, 48 open and 36 closed, by
 * its flags and by whether a walker on the ledge gets past it. The floor switch is judged by its
 * obstacle and its exploded flag, including for a forged call, a late joiner and a re-arm.
 */
using System.Numerics;
using Rotfall.Game.Level.Gates;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;
using Rotfall.Protocol;
using Rotfall.TestKit.Net;

namespace Rotfall.Game.Tests.Level.Escape;

/// <summary>The summit gate and the floor switch between two clients: who may use them, what everybody sees, and resets.</summary>
public sealed class GateAndSwitchTests
{
    private static float Y(NetTestClient c) => c.Do(() => EscapeRig.GateOf(c).Height);

    [Fact]
    public void A_human_closes_the_gate_and_a_zombie_opens_it_on_every_client_within_a_second_and_a_closed_gate_stops_a_walker()
    {
        using var rig = new EscapeRig();
        var clients = rig.Start("gate", "Ann", "Bob");
        var (ann, bob) = (clients[0], clients[1]);
        rig.MakeZombie(bob, clients);

        rig.Stand(ann, EscapeRig.GateSwitchRoad);
        EscapeRig.PressAction(ann);
        // A second press while it closes keeps it closing (two movements would undo each other).
        rig.StepSeconds(0.2f);
        EscapeRig.PressAction(ann);
        var heights = new List<float>();
        // Samples Bob's view frame by frame, since he did not press and sees only what reaches him
        // over the network.
        for (var i = 0; i < 60; i++)
        {
            rig.Step();
            heights.Add(Y(bob));
        }
        Assert.All(clients, c => Assert.True(EscapeRig.GateOf(c).gateClosed && Y(c) <= GateButton.ClosedLimit, $"{c} sees the gate at {Y(c)}"));
        Assert.Equal(36f, Y(bob));
        // Sorting must leave the samples as they were, so the gate may pause but not rise. Heights
        // of 40, 39, 39.5 would sort to 40, 39.5, 39 and fail.
        Assert.Equal(heights.OrderByDescending(h => h), heights);

        // Walking the ledge into the closed gate ends in front of it.
        var walker = EscapeRig.Own(ann)!;
        // Starts 6 units before the gate at x = 30, on the middle line of the ledge. Three seconds
        // at 4 units per second is 12 units, so only an obstruction can keep the walker below x =
        // 29.6.
        rig.Stand(ann, new Vector3(24f, EscapeRig.LedgeTop + 0.1f, 0f));
        Walk(rig, ann, 3f);
        Assert.True(ann.Do(() => walker.Transform.Position.X) < EscapeRig.Gate.X - 0.4f, "the closed gate let the walker through");

        rig.Stand(bob, EscapeRig.GateSwitchSummit);
        EscapeRig.PressAction(bob);
        rig.StepSeconds(1f);
        Assert.All(clients, c => Assert.Equal((48f, false, false), (Y(c), EscapeRig.GateOf(c).gateClosed, EscapeRig.GateOf(c).Moving)));
        // Ann goes on from where the gate stopped her, and the same walking time now has to bring
        // her beyond x = 31.
        Walk(rig, ann, 3f);
        Assert.True(ann.Do(() => walker.Transform.Position.X) > EscapeRig.Gate.X + 1f, "the open gate still blocks the ledge");
        Assert.All(clients, c => Assert.Equal(0, EscapeRig.Refused(c) + c.Runtime.ExceptionCount));
    }

    /// <summary>
    /// Moves the character along +x at 4 units per second with one Move per frame. The small
    /// downward part presses it onto the ledge; stepping the rig each time lets physics and network
    /// keep up.
    /// </summary>
    private static void Walk(EscapeRig rig, NetTestClient c, float seconds)
    {
        for (var i = 0; i < (int)(seconds / EscapeRig.Frame); i++)
        {
            c.Do(() => EscapeRig.Own(c)!.GetComponent<CharacterController>()!.Move(new Vector3(4f * EscapeRig.Frame, -0.1f, 0f)));
            rig.Step();
        }
    }

    [Fact]
    public void A_reset_while_the_gate_moves_leaves_it_open_everywhere_without_oscillation()
    {
        using var rig = new EscapeRig();
        var clients = rig.Start("gate-reset", "Ann", "Bob");
        var ann = clients[0];
        rig.Stand(ann, EscapeRig.GateSwitchRoad);
        EscapeRig.PressAction(ann);
        // Short enough to catch the gate between its end positions, which the next check confirms
        // for Ann.
        rig.StepSeconds(0.25f);
        Assert.True(Y(ann) < 48f);
        // The reset is called on each client separately, as nothing here sends it over the
        // network.
        foreach (var c in clients) c.Do(() => EscapeRig.GateOf(c).ResetGate());
        // Checking both clients on each frame catches a leftover movement that pulls the gate down
        // and lets it return; a single check at the end could miss it.
        for (var i = 0; i < 180; i++)
        {
            rig.Step();
            Assert.All(clients, c => Assert.Equal(48f, Y(c)));
        }
        Assert.All(clients, c => Assert.False(EscapeRig.GateOf(c).Moving || EscapeRig.GateOf(c).gateClosed));
    }

    [Fact]
    public void The_floor_switch_removes_the_obstacle_everywhere_once_and_only_for_a_human_at_it()
    {
        using var rig = new EscapeRig();
        var clients = rig.Start("floor", "Ann", "Bob");
        var (ann, bob) = (clients[0], clients[1]);
        rig.MakeZombie(bob, clients);
        bool ObstacleUp(NetTestClient c) => c.Do(() => EscapeRig.FloorSwitch(c).Obstacle!.ActiveSelf);

        rig.Stand(bob, EscapeRig.ObstacleSwitch);
        Assert.False(EscapeRig.ActionShown(bob), "a zombie got the floor switch's button");
        // What a cheating zombie could send anyway, and a human far away.
        var before = EscapeRig.Refused(ann);
        // Sends the call straight through the network view, past the missing button. It goes to
        // the others only, so the obstacle on Ann's side depends on whether her client accepts it.
        bob.Do(() => EscapeRig.FloorSwitch(bob).SceneObject.GetComponent<Rotfall.Platform.Networking.NetworkView>()!.RPC("RPC_Explode", RpcTarget.Others));
        rig.Net.Settle(10);
        Assert.Equal(before + 1, EscapeRig.Refused(ann));
        Assert.True(ObstacleUp(ann));

        rig.Stand(ann, EscapeRig.ObstacleSwitch);
        EscapeRig.PressAction(ann);
        rig.StepSeconds(0.5f);
        Assert.All(clients, c => Assert.Equal((false, true), (ObstacleUp(c), EscapeRig.FloorSwitch(c).exploded)));
        // Somebody joining now finds it gone too: the master repeats the used switch to him.
        var cid = rig.Join("floor", "Cid");
        Assert.Equal((false, true), (ObstacleUp(cid), EscapeRig.FloorSwitch(cid).exploded));

        // The restart's re-arm brings it back and it works again.
        clients = clients.Append(cid).ToArray();
        foreach (var c in clients)
            c.Do(() =>
            {
                EscapeRig.FloorSwitch(c).Obstacle!.SetActive(true);
                EscapeRig.FloorSwitch(c).Rearm();
            });
        // Ann has stood at the switch since her first press. The two frames let her button come
        // back without her having to leave and return.
        rig.Step(2);
        EscapeRig.PressAction(ann);
        rig.StepSeconds(0.5f);
        Assert.All(clients, c => Assert.False(ObstacleUp(c)));
        // Only exceptions are summed here, because the forged call has already raised Ann's count
        // of refusals.
        Assert.Equal(0, clients.Sum(c => c.Runtime.ExceptionCount));
    }
}
