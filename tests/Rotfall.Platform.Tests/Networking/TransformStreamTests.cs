using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;
using Rotfall.TestKit.Net;

namespace Rotfall.Platform.Tests.Networking;

/// <summary>Remote copies of a <see cref="NetworkTransform"/> over a real relay: smooth at a steady pace,
/// through jitter, reordering and gaps, snapping on teleports, and after a hand-over.</summary>
public class TransformStreamTests
{
    private const float Speed = 3f; // metres per second along X
    private const float StepLength = Speed * NetworkTestRig.FrameTime;

    /// <summary>Two send intervals of delay plus a few frames of trip and clock drift.</summary>
    private const float MaxLag = Speed * 0.3f;

    private sealed class Pair
    {
        public required NetworkTestRig Rig { get; init; }
        public required NetTestClient A { get; init; }
        public required NetTestClient B { get; init; }
        public required SceneObject Mine { get; init; }
        public required SceneObject Copy { get; init; }
        public float OwnerX { get; private set; }

        /// <summary>Moves the owner one frame's worth and steps every runtime once; returns the copy's X.</summary>
        public float Frame()
        {
            OwnerX += StepLength;
            Mine.Transform.LocalPosition = new Vector3(OwnerX, 0, 0);
            Rig.Step();
            return Copy.Transform.LocalPosition.X;
        }
    }

    /// <summary>A and B in a room, A's "Player" seen on B. A's clock is put just short of where its
    /// millisecond stamps wrap, so every run crosses the wrap and a large clock difference.</summary>
    private static Pair Start(NetworkTestRig rig)
    {
        var clients = rig.Room("R", NetContent.Register, "A", "B");
        var (a, b) = (clients[0], clients[1]);
        a.Runtime.Step(2147482f);
        var mine = a.Do(() => Network.Instantiate("Player", Vector3.Zero, Quaternion.Identity))!;
        rig.StepUntil(() => NetContent.Find(b, "Player(Clone)") is not null, "B has A's player");
        var copy = NetContent.Find(b, "Player(Clone)")!;
        rig.StepUntil(() => copy.GetComponent<NetworkTransform>()!.BufferedPoses >= 3, "B buffers a few poses");
        return new Pair { Rig = rig, A = a, B = b, Mine = mine, Copy = copy };
    }

    private static void AssertSmooth(Pair pair, int frames, string what)
    {
        float last = pair.Copy.Transform.LocalPosition.X;
        for (int frame = 0; frame < frames; frame++)
        {
            float x = pair.Frame();
            float lag = pair.OwnerX - x;
            Assert.True(x - last > StepLength * 0.25f, $"{what}: frame {frame} moved the copy by {x - last} (from {last} to {x})");
            Assert.True(lag is > -1e-3f and < MaxLag, $"{what}: frame {frame} the copy is {lag} behind the owner");
            last = x;
        }
    }

    [Fact]
    public void A_copy_of_a_steadily_moving_owner_moves_on_every_frame_with_bounded_lag()
    {
        using var rig = new NetworkTestRig();
        var pair = Start(rig);
        for (int frame = 0; frame < 40; frame++)
        {
            pair.Frame(); // warm-up: the copy settles on its delay
        }

        AssertSmooth(pair, 240, "steady");
        Assert.Equal(0, pair.A.Runtime.ExceptionCount + pair.B.Runtime.ExceptionCount);
    }

    [Fact]
    public void Jittered_and_reordered_ticks_neither_stop_nor_reverse_the_copy()
    {
        using var rig = new NetworkTestRig();
        var pair = Start(rig);

        // Each stream packet to B is held for a few frames from a fixed pattern; 6 then 1 and 7 then 0 let a
        // newer packet overtake an older one, which is then refused.
        int[] holds = { 0, 2, 6, 1, 0, 3, 7, 0, 1, 4 };
        var released = new HashSet<byte[]>(ReferenceEqualityComparer.Instance);
        var waiting = new List<(int Due, uint Sequence, byte[] Packet)>();
        int frameNo = 0, captured = 0, overtaken = 0;
        uint newestReleased = 0;
        pair.B.Client.ReceiveFilter = payload =>
        {
            if (payload[0] != (byte)MessageKind.StreamForward || released.Contains(payload))
            {
                return true;
            }

            // The relay may hand over two of A's ticks together when the rig outruns its flush.
            var r = new WireReader(payload.AsSpan(1));
            Assert.True(StreamMessage.TryReadForwards(ref r, out var ticks));
            waiting.Add((frameNo + holds[captured++ % holds.Length], ticks[^1].Sequence, payload));
            return false;
        };

        void Release()
        {
            foreach (var item in waiting.Where(w => w.Due <= frameNo).ToList())
            {
                waiting.Remove(item);
                // Tick numbers are A's clock and wrap (A's clock starts just short of it).
                bool older = (short)(ushort)(item.Sequence - newestReleased) < 0;
                overtaken += older ? 1 : 0;
                newestReleased = older ? newestReleased : item.Sequence;
                released.Add(item.Packet);
                pair.B.Client.InjectIncoming(item.Packet);
            }
        }

        for (; frameNo < 60; frameNo++)
        {
            Release();
            pair.Frame();
        }

        float last = pair.Copy.Transform.LocalPosition.X;
        for (int end = frameNo + 240; frameNo < end; frameNo++)
        {
            Release();
            float x = pair.Frame();
            float lag = pair.OwnerX - x;
            Assert.True(x - last > StepLength * 0.25f, $"frame {frameNo} moved the copy by {x - last}");
            Assert.True(lag is > -1e-3f and < MaxLag, $"frame {frameNo}: the copy is {lag} behind the owner");
            last = x;
        }

        Assert.True(overtaken > 0, "the pattern reordered some packets");
        Assert.Equal(0, pair.A.Runtime.ExceptionCount + pair.B.Runtime.ExceptionCount);
    }

    [Fact]
    public void When_ticks_stop_the_copy_runs_on_briefly_then_holds_and_catches_up_after()
    {
        using var rig = new NetworkTestRig();
        var pair = Start(rig);
        var sync = pair.Copy.GetComponent<NetworkTransform>()!;
        for (int frame = 0; frame < 40; frame++)
        {
            pair.Frame();
        }

        // Forty frames of nothing: every stream packet to B is lost.
        pair.B.Client.ReceiveFilter = payload => payload[0] != (byte)MessageKind.StreamForward;
        var seen = new List<float>();
        for (int frame = 0; frame < 40; frame++)
        {
            seen.Add(pair.Frame());
        }

        float newest = sync.TargetPosition.X;
        float ranOn = seen[^1] - newest;
        Assert.True(ranOn > Speed * sync.MaxExtrapolation * 0.5f, $"the copy ran on {ranOn} past the newest pose");
        Assert.True(ranOn < Speed * sync.MaxExtrapolation * 1.05f, $"the copy ran on {ranOn}, past the cap"); // stamps are whole milliseconds
        Assert.Equal(seen[^10], seen[^1]); // held at the cap

        pair.B.Client.ReceiveFilter = null;
        int waited = 0;
        while (pair.OwnerX - pair.Frame() >= MaxLag)
        {
            Assert.True(++waited < 30, "the copy catches up once ticks return");
        }

        AssertSmooth(pair, 60, "after the gap");
    }

    [Theory]
    [InlineData(50f, 20f, true)] // the default threshold
    [InlineData(10f, 8f, true)]  // a character's respawn
    [InlineData(6f, 8f, false)]  // a quick dash is still blended
    public void A_jump_past_the_teleport_distance_snaps_and_a_shorter_one_is_blended(float jump, float threshold, bool snaps)
    {
        using var rig = new NetworkTestRig();
        var pair = Start(rig);
        pair.Copy.GetComponent<NetworkTransform>()!.TeleportDistance = threshold;
        var turned = Quaternion.CreateFromAxisAngle(VectorUtil.Up, 2f);
        pair.Mine.Transform.LocalPosition = new Vector3(jump, 0, 0);
        pair.Mine.Transform.LocalRotation = turned;

        var seen = new List<float>();
        rig.StepUntil(() =>
        {
            seen.Add(pair.Copy.Transform.LocalPosition.X);
            return MathF.Abs(pair.Copy.Transform.LocalPosition.X - jump) < 1e-4f;
        }, "B's copy reaches the new position");
        bool between = seen.Any(x => x > 0.01f && x < jump - 0.01f);
        Assert.Equal(!snaps, between);
        rig.Settle(20);
        Assert.True(MathF.Abs(Quaternion.Dot(pair.Copy.Transform.LocalRotation, turned)) > 0.9999f);
        Assert.Equal(jump, pair.Copy.Transform.LocalPosition.X, 1e-4f);
    }

    [Fact]
    public void After_a_hand_over_every_copy_follows_the_new_owners_clock()
    {
        using var rig = new NetworkTestRig();
        var clients = rig.Room("R", NetContent.Register, "A", "B", "C");
        var (a, b, c) = (clients[0], clients[1], clients[2]);
        a.Runtime.Step(2147482f); // A's clock runs some 25 days ahead of the others
        var original = a.Do(() => Network.Instantiate("Player", Vector3.Zero, Quaternion.Identity))!;
        rig.StepUntil(() => NetContent.Find(b, "Player(Clone)") is not null && NetContent.Find(c, "Player(Clone)") is not null, "B and C have A's player");
        var onB = NetContent.Find(b, "Player(Clone)")!;
        var onC = NetContent.Find(c, "Player(Clone)")!;
        rig.StepUntil(() => onC.GetComponent<NetworkTransform>()!.BufferedPoses >= 3, "C follows A's stamps");

        a.Do(() => original.GetComponent<NetworkView>()!.TransferOwnership(b.Actor));
        rig.StepUntil(() => onB.GetComponent<NetworkView>()!.IsMine, "B owns the player");

        // B now moves it steadily; A's copy (once the original) and C's copy must glide after it.
        var copies = new[] { original, onC };
        var last = copies.Select(o => o.Transform.LocalPosition.X).ToArray();
        float x = onB.Transform.LocalPosition.X;
        for (int frame = 0; frame < 200; frame++)
        {
            x += StepLength;
            onB.Transform.LocalPosition = new Vector3(x, 0, 0);
            rig.Step();
            for (int i = 0; i < copies.Length; i++)
            {
                float seen = copies[i].Transform.LocalPosition.X;
                if (frame >= 60)
                {
                    Assert.True(seen - last[i] > StepLength * 0.25f, $"frame {frame} moved copy {i} by {seen - last[i]}");
                    Assert.True(x - seen is > -1e-3f and < MaxLag, $"frame {frame}: copy {i} is {x - seen} behind");
                }

                last[i] = seen;
            }
        }

        Assert.Equal(0, clients.Sum(cl => cl.Runtime.ExceptionCount));
    }
}
