/*
 * Checks that ownership confirmed by the relay comes out the same on each client, even when two of
 * them claim one crate in the same frame. A callback target on each client records the
 * confirmations it hears, and the lists are then compared. OwnerActorNumber changes at once on the
 * client that asks, while ConfirmedOwnerActorNumber waits for the relay.
 */
using System.Numerics;
using Rotfall.Platform.Networking;
using Rotfall.TestKit.Net;

namespace Rotfall.Platform.Tests.Networking;

public class OwnershipConfirmationTests
{
    private sealed class Confirmations : INetworkCallbacks
    {
        public readonly List<(int From, int To)> Seen = new();

        /// <summary>
        /// Reads the new owner from the view, so the view must already hold it when the callback
        /// runs.
        /// </summary>
        public void OnOwnershipConfirmed(NetworkView view, int previousOwner) => Seen.Add((previousOwner, view.ConfirmedOwnerActorNumber));
    }

    [Fact]
    public void Racing_takeover_requests_are_confirmed_in_the_relays_order_on_every_client_including_the_requesters()
    {
        using var rig = new NetworkTestRig();
        var clients = rig.Room("R", NetContent.Register, "A", "B", "C");
        var (a, b, c) = (clients[0], clients[1], clients[2]);
        a.Do(() => Network.InstantiateRoomObject("Crate", Vector3.Zero, Quaternion.Identity));
        rig.StepUntil(() => clients.All(x => NetContent.Find(x, "Crate(Clone)") is not null), "everyone has the crate");
        // Targets are added once the crate exists everywhere, so the lists start with the
        // takeovers.
        var seen = clients.ToDictionary(x => x, x =>
        {
            var r = new Confirmations();
            x.Client.AddCallbackTarget(r);
            return r;
        });
        NetworkView Crate(NetTestClient x) => NetContent.Find(x, "Crate(Clone)")!.GetComponent<NetworkView>()!;

        // Both ask in the same frame: each believes it owns the crate at once, but only the relay's word is confirmed.
        b.Do(() => Crate(b).RequestOwnership());
        c.Do(() => Crate(c).RequestOwnership());
        Assert.Equal((b.Actor, 0), (Crate(b).OwnerActorNumber, Crate(b).ConfirmedOwnerActorNumber));
        rig.StepUntil(() => clients.All(x => seen[x].Seen.Count == 2), "every client hears both confirmations");

        var order = seen[a].Seen;
        // Either request may win. If B's comes first the list is 0 to 2, then 2 to 3; if C's does,
        // 0 to 3, then 3 to 2.
        Assert.Equal(0, order[0].From);
        Assert.Equal(order[0].To, order[1].From);
        Assert.Equal(new[] { b.Actor, c.Actor }.OrderBy(n => n), new[] { order[0].To, order[1].To }.OrderBy(n => n));
        Assert.All(clients, x => Assert.Equal(order, seen[x].Seen));
        Assert.All(clients, x => Assert.Equal(order[1].To, Crate(x).ConfirmedOwnerActorNumber));

        // A leaving owner's view goes back to the room, confirmed too.
        var last = clients.Single(x => x.Actor == order[1].To);
        // Read before leaving, as the final check needs the number this client had in the room.
        var lastActor = last.Actor;
        last.Client.LeaveRoom();
        rig.StepUntil(() => Crate(a).ConfirmedOwnerActorNumber == 0, "the crate is the room's again");
        Assert.Equal((lastActor, 0), seen[a].Seen[^1]);
    }
}
