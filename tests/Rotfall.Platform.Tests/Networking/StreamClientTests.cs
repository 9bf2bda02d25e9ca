/*
 * Exercises the stream of object state between two clients in one room: the order in which ticks
 * are accepted, the blending of remote copies, and the send rate. The tests spawn a "Player" on A,
 * wait until B has its "(Clone)", then change A's object and watch the copy, or count A's outgoing
 * packets. The ordering test captures B's packets with a receive filter and injects them again by
 * hand, reading the counter out of the raw bytes to know which value each packet carries.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;
using Rotfall.TestKit.Net;

namespace Rotfall.Platform.Tests.Networking;

public class StreamClientTests
{
    [Fact]
    public void A_late_stream_packet_never_overwrites_a_newer_one()
    {
        using var rig = new NetworkTestRig();
        var clients = rig.Room("R", NetContent.Register, "A", "B");
        var (a, b) = (clients[0], clients[1]);
        var mine = a.Do(() => Network.Instantiate("Player", Vector3.Zero, Quaternion.Identity))!;
        rig.StepUntil(() => NetContent.Find(b, "Player(Clone)") is not null, "B has A's player");
        var copy = NetContent.Find(b, "Player(Clone)")!.GetComponent<CounterStream>()!;

        // Hold back every stream packet B receives, so they can be replayed out of order.
        var held = new List<(int Value, byte[] Packet)>();
        b.Client.ReceiveFilter = payload =>
        {
            // Returning true lets a payload through, so traffic other than stream ticks still
            // reaches B while the ticks are held.
            if (payload[0] != (byte)MessageKind.StreamForward)
            {
                return true;
            }

            var r = new WireReader(payload.AsSpan(1));
            Assert.True(StreamMessage.TryReadForward(ref r, out var tick));
            // Single also asserts that the tick carries exactly one entry, which Counter relies
            // on.
            held.Add((Counter(tick.Entries.Single().Bytes), payload));
            return false;
        };
        for (int value = 1; value <= 3; value++)
        {
            mine.GetComponent<CounterStream>()!.Value = value;
            // Waiting for each value to be captured before setting the next guarantees a separate
            // packet for 1, 2 and 3.
            rig.StepUntil(() => held.Any(h => h.Value == value), $"a tick carrying {value} is captured");
        }

        b.Client.ReceiveFilter = null;
        // Values recorded before the capture would fail the check below that only 3 was received.
        copy.Received.Clear();
        // Newest first: the packet with 3 is injected before those with 2 and 1, so an accepted
        // older one would show up in Received or as the final Value.
        foreach (var (_, packet) in held.AsEnumerable().Reverse())
        {
            b.Client.InjectIncoming(packet);
        }

        rig.Step(1);
        Assert.NotEmpty(copy.Received);
        Assert.All(copy.Received, v => Assert.Equal(3, v)); // the older ticks, replayed after it, were refused
        Assert.Equal(3, copy.Value);

        // In order, newer ticks are taken.
        mine.GetComponent<CounterStream>()!.Value = 4;
        rig.StepUntil(() => copy.Value == 4, "a fresh tick arrives");
    }

    /// <summary>The counter of a player's entry: its last two values, the tagged int and its "tag"
    /// (five bytes each), come after the transform's.</summary>
    private static int Counter(byte[] entry)
    {
        // Reading starts ten bytes before the end, two values of five bytes each; AtEnd below
        // confirms that this split fits the entry.
        var r = new WireReader(entry.AsSpan(entry.Length - 10));
        Assert.True(ValueCodec.TryRead(ref r, out object? value));
        Assert.True(ValueCodec.TryRead(ref r, out object? tag) && r.AtEnd);
        Assert.Equal("tag", tag);
        return (int)value!;
    }

    [Fact]
    public void Remote_copies_blend_to_the_owners_pose_and_never_stream_back()
    {
        using var rig = new NetworkTestRig();
        var clients = rig.Room("R", NetContent.Register, "A", "B");
        var (a, b) = (clients[0], clients[1]);
        var crateA = a.Do(() => Network.InstantiateRoomObject("Crate", Vector3.Zero, Quaternion.Identity))!;
        var mine = a.Do(() => Network.Instantiate("Player", Vector3.Zero, Quaternion.Identity))!;
        rig.StepUntil(() => NetContent.Find(b, "Player(Clone)") is not null, "B has A's player");
        var copy = NetContent.Find(b, "Player(Clone)")!;
        // The owner must not jump before B has buffered a pose at the start, or the copy would
        // have nothing to blend from.
        rig.StepUntil(() => copy.GetComponent<NetworkTransform>()!.BufferedPoses > 0, "B has a first pose to blend from");

        var target = new Vector3(2, 0, 0);
        var turned = Quaternion.CreateFromAxisAngle(VectorUtil.Up, 1f);
        mine.Transform.Position = target;
        mine.Transform.Rotation = turned;
        var seen = new List<float>();
        rig.StepUntil(() =>
        {
            // The wait condition doubles as a sampler, noting the copy's X each time it is
            // evaluated; a snap would leave only values near 0 and 2.
            seen.Add(copy.Transform.Position.X);
            return Vector3.Distance(copy.Transform.Position, target) < 1e-4f;
        }, "B's copy reaches the owner's position");
        Assert.Contains(seen, x => x is > 0.05f and < 1.95f); // it passed through points in between
        // For unit quaternions the dot product is the cosine of half the angle between them, so
        // 0.9999 allows about 1.6 degrees.
        Assert.True(Quaternion.Dot(copy.Transform.Rotation, turned) > 0.9999f);

        // A remote copy never streams: moving it on B changes nothing on A.
        copy.Transform.Position = new Vector3(-5, 0, 0);
        rig.Settle(10);
        // Had B streamed its copy's pose, A's player would have been pulled towards X = -5 during
        // the ten settling steps.
        Assert.Equal(target, mine.Transform.Position);
        Assert.Equal(0, a.Runtime.ExceptionCount + b.Runtime.ExceptionCount);
        Assert.NotNull(crateA);
    }

    public static TheoryData<string, double, double> FrameRates => new()
    {
        { "60 fps, uneven", 60, 0.15 },
        { "144 fps", 144, 0 },
        { "20 fps", 20, 0 },
        { "31 fps, uneven", 31, 0.3 },
    };

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void Ticks_go_out_at_the_configured_rate_whatever_the_frame_rate(string name, double fps, double jitter)
    {
        using var rig = new NetworkTestRig();
        var clients = rig.Room("R", NetContent.Register, "A", "B");
        var a = clients[0];
        var player = a.Do(() => Network.Instantiate("Player", Vector3.Zero, Quaternion.Identity));
        rig.Step(5);
        // Packets sent while the player was being spawned must not count towards the rate.
        a.Client.Stats.Reset();
        double seconds = 0;
        for (int frame = 0; seconds < 10; frame++)
        {
            // The frame time swings around 1/fps by the jitter fraction: at 60 fps and 0.15 it
            // runs from about 14.2 to 19.2 ms.
            float dt = (float)((1 + (jitter * Math.Sin(frame * 2.3))) / fps);
            seconds += dt;
            player!.Transform.Position = new Vector3((float)seconds, 0, 0); // walking: every tick has news
            a.Runtime.Step(dt);
        }

        // At 20 fps a frame lasts 50 ms and a send interval 66.7 ms. A sender that restarted its
        // interval at each send would fire every second frame, about 100 ticks instead of 150, so
        // leftover time has to carry over.
        Assert.True(Math.Abs(a.Client.Stats.StreamPacketsOut - 150) <= 1, $"{name}: {a.Client.Stats.StreamPacketsOut} ticks in 10 s at 15/s");
    }
}
