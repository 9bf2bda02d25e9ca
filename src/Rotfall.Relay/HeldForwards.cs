namespace Rotfall.Relay;

/// <summary>
/// Stream forwards waiting for one recipient until the relay's next stream flush, in arrival
/// order, copied out of the shared writer. They are only good for the room they were meant for:
/// a recipient that left (or moved to another room) in between gets none of them.
/// </summary>
internal sealed class HeldForwards
{
    private byte[] _bytes = new byte[512];
    private readonly List<int> _ends = new();
    private readonly List<long> _received = new();

    public RelayRoom? Room { get; private set; }

    public int Count => _ends.Count;

    /// <summary>Set while the recipient is on the relay's list of those to flush.</summary>
    public bool Listed { get; set; }

    public int Bytes { get; private set; }

    public void Add(RelayRoom? room, ReadOnlySpan<byte> message, long receivedTicks)
    {
        if (room != Room)
        {
            Clear();
            Room = room;
        }

        if (Bytes + message.Length > _bytes.Length)
        {
            Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, Bytes + message.Length));
        }

        message.CopyTo(_bytes.AsSpan(Bytes));
        Bytes += message.Length;
        _ends.Add(Bytes);
        _received.Add(receivedTicks);
    }

    /// <summary>When the relay received the message held at <paramref name="index"/> (stopwatch ticks).</summary>
    public long ReceivedAt(int index) => _received[index];

    public ReadOnlySpan<byte> this[int index]
    {
        get
        {
            int start = index == 0 ? 0 : _ends[index - 1];
            return _bytes.AsSpan(start, _ends[index] - start);
        }
    }

    public void Clear()
    {
        _ends.Clear();
        _received.Clear();
        Bytes = 0;
        Room = null;
    }
}
