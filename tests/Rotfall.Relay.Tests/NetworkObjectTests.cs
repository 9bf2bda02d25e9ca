/*
 * Checks the relay's bookkeeping of networked objects: who may create, destroy or take them over,
 * and what a late joiner is told. Clients join one room, where actor numbers follow the order of
 * joining, so the host is 1 and the first guest 2, while owner 0 stands for the room itself.
 * Commands from different clients have no fixed order between them, so the tests wait with Until
 * for one step to arrive before another client builds on it. A late guest then shows what state
 * the relay has kept.
 */
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;
using Rotfall.TestKit.Net;

namespace Rotfall.Relay.Tests;

public class NetworkObjectTests
{
    /// <summary>
    /// Lists template names in the order the messages arrived, which lets a test check the order of
    /// replay.
    /// </summary>
    private static List<string> Templates(RawRelayClient c) => c.All<InstantiateMessage>().Select(i => i.Template).ToList();

    [Fact]
    public void Late_joiner_receives_every_live_object_in_creation_order_and_none_destroyed()
    {
        using var h = new RelayHarness();
        var a = h.Host("A", "R");
        h.Until(() => a.All<ViewIdGrant>().Count == 1, "A is granted view ids");
        var b = h.Guest("B", "R");

        int[] player = a.Instantiate("MyPlayer1", viewCount: 2, data: new object?[] { "skin", 1 });
        int[] crate = a.Instantiate("Crate", roomObject: true, takeover: true);
        // B acts only after it has seen both of A's objects, which fixes the creation order as
        // player, crate, then B's own.
        h.Until(() => b.All<InstantiateMessage>().Count == 2, "B sees both objects as they are made");
        int[] gone = b.Instantiate("MyPlayerZombieBoss");
        b.ViewOp(MessageKind.Destroy, gone[0]);
        int[] kept = b.Instantiate("DeadZombie");
        // A must see the destroy as well before C joins, or the boss might still be in the cache C
        // receives.
        h.Until(() => a.All<InstantiateMessage>().Count == 2 && a.Count(MessageKind.Destroyed) == 1, "A sees B's objects come and go");

        var c = h.Guest("C", "R");
        h.Until(() => c.All<InstantiateMessage>().Count == 3, "C gets the cache");
        Assert.Equal(new[] { "MyPlayer1", "Crate", "DeadZombie" }, Templates(c));
        var first = c.All<InstantiateMessage>()[0];
        Assert.Equal(player, first.Views.Select(v => v.ViewId));
        // Both views of the player belong to actor 1, who made it. The crate below is a room
        // object, so its owner is 0 although the same client created it.
        Assert.All(first.Views, v => Assert.Equal(1, v.Owner));
        Assert.Equal(new object?[] { "skin", 1 }, first.DecodeData());
        var room = c.All<InstantiateMessage>()[1];
        Assert.True(room.RoomObject);
        Assert.Equal((crate[0], 0, true), (room.Views[0].ViewId, room.Views[0].Owner, room.Views[0].Takeover));
        Assert.Equal(kept[0], c.All<InstantiateMessage>()[2].Views[0].ViewId);
        Assert.DoesNotContain(a.All<InstantiateMessage>(), i => i.Creator == 1); // nobody is echoed their own creation
    }

    [Fact]
    public void Leaving_owner_takes_its_own_objects_with_it_and_hands_room_object_views_back_to_the_room()
    {
        using var h = new RelayHarness();
        var a = h.Host("A", "R");
        var b = h.Guest("B", "R");
        var c = h.Guest("C", "R");
        h.Until(() => a.All<ViewIdGrant>().Any() && b.All<ViewIdGrant>().Any(), "view ids granted");

        int[] prop = a.Instantiate("Crate", roomObject: true, takeover: true);
        h.Until(() => b.All<InstantiateMessage>().Count == 1, "B sees the crate");
        // The crate was made with takeover on, so B may claim it without A's consent.
        b.ViewOp(MessageKind.RequestOwnership, prop[0]);
        int[] own = b.Instantiate("MyPlayer2", viewCount: 2);
        h.Until(() => c.All<InstantiateMessage>().Count == 2 && c.All<ViewMessage>().Any(v => v.Kind == MessageKind.OwnershipChanged), "C sees B take the crate and spawn");
        // Single shows that one ownership change was sent, and actor 2 is B.
        Assert.Equal(2, c.All<ViewMessage>().Single().Actor);

        b.Disconnect();
        h.Until(() => c.Last<PlayerLeftMessage>() is not null, "C hears B leave");
        var left = c.Last<PlayerLeftMessage>()!;
        // B's object has two views but is listed once, by its first view id. The crate is not
        // destroyed, because B only owned its view and the object belongs to the room.
        Assert.Equal(new[] { own[0] }, left.DestroyedViews);
        Assert.Equal(new[] { new ViewOwner(prop[0], 0) }, left.ReturnedViews);

        var d = h.Guest("D", "R");
        h.Until(() => d.All<InstantiateMessage>().Count == 1, "D gets the cache");
        var crate = d.All<InstantiateMessage>().Single();
        // D is told owner 0 and not 2, so the cached object follows ownership changes and does not
        // keep what was first sent.
        Assert.Equal(("Crate", 0), (crate.Template, crate.Views[0].Owner));

        // The room object survives even its creator leaving.
        a.Disconnect();
        h.Until(() => d.Last<PlayerLeftMessage>()?.Actor == 1, "D hears A leave");
        // A created the crate, yet its leaving destroys nothing, since a room object is not tied
        // to its creator.
        Assert.Empty(d.Last<PlayerLeftMessage>()!.DestroyedViews);
        var e = h.Guest("E", "R");
        h.Until(() => e.All<InstantiateMessage>().Count == 1, "E still gets the crate");
    }

    [Fact]
    public void Destroy_and_instantiate_rules_refuse_what_is_not_allowed()
    {
        using var h = new RelayHarness();
        var master = h.Host("M", "R");
        var b = h.Guest("B", "R");
        var c = h.Guest("C", "R");
        h.Until(() => b.All<ViewIdGrant>().Any() && c.All<ViewIdGrant>().Any(), "view ids granted");
        int[] bs = b.Instantiate("MyPlayer1");
        h.Until(() => c.All<InstantiateMessage>().Count == 1, "C sees B's player");

        // C is neither the owner of B's player nor the master, so this destroy is refused. The
        // next two fail because only the master may create room objects and because no view has
        // the id 987654.
        c.ViewOp(MessageKind.Destroy, bs[0]);
        c.Instantiate("Crate", roomObject: true);
        c.ViewOp(MessageKind.Destroy, 987654);
        // Built by hand so that C can name a view id of its own choosing, here one counted from
        // the start of B's grant, instead of an id granted to C.
        c.Send(w => new InstantiateMessage(0, "Stolen", default, System.Numerics.Quaternion.Identity, 0, false,
            new[] { new ViewSpec(b.All<ViewIdGrant>()[0].Start + 500, 0, false) }, default).WriteRequest(w));
        h.Until(() => c.All<RefusedMessage>().Count == 4, "four refusals");
        // The refusals must come in the order of the requests, each naming the request it answers
        // and its own error code.
        Assert.Equal(
            new[] { (MessageKind.Destroy, ErrorCode.NotAllowed), (MessageKind.Instantiate, ErrorCode.NotAllowed), (MessageKind.Destroy, ErrorCode.UnknownView), (MessageKind.Instantiate, ErrorCode.InvalidViewIds) },
            c.All<RefusedMessage>().Select(r => (r.About, r.Code)));
        Assert.True(h.Logged("refused Destroy from #"));

        // The owner's object is still there; the master client may destroy it.
        master.ViewOp(MessageKind.Destroy, bs[0]);
        h.Until(() => b.Count(MessageKind.Destroyed) == 1 && c.Count(MessageKind.Destroyed) == 1, "the master's destroy goes through");
        // The notice names actor 1, the master who gave the order, and not B, who owned the
        // object.
        Assert.Equal(1, c.Last<ViewMessage>()!.Sender);
        Assert.Empty(h.Guest("D", "R").All<InstantiateMessage>());
    }

    [Fact]
    public void Ownership_moves_by_the_owner_or_by_takeover_and_is_refused_otherwise()
    {
        using var h = new RelayHarness();
        var a = h.Host("A", "R");
        var b = h.Guest("B", "R");
        h.Until(() => a.All<ViewIdGrant>().Any(), "view ids granted");
        // Takeover is not asked for here, so only the owner can give this view away. The car below
        // allows it.
        int[] fixedView = a.Instantiate("MyPlayer1");
        int[] vehicle = a.Instantiate("Car", roomObject: true, takeover: true);
        h.Until(() => b.All<InstantiateMessage>().Count == 2, "B sees both");

        b.ViewOp(MessageKind.RequestOwnership, fixedView[0]);
        b.ViewOp(MessageKind.TransferOwnership, fixedView[0], 2);
        h.Until(() => b.All<RefusedMessage>().Count == 2, "B's grabs at A's player are refused");
        // A refusal carries the view id and its present owner, still actor 1, so the client can
        // see that nothing changed.
        Assert.All(b.All<RefusedMessage>(), r => Assert.Equal((fixedView[0], 1), (r.ViewId, r.Owner)));

        // Counts again on each call, so Until can poll it. Waiting for each change before the next
        // request keeps the order compared below certain, because A and B send on separate
        // connections.
        int Changes() => a.All<ViewMessage>().Count(v => v.Kind == MessageKind.OwnershipChanged);
        b.ViewOp(MessageKind.TransferOwnership, vehicle[0], 2); // a takeover view: anyone may move it
        h.Until(() => Changes() == 1, "B takes the car");
        a.ViewOp(MessageKind.TransferOwnership, fixedView[0], 2); // the owner gives its own view away
        h.Until(() => Changes() == 2, "A gives its player view to B");
        b.ViewOp(MessageKind.TransferOwnership, vehicle[0], 5); // actor 5 is not here: back to the room
        h.Until(() => Changes() == 3, "the car goes back to the room");
        // The car goes to B and ends with owner 0, not 5: a transfer to an absent actor succeeds
        // but falls back to the room.
        Assert.Equal(
            new[] { (vehicle[0], 2), (fixedView[0], 2), (vehicle[0], 0) },
            a.All<ViewMessage>().Select(v => (v.ViewId, v.Actor)));
        Assert.True(h.Logged("handed to absent actor 5"));
    }

    [Fact]
    public void Scene_views_belong_to_the_room_and_their_fate_reaches_late_joiners()
    {
        using var h = new RelayHarness();
        var a = h.Host("A", "R");
        var b = h.Guest("B", "R");
        // Scene views are registered by the master with owner 0. Only view 2 is open to takeover.
        a.Send(w => new SceneViewsMessage("Jurrasic", new[] { new ViewSpec(1, 0, false), new ViewSpec(2, 0, true), new ViewSpec(3, 0, false) }).Write(w));
        a.Rpc(1, RpcTarget.Others, "Registered"); // ordered after the registration
        h.Until(() => b.All<RpcMessage>().Any(), "B knows the registration is in");
        b.ViewOp(MessageKind.RequestOwnership, 2); // a gate: open to takeover
        b.ViewOp(MessageKind.RequestOwnership, 1); // the match manager's view: not
        b.ViewOp(MessageKind.Destroy, 3);          // room-owned: only the master may destroy it
        a.ViewOp(MessageKind.Destroy, 3);
        // B's and A's destroys of view 3 may reach the relay in either order. B is refused both
        // ways, so only the number of refusals is checked.
        h.Until(() => b.All<RefusedMessage>().Count == 2 && b.Count(MessageKind.Destroyed) == 1, "refusals and the master's destroy");

        var c = h.Guest("C", "R");
        h.Until(() => c.All<ViewMessage>().Count == 2, "C learns what happened to scene views");
        // C first hears that view 3 is gone and then that view 2 belongs to actor 2. View 1 is
        // unchanged, so nothing is sent about it.
        Assert.Equal(
            new[] { (MessageKind.Destroyed, 3, 0), (MessageKind.OwnershipChanged, 2, 2) },
            c.All<ViewMessage>().Select(v => (v.Kind, v.ViewId, v.Actor)));

        // A remote call through a destroyed scene view is refused.
        a.Rpc(3, RpcTarget.All, "Anything");
        // The null-conditional matters because A has had no refusal before this call.
        h.Until(() => a.Last<RefusedMessage>()?.Code == ErrorCode.UnknownView, "the call through view 3 is refused");
    }
}
