using System.Numerics;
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

    public static TheoryData<string, Vector3, Quaternion> BadPlacements() => new()
    {
        { "NaN position", new Vector3(float.NaN, 0, 0), Quaternion.Identity },
        { "infinite position", new Vector3(0, float.PositiveInfinity, 0), Quaternion.Identity },
        { "position far beyond any map", new Vector3(0, 0, 1e30f), Quaternion.Identity },
        { "NaN rotation", Vector3.Zero, new Quaternion(0, float.NaN, 0, 1) },
        { "infinite rotation", Vector3.Zero, new Quaternion(0, 0, float.NegativeInfinity, 1) },
        { "zero rotation", Vector3.Zero, new Quaternion(0, 0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(BadPlacements))]
    public void Instantiations_with_non_finite_or_wild_placement_are_refused_and_never_cached(string name, Vector3 position, Quaternion rotation)
    {
        using var h = new RelayHarness();
        var a = h.Host("A", "R");
        var b = h.Guest("B", "R");
        h.Until(() => b.All<ViewIdGrant>().Any(), "B is granted view ids");
        int[] ids = b.TakeViewIds(1);
        b.Send(w => new InstantiateMessage(0, "MyPlayer1", position, rotation, 0, false, new[] { new ViewSpec(ids[0], 0, false) }, default).WriteRequest(w));
        h.Until(() => b.Last<RefusedMessage>() is not null, $"the {name} is refused");
        var refused = b.Last<RefusedMessage>()!;
        Assert.Equal((MessageKind.Instantiate, ErrorCode.InvalidValue, ids[0]), (refused.About, refused.Code, refused.ViewId));

        b.Instantiate("MyPlayer2");
        h.Until(() => a.All<InstantiateMessage>().Any(), "B's next, sound instantiation goes through");
        Assert.Equal(new[] { "MyPlayer2" }, a.All<InstantiateMessage>().Select(i => i.Template));
        var late = h.Guest("C", "R");
        h.Until(() => late.All<InstantiateMessage>().Any(), "C gets the cache");
        h.Settle(50);
        Assert.Equal(new[] { "MyPlayer2" }, late.All<InstantiateMessage>().Select(i => i.Template));
    }
}
