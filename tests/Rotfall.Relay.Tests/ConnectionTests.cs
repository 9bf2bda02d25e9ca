/*
 * Checks how the relay answers the first message of a connection, and that it reports its peers
 * and rooms in the log. Each test starts its own RelayHarness, connects raw clients to it and
 * polls with Until, because replies arrive asynchronously. A refusal is seen as a disconnect plus
 * a reason the client keeps.
 */
using Rotfall.Protocol;
using Rotfall.TestKit.Net;

namespace Rotfall.Relay.Tests;

public class ConnectionTests
{
    /// <summary>
    /// The 25-letter case is one over the limit of 24. Blanks alone count as empty and " zombie "
    /// as reserved, so the checks apply to the trimmed name and ignore case.
    /// </summary>
    [Theory]
    [InlineData("", "nickname is empty")]
    [InlineData("   ", "nickname is empty")]
    [InlineData("abcdefghijklmnopqrstuvwxy", "longer than 24")]
    [InlineData("a very long nickname that goes on and on and on for well over a hundred characters, far too long to show", "longer than 24")]
    [InlineData("bad\u0007name", "control characters")]
    [InlineData("Ann\u200B", "format characters")]
    [InlineData("\u202EnnA", "format characters")]
    [InlineData("Zombie", "reserved")]
    [InlineData(" zombie ", "reserved")]
    public void Bad_nicknames_are_refused_with_a_reason(string nickname, string reason)
    {
        using var h = new RelayHarness();
        var client = h.Add(nickname);
        h.Until(() => client.Disconnected, "the relay refuses the connection");
        Assert.Equal(RefusalReason.InvalidNickname, client.Refusal?.Reason);
        Assert.Contains(reason, client.Refusal!.Message);
        Assert.True(h.Logged("refused connection"));
    }

    [Fact]
    public void Nickname_is_trimmed_and_the_client_starts_in_the_lobby()
    {
        using var h = new RelayHarness();
        var client = h.Connect("  Player7  ");
        // Single also proves that the client received just one string, the name without its outer
        // spaces.
        Assert.Equal("Player7", client.All<string>().Single());
        Assert.Empty(client.Last<Rotfall.Protocol.Messages.RoomListMessage>()!.Rooms);
        Assert.True(h.Logged("connect #"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Wrong_protocol_or_garbage_hello_is_refused(bool wrongProtocol)
    {
        using var h = new RelayHarness();
        byte[] hello = wrongProtocol
            ? RawRelayClient.BuildHello(ProtocolLimits.ProtocolVersion + 1, "1.0", "Ann")
            : new byte[] { 1, 200, 1 };
        var client = h.Add("Ann", hello: hello);
        // Both hellos end in a disconnect, so only the refusal reason tells a wrong version from
        // unreadable bytes.
        h.Until(() => client.Disconnected, "the relay refuses the connection");
        Assert.Equal(wrongProtocol ? RefusalReason.ProtocolMismatch : RefusalReason.MalformedHello, client.Refusal?.Reason);
    }

    [Fact]
    public void Stats_line_reports_peers_and_rooms()
    {
        // A short interval brings a stats line soon after the host's room exists.
        using var h = new RelayHarness(new RelayOptions { StatsInterval = TimeSpan.FromMilliseconds(50) });
        h.Host("Ann", "R");
        h.Until(() => h.Log.Any(l => l.Contains("stats: peers 1, rooms 1")), "a stats line names one peer and one room");
    }
}
