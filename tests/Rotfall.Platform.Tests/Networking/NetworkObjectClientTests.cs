/*
 * Follows networked objects through their life as several clients see it: creation, replay to a
 * late joiner, change of owner, destruction and refusal. Each test fills a room through the rig,
 * acts as one client inside Do, and steps the rig until the other clients show the result. Actor
 * numbers follow the order of joining, so A is 1 and the master, B is 2 and C is 3. Owner number 0
 * stands for the room itself, for which the master acts. Refusals decided on the client are
 * asserted at once, without stepping.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.TestKit.Net;

namespace Rotfall.Platform.Tests.Networking;

public class NetworkObjectClientTests
{
    /// <summary>
    /// View ids of an object and its children, inactive ones included, with the root's first; equal
    /// arrays mean that two copies match view by view.
    /// </summary>
    private static int[] Ids(SceneObject obj) => obj.GetComponentsInChildren<NetworkView>(true).Select(v => v.ViewId).ToArray();

    [Fact]
    public void Late_joiner_sees_every_live_object_and_views_are_set_before_awake()
    {
        using var rig = new NetworkTestRig();
        var clients = rig.Room("R", NetContent.Register, "A", "B");
        var (a, b) = (clients[0], clients[1]);
        var player = a.Do(() => Network.Instantiate("Player", new Vector3(1, 2, 3), Quaternion.Identity, 0, new object?[] { "skin", 2 }))!;
        var crate = a.Do(() => Network.InstantiateRoomObject("Crate", new Vector3(5, 0, 0), Quaternion.Identity))!;
        // Made and destroyed before C joins, so that C's single Player copy below also shows that
        // a destroyed object isn't replayed.
        var gone = b.Do(() => Network.Instantiate("Player", Vector3.Zero, Quaternion.Identity))!;
        rig.StepUntil(() => NetContent.FindAll(a, "Player(Clone)").Count == 2, "A sees B's player");
        b.Do(() => Network.Destroy(gone));
        rig.StepUntil(() => NetContent.FindAll(a, "Player(Clone)").Count == 1, "A sees it destroyed");

        var probe = player.GetComponent<AwakeProbe>()!;
        // The probe took these values in its Awake, so the view id, the ownership and the
        // instantiation data must be in place before components wake.
        Assert.Equal((Ids(player)[0], true), (probe.ViewIdAtAwake, probe.MineAtAwake));
        Assert.Equal(new object?[] { "skin", 2 }, probe.DataAtAwake);
        // The root and its gun carry a view each, and the two ids must differ.
        Assert.Equal(2, Ids(player).Distinct().Count());

        var c = rig.AddClient("C", NetContent.Register);
        rig.StepUntil(() => c.Client.InLobby, "C reaches the lobby");
        c.Client.JoinRoom("R");
        // The crate was created after A's player, so the wait is for the later of the two cached
        // objects.
        rig.StepUntil(() => NetContent.Find(c, "Crate(Clone)") is not null, "C builds the cached objects");
        var late = NetContent.FindAll(c, "Player(Clone)");
        var lateCopy = Assert.Single(late);
        Assert.Equal(Ids(player), Ids(lateCopy));
        Assert.Equal(new Vector3(1, 2, 3), lateCopy.Transform.Position);
        Assert.Equal(new object?[] { "skin", 2 }, lateCopy.GetComponent<AwakeProbe>()!.DataAtAwake);
        Assert.False(lateCopy.GetComponent<AwakeProbe>()!.MineAtAwake);
        var lateCrate = NetContent.Find(c, "Crate(Clone)")!.GetComponent<NetworkView>()!;
        // A room object has owner 0 and is nobody's by number; IsMine is false on C because C
        // isn't the master, and true on A below.
        Assert.Equal((0, true, false), (lateCrate.OwnerActorNumber, lateCrate.IsRoomObject, lateCrate.IsMine));
        Assert.True(crate.GetComponent<NetworkView>()!.IsMine); // the master acts for the room
    }

    [Fact]
    public void A_leaving_owner_takes_its_objects_and_room_object_views_return_to_the_room()
    {
        using var rig = new NetworkTestRig();
        var clients = rig.Room("R", NetContent.Register, "A", "B", "C");
        var (a, b, c) = (clients[0], clients[1], clients[2]);
        a.Do(() => Network.InstantiateRoomObject("Crate", Vector3.Zero, Quaternion.Identity));
        rig.StepUntil(() => NetContent.Find(b, "Crate(Clone)") is not null, "B has the crate");
        var crateOnB = NetContent.Find(b, "Crate(Clone)")!.GetComponent<NetworkView>()!;
        b.Do(() => crateOnB.RequestOwnership());
        Assert.True(crateOnB.IsMine); // granted here at once: the crate is open to takeover
        b.Do(() => Network.Instantiate("Player", Vector3.Zero, Quaternion.Identity));
        // Both conditions must hold before B leaves, or C could pass the later checks without ever
        // having seen B's player or B's ownership.
        rig.StepUntil(() => NetContent.Find(c, "Player(Clone)") is not null && NetContent.Find(c, "Crate(Clone)")!.GetComponent<NetworkView>()!.OwnerActorNumber == 2,
            "C sees B's player and B owning the crate");

        b.Client.LeaveRoom();
        rig.StepUntil(() => c.Events.Has("PlayerLeft 2") && a.Events.Has("PlayerLeft 2"), "A and C hear B leave");
        rig.Step(1);
        foreach (var other in new[] { a, c })
        {
            Assert.Null(NetContent.Find(other, "Player(Clone)"));
            var crate = NetContent.Find(other, "Crate(Clone)")!.GetComponent<NetworkView>()!;
            Assert.Equal(0, crate.OwnerActorNumber);
            // With the owner back at 0, the crate counts as A's own, since A is the master, and
            // not as C's.
            Assert.Equal(other == a, crate.IsMine);
        }

        Assert.Null(NetContent.Find(b, "Crate(Clone)")); // leaving took the room's objects away on B
    }

    [Fact]
    public void Destroy_and_ownership_refusals_leave_things_as_they_were()
    {
        using var rig = new NetworkTestRig();
        var clients = rig.Room("R", NetContent.Register, "A", "B", "C");
        var (a, b, c) = (clients[0], clients[1], clients[2]);
        b.Do(() => Network.Instantiate("Player", Vector3.Zero, Quaternion.Identity));
        rig.StepUntil(() => NetContent.Find(c, "Player(Clone)") is not null, "C has B's player");
        var onC = NetContent.Find(c, "Player(Clone)")!;
        var view = onC.GetComponent<NetworkView>()!;

        // C is neither the owner nor the master, so Destroy returns false and the object stays.
        Assert.False(c.Do(() => Network.Destroy(onC)));
        c.Do(() => view.RequestOwnership());
        // C tries to hand the view to itself as actor 3; the owner is still 2 right afterwards,
        // with no frame stepped in between.
        c.Do(() => view.TransferOwnership(3));
        Assert.Equal(2, view.OwnerActorNumber);
        Assert.True(c.Logged("only its owner or the master client may destroy it"));
        Assert.True(c.Logged("is not open to takeover"));
        // Creating a room object is refused to C, which isn't the master, and the refusal shows as
        // a null result.
        Assert.False(c.Do(() => Network.InstantiateRoomObject("Crate", Vector3.Zero, Quaternion.Identity)) is not null);

        // The owner hands it over; the master may destroy anything.
        b.Do(() => NetContent.Find(b, "Player(Clone)")!.GetComponent<NetworkView>()!.TransferOwnership(3));
        rig.StepUntil(() => view.IsMine && c.Events.Has($"Owner {view.ViewId} 2->3"), "C receives the view");
        // By now C owns the player, so A succeeds purely as the master.
        a.Do(() => Network.Destroy(NetContent.Find(a, "Player(Clone)")!));
        rig.StepUntil(() => NetContent.Find(b, "Player(Clone)") is null && NetContent.Find(c, "Player(Clone)") is null, "the master's destroy reaches everyone");
        Assert.Equal(0, a.Runtime.ExceptionCount + b.Runtime.ExceptionCount + c.Runtime.ExceptionCount);
    }

    [Fact]
    public void Destroying_an_object_twice_in_one_frame_sends_one_destroy()
    {
        using var rig = new NetworkTestRig();
        var clients = rig.Room("R", NetContent.Register, "A", "B");
        var (a, b) = (clients[0], clients[1]);
        var player = b.Do(() => Network.Instantiate("Player", Vector3.Zero, Quaternion.Identity))!;
        rig.StepUntil(() => NetContent.Find(a, "Player(Clone)") is not null, "A has B's player");

        // Taken before the two destroys, so the comparison below counts just the refusals they
        // cause.
        var refusedBefore = rig.Relay.Stats.Refused;
        // The tuple runs left to right inside one Do: the first call destroys and returns true,
        // the second finds the object already going and returns false.
        Assert.Equal((true, false), b.Do(() => (Network.Destroy(player), Network.Destroy(player))));
        rig.StepUntil(() => NetContent.Find(a, "Player(Clone)") is null, "A sees it destroyed");
        // A second Destroy message would draw its refusal only after a round trip, so the relay
        // gets ten more frames before the count is compared.
        rig.Settle(10);
        Assert.Equal(refusedBefore, rig.Relay.Stats.Refused);
        Assert.False(b.Logged("refused Destroy"));
    }

    [Fact]
    public void Only_templates_registered_as_network_instantiable_are_built_from_the_network()
    {
        using var rig = new NetworkTestRig();
        var clients = rig.Room("R", rt =>
        {
            NetContent.Register(rt);
            // Registered as a template but never passed to RegisterNetworkTemplate, so B knows how
            // to build it and must still refuse to.
            rt.Templates.Register("Hud", () => new SceneObject("Hud")); // a UI piece: no view, never networked
        }, "A", "B");
        var (a, b) = (clients[0], clients[1]);
        using var mallory = new RawRelayClient("1.0", "Mallory");
        mallory.Connect(rig.Relay.Port);
        rig.StepUntil(() => { mallory.Poll(); return mallory.Count(Rotfall.Protocol.MessageKind.RoomList) > 0; }, "Mallory connects");
        mallory.JoinRoom("R");
        rig.StepUntil(() => { mallory.Poll(); return mallory.Count(Rotfall.Protocol.MessageKind.ViewIdsGranted) > 0 && b.Client.PlayerList.Count == 3; }, "Mallory joins");

        for (int i = 0; i < 40; i++)
        {
            mallory.Instantiate("Hud");
        }

        mallory.Instantiate("NoSuchThing");
        // The permitted template goes last as a fence: when B has built the crate, the 41 requests
        // before it have been dealt with.
        mallory.Instantiate("Crate");
        rig.StepUntil(() => { mallory.Poll(); return NetContent.Find(b, "Crate(Clone)") is not null; }, "B builds the network template sent last");

        Assert.Empty(NetContent.FindAll(b, "Hud(Clone)"));
        // 40 for Hud and 1 for NoSuchThing: a known local template and an unknown name count
        // alike.
        Assert.Equal(41, b.Client.Stats.RefusedInstantiations);
        Assert.True(b.Logged("instantiation of 'Hud' by actor 3 refused: not a network template"));
        // The same rule holds for the local caller: A gets null back and a log line, not an
        // exception.
        Assert.Null(a.Do(() => Network.Instantiate("Hud", Vector3.Zero, Quaternion.Identity)));
        Assert.True(a.Logged("template 'Hud' is not registered as network-instantiable"));
        Assert.Equal(0, a.Runtime.ExceptionCount + b.Runtime.ExceptionCount);
    }
}
