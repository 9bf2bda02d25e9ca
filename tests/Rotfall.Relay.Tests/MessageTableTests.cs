/*
 * Checks that MessageTable passes a payload to the handler registered for its first byte, and that
 * each failure yields an outcome and a wire error. The handlers write to a list given to Dispatch,
 * so the test can see whether one completed.
 */
using Rotfall.Protocol;

namespace Rotfall.Relay.Tests;

public class MessageTableTests
{
    private static MessageTable<List<int>> Table() => new MessageTable<List<int>>()
        .On(MessageKind.Destroy, (List<int> seen, ref WireReader body) =>
        {
            // ExpectEnd makes leftover bytes a failure. The id is stored only after both checks,
            // so a malformed body leaves the list empty.
            if (!body.TryReadInt32(out int id) || !body.ExpectEnd())
            {
                return false;
            }

            seen.Add(id);
            return true;
        })
        .On(MessageKind.RequestViewIds, (List<int> _, ref WireReader _) => false); // refuses without saying why

    /// <summary>
    /// After the kind byte, 7, 0, 0, 0 reads as the little-endian integer 7. In the last case the
    /// handler returns false with no reader error, and the table reports OutOfRange instead of
    /// None.
    /// </summary>
    public static TheoryData<string, byte[], DispatchOutcome, WireError, int> Cases() => new()
    {
        { "handled", new byte[] { (byte)MessageKind.Destroy, 7, 0, 0, 0 }, DispatchOutcome.Handled, WireError.None, 1 },
        { "empty", Array.Empty<byte>(), DispatchOutcome.Empty, WireError.Truncated, 0 },
        { "no handler", new byte[] { (byte)MessageKind.Rpc, 1 }, DispatchOutcome.UnknownKind, WireError.UnknownKind, 0 },
        { "cut short", new byte[] { (byte)MessageKind.Destroy, 7, 0 }, DispatchOutcome.Malformed, WireError.Truncated, 0 },
        { "trailing bytes", new byte[] { (byte)MessageKind.Destroy, 7, 0, 0, 0, 9 }, DispatchOutcome.Malformed, WireError.TrailingBytes, 0 },
        { "refused without a reader error", new byte[] { (byte)MessageKind.RequestViewIds }, DispatchOutcome.Malformed, WireError.OutOfRange, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Messages_go_to_their_kinds_handler_and_failures_say_why(string name, byte[] payload, DispatchOutcome outcome, WireError error, int handled)
    {
        var seen = new List<int>();
        Assert.Equal(outcome, Table().Dispatch(seen, payload, out var why));
        Assert.Equal((error, handled), (why, seen.Count));
        // The list is read only for handled cases, since Single would throw on an empty one.
        Assert.True(outcome != DispatchOutcome.Handled || seen.Single() == 7, name);
    }

    [Fact]
    public void A_kind_has_one_handler()
    {
        var table = Table();
        // A second registration throws instead of replacing the first handler.
        Assert.Throws<InvalidOperationException>(() => table.On(MessageKind.Destroy, (List<int> _, ref WireReader _) => true));
        Assert.True(table.Handles(MessageKind.Destroy));
        Assert.False(table.Handles(MessageKind.Rpc));
    }
}
