/*
 * Plays the escape flow from a lone host to the end of the infection countdown, on real clients
 * joined through a relay. Each test builds its own FlowRig, registers watchers that sample a
 * client after every stepped frame, and then advances time with Until or StepSeconds. A watcher
 * sees only frames stepped after it was added, so it has to be registered before the event it
 * measures. The assertions then check the collected samples for timing, as well as the final
 * state.
 */
using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Modes;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.TestKit.Net;

namespace Rotfall.Game.Tests.MultiClient;

/// <summary>The escape flow from an empty room to the zombie draw, on clients of a real relay.</summary>
public sealed class EscapeFlowStartTests
{
    /// <summary>
    /// Sixty seconds with one reminder every six gives ten, or nine when the first or last falls
    /// outside the watched window. The gaps are checked separately, so a burst of lines followed by
    /// silence fails even if the count is right.
    /// </summary>
    [Fact]
    public void ALoneHostPlaysAsAHumanIsRemindedEverySixSecondsAndNoZombieIsDrawn()
    {
        using var rig = new FlowRig();
        var ann = rig.Room("F1", "Ann")[0];
        var start = FlowRig.Time(ann);
        rig.Until(() => FlowRig.Own(ann)?.Tag == Tags.Player, "Ann is a human", maxSeconds: 3f);

        var reminders = new List<float>();
        // Remembers the line objects, not their text: a line that stays on screen counts once,
        // while a new line with the same wording counts again.
        var seenLines = new HashSet<SceneObject>();
        var panelSeconds = 0f;
        var zombieEver = false;
        rig.Watch(() => ann.Do(() =>
        {
            var gui = GuiManager.Instance;
            if (gui == null) return;
            if (gui.choose_weapon_panel.GetActive()) panelSeconds += FlowRig.Frame;
            for (var i = 0; i < gui.chat!.ChildCount; i++)
            {
                var line = gui.chat.GetChild(i).SceneObject;
                if (line.GetComponentInChildren<Rotfall.Platform.UI.Text>()?.Value == ZombieEscapeManager.WaitingForMorePlayers && seenLines.Add(line))
                    reminders.Add(FlowRig.Time(ann) - start);
            }
            // Accumulates over all frames, so a zombie that shows for a single frame still fails
            // the test.
            zombieEver |= GameManager.GetisZombie(Rotfall.Platform.Networking.Network.LocalPlayer)
                || SceneObject.FindWithTag(Tags.ZombiePlayer) != null;
        }));
        rig.StepSeconds(60f);

        Assert.InRange(panelSeconds, 10.8f, 11.3f);
        Assert.InRange(reminders.Count, 9, 10);
        Assert.All(reminders.Zip(reminders.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 5.9f, 6.1f));
        Assert.False(zombieEver);
        Assert.Equal(FlowState.Waiting, FlowRig.State(ann));
        Assert.Equal(Tags.Player, FlowRig.Own(ann)?.Tag);
        Assert.Equal(0, ann.Runtime.ExceptionCount);
    }

    [Fact]
    public void ASecondPlayerStartsAGameThatClosesTheRoomFreezesTheHumansAndCountsDownOnBoth()
    {
        using var rig = new FlowRig();
        var ann = rig.Room("F2", "Ann")[0];
        rig.Until(() => FlowRig.Own(ann) != null, "Ann spawns alone");
        var annAlone = FlowRig.Own(ann);
        // Lou stays in the lobby as an observer. She must see the room listed first, or its later
        // absence from her list would prove nothing.
        var lou = rig.Net.AddClient("Lou", FlowRig.Setup);
        rig.Until(() => lou.Client.InLobby && lou.Client.RoomList.Any(r => r.Name == "F2"), "the lobby lists the room");

        var bob = rig.Join("F2", "Bob");
        // Recording starts before the game does, so that the first number of the countdown is
        // caught.
        var annCount = rig.Record(ann, FlowRig.Countdown);
        var bobCount = rig.Record(bob, FlowRig.Countdown);
        rig.Until(() => FlowRig.State(ann) == FlowState.SpawningIn && FlowRig.State(bob) == FlowState.SpawningIn, "the game starts on both");
        Assert.False(ann.Client.CurrentRoom!.IsOpen);
        Assert.False(ann.Client.CurrentRoom.IsVisible);
        rig.Until(() => !lou.Client.RoomList.Any(r => r.Name == "F2"), "the lobby no longer lists the room");

        // Both are (re)spawned as humans: Ann's old character is replaced.
        rig.Until(() => FlowRig.State(ann) == FlowState.WeaponChoice && FlowRig.State(bob) == FlowState.WeaponChoice, "the weapon phase");
        Assert.NotSame(annAlone, FlowRig.Own(ann));
        Assert.All(new[] { ann, bob }, c => Assert.Equal(Tags.Player, FlowRig.Own(c)?.Tag));

        // Bob runs the whole time; frozen he stays put, released he moves.
        var bobsOwn = FlowRig.Own(bob)!;
        bob.Do(() => VirtualInput.SetAxis("Vertical", 1f));
        rig.Until(() => FlowRig.CantMove(bob), "Bob is held");
        var heldAt = bobsOwn.Transform.Position;
        rig.Until(() => FlowRig.Countdown(bob) == "First infection after 0 seconds.", "the countdown ends", maxSeconds: 13f);
        var releasedAt = bobsOwn.Transform.Position;
        rig.StepSeconds(1f);
        var movedAfter = Vector3.Distance(Flat(bobsOwn.Transform.Position), Flat(releasedAt));
        bob.Do(() => VirtualInput.SetAxis("Vertical", 0f));

        Assert.True(Vector3.Distance(Flat(heldAt), Flat(releasedAt)) < 0.5f, "Bob moved while frozen");
        Assert.True(movedAfter > 3f, $"Bob moved only {movedAfter:0.00} m in the second after the release");
        foreach (var seen in new[] { annCount, bobCount })
        {
            var counts = seen.Where(s => s.Text.StartsWith("First infection after ", StringComparison.Ordinal)).ToList();
            // The expected texts run from 10 down to 0, eleven in all with ten gaps between them.
            // Record stores a text only when it changes, so a skipped, repeated or reordered
            // number breaks the equality.
            Assert.Equal(Enumerable.Range(0, 11).Reverse().Select(n => $"First infection after {n} seconds."), counts.Select(s => s.Text));
            Assert.All(counts.Zip(counts.Skip(1), (a, b) => b.Time - a.Time), gap => Assert.InRange(gap, 0.9f, 1.1f));
        }
        Assert.Equal(0, ann.Runtime.ExceptionCount + bob.Runtime.ExceptionCount);
    }

    /// <summary>
    /// Drops the height, so that falling or settling on the ground does not count as movement.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => v with { Y = 0 };
}
