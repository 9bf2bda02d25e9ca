/*
 * Sends NaN and infinities to a client by three routes: instantiation messages, remote calls and
 * stream ticks. Balls sets up a physics object whose Knockback component hands call arguments
 * straight to the body and transform, so a value that slipped through would show in the
 * simulation. A raw relay client joins A and B, sends the bad values, then a good call that marks
 * the end. After that the test compares B's refusal counters with the number of bad messages and
 * checks that the balls on A and B still have finite poses and velocities.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;
using Rotfall.TestKit.Net;

namespace Rotfall.Platform.Tests.Networking;

/// <summary>Records calls and passes what they carry straight to physics, as game code does.</summary>
public sealed class Knockback : Component
{
    public List<Vector3> Pushes { get; } = new();

    [RemoteCall]
    public void Push(Vector3 velocity)
    {
        // Recorded before the body is touched, so the list shows each push that reached the
        // handler whatever physics does with it.
        Pushes.Add(velocity);
        SceneObject.GetComponent<RigidBody>()!.Velocity = velocity;
    }

    [RemoteCall]
    public void Place(Vector3 position, Quaternion rotation) => Transform.SetPositionAndRotation(position, rotation);

    /// <summary>
    /// A single bad factor would spoil the three axes of the scale at once, hence the LocalScale
    /// check at the end.
    /// </summary>
    [RemoteCall]
    public void Scale(float factor) => Transform.LocalScale = Vector3.One * factor;
}

/// <summary>A hostile peer sends NaN and infinities in every place a value reaches the client: the
/// client refuses them, counts them and keeps running.</summary>
public class NonFiniteInputTests
{
    private static void Balls(Runtime rt)
    {
        NetworkClient.Of(rt).RegisterNetworkTemplate("Ball");
        rt.Templates.Register("Ball", () =>
        {
            var root = new SceneObject("Ball");
            root.AddComponent(new RigidBody { UseGravity = false });
            root.AddComponent(new SphereCollider());
            var pose = root.AddComponent(new NetworkTransform());
            var motion = root.AddComponent(new NetworkRigidBody());
            root.AddComponent(new Knockback());
            var view = new NetworkView();
            // The pose comes before the motion; the hand-written tick in the test depends on this
            // order.
            view.ObservedComponents.Add(pose);
            view.ObservedComponents.Add(motion);
            root.AddComponent(view);
            return root;
        });
    }

    /// <summary>
    /// The theory runs once for each of these three values.
    /// </summary>
    public static TheoryData<float> Bad => new() { float.NaN, float.PositiveInfinity, float.NegativeInfinity };

    [Theory]
    [MemberData(nameof(Bad))]
    public void Non_finite_instantiations_calls_and_stream_ticks_are_refused_and_the_client_keeps_running(float bad)
    {
        using var rig = new NetworkTestRig();
        var clients = rig.Room("R", Balls, "A", "B");
        var (a, b) = (clients[0], clients[1]);
        using var mallory = new RawRelayClient("1.0", "Mallory");
        mallory.Connect(rig.Relay.Port);
        rig.StepUntil(() => { mallory.Poll(); return mallory.Count(MessageKind.RoomList) > 0; }, "Mallory connects");
        mallory.JoinRoom("R");
        rig.StepUntil(() => { mallory.Poll(); return mallory.Count(MessageKind.ViewIdsGranted) > 0 && b.Client.PlayerList.Count == 3; }, "Mallory joins");

        var ball = a.Do(() => Network.Instantiate("Ball", Vector3.Zero, Quaternion.Identity))!;
        int ballView = ball.GetComponent<NetworkView>()!.ViewId;
        // Mallory needs a ball of his own, because the stream tick below is sent for a view that
        // he owns.
        int[] own = mallory.Instantiate("Ball");
        rig.StepUntil(() => { mallory.Poll(); return NetContent.FindAll(b, "Ball(Clone)").Count == 2; }, "B builds both balls");

        var v = new Vector3(bad, 1, 2);
        var q = new Quaternion(bad, 0, 0, 1);
        // Instantiations as a relay that lets them through would forward them.
        foreach (var (pos, rot, data) in new (Vector3, Quaternion, object?[]?)[]
                 {
                     (v, Quaternion.Identity, null), (Vector3.Zero, q, null), (Vector3.Zero, Quaternion.Identity, new object?[] { "skin", bad }),
                     (Vector3.Zero, Quaternion.Identity, new object?[] { new[] { Vector3.One, v } }),
                 })
        {
            // The four cases put the bad value in the position, the rotation, a plain item of the
            // data and a vector inside an array in the data. The id own[0] + 100 differs from that
            // of his existing ball, and the message goes straight into B's queue without passing
            // the relay.
            var w = new WireWriter();
            new InstantiateMessage(mallory.Actor, "Ball", pos, rot, 0, false, new[] { new ViewSpec(own[0] + 100, mallory.Actor, false) },
                InstantiateMessage.EncodeData(data)).WriteBroadcast(w);
            b.Client.InjectIncoming(w.ToArray());
        }

        // Calls and stream ticks through the real relay.
        mallory.Rpc(ballView, RpcTarget.All, "Push", new object?[] { v });
        mallory.Rpc(ballView, RpcTarget.All, "Place", new object?[] { Vector3.Zero, q });
        mallory.Rpc(ballView, RpcTarget.All, "Scale", new object?[] { bad });
        // The bad value is nested here, as a double within a property table, so a check of
        // top-level arguments alone would miss it; the widening cast keeps NaN and the infinities
        // as they are.
        mallory.Rpc(ballView, RpcTarget.All, "Push", new object?[] { new PropertyTable { ["v"] = (double)bad } });
        // The ball's tick as its observers lay it out: the transform's bits (a full rotation, the position
        // as floats), its pose, then the body's velocity (the bad one) and spin in halves.
        var tick = new WireWriter();
        tick.WriteByte(0);
        tick.WriteVector3(Vector3.Zero);
        PackedRotation.Write(tick, Quaternion.Identity);
        foreach (var half in new[] { v.X, v.Y, v.Z, 0f, 0f, 0f })
        {
            // Converting to Half keeps NaN and the infinities, so the bad X survives in 16 bits,
            // while 1, 2 and 0 are exact.
            tick.WriteUInt16(BitConverter.HalfToUInt16Bits((Half)half));
        }
        mallory.Send(w => new StreamMessage(0, 1, new[] { new StreamEntry(own[0], tick.ToArray()) }).WriteRequest(w), sequenced: true);
        // A finite push sent after the four bad calls; when B runs it, they have been handled.
        mallory.Rpc(ballView, RpcTarget.All, "Push", new object?[] { Vector3.UnitX });
        var pushesOnB = b.Client.GetView(ballView)!.GetComponent<Knockback>()!;
        rig.StepUntil(() => { mallory.Poll(); return pushesOnB.Pushes.Contains(Vector3.UnitX); }, "the honest push after the bad ones arrives");
        // The tick travels sequenced, apart from the calls, so the push arriving doesn't prove
        // that the tick has; these frames give it time.
        rig.Settle(40);
        Assert.True(b.Client.GetView(ballView) is not null, "B still has A's ball");

        foreach (var c in clients)
        {
            // The failure message quotes the log lines with "xception", which matches either case
            // of the first letter.
            Assert.True(c.Runtime.ExceptionCount == 0, string.Join("\n", c.Runtime.Log.Recent.Where(l => l.Contains("xception"))));
        }

        Assert.Equal(2, NetContent.FindAll(b, "Ball(Clone)").Count);
        // An exact match: neither of the bad pushes may have reached the handler, not even to be
        // recorded.
        Assert.Equal(new[] { Vector3.UnitX }, pushesOnB.Pushes);
        Assert.All(NetContent.FindAll(b, "Ball(Clone)").Concat(NetContent.FindAll(a, "Ball(Clone)")), o =>
        {
            Assert.True(VectorUtil.IsFinite(o.Transform.Position) && VectorUtil.IsFinite(o.Transform.LocalScale), $"{o} at {o.Transform.Position}");
            Assert.True(VectorUtil.IsFinite(o.GetComponent<RigidBody>()!.Velocity));
        });
        Assert.Equal(4, b.Client.Stats.RefusedInstantiations);
        Assert.Equal(5, b.Client.Stats.RefusedValues); // four calls and the stream entry
    }
}
