namespace Rotfall.Protocol;

/// <summary>
/// Message handling by kind: one handler per <see cref="MessageKind"/>, looked up from the first
/// byte. Each end builds its table once; the caller decides what an unknown or malformed message
/// costs the sender.
/// </summary>
public sealed class MessageTable<TContext>
{
    private readonly MessageHandler<TContext>?[] _handlers = new MessageHandler<TContext>?[256];

    /// <summary>Registers the handler of a kind; each kind has one.</summary>
    public MessageTable<TContext> On(MessageKind kind, MessageHandler<TContext> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (_handlers[(byte)kind] is not null)
        {
            throw new InvalidOperationException($"{kind} already has a handler");
        }

        _handlers[(byte)kind] = handler;
        return this;
    }

    public bool Handles(MessageKind kind) => _handlers[(byte)kind] is not null;

    /// <summary>Hands the body after the kind byte to its handler; <paramref name="error"/> says
    /// what was wrong with a malformed body.</summary>
    public DispatchOutcome Dispatch(TContext context, ReadOnlySpan<byte> payload, out WireError error)
    {
        error = WireError.None;
        if (payload.IsEmpty)
        {
            error = WireError.Truncated;
            return DispatchOutcome.Empty;
        }

        if (_handlers[payload[0]] is not { } handler)
        {
            error = WireError.UnknownKind;
            return DispatchOutcome.UnknownKind;
        }

        var body = new WireReader(payload[1..]);
        if (handler(context, ref body))
        {
            return DispatchOutcome.Handled;
        }

        error = body.Error == WireError.None ? WireError.OutOfRange : body.Error;
        return DispatchOutcome.Malformed;
    }
}
