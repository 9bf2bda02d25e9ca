/*
 * Exercises remote calls from the sending view to the handlers on each client's copy of the same
 * object. The tests share a helper that seats A, B and C in a room with A's player built on each,
 * and they read what ran from the CallProbe on the copies. Calls arrive in the order they were
 * sent, so a final Mark serves as a fence: once it has run, an earlier call that is missing was
 * never delivered or was dropped. Bad calls are expected to leave a log line and no exception.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;
using Rotfall.TestKit.Net;

namespace Rotfall.Platform.Tests.Networking;

public class RemoteCallClientTests
{
    /// <summary>
    /// The arrays run in parallel: copies[i] is the player as clients[i] sees it. The rig comes
    /// back still running, and the caller must dispose it.
    /// </summary>
    private static (NetworkTestRig Rig, NetTestClient[] Clients, SceneObject[] Copies) ThreeWithAPlayer()
    {
        var rig = new NetworkTestRig();
        var clients = rig.Room("R", NetContent.Register, "A", "B", "C");
        var mine = clients[0].Do(() => Network.Instantiate("Player", Vector3.Zero, Quaternion.Identity))!;
        rig.StepUntil(() => clients.All(c => NetContent.Find(c, "Player(Clone)") is not null), "every client has A's player");
        return (rig, clients, clients.Select(c => NetContent.Find(c, "Player(Clone)")!).ToArray());
    }

    private static List<string> Calls(SceneObject copy) => copy.GetComponent<CallProbe>()!.Calls;

    /// <summary>
    /// The first value is an index into the clients, from 0, while the third is an actor number,
    /// from 1, used with RpcTarget.Player alone. The row (2, Player, 2, "B", false) has C call B,
    /// so nothing runs on C before its next statement.
    /// </summary>
    [Theory]
    [InlineData(1, RpcTarget.All, 0, "A,B,C", true)]
    [InlineData(1, RpcTarget.Others, 0, "A,C", false)]
    [InlineData(1, RpcTarget.MasterClient, 0, "A", false)]
    [InlineData(0, RpcTarget.MasterClient, 0, "A", true)]
    [InlineData(2, RpcTarget.Player, 2, "B", false)]
    [InlineData(2, RpcTarget.Player, 3, "C", true)]
    public void Calls_reach_their_targets_and_run_at_once_on_a_sender_among_them(int from, RpcTarget target, int actor, string expected, bool runsAtOnce)
    {
        var (rig, clients, copies) = ThreeWithAPlayer();
        using var _ = rig;
        var sender = clients[from];
        var view = copies[from].GetComponent<NetworkView>()!;
        sender.Do(() =>
        {
            if (target == RpcTarget.Player)
            {
                view.RPC("TakeDamage", sender.Client.GetPlayer(actor)!, 10f, sender.Name, "Player(Clone)");
            }
            else
            {
                view.RPC("TakeDamage", target, 10f, sender.Name, "Player(Clone)");
            }

            // Before the sender's next statement: the call already ran here, or not at all.
            Assert.Equal(runsAtOnce, Calls(copies[from]).Count == 1);
            view.RPC("Mark", RpcTarget.All, 1);
        });
        rig.StepUntil(() => copies.All(c => Calls(c).Contains("Mark 1")), "the marker reaches everyone");

        // Filtering keeps the order of the clients, so the joined names can be compared with the
        // expected text directly.
        var reached = clients.Where((c, i) => Calls(copies[i]).Any(x => x.StartsWith("TakeDamage", StringComparison.Ordinal))).Select(c => c.Name);
        Assert.Equal(expected, string.Join(",", reached));
        foreach (var (copy, i) in copies.Select((c, i) => (c, i)))
        {
            // More than one call means that TakeDamage ran here as well as Mark, and it must stand
            // first. The sender's actor number is its index plus one.
            if (Calls(copy).Count > 1)
            {
                Assert.Equal($"TakeDamage 10 {sender.Name} Player(Clone) from {from + 1}", Calls(copy)[0]);
            }
        }
    }

    [Fact]
    public void Only_marked_handlers_run_arguments_bind_and_unknown_views_are_dropped()
    {
        var (rig, clients, copies) = ThreeWithAPlayer();
        using var _ = rig;
        var (a, b) = (clients[0], clients[1]);
        var view = copies[0].GetComponent<NetworkView>()!;
        a.Do(() =>
        {
            view.RPC("Secret", RpcTarget.All);
            view.RPC("ParticleHit", RpcTarget.All, new Vector3(4, 0, 0), HitKind.Body);
            // Mark has no handler that takes a string, so this call is dropped while the next one,
            // with an int, runs.
            view.RPC("Mark", RpcTarget.All, "not an int");
            view.RPC("Mark", RpcTarget.All, 2);
        });
        rig.StepUntil(() => Calls(copies[1]).Contains("Mark 2"), "B gets the calls");
        // The exact list shows that two of the four calls ran, in the order sent, and that the
        // enum argument arrived as HitKind.Body.
        Assert.Equal(new[] { "ParticleHit 4 Body", "Mark 2" }, Calls(copies[1]));
        Assert.True(b.Logged("remote call Secret() on 'Player(Clone)': no [RemoteCall] handler"));
        Assert.True(b.Logged("remote call Mark(String) on 'Player(Clone)': no handler takes these arguments"));

        // A forged call for a view nobody has, straight into B's delivery queue.
        var w = new WireWriter();
        // Written by hand in wire order: message kind, sender's actor number, view id, method
        // name, arguments.
        w.WriteByte((byte)MessageKind.RpcForward);
        w.WriteInt32(1);
        w.WriteInt32(424242);
        w.WriteString("Mark");
        WireLists.WriteArguments(w, new object?[] { 3 });
        b.Client.InjectIncoming(w.ToArray());
        w.Reset();
        w.WriteByte((byte)MessageKind.RpcForward); // and one cut short
        w.WriteInt32(1);
        // This one ends after the sender's number, so reading the view id runs out of bytes; B
        // must log it as malformed and carry on.
        b.Client.InjectIncoming(w.ToArray());
        rig.Step(2);
        Assert.True(b.Logged("remote call Mark for unknown view 424242 from actor 1 dropped"));
        Assert.True(b.Logged("malformed RpcForward"));
        Assert.Equal(0, b.Runtime.ExceptionCount);
    }

    [Fact]
    public void Handlers_on_one_object_share_its_view_and_calls_arrive_in_order()
    {
        var (rig, clients, copies) = ThreeWithAPlayer();
        using var _ = rig;
        // The gun is the player's first child and has its own view and probe.
        var gun = copies[0].Transform.GetChild(0).SceneObject;
        clients[0].Do(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                gun.GetComponent<NetworkView>()!.RPC("Mark", RpcTarget.Others, i);
            }
        });
        var remoteGun = copies[2].Transform.GetChild(0).SceneObject;
        rig.StepUntil(() => Calls(remoteGun).Count == 50, "C gets all fifty calls on the gun's view");
        // Compares order as well as content: "Mark 0" to "Mark 49", with none lost, doubled or
        // swapped.
        Assert.Equal(Enumerable.Range(0, 50).Select(i => $"Mark {i}"), Calls(remoteGun));
        Assert.Empty(Calls(copies[2])); // the root's handlers are another view's
    }
}
