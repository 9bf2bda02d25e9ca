/*
 * Pins the bytes of stream ticks and how the client reacts to bad ones, from single values up to
 * whole messages. PackedRotation and NetworkStream are tested alone first; later tests let real
 * clients, or raw relay clients that send hand-made bytes, stream the template set up by Register.
 * Its NetworkView observes a NetworkTransform and then a Gait, and a tick holds their values in
 * that order without type tags. A change to what Gait writes, or to the order of the observers,
 * therefore changes the sizes and byte arrays expected here.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;
using Rotfall.TestKit.Net;

namespace Rotfall.Platform.Tests.Networking;

/// <summary>The stream tick as it travels: values in the observers' own layout, packed rotations,
/// a bounded size for a character, hostile bytes, and peers of the old protocol.</summary>
public class CompactTickTests
{
    /// <summary>
    /// Edge cases for packing: q and -q are the same turn, a half turn has a w of about 0, four
    /// components of 0.5 leave no single largest, and (0, 3, 0, 4) has length 5, so it must come
    /// back as the turn (0, 0.6, 0, 0.8).
    /// </summary>
    public static TheoryData<string, Quaternion> Rotations => new()
    {
        { "identity", Quaternion.Identity },
        { "negated identity", new Quaternion(0, 0, 0, -1) },
        { "yaw 1 rad", Quaternion.CreateFromAxisAngle(VectorUtil.Up, 1f) },
        { "half turn about x", Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI) },
        { "two equal largest", Quaternion.Normalize(new Quaternion(0.5f, 0.5f, 0.5f, 0.5f)) },
        { "oblique", Quaternion.CreateFromYawPitchRoll(2.1f, -0.7f, 0.3f) },
        { "unnormalised", new Quaternion(0, 3, 0, 4) },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void A_packed_rotation_is_six_bytes_and_turns_vectors_as_the_original(string name, Quaternion q)
    {
        var w = new WireWriter();
        PackedRotation.Write(w, q);
        Assert.Equal(PackedRotation.Size, w.Length);
        var r = new WireReader(w.WrittenSpan);
        Assert.True(PackedRotation.TryRead(ref r, out var back) && r.AtEnd);
        var unit = Quaternion.Normalize(q);
        // Turned vectors are compared, not components, since the decoded quaternion may have the
        // opposite sign and still be the same rotation. For unit vectors and small errors the
        // distance is at most about the angle in radians.
        foreach (var v in new[] { Vector3.UnitX, VectorUtil.Up, Vector3.UnitZ })
        {
            float error = Vector3.Distance(Vector3.Transform(v, unit), Vector3.Transform(v, back));
            Assert.True(error < 2.5e-4f, $"{name}: {v} turned {error} off"); // about 0.01°
        }
    }

    [Fact]
    public void Any_six_bytes_decode_to_a_unit_rotation_and_a_bad_one_goes_as_identity()
    {
        var random = new Random(7);
        var bytes = new byte[PackedRotation.Size];
        for (int i = 0; i < 2000; i++)
        {
            random.NextBytes(bytes);
            if (i < 2)
            {
                // The first two rounds replace the random bytes with all 0 and all 0xFF, the two
                // ends of the range.
                Array.Fill(bytes, i == 0 ? (byte)0 : (byte)0xFF);
            }

            var r = new WireReader(bytes);
            Assert.True(PackedRotation.TryRead(ref r, out var q));
            Assert.True(MathF.Abs(q.Length() - 1f) < 1e-4f, $"{Convert.ToHexString(bytes)} gave {q}");
        }

        // Their lengths are NaN, 0 and infinite, so none can be normalised; the writer sends the
        // identity in their place.
        foreach (var bad in new[] { new Quaternion(float.NaN, 0, 0, 1), new Quaternion(0, 0, 0, 0), new Quaternion(float.PositiveInfinity, 0, 0, 1) })
        {
            var w = new WireWriter();
            PackedRotation.Write(w, bad);
            var r = new WireReader(w.WrittenSpan);
            Assert.True(PackedRotation.TryRead(ref r, out var q));
            Assert.Equal(Quaternion.Identity, q);
        }
    }

    [Fact]
    public void Typed_values_read_back_in_order_and_bools_share_bytes()
    {
        var stream = new NetworkStream();
        var w = new WireWriter();
        stream.BeginWrite(w, _ => { });
        stream.WriteBool(true);
        stream.WriteInt(-3);
        // Bools share bytes even with an int written between them: of the ten in this test, eight
        // fill one byte and two start a second.
        for (int i = 0; i < 9; i++)
        {
            stream.WriteBool(i % 3 == 0);
        }

        stream.WriteFloat(1.5f);
        stream.WriteHalf(7.25f);
        stream.WriteVector3(new Vector3(1, -2, 3));
        stream.WriteRotation(Quaternion.Identity);
        stream.WriteString(null);
        stream.WriteString("AK47");
        stream.SendNext(new[] { 1, 2 });
        stream.WriteInt(int.MinValue);
        stream.WriteByte(200);

        // Ten bools in two bytes; -3 in one; the tagged array carries its own type.
        Assert.Equal(2 + 1 + 4 + 2 + 12 + 6 + 1 + 1 + 5 + 11 + 5 + 1, w.Length);

        // Reads must follow the order and the types of the writes, as the bytes name no type,
        // apart from the value sent with SendNext.
        var bytes = w.ToArray();
        stream.BeginRead(bytes, 0, bytes.Length);
        Assert.True(stream.ReadBool());
        Assert.Equal(-3, stream.ReadInt());
        Assert.Equal(Enumerable.Range(0, 9).Select(i => i % 3 == 0), Enumerable.Range(0, 9).Select(_ => stream.ReadBool()).ToArray());
        Assert.Equal(1.5f, stream.ReadFloat());
        Assert.Equal(7.25f, stream.ReadHalf());
        Assert.Equal(new Vector3(1, -2, 3), stream.ReadVector3());
        Assert.Equal(Quaternion.Identity, stream.ReadRotation());
        Assert.Null(stream.ReadString());
        Assert.Equal("AK47", stream.ReadString());
        Assert.Equal(new[] { 1, 2 }, stream.ReceiveNext());
        Assert.Equal(int.MinValue, stream.ReadInt());
        Assert.Equal(200, stream.ReadByte());
        Assert.True(stream.IsValid);

        // Past the end: defaults, and the tick no longer counts as valid.
        Assert.Equal(0f, stream.ReadFloat());
        Assert.False(stream.IsValid);
        Assert.Equal(Quaternion.Identity, stream.ReadRotation());
    }

    /// <summary>
    /// The half case gets two padding bytes, so it fails for its value and not for want of bytes.
    /// The last case is the first three of the four bytes of 1.0f.
    /// </summary>
    public static TheoryData<string, byte[]> BadValues => new()
    {
        { "a NaN float", BitConverter.GetBytes(float.NaN) },
        { "an infinite half", BitConverter.GetBytes(BitConverter.HalfToUInt16Bits(Half.PositiveInfinity)).Concat(new byte[2]).ToArray() },
        { "three bytes of a float", new byte[] { 0, 0, 0x80 } },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_value_that_cannot_be_read_comes_back_as_zero_and_invalidates_the_tick(string name, byte[] bytes)
    {
        var stream = new NetworkStream();
        stream.BeginRead(bytes, 0, bytes.Length);
        float value = name.Contains("half") ? stream.ReadHalf() : stream.ReadFloat();
        Assert.Equal(0f, value);
        Assert.False(stream.IsValid, name);
        Assert.NotNull(stream.Problem);
    }

    [Fact]
    public void A_walking_character_ticks_in_19_bytes_and_its_copy_follows()
    {
        using var rig = new NetworkTestRig();
        var clients = rig.Room("R", Register, "A", "B");
        var (a, b) = (clients[0], clients[1]);
        var mine = a.Do(() => Network.Instantiate("Walker", Vector3.Zero, Quaternion.Identity))!;
        rig.StepUntil(() => NetContent.Find(b, "Walker(Clone)") is not null, "B has A's walker");
        var copy = NetContent.Find(b, "Walker(Clone)")!;
        var sizes = new List<int>();
        // The filter only measures: returning true lets each payload go on to the client. It is
        // set once the copy exists, so earlier ticks are not counted.
        b.Client.ReceiveFilter = payload =>
        {
            if (payload[0] == (byte)MessageKind.StreamForward)
            {
                sizes.Add(payload.Length);
            }

            return true;
        };

        var gait = mine.GetComponent<Gait>()!;
        gait.Speed = 4.5f;
        gait.Crouching = true;
        mine.Transform.Position = new Vector3(3, 0.5f, -2);
        mine.Transform.Rotation = Quaternion.CreateFromAxisAngle(VectorUtil.Up, 2f);
        // A position packed into 6 bytes may come back slightly rounded, hence a distance and not
        // equality, while a speed of 4.5 is exact as a half and is compared as it is.
        rig.StepUntil(() => Vector3.Distance(copy.Transform.Position, mine.Transform.Position) < 1e-4f, "the copy reaches the walker");
        var seen = copy.GetComponent<Gait>()!;
        Assert.Equal((4.5f, false, true), (seen.Speed, seen.Grounded, seen.Crouching));
        Assert.True(Quaternion.Dot(copy.Transform.Rotation, mine.Transform.Rotation) > 0.99999f);
        // kind, sender, sequence (2), count, view id (2), length, then one byte of bits (the pose's and the
        // gait's), 6 of position near the origin, 2 of a turn about the vertical and 2 of speed
        Assert.All(sizes, size => Assert.Equal(19, size));

        // Any other turn takes the six-byte form.
        sizes.Clear();
        var tilted = Quaternion.CreateFromYawPitchRoll(0.5f, 0.3f, -0.2f);
        mine.Transform.Rotation = tilted;
        // Abs, because a dot product near -1 means the negated quaternion, which is the same tilt.
        rig.StepUntil(() => MathF.Abs(Quaternion.Dot(copy.Transform.Rotation, tilted)) > 0.99999f, "the copy takes the tilt");
        rig.Step(10);
        // The turn grows from 2 bytes to 6, so 19 becomes 23. Only the last size is checked, as a
        // tick sent before the tilt may still come in after Clear.
        Assert.Equal(23, sizes[^1]);
    }

    [Fact]
    public void A_tick_whose_values_do_not_read_whole_is_refused_and_the_copy_keeps_its_pose()
    {
        using var rig = new NetworkTestRig();
        var clients = rig.Room("R", Register, "A", "B");
        var b = clients[1];
        // A raw client can send byte sequences of the test's choosing. It is not one of the rig's
        // own clients, so each wait below calls Poll for it.
        using var mallory = new RawRelayClient("1.0", "Mallory");
        mallory.Connect(rig.Relay.Port);
        rig.StepUntil(() => { mallory.Poll(); return mallory.Count(MessageKind.RoomList) > 0; }, "Mallory connects");
        mallory.JoinRoom("R");
        rig.StepUntil(() => { mallory.Poll(); return mallory.Count(MessageKind.ViewIdsGranted) > 0 && b.Client.PlayerList.Count == 3; }, "Mallory joins");
        int view = mallory.Instantiate("Walker")[0];
        rig.StepUntil(() => { mallory.Poll(); return NetContent.Find(b, "Walker(Clone)") is not null; }, "B builds Mallory's walker");
        var copy = NetContent.Find(b, "Walker(Clone)")!;

        // A whole tick first: the bits (a turn about the vertical, the position as floats), the position,
        // the turn, then the gait's speed.
        var good = new WireWriter();
        // The tick has 17 bytes: 1 of bits, 12 for three floats, then 2 for the turn and 2 for the
        // speed. The bits left at zero make Grounded and Crouching false.
        good.WriteByte(1);
        good.WriteVector3(new Vector3(5, 1, 2));
        good.WriteBytes(new byte[] { 0, 0, 0, 0 });
        mallory.Send(w => new StreamMessage(0, 1, new[] { new StreamEntry(view, good.ToArray()) }).WriteRequest(w), sequenced: true);
        rig.StepUntil(() => { mallory.Poll(); return copy.Transform.Position == new Vector3(5, 1, 2); }, "B takes the whole tick");

        // Then a position cut short, and a tick of garbage bits (a position form that does not exist).
        foreach (var (seq, values) in new[] { (2u, new byte[] { 0x01, 0, 0, 0x80, 0x3F }), (3u, new byte[] { 0xFF, 0xFF }) })
        {
            mallory.Send(w => new StreamMessage(0, seq, new[] { new StreamEntry(view, values) }).WriteRequest(w), sequenced: true);
            // RefusedValues goes up by one per bad tick: 1 after tick 2 and 2 after tick 3, hence
            // seq - 1.
            rig.StepUntil(() => { mallory.Poll(); return b.Client.Stats.RefusedValues == seq - 1; }, $"B refuses tick {seq}");
        }

        rig.Settle(10);
        Assert.Equal(new Vector3(5, 1, 2), copy.Transform.Position);
        Assert.Equal(0, b.Runtime.ExceptionCount);
        Assert.Contains(b.Runtime.Log.Recent, l => l.Contains("refused: it ends early"));
    }

    [Fact]
    public void Ticks_of_several_senders_in_one_forward_all_arrive_and_a_bad_one_spoils_none()
    {
        using var rig = new NetworkTestRig();
        var b = rig.Room("R", Register, "B")[0];
        var raw = new[] { new RawRelayClient("1.0", "M1"), new RawRelayClient("1.0", "M2") };
        var copies = new List<SceneObject>();
        foreach (var m in raw)
        {
            m.Connect(rig.Relay.Port);
            rig.StepUntil(() => { m.Poll(); return m.Count(MessageKind.RoomList) > 0; }, $"{m.Nickname} connects");
            m.JoinRoom("R");
            rig.StepUntil(() => { m.Poll(); return m.Count(MessageKind.ViewIdsGranted) > 0; }, $"{m.Nickname} joins");
            int view = m.Instantiate("Walker")[0];
            rig.StepUntil(() => { m.Poll(); return b.Client.GetView(view) is not null; }, $"B builds {m.Nickname}'s walker");
            copies.Add(b.Client.GetView(view)!.SceneObject);
        }

        // Builds the StreamForward message B would get for one tick of m's walker. With cut, the
        // entry holds 5 of its 17 bytes and the message then loses its last byte, so a stated
        // length of 5 meets only 4 bytes.
        byte[] Forward(RawRelayClient m, uint seq, float x, bool cut = false)
        {
            var values = new WireWriter();
            values.WriteByte(1);
            values.WriteVector3(new Vector3(x, 0, 0));
            values.WriteBytes(new byte[] { 0, 0, 0, 0 });
            var w = new WireWriter();
            StreamMessage.WriteForwardHeader(w, m.Actor, seq, 1);
            StreamMessage.WriteEntry(w, copies[Array.IndexOf(raw, m)].GetComponent<NetworkView>()!.ViewId, cut ? values.WrittenSpan[..5] : values.WrittenSpan);
            var bytes = w.ToArray();
            return cut ? bytes[..^1] : bytes; // cut: the entry claims a byte more than the message has
        }

        var batch = new WireWriter();
        StreamMessage.AppendForward(batch, Forward(raw[0], 1, 3));
        StreamMessage.AppendForward(batch, Forward(raw[1], 1, 4));
        b.Client.InjectIncoming(batch.ToArray());
        rig.StepUntil(() => copies[0].Transform.Position.X == 3 && copies[1].Transform.Position.X == 4, "both ticks of the batch arrive");

        batch.Reset();
        StreamMessage.AppendForward(batch, Forward(raw[0], 2, 5));
        StreamMessage.AppendForward(batch, Forward(raw[1], 2, 6, cut: true));
        b.Client.InjectIncoming(batch.ToArray());
        rig.Settle(5);
        // The whole tick with x = 5 is not applied either, as it shares its payload with the cut
        // one: both copies keep the 3 and 4 of the first batch.
        Assert.Equal((3f, 4f), (copies[0].Transform.Position.X, copies[1].Transform.Position.X));
        Assert.Contains(b.Runtime.Log.Recent, l => l.Contains("malformed StreamForward"));
        foreach (var m in raw)
        {
            m.Dispose();
        }
    }

    /// <summary>
    /// Version 1 and the one just after the relay's own: the relay accepts neither an older nor a
    /// newer peer.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(ProtocolLimits.ProtocolVersion + 1)]
    public void A_peer_of_another_protocol_is_refused_with_a_reason_naming_both(int protocol)
    {
        using var rig = new NetworkTestRig();
        using var old = new RawRelayClient("1.0", "Old");
        old.Connect(rig.Relay.Port, RawRelayClient.BuildHello((byte)protocol, "1.0", "Old"));
        rig.StepUntil(() => { old.Poll(); return old.Disconnected; }, "the relay refuses the old peer");
        Assert.Equal(RefusalReason.ProtocolMismatch, old.Refusal?.Reason);
        Assert.Equal($"wire protocol {protocol} is not supported (relay speaks {ProtocolLimits.ProtocolVersion})", old.Refusal?.Message);
        // The reason is found in Refusal alone; no other message was recorded for the peer.
        Assert.Empty(old.Received);
    }

    /// <summary>
    /// Has to run on each client that shows a walker, since each runtime builds its own copy from
    /// its templates. The pose goes into ObservedComponents before the gait, and that order fixes
    /// the order of their bytes in the tick.
    /// </summary>
    private static void Register(Runtime rt)
    {
        NetworkClient.Of(rt).RegisterNetworkTemplate("Walker");
        rt.Templates.Register("Walker", () =>
        {
            var root = new SceneObject("Walker");
            var pose = root.AddComponent(new NetworkTransform());
            var gait = root.AddComponent(new Gait());
            var view = new NetworkView();
            view.ObservedComponents.Add(pose);
            view.ObservedComponents.Add(gait);
            root.AddComponent(view);
            return root;
        });
    }

    /// <summary>What a character streams besides its pose, laid out as the game's own does.</summary>
    private sealed class Gait : Component, IStreamObserver
    {
        public float Speed { get; set; }

        public bool Grounded { get; set; }

        public bool Crouching { get; set; }

        /// <summary>
        /// Reads must mirror the writes in order and type. All three values are read before any is
        /// stored, so a tick that ends early changes none of them.
        /// </summary>
        public void OnNetworkSerialize(NetworkStream stream, NetworkMessageInfo info)
        {
            if (stream.IsWriting)
            {
                stream.WriteHalf(Speed);
                stream.WriteBool(Grounded);
                stream.WriteBool(Crouching);
                return;
            }

            float speed = stream.ReadHalf();
            bool grounded = stream.ReadBool(), crouching = stream.ReadBool();
            if (stream.IsValid)
            {
                (Speed, Grounded, Crouching) = (speed, grounded, crouching);
            }
        }
    }
}
