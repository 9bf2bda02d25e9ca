/*
 * Pins the encoding of single values and of whole messages as hex strings, and then checks what
 * the relay passes on between two clients. The two theories compare a WireWriter's output with the
 * expected hex; the value theory also decodes that hex again. The last test runs a relay through
 * RelayHarness and compares the received RPC and stream payloads byte for byte. When a row fails,
 * the encoding has changed, and adjusting the hex would only hide that from clients that still use
 * it.
 */
using System.Numerics;
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;
using Rotfall.TestKit.Net;

namespace Rotfall.Relay.Tests;

/// <summary>
/// The bytes on the wire, pinned: clients of an older build talk to this relay, so a refactoring
/// of the codec or the message writers must not move a single byte.
/// </summary>
public class WireFormatTests
{
    /// <summary>
    /// Each value starts with a tag byte, and numbers follow low byte first: -12345 is 0xFFFFCFC7,
    /// written as 04 C7 CF FF FF. A typed array is 0E, the element tag, the count, then elements
    /// without tags. In "string[]" each element has a leading 01 or 00, so null (00) stays distinct
    /// from the empty string (01 00). Table keys carry a length but no tag, while their values are
    /// tagged.
    /// </summary>
    public static TheoryData<string, object?, string> Values() => new()
    {
        { "null", null, "00" },
        { "false", false, "01" },
        { "true", true, "02" },
        { "byte", (byte)200, "03C8" },
        { "int", -12345, "04C7CFFFFF" },
        { "long", long.MinValue + 7, "050700000000000080" },
        { "float", 3.25f, "0600005040" },
        { "double", -1e300, "079C7500883CE437FE" },
        { "string", "Zombie \u00e9", "08095A6F6D62696520C3A9" },
        { "vector2", new Vector2(1.5f, -2f), "090000C03F000000C0" },
        { "vector3", new Vector3(1, 2, 3), "0A0000803F0000004000004040" },
        { "quaternion", new Quaternion(0.1f, 0.2f, 0.3f, 0.9f), "0BCDCCCC3DCDCC4C3E9A99993E6666663F" },
        { "mixed array", new object?[] { 1, "two", null, new object?[] { true } }, "0C040401000000080374776F000C0102" },
        { "bool[]", new[] { true, false }, "0E02020100" },
        { "byte[]", new byte[] { 0, 255 }, "0E030200FF" },
        { "int[]", new[] { 1, -1 }, "0E040201000000FFFFFFFF" },
        { "long[]", new[] { 2L }, "0E05010200000000000000" },
        { "float[]", new[] { 0.5f }, "0E06010000003F" },
        { "double[]", new[] { 2.5 }, "0E07010000000000000440" },
        { "string[]", new[] { "a", null, string.Empty }, "0E0803010161000100" },
        { "vector2[]", new[] { Vector2.One }, "0E09010000803F0000803F" },
        { "vector3[]", new[] { Vector3.UnitZ }, "0E0A0100000000000000000000803F" },
        { "quaternion[]", new[] { Quaternion.Identity }, "0E0B010000000000000000000000000000803F" },
        { "table", new PropertyTable { ["Map"] = "Jurrasic", ["Kills"] = 3 }, "0D02034D617008084A75727261736963054B696C6C730403000000" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_encode_to_the_same_bytes_and_decode_back(string name, object? value, string hex)
    {
        var w = new WireWriter();
        ValueCodec.Write(w, value);
        // Comparing inside Assert.True allows a message with the row's name and the full actual
        // hex.
        Assert.True(hex == Convert.ToHexString(w.WrittenSpan), $"{name}: {Convert.ToHexString(w.WrittenSpan)}");
        // Decodes the pinned hex and not the writer's output, so a matching change in writer and
        // reader cannot go unnoticed.
        var r = new WireReader(Convert.FromHexString(hex));
        Assert.True(ValueCodec.TryRead(ref r, out object? decoded) && r.AtEnd, name);
        ValueAssert.Equal(value, decoded);
    }

    /// <summary>
    /// The first byte is the message kind and the fields follow in writing order. "ownership
    /// changed" is 4C, then 1, 7 and 2 as four bytes each. In "player left" the lists have a
    /// one-byte count in front, and view 100001 (0x186A1) appears as A1 86 01 00. Rows hold a
    /// delegate because each message has its own write method.
    /// </summary>
    public static TheoryData<string, Action<WireWriter>, string> Messages() => new()
    {
        { "welcome", w => SimpleMessage.WriteWelcome(w, "Ann"), "4003416E6E" },
        {
            "room joined",
            w => new RoomJoinedMessage(true, "R", 8, true, false, new PropertyTable { ["Map"] = "Jurrasic" }, new[] { "Map" }, 2, 1,
                new[] { new PlayerInfo(1, "A", new PropertyTable()), new PlayerInfo(2, "B", new PropertyTable { ["isZombie"] = true }) }).Write(w),
            "420101520801000D01034D617008084A7572726173696301034D61700200000001000000020100000001410D000200000001420D010869735A6F6D62696502"
        },
        {
            "instantiated",
            w => new InstantiateMessage(3, "MyPlayer1", new Vector3(1, 2, 3), Quaternion.Identity, 0, false,
                new[] { new ViewSpec(100001, 3, false), new ViewSpec(100002, 0, true) }, InstantiateMessage.EncodeData(new object?[] { "skin" })).WriteBroadcast(w),
            "4A03000000094D79506C61796572310000803F00000040000040400000000000000000000000000000803F000002A18601000300000000A286010000000000010C010804736B696E"
        },
        { "player left", w => new PlayerLeftMessage(2, 3, new[] { 100001 }, new[] { new ViewOwner(5, 0) }).Write(w), "45020000000300000001A1860100010500000000000000" },
        { "refused", w => new RefusedMessage(MessageKind.RequestOwnership, ErrorCode.NotAllowed, 7, 1, "no").Write(w), "500B090700000001000000026E6F" },
        { "view ids granted", w => SimpleMessage.WriteViewIdsGranted(w, 100000, 1000), "4FA0860100E8030000" },
        { "ownership changed", w => new ViewMessage(MessageKind.OwnershipChanged, 1, 7, 2).Write(w), "4C010000000700000002000000" },
        { "player properties changed", w => PropertiesMessage.WritePlayerChanged(w, 1, 2, new PropertyTable { ["Kills"] = 1 }), "4801000000020000000D01054B696C6C730401000000" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Messages_write_the_same_bytes(string name, Action<WireWriter> write, string hex)
    {
        var w = new WireWriter();
        write(w);
        Assert.True(hex == Convert.ToHexString(w.WrittenSpan), $"{name}: {Convert.ToHexString(w.WrittenSpan)}");
    }

    [Fact]
    public void The_relays_forwards_put_the_sender_in_front_of_the_callers_own_bytes()
    {
        using var h = new RelayHarness();
        var a = h.Host("A", "R");
        var b = h.Guest("B", "R");
        // Instantiating needs a granted view id, so the grant must have arrived first.
        h.Until(() => b.All<ViewIdGrant>().Any(), "B is granted view ids");
        int view = b.Instantiate("MyPlayer2")[0];
        // Once A has seen the object, the relay has handled the instantiation and the calls below
        // refer to a view it knows.
        h.Until(() => a.All<InstantiateMessage>().Any(), "A sees B's player");

        b.Rpc(view, RpcTarget.Others, "Hi", new object?[] { 5 });
        b.Send(w => new StreamMessage(0, 9, new[] { new StreamEntry(view, new object?[] { true }) }).WriteRequest(w), sequenced: true);
        // The two forwards travel by different delivery methods and may arrive in either order, so
        // the test waits for both before reading either.
        h.Until(() => a.Count(MessageKind.RpcForward) == 1 && a.Count(MessageKind.StreamForward) == 1, "A gets both forwards");

        // The view id comes from the grant, so its bytes are worked out at run time. The RPC
        // carries it as four fixed bytes, the stream entry as a var-uint, which is why it is
        // encoded twice.
        string viewHex = Convert.ToHexString(BitConverter.GetBytes(view));
        // kind, sender 2, view, then the method and arguments exactly as B wrote them
        Assert.Equal("4D02000000" + viewHex + "024869" + "0C01" + "0405000000",
            Convert.ToHexString(a.Received.Single(m => m.Kind == MessageKind.RpcForward).Payload));
        // kind, sender 2 (var-uint), sequence 9 (16 bits), one entry: view (var-uint), value length 1, true
        var viewVar = new WireWriter();
        viewVar.WriteVarUInt((uint)view);
        // Sequence 9 is 09 00, low byte first. The value true is the single tag byte 02, which
        // gives the length 01 before it.
        Assert.Equal("4E02" + "0900" + "01" + Convert.ToHexString(viewVar.ToArray()) + "01" + "02",
            Convert.ToHexString(a.Received.Single(m => m.Kind == MessageKind.StreamForward).Payload));
    }
}
