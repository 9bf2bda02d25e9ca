/*
 * Lets the master client die without a goodbye and checks that the next player is promoted in
 * time, and that a call to the master made in the gap is held and then delivered once. C is given
 * a forged leave message, which opens that gap at a known moment and does not wait for the relay
 * to notice the loss.
 */
using System.Diagnostics;
using System.Numerics;
using Rotfall.Platform.Networking;
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;
using Rotfall.Relay;
using Rotfall.TestKit.Net;

namespace Rotfall.Platform.Tests.Networking;

public class MasterHandoverTests
{
    [Fact]
    public void A_crashed_master_is_replaced_within_three_seconds_and_a_call_to_the_master_in_between_reaches_the_new_one()
    {
        // The relay drops a silent peer after the same 2 s the client uses.
        using var rig = new NetworkTestRig(new RelayOptions { DisconnectTimeoutMs = new NetworkSettings().TimeoutMilliseconds });
        var (a, b, c) = rig.Room("R", NetContent.Register, "A", "B", "C") switch { var x => (x[0], x[1], x[2]) };
        var crate = a.Do(() => Network.InstantiateRoomObject("Crate", Vector3.Zero, Quaternion.Identity))!;
        int view = crate.GetComponent<NetworkView>()!.ViewId;
        rig.StepUntil(() => b.Client.GetView(view) is not null && c.Client.GetView(view) is not null, "everyone has the crate");
        var onB = b.Client.GetView(view)!.GetComponent<CallProbe>()!;

        a.Client.Vanish(); // the game dies without a word to the relay
        var watch = Stopwatch.StartNew();

        // C hears that the master left before it hears who is next; a call to the master meanwhile waits.
        var w = new WireWriter();
        new PlayerLeftMessage(a.Actor, 0, Array.Empty<int>(), Array.Empty<ViewOwner>()).Write(w);
        c.Client.InjectIncoming(w.ToArray());
        rig.Step(2);
        Assert.Null(c.Client.MasterClient);
        c.Do(() => c.Client.GetView(view)!.RPC("Mark", RpcTarget.MasterClient, 5));
        rig.Step(10);
        // The held call must not go to B early: B is not the master yet.
        Assert.Empty(onB.Calls);

        // The frame limit is so high that a failed wait should end on the 6 seconds.
        rig.StepUntil(() => b.Client.IsMasterClient && c.Client.MasterActorNumber == b.Actor, "B takes over as master", maxFrames: 1_000_000, maxSeconds: 6);
        double replacedAfter = watch.Elapsed.TotalSeconds;
        // The 2 s of silence before the relay drops A leave under 1 s for the handover itself.
        Assert.True(replacedAfter < 3.0, $"the dead master was replaced after {replacedAfter:0.00} s");
        Assert.True(c.Events.Has($"MasterSwitched {b.Actor}"));

        rig.StepUntil(() => onB.Calls.Contains("Mark 5"), "the held call reaches the new master");
        // Settling first gives a second delivery time to show up, as Single allows exactly one.
        rig.Settle(20);
        Assert.Single(onB.Calls);
        Assert.Equal(0, b.Runtime.ExceptionCount + c.Runtime.ExceptionCount);
    }
}
