using Rotfall.Protocol;
using Rotfall.Protocol.Messages;
using Rotfall.TestKit.Net;

namespace Rotfall.Relay.Tests;

/// <summary>What one hostile peer can do to a room, tried with raw peers against a real relay.</summary>
public class RobustnessTests
{
    [Fact]
    public void Every_refusal_is_sent_even_when_its_log_line_is_throttled_and_a_scene_view_is_cached_once()
    {
        using var h = new RelayHarness();
        var a = h.Host("A", "R");
        var b = h.Guest("B", "R");
        a.Send(w => new SceneViewsMessage("Jurrasic", new[] { new ViewSpec(1, 0, false), new ViewSpec(3, 0, false) }).Write(w));
        a.ViewOp(MessageKind.Destroy, 3);
        h.Until(() => b.Count(MessageKind.Destroyed) == 1, "B sees the master destroy scene view 3");
        for (int i = 0; i < 40; i++)
        {
            b.ViewOp(MessageKind.Destroy, i % 2 == 0 ? 3 : 1); // 3 is gone, 1 belongs to the room
        }

        h.Until(() => b.All<RefusedMessage>().Count == 40, "all forty refusals reach B");
        Assert.Equal(20, b.All<RefusedMessage>().Count(r => r.Code == ErrorCode.UnknownView));
        Assert.True(h.Log.Count(l => l.StartsWith("refused Destroy", StringComparison.Ordinal)) <= 10);

        var c = h.Guest("C", "R");
        h.Until(() => c.All<ViewMessage>().Any(), "C learns scene view 3 is gone");
        h.Settle(50);
        Assert.Equal(new[] { 3 }, c.All<ViewMessage>().Where(v => v.Kind == MessageKind.Destroyed).Select(v => v.ViewId));
    }
}
