namespace Rotfall.Platform.Networking;

/// <summary>
/// For an observer value that rarely changes (a weapon's name, a target's): it goes in the ticks after it
/// changes (a few, since streams are unreliable) and in the stream's refresh ticks, and is left out of the
/// rest. The observer writes a bool saying whether it follows.
/// </summary>
public sealed class SentOnChange<T> : Core.ICopiedWithOwner
{
    private T? _sent;
    private bool _any;
    private int _repeats;

    /// <summary>Ticks that carry a value after it changed.</summary>
    public int Repeats { get; init; } = 3;

    /// <summary>Whether <paramref name="value"/> goes in this tick (owner side, once per tick).</summary>
    public bool Due(NetworkStream stream, T value)
    {
        if (!_any || !EqualityComparer<T>.Default.Equals(value, _sent))
        {
            _sent = value;
            _any = true;
            _repeats = Repeats;
        }

        bool due = stream.Refresh || _repeats > 0;
        if (_repeats > 0)
        {
            _repeats--;
        }

        return due;
    }
}
