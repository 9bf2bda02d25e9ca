using Rotfall.Game.Match;
using Rotfall.Game.Modes;
using Rotfall.Game.Tests.MultiClient;

namespace Rotfall.Game.Tests.Hud;

/// <summary>The end screen's restart countdown: counted by the master client, shown on the others from its stream.</summary>
public sealed class RestartCountdownTests
{
    [Fact]
    public void EveryoneLeftSeesTheMastersRestartCountdownFromItsStream()
    {
        using var rig = new FlowRig();
        var clients = rig.Room("RC", "Ann", "Bob", "Cid");
        rig.Until(() => clients.Count(FlowRig.IsZombie) == 1 && clients.All(c => FlowRig.State(c) == FlowState.ZombiesHeld),
            "a zombie is drawn", maxSeconds: 30f);

        // The zombie's process dies: the humans win and the end screen counts down.
        var zombie = clients.Single(FlowRig.IsZombie);
        rig.Kill(zombie);
        var left = clients.Where(c => c != zombie).ToArray();
        rig.Until(() => left.All(c => FlowRig.State(c) == FlowState.Ended), "the end screen on the others");
        var master = left.Single(c => c.Client.IsMasterClient);
        var other = left.Single(c => c != master);

        var shown = new List<string>();
        rig.Watch(() =>
        {
            var text = FlowRig.Flow(other)?.infoUI?.Value;
            if (text != null && (shown.Count == 0 || shown[^1] != text)) shown.Add(text);
        });
        rig.Until(() => shown.Contains(CountDown.StartingText), "the countdown reaches its end on the other client", maxSeconds: 14f);

        var expected = Enumerable.Range(1, 9).Reverse().Select(CountDown.RestartText).Append(CountDown.StartingText).ToList();
        // Every count from 9 on arrives, in order, through the stream (the other client counts nothing itself).
        Assert.Equal(expected, shown.SkipWhile(t => t != CountDown.RestartText(9)).ToList());
        Assert.Equal(0, other.Runtime.ExceptionCount);
    }
}
