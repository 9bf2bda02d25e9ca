using Rotfall.Protocol;
using Rotfall.Protocol.Messages;

namespace Rotfall.TestKit.Net;

/// <summary>One message a raw test client received, decoded into the protocol's record types.</summary>
public sealed record ReceivedMessage(MessageKind Kind, byte[] Payload, byte Channel)
{
    /// <summary>The decoded message, or null when it is a bare kind (e.g. LeftRoom). A stream
    /// forward that carries several ticks decodes to the list of them (see <see cref="DecodeAll"/>).</summary>
    public object? Decode()
    {
        var r = new WireReader(Payload.AsSpan(1));
        object? result = null;
        bool ok = Kind switch
        {
            MessageKind.Welcome => Read(NameMessage.TryRead(ref r, out string nick, 64), nick, out result),
            MessageKind.RoomList => Read(RoomListMessage.TryRead(ref r, out var list), list, out result),
            MessageKind.RoomJoined => Read(RoomJoinedMessage.TryRead(ref r, out var joined), joined, out result),
            MessageKind.JoinFailed => Read(JoinFailedMessage.TryRead(ref r, out var failed), failed, out result),
            MessageKind.PlayerEntered => Read(PlayerEnteredMessage.TryRead(ref r, out var player), player, out result),
            MessageKind.PlayerLeft => Read(PlayerLeftMessage.TryRead(ref r, out var left), left, out result),
            MessageKind.RoomPropertiesChanged or MessageKind.PlayerPropertiesChanged =>
                Read(PropertiesMessage.TryRead(ref r, Kind, out var props), props, out result),
            MessageKind.RoomFlagsChanged => Read(RoomFlagsMessage.TryRead(ref r, Kind, out var flags), flags, out result),
            MessageKind.NicknameChanged => Read(SimpleMessage.TryReadNicknameChanged(ref r, out int actor, out string name),
                new NicknameChange(actor, name), out result),
            MessageKind.Instantiated => Read(InstantiateMessage.TryRead(ref r, Kind, out var inst), inst, out result),
            MessageKind.Destroyed or MessageKind.OwnershipChanged => Read(ViewMessage.TryRead(ref r, Kind, out var view), view, out result),
            MessageKind.RpcForward => Read(RpcMessage.TryReadForward(ref r, out var rpc), rpc, out result),
            MessageKind.StreamForward => Read(StreamMessage.TryReadForwards(ref r, out var ticks),
                ticks.Count == 1 ? ticks[0] : (object)ticks, out result),
            MessageKind.ViewIdsGranted => Read(SimpleMessage.TryReadViewIdsGranted(ref r, out int start, out int count),
                new ViewIdGrant(start, count), out result),
            MessageKind.Refused => Read(RefusedMessage.TryRead(ref r, out var refused), refused, out result),
            MessageKind.LeftRoom => r.ExpectEnd(),
            _ => false,
        };
        if (!ok)
        {
            throw new InvalidOperationException($"relay sent a {Kind} that does not decode ({r.Error})");
        }

        return result;
    }

    /// <summary>Every message this one carries: each tick of a stream forward, otherwise the one
    /// decoded message (none for a bare kind).</summary>
    public IEnumerable<object> DecodeAll() => Decode() switch
    {
        null => Array.Empty<object>(),
        List<StreamMessage> ticks => ticks,
        var one => new[] { one },
    };

    private static bool Read<T>(bool ok, T value, out object? result)
    {
        result = value;
        return ok;
    }
}
