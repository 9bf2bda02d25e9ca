/*
 * Checks that text from the network cannot disturb the relay's log and that repeated lines cannot
 * flood it. The first two tests call LogText and LogThrottle directly, the throttle on a clock the
 * test sets by hand. The last two run a whole relay, provoke it with peer messages and junk
 * datagrams, and search the lines the harness collected.
 */
using System.Net;
using System.Net.Sockets;
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;
using Rotfall.TestKit.Net;

namespace Rotfall.Relay.Tests;

public class LogTests
{
    [Theory]
    [InlineData("plain text stays", "plain text stays")]
    [InlineData("Hit\nERROR forged", "Hit\\u000AERROR forged")]
    [InlineData("red\u001b[31m", "red\\u001B[31m")]
    [InlineData("cr\rtab\t", "cr\\u000Dtab\\u0009")]
    [InlineData("bidi\u202Eevil zero\u200Bwidth", "bidi\\u202Eevil zero\\u200Bwidth")]
    [InlineData("c1\u0085 del\u007f", "c1\\u0085 del\\u007F")]
    [InlineData("emoji \ud83d\ude00 stays", "emoji \ud83d\ude00 stays")]
    public void Network_text_is_escaped_for_the_log(string text, string logged)
    {
        Assert.Equal(logged, LogText.Escape(text));
        // This holds because a backslash is left as it is, so text that was escaped earlier can
        // pass through again.
        Assert.Equal(logged, LogText.Escape(logged)); // escaping twice changes nothing
    }

    [Fact]
    public void Repeated_lines_are_throttled_per_key_and_the_suppressed_are_counted()
    {
        long now = 0;
        var lines = new List<string>();
        // Two lines per key may pass in each window of 100 ticks. Five writes at time 0 therefore
        // give two lines and three suppressed.
        var throttle = new LogThrottle(lines.Add, linesPerWindow: 2, windowTicks: 100, () => now);
        for (int i = 0; i < 5; i++)
        {
            throttle.Write("peer 1", $"refused {i}");
        }

        throttle.Write("peer 2", "other peer");
        Assert.Equal(new[] { "refused 0", "refused 1", "other peer" }, lines);

        // The window that began at 0 is over at 100, so the next write first reports the three
        // suppressed lines and then prints its own.
        now = 100;
        throttle.Write("peer 1", "refused 5");
        Assert.Equal(new[] { "peer 1: 3 similar suppressed", "refused 5" }, lines.Skip(3));

        // A flood that simply stops is still reported, once its window is over.
        throttle.Write("peer 1", "refused 6");
        throttle.Write("peer 1", "refused 7");
        // The window opened at 100 is still running, with its two lines used by "refused 5" and
        // "refused 6". Flush must not report yet, so the total stays at 6.
        throttle.Flush();
        Assert.Equal(6, lines.Count);
        now = 250;
        throttle.Flush();
        // The first flush reported the count and cleared it, so the second adds nothing.
        throttle.Flush();
        Assert.Equal(new[] { "refused 6", "peer 1: 1 similar suppressed" }, lines.Skip(5));
    }

    [Fact]
    public void Nothing_a_peer_sends_breaks_a_relay_log_line_or_reaches_a_terminal_raw()
    {
        using var h = new RelayHarness();
        var a = h.Host("A", "R");
        var b = h.Guest("B", "R");
        h.Until(() => b.All<ViewIdGrant>().Any(), "B is granted view ids");
        const string Forged = "Crate'\n12:00:00.000 relay: ERROR forged\u001b[2J";
        b.Instantiate(Forged, roomObject: true); // only the master may: refused, naming the template
        h.Until(() => b.Last<RefusedMessage>() is not null, "the forged instantiation is refused");

        Assert.DoesNotContain(h.Log, l => l.Any(char.IsControl));
        Assert.Contains(h.Log, l => l.Contains("Crate'\\u000A12:00:00.000 relay: ERROR forged\\u001B[2J", StringComparison.Ordinal));
        Assert.DoesNotContain(b.Last<RefusedMessage>()!.Message, char.IsControl); // the refusal text is safe for the client's log too
    }

    [Fact]
    public void Repeated_warnings_and_the_transports_own_lines_are_throttled_with_a_count()
    {
        using var h = new RelayHarness(new RelayOptions { RefusalLogLinesPerSecond = 5 });
        var a = h.Host("A", "R");
        for (int i = 0; i < 200; i++)
        {
            // Every line names a different actor, from 50 to 249, so throttling has to go by key
            // and not by equal text.
            a.ViewOp(MessageKind.TransferOwnership, 1, actor: 50 + i); // each one hands view 1 to an absent actor
        }

        using (var udp = new UdpClient(AddressFamily.InterNetwork))
        {
            // The fixed seed makes the junk the same on each run. Lengths go from 1 to 199 bytes
            // because the upper bound is exclusive.
            var random = new Random(5);
            for (int i = 0; i < 500; i++)
            {
                byte[] junk = new byte[random.Next(1, 200)];
                random.NextBytes(junk);
                udp.Send(junk, junk.Length, new IPEndPoint(IPAddress.Loopback, h.Port));
            }
        }

        // Only logging is throttled: all two hundred changes must still take effect.
        h.Until(() => a.All<ViewMessage>().Count == 200, "all two hundred changes are applied");
        h.Until(() => h.Logged("refusals from #0: ") && h.Logged("transport: "), "the suppressed lines are counted", timeoutSeconds: 5);
        // The limit is five a second, and the upper bound of 10 leaves room for a run that crosses
        // into a second window.
        Assert.InRange(h.Log.Count(l => l.Contains("handed to absent actor", StringComparison.Ordinal)), 1, 10);
        // The space after "transport" matches the lines themselves, while the summary starts with
        // "transport:" and is checked separately.
        Assert.InRange(h.Log.Count(l => l.StartsWith("transport ", StringComparison.Ordinal)), 1, 10);
        Assert.Contains(h.Log, l => l.StartsWith("transport: ", StringComparison.Ordinal) && l.EndsWith("similar suppressed", StringComparison.Ordinal));
    }
}
