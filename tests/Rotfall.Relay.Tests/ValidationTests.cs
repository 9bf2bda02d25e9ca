/*
 * Sends the relay malformed, oversized, excessive and random input, and checks that it refuses or
 * drops it while still serving valid traffic. Each test has its own harness, and the flood tests
 * tune RelayOptions so that one particular limit takes effect. The common pattern is to misbehave,
 * wait for a refusal or log line, and then show that an ordinary call still arrives. Where the
 * number delivered depends on timing, the assertions use ranges, after a pause that lets queued
 * messages drain.
 */
using System.Net;
using System.Net.Sockets;
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;
using Rotfall.TestKit.Net;

namespace Rotfall.Relay.Tests;

public class ValidationTests
{
    /// <summary>
    /// Each row pairs a label with a raw payload sent as it stands, bypassing the client's own
    /// message writers; the label appears in the failure text.
    /// </summary>
    public static TheoryData<string, byte[]> BadPayloads() => new()
    {
        { "unknown kind", new byte[] { 63, 1, 2, 3 } },
        { "relay-only kind sent by a client", new byte[] { (byte)MessageKind.RoomJoined } },
        { "create cut short", new byte[] { (byte)MessageKind.CreateRoom, 3, (byte)'a' } },
        { "join with invalid utf-8", new byte[] { (byte)MessageKind.JoinRoom, 2, 0xFF, 0xFE } },
        { "leave with trailing bytes", new byte[] { (byte)MessageKind.LeaveRoom, 0 } },
        { "room properties that are not a table", new byte[] { (byte)MessageKind.SetRoomProperties, (byte)ValueTag.Int, 1, 0, 0, 0 } },
        { "call arguments that are not an array", Rpc(w => w.WriteByte((byte)ValueTag.String)) },
        { "call with an unknown target", new byte[] { (byte)MessageKind.Rpc, 0, 0, 0, 0, 9, 0, 0, 0, 0, 1, 1, (byte)'x', 0 } },
        { "stream entry longer than the datagram", new byte[] { (byte)MessageKind.Stream, 0, 0, 1, 1, 50 } },
        { "flags with unknown bits", new byte[] { (byte)MessageKind.SetRoomFlags, 0xF0, 0, 0 } },
    };

    /// <summary>
    /// Writes the leading fields of a call in valid form and leaves only the arguments to the
    /// caller, so a refusal can be traced to them. The fields must stay in the relay's reading
    /// order, or the row would fail for a different reason.
    /// </summary>
    private static byte[] Rpc(Action<WireWriter> args)
    {
        var w = new WireWriter();
        w.WriteByte((byte)MessageKind.Rpc);
        w.WriteInt32(1);
        w.WriteByte((byte)RpcTarget.All);
        w.WriteInt32(0);
        w.WriteBool(true);
        w.WriteString("M");
        args(w);
        return w.ToArray();
    }

    [Theory]
    [MemberData(nameof(BadPayloads))]
    public void Bad_messages_are_refused_with_a_log_line_and_the_sender_keeps_working(string name, byte[] payload)
    {
        using var h = new RelayHarness();
        var a = h.Host("A", "R");
        var b = h.Guest("B", "R");
        a.SendRaw(payload);
        h.Until(() => a.Last<RefusedMessage>() is not null, $"the {name} message is refused");
        // The log line has to name the sender in quotes, so that a refusal can be traced to a
        // client.
        Assert.True(h.Log.Any(l => l.StartsWith("refused", StringComparison.Ordinal) && l.Contains("'A'")), name);

        // No test step instantiates view 1, yet calls on it are delivered, so these tests can do
        // without setting up an object.
        a.Rpc(1, RpcTarget.Others, "StillAlive");
        h.Until(() => b.All<RpcMessage>().Any(m => m.Method == "StillAlive"), "A is still served");
    }

    [Fact]
    public void Oversize_messages_are_refused()
    {
        using var h = new RelayHarness();
        var a = h.Host("A", "R");
        var b = h.Guest("B", "R");
        // The byte array alone is as long as a whole message may be, so the call's other fields
        // push it over the limit.
        a.Rpc(1, RpcTarget.Others, "Big", new object?[] { new byte[ProtocolLimits.MaxMessageBytes] });
        h.Until(() => a.Last<RefusedMessage>() is not null, "the oversize call is refused");
        Assert.Contains("over the 65536-byte limit", a.Last<RefusedMessage>()!.Message);
        // 60,000 bytes plus the call's fields stay below 65,536. It is also sent after Big, so its
        // arrival shows that Big was not merely late.
        a.Rpc(1, RpcTarget.Others, "Fits", new object?[] { new byte[60_000] });
        h.Until(() => b.All<RpcMessage>().Any(m => m.Method == "Fits"), "a large but legal call goes through");
        Assert.DoesNotContain(b.All<RpcMessage>(), m => m.Method == "Big");
    }

    [Fact]
    public void A_flood_beyond_the_rate_cap_is_cut_off_and_logged()
    {
        // With a burst of 50 and 100 messages a second, a thousand calls sent at once go far
        // beyond what may pass.
        using var h = new RelayHarness(new RelayOptions { MessageRatePerSecond = 100, MessageBurst = 50 });
        var a = h.Host("A", "R");
        var b = h.Guest("B", "R");
        for (int i = 0; i < 1000; i++)
        {
            a.Rpc(1, RpcTarget.Others, "Spam", new object?[] { i });
        }

        h.Until(() => h.Logged("over the rate cap"), "the flood is logged");
        h.Settle(300);
        int delivered = b.All<RpcMessage>().Count;
        // The lower bound is above the burst of 50, so calls must go on passing as the allowance
        // refills. The upper bound is well below the 1,000 sent. The range is wide because it
        // depends on how long the sending takes.
        Assert.InRange(delivered, 100, 400);
    }

    [Fact]
    public void Big_calls_under_the_message_cap_are_held_to_the_byte_budget_and_the_others_still_get_through()
    {
        // 64 KiB of burst covers fewer than four of the 16 KiB calls below once their other fields
        // are counted; the rest must wait for the refill.
        using var h = new RelayHarness(new RelayOptions { ByteRatePerSecond = 64 * 1024, ByteBurst = 64 * 1024 });
        var flooder = h.Host("F", "R");
        var a = h.Guest("A", "R");
        var b = h.Guest("B", "R");
        var big = new object?[] { new byte[16 * 1024] };
        for (int i = 0; i < 200; i++)
        {
            flooder.Rpc(1, RpcTarget.Others, "Big", big); // 3.2 MB, far under 500 messages a second
        }

        a.Rpc(1, RpcTarget.Others, "Honest");
        // A's call arrives in spite of the flood, so one sender's overuse does not eat into
        // another's budget.
        h.Until(() => b.All<RpcMessage>().Any(m => m.Method == "Honest"), "the honest call gets through");
        h.Until(() => h.Logged("over the byte budget"), "the flood is logged");
        h.Settle(300);
        // Burst plus at most a second or two of budget: a handful of 16 KB calls, not two hundred.
        Assert.InRange(b.All<RpcMessage>().Count(m => m.Method == "Big"), 1, 20);
        // At most 20 of the 200 calls got through, so well over 150 must show up in the count of
        // refusals.
        Assert.True(h.Relay.Stats.Refused > 150);
    }

    [Fact]
    public void When_a_send_queue_backs_up_the_flooders_calls_are_dropped_and_the_others_are_not()
    {
        // A budget too big to stop the flood at the door, and a queue bound of one packet, so the
        // second line of defence has to act.
        using var h = new RelayHarness(new RelayOptions { ByteRatePerSecond = 1 << 20, ByteBurst = 1 << 20, SendQueueSoftLimit = 1 });
        var flooder = h.Host("F", "R");
        var a = h.Guest("A", "R");
        var b = h.Guest("B", "R");
        var big = new object?[] { new byte[16 * 1024] };
        for (int i = 0; i < 200; i++)
        {
            flooder.Rpc(1, RpcTarget.Others, "Big", big);
            // Every tenth round adds a call from A, 20 in all, carrying 0, 10 and so on up to 190,
            // mixed in with the flood.
            if (i % 10 == 0)
            {
                a.Rpc(1, RpcTarget.Others, "Honest", new object?[] { i });
            }
        }

        h.Until(() => b.All<RpcMessage>().Count(m => m.Method == "Honest") == 20, "every honest call arrives");
        h.Settle(300);
        // Comparing the full sequence shows that none of A's calls was lost or overtaken while the
        // queue was backed up.
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i * 10), b.All<RpcMessage>().Where(m => m.Method == "Honest").Select(m => (int)m.Args[0]!));
        // Calls cut at the send queue count as Dropped, separate from the Refused count that the
        // byte budget test reads.
        Assert.True(h.Relay.Stats.Dropped > 0, "some of the flood was dropped");
        Assert.True(b.All<RpcMessage>().Count(m => m.Method == "Big") < 200);
        Assert.True(h.Logged("its send queue is backed up"));
    }

    [Fact]
    public void Relay_survives_a_fuzz_of_random_datagrams_and_keeps_serving()
    {
        using var h = new RelayHarness();
        // The fixed seed repeats the same junk on each run, so a failure can be reproduced.
        var random = new Random(77);

        // Raw UDP noise at the port, including things that look like transport headers.
        using (var udp = new UdpClient(AddressFamily.InterNetwork))
        {
            var target = new IPEndPoint(IPAddress.Loopback, h.Port);
            for (int i = 0; i < 2000; i++)
            {
                byte[] junk = new byte[random.Next(1, 300)];
                random.NextBytes(junk);
                udp.Send(junk, junk.Length, target);
            }
        }

        // Random payloads from a connected peer, biased toward real message kinds.
        var fuzzer = h.Host("Fuzz", "R");
        for (int i = 0; i < 3000; i++)
        {
            byte[] junk = new byte[random.Next(1, 120)];
            random.NextBytes(junk);
            // The upper bound is exclusive, so the first byte is 0 to 19. The array has at least
            // one byte, which keeps index 0 valid.
            junk[0] = (byte)random.Next(0, 20);
            fuzzer.SendRaw(junk, sequenced: random.Next(4) == 0);
        }

        // Gives the relay time to work through the queued junk; checking at once could find it
        // running simply because it had not got that far.
        h.Settle(500);
        Assert.True(h.Relay.IsRunning);

        // A new room is used because the junk may have changed "R", for example its flags or
        // properties.
        var a = h.Host("A", "Fresh");
        var b = h.Guest("B", "Fresh");
        a.Rpc(1, RpcTarget.Others, "Hello");
        h.Until(() => b.All<RpcMessage>().Any(), "a fresh room works after the fuzz");
        // Staying up is not enough: this searches the whole log, so an error caught while handling
        // any of the junk also fails the test.
        Assert.DoesNotContain(h.Log, l => l.StartsWith("error handling", StringComparison.Ordinal));
    }
}
