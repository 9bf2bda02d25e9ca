/*
 * Holds the relay to its rules on refusals, placements, object and view id limits, and nicknames.
 * Each test runs its own harness, some with lowered RelayOptions so that a cap is reached in a few
 * steps. The usual path is to send a request, wait for the expected number of refusals or
 * broadcasts, then compare codes and view ids. Several tests end with a late guest, because what
 * it is sent on joining shows what the room has kept.
 */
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
        // The master registers scene views 1 and 3 and then destroys 3, which leaves one id that
        // is gone and one that still exists for B to be refused on.
        a.Send(w => new SceneViewsMessage("Jurrasic", new[] { new ViewSpec(1, 0, false), new ViewSpec(3, 0, false) }).Write(w));
        a.ViewOp(MessageKind.Destroy, 3);
        h.Until(() => b.Count(MessageKind.Destroyed) == 1, "B sees the master destroy scene view 3");
        // Even turns aim at 3 and odd turns at 1, so exactly 20 of the 40 refusals must carry
        // UnknownView; the other 20 fail because B may not destroy view 1.
        for (int i = 0; i < 40; i++)
        {
            b.ViewOp(MessageKind.Destroy, i % 2 == 0 ? 3 : 1); // 3 is gone, 1 belongs to the room
        }

        h.Until(() => b.All<RefusedMessage>().Count == 40, "all forty refusals reach B");
        Assert.Equal(20, b.All<RefusedMessage>().Count(r => r.Code == ErrorCode.UnknownView));
        // All 40 replies were counted above while at most 10 log lines are allowed: throttling may
        // thin the log but not the answers to the client.
        Assert.True(h.Log.Count(l => l.StartsWith("refused Destroy", StringComparison.Ordinal)) <= 10);

        var c = h.Guest("C", "R");
        h.Until(() => c.All<ViewMessage>().Any(), "C learns scene view 3 is gone");
        // The pause lets a second notice for view 3 turn up; the comparison with a single 3 would
        // then fail.
        h.Settle(50);
        Assert.Equal(new[] { 3 }, c.All<ViewMessage>().Where(v => v.Kind == MessageKind.Destroyed).Select(v => v.ViewId));
    }

    /// <summary>
    /// Each row spoils one part of an otherwise valid placement. 1e30 is a finite number, so a
    /// plain finiteness test would let it pass and a range check is needed. The all-zero quaternion
    /// is finite too, but has no length and cannot be normalised into a rotation.
    /// </summary>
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
        // Ids come out of the block granted to this client, so the wait above has to come first.
        // Taking one by hand lets the test build the message itself and still use a valid id.
        int[] ids = b.TakeViewIds(1);
        b.Send(w => new InstantiateMessage(0, "MyPlayer1", position, rotation, 0, false, new[] { new ViewSpec(ids[0], 0, false) }, default).WriteRequest(w));
        h.Until(() => b.Last<RefusedMessage>() is not null, $"the {name} is refused");
        var refused = b.Last<RefusedMessage>()!;
        // The refusal names the view id of the object it concerns, so the sender can tell which
        // instantiation failed.
        Assert.Equal((MessageKind.Instantiate, ErrorCode.InvalidValue, ids[0]), (refused.About, refused.Code, refused.ViewId));

        b.Instantiate("MyPlayer2");
        h.Until(() => a.All<InstantiateMessage>().Any(), "B's next, sound instantiation goes through");
        // The bad request was sent first, so a list holding only MyPlayer2 shows that A was never
        // sent it.
        Assert.Equal(new[] { "MyPlayer2" }, a.All<InstantiateMessage>().Select(i => i.Template));
        var late = h.Guest("C", "R");
        h.Until(() => late.All<InstantiateMessage>().Any(), "C gets the cache");
        h.Settle(50);
        // The same list for a late guest shows that the refused object did not enter the cache
        // either.
        Assert.Equal(new[] { "MyPlayer2" }, late.All<InstantiateMessage>().Select(i => i.Template));
    }

    [Fact]
    public void Objects_are_capped_per_actor_and_per_room_and_a_destroy_makes_room_again()
    {
        // The caps are small and differ, so the actor's limit of 3 is met before the room's limit
        // of 5 and each can be tested by itself.
        using var h = new RelayHarness(new RelayOptions { MaxObjectsPerActor = 3, MaxObjectsPerRoom = 5 });
        var a = h.Host("A", "R");
        var b = h.Guest("B", "R");
        h.Until(() => a.All<ViewIdGrant>().Any() && b.All<ViewIdGrant>().Any(), "view ids granted");

        // Instantiate returns its ids without waiting for the relay, so mine[3] is known even
        // though that object is refused.
        var mine = Enumerable.Range(0, 4).Select(_ => a.Instantiate("Bullet")[0]).ToList();
        h.Until(() => a.All<RefusedMessage>().Count == 1 && b.All<InstantiateMessage>().Count == 3, "A's fourth object is refused");
        Assert.Equal((ErrorCode.LimitReached, mine[3]), (a.Last<RefusedMessage>()!.Code, a.Last<RefusedMessage>()!.ViewId));

        // Room objects count toward the room, not the master's own share.
        a.Instantiate("Crate", roomObject: true);
        h.Until(() => b.All<InstantiateMessage>().Count == 4, "B sees the crate");
        // A's three objects, the crate and this one make five. B's next is refused although B owns
        // only one of its three, so here the room's cap decides.
        b.Instantiate("MyPlayer2");
        int[] over = b.Instantiate("MyPlayer2");
        h.Until(() => b.All<RefusedMessage>().Count == 1, "the room is full at five");
        Assert.Equal((ErrorCode.LimitReached, over[0]), (b.Last<RefusedMessage>()!.Code, b.Last<RefusedMessage>()!.ViewId));

        a.ViewOp(MessageKind.Destroy, mine[0]);
        h.Until(() => b.Count(MessageKind.Destroyed) == 1, "B sees A's first object go");
        int[] again = b.Instantiate("MyPlayer2");
        // The match is by view id, because A has already seen an earlier MyPlayer2 from B and the
        // template would not tell them apart.
        h.Until(() => a.All<InstantiateMessage>().Any(i => i.Views[0].ViewId == again[0]), "after a destroy there is room again");
        var late = h.Guest("C", "R");
        // The five are A's two remaining objects, the crate and B's two; the pause below would
        // reveal a sixth.
        h.Until(() => late.All<InstantiateMessage>().Count == 5, "C gets the five live objects");
        h.Settle(50);
        Assert.Equal(5, late.All<InstantiateMessage>().Count);
    }

    [Fact]
    public void View_ids_are_granted_only_as_far_as_the_object_cap_can_use_them()
    {
        using var h = new RelayHarness(new RelayOptions { MaxObjectsPerActor = 4, MaxViewsPerObject = 500 });
        var a = h.Host("A", "R");
        h.Until(() => a.All<ViewIdGrant>().Count == 1, "the first block");
        // Twenty requests plus the block granted on joining make the 21 answers awaited below. Two
        // are grants, which leaves 19 refusals.
        for (int i = 0; i < 20; i++)
        {
            a.Send(w => SimpleMessage.WriteEmpty(w, MessageKind.RequestViewIds));
        }

        h.Until(() => a.All<RefusedMessage>().Count + a.All<ViewIdGrant>().Count == 21, "every request is answered");
        // Four objects of up to 500 views need 2 000 ids: one more block, then refusals.
        Assert.Equal(2, a.All<ViewIdGrant>().Count);
        Assert.All(a.All<RefusedMessage>(), r => Assert.Equal((MessageKind.RequestViewIds, ErrorCode.NotAllowed), (r.About, r.Code)));

        // One view over the limit of 500. Its refusal is the twentieth, after the 19 for view ids,
        // and has the code Malformed, not LimitReached.
        a.Instantiate("Swarm", viewCount: 501);
        h.Until(() => a.All<RefusedMessage>().Count == 20, "an object of too many views is refused");
        Assert.Equal(ErrorCode.Malformed, a.Last<RefusedMessage>()!.Code);
    }

    [Fact]
    public void A_duplicate_nickname_in_a_room_gets_a_suffix_the_joiner_learns_and_it_ends_with_the_room()
    {
        using var h = new RelayHarness();
        const string Long = "ABCDEFGHIJKLMNOPQRSTUVWX"; // 24 characters, the most there may be
        var first = h.Host("A", "R");
        var second = h.Guest("A", "R");
        var third = h.Guest("a", "R");
        var longOne = h.Guest(Long, "R");
        var longTwo = h.Guest(Long, "R");

        // Reads the client's own entry from the last room it joined, which is the name the relay
        // gave it and not necessarily the one it asked for.
        string Own(RawRelayClient c) => c.Last<RoomJoinedMessage>()!.Players.Single(p => p.ActorNumber == c.Actor).Nickname;
        // Names are compared without regard to case: "a" clashes with "A", and as 2 is taken it
        // becomes "a (3)" in its own spelling. The long name is cut to 20 characters so that the 4
        // of " (2)" still fit within 24.
        Assert.Equal(new[] { "A", "A (2)", "a (3)", Long, "ABCDEFGHIJKLMNOPQRST (2)" }, new[] { first, second, third, longOne, longTwo }.Select(Own));
        h.Until(() => first.All<PlayerInfo>().Count == 4, "A hears of everybody");
        Assert.Equal(new[] { "A (2)", "a (3)", Long, "ABCDEFGHIJKLMNOPQRST (2)" }, first.All<PlayerInfo>().Select(p => p.Nickname));

        // Outside the room the name the peer chose is its own again.
        second.LeaveRoom();
        h.Until(() => second.Count(MessageKind.LeftRoom) == 1, "the second A leaves");
        second.CreateRoom("Other");
        // The first join already counted as one, so 2 means the new room; Own then reads that
        // newer message.
        h.Until(() => second.Count(MessageKind.RoomJoined) == 2, "it makes a room of its own");
        Assert.Equal("A", Own(second));
    }

    [Fact]
    public void A_rename_to_a_name_taken_in_the_room_is_refused_and_put_right()
    {
        using var h = new RelayHarness();
        var a = h.Host("A", "R");
        var b = h.Guest("B", "R");
        // "a" clashes with A's name because case is ignored, while "Zombie" is turned down as
        // invalid although nobody in the room bears it.
        b.Send(w => NameMessage.Write(w, MessageKind.SetNickname, "a"));
        b.Send(w => NameMessage.Write(w, MessageKind.SetNickname, "Zombie"));
        h.Until(() => b.All<RefusedMessage>().Count == 2, "both renames are refused");
        Assert.Equal(new[] { ErrorCode.NicknameTaken, ErrorCode.InvalidNickname }, b.All<RefusedMessage>().Select(r => r.Code));
        Assert.All(b.All<NicknameChange>(), n => Assert.Equal(new NicknameChange(2, "B"), n)); // B's copy put right

        b.Send(w => NameMessage.Write(w, MessageKind.SetNickname, "Bea"));
        h.Until(() => a.All<NicknameChange>().Any(), "a free name goes through");
        // A has heard of Bea alone, so the two refused renames were not announced to the others.
        Assert.Equal(new[] { new NicknameChange(2, "Bea") }, a.All<NicknameChange>());
    }

    [Fact]
    public void View_ids_are_spent_in_order_so_a_peer_cannot_burn_the_rooms_id_space()
    {
        using var h = new RelayHarness();
        var a = h.Host("A", "R");
        var b = h.Guest("B", "R");
        h.Until(() => b.All<ViewIdGrant>().Any(), "B is granted view ids");
        int start = b.All<ViewIdGrant>()[0].Start;
        // Builds the request with an id picked by the test, because the client's own Instantiate
        // would not allow ids to be skipped or repeated.
        void Make(int id, bool roomObject = false) => b.Send(w => new InstantiateMessage(0, "MyPlayer2", default, Quaternion.Identity, 0, roomObject,
            new[] { new ViewSpec(id, 0, false) }, default).WriteRequest(w));

        Make(start + 999);     // straight to the end of the block: refused, nothing spent
        Make(start, roomObject: true); // refused (not the master), but its id is spent as the client spent it
        // This succeeds only because the request before it spent start despite being refused;
        // otherwise start + 1 would be out of turn like the first one.
        Make(start + 1);
        Make(start);           // already spent
        // The refusals are compared in sending order below: out of turn, not the master, already
        // spent.
        h.Until(() => b.All<RefusedMessage>().Count == 3 && a.All<InstantiateMessage>().Count == 1, "three refusals and one object");
        Assert.Equal(new[] { ErrorCode.InvalidViewIds, ErrorCode.NotAllowed, ErrorCode.InvalidViewIds }, b.All<RefusedMessage>().Select(r => r.Code));
        Assert.Equal(start + 1, a.All<InstantiateMessage>().Single().Views[0].ViewId);
    }
}
