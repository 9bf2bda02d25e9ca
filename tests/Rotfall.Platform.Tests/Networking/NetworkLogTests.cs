/*
 * Checks what reaches a client's log when outsiders feed it text and packets. One test seats a raw
 * relay client beside two normal ones and lets it send names full of line breaks and terminal
 * escapes; the other throws random datagrams at a client's UDP port. Both let the rig run on and
 * then read the client's recent log lines. The first also balances its books: calls written plus
 * calls reported as suppressed must equal the calls sent.
 */
using System.Net.Sockets;
using System.Numerics;
using System.Text.RegularExpressions;
using LiteNetLib;
using Rotfall.Platform.Networking;
using Rotfall.Protocol;
using Rotfall.TestKit.Net;

namespace Rotfall.Platform.Tests.Networking;

/// <summary>What a hostile peer can make a client log: forged lines and terminal escapes must not get
/// through, and a flood of one warning (or of garbage datagrams) must not flood the log.</summary>
public class NetworkLogTests
{
    /// <summary>
    /// Line feed, carriage return, escape, right-to-left override and zero-width space: none may
    /// stand raw in a log line.
    /// </summary>
    private static readonly char[] Unsafe = { '\n', '\r', '\u001b', '\u202e', '\u200b' };

    [Fact]
    public void Network_text_is_escaped_and_a_repeated_warning_is_limited_with_a_count_of_what_was_suppressed()
    {
        using var rig = new NetworkTestRig();
        var (a, b) = rig.Room("R", NetContent.Register, "A", "B") switch { var x => (x[0], x[1]) };
        using var mallory = new RawRelayClient("1.0", "Mallory");
        mallory.Connect(rig.Relay.Port);
        // The raw client is polled inside the wait condition, so its message counts move on while
        // the rig steps.
        rig.StepUntil(() => { mallory.Poll(); return mallory.Count(MessageKind.RoomList) > 0; }, "Mallory connects");
        mallory.JoinRoom("R");
        rig.StepUntil(() => { mallory.Poll(); return mallory.Count(MessageKind.ViewIdsGranted) > 0 && b.Client.PlayerList.Count == 3; }, "Mallory joins");
        var player = a.Do(() => Network.Instantiate("Player", Vector3.Zero, Quaternion.Identity))!;
        int view = player.GetComponent<NetworkView>()!.ViewId;
        rig.StepUntil(() => b.Client.GetView(view) is not null, "B has A's player");

        const string forged = "Boom\n[9.99] ERROR forged\u001b[2J\u202e\u200b";
        const int calls = 300;
        mallory.Instantiate("Hud\r\nERROR fake");
        for (int i = 0; i < calls; i++)
        {
            mallory.Rpc(view, RpcTarget.All, forged);
        }

        // Sent last as a fence: once B has run "Mark 7", the 300 forged calls before it have been
        // handled.
        mallory.Rpc(view, RpcTarget.All, "Mark", new object?[] { 7 });
        var probe = b.Client.GetView(view)!.GetComponent<CallProbe>()!;
        rig.StepUntil(() => { mallory.Poll(); return probe.Calls.Contains("Mark 7"); }, "every call reaches B");
        rig.Settle(4 * 60); // long enough for the limit to report what it held back

        var lines = b.Runtime.Log.Recent;
        Assert.DoesNotContain(lines, l => l.IndexOfAny(Unsafe) >= 0);
        Assert.Contains(lines, l => l.Contains("Hud\\r\\nERROR fake"));
        var about = lines.Where(l => l.Contains("Boom\\n[9.99] ERROR forged\\u001B[2J\\u202E\\u200B")).ToList();
        Assert.InRange(about.Count, 1, NetworkLog.Burst + 2);
        // A line may stand for a call and also carry a count of suppressed ones, while a line with
        // "this the last" is a report alone and is left out of the written count. With 10 lines
        // written, the counts must add up to 290.
        long suppressed = about.Select(l => Regex.Match(l, @"\((\d+) (more )?like this suppressed")).Where(m => m.Success).Sum(m => long.Parse(m.Groups[1].Value));
        int written = about.Count(l => !l.Contains("this the last"));
        Assert.Equal(calls, written + suppressed);
        Assert.Equal(0, b.Runtime.ExceptionCount);
    }

    [Fact]
    public void The_transports_own_lines_go_to_the_clients_log_limited_not_to_the_console()
    {
        using var rig = new NetworkTestRig();
        var a = rig.Room("R", null, "A")[0];
        Assert.NotNull(NetDebug.Logger); // nothing of the transport's falls back to the console

        using var udp = new UdpClient();
        // The fixed seed repeats the same junk on each run, in lengths from 1 to 39 bytes.
        var random = new Random(7);
        for (int i = 0; i < 300; i++)
        {
            var junk = new byte[random.Next(1, 40)];
            random.NextBytes(junk);
            udp.Send(junk, junk.Length, "127.0.0.1", a.Client.LocalPort);
        }

        rig.Settle(60);
        // The transport's logger is shared by the whole process, so the counts below mean
        // something only when the client's own logger is installed.
        if (!TransportLog.IsInstalled)
        {
            return; // another part of the process (the relay) brought its own logger
        }

        var transport = a.Runtime.Log.Recent.Where(l => l.Contains("network transport:")).ToList();
        Assert.NotEmpty(transport);
        Assert.True(transport.Count <= TransportLog.Burst + 3, string.Join("\n", transport));
        Assert.True(a.Client.InRoom);
    }
}
