using Rotfall.Protocol;

namespace Rotfall.Platform.Networking;

/// <summary>
/// The values of one view in one network tick. The owner writes with <see cref="SendNext"/>; the
/// other copies read the same values in the same order with <see cref="ReceiveNext"/>.
/// </summary>
public sealed class NetworkStream
{
    private readonly List<object?> _values = new();
    private WireWriter? _writer;
    private int _readIndex;
    private Action<string>? _warn;

    internal NetworkStream()
    {
    }

    public bool IsWriting { get; private set; }

    public bool IsReading => !IsWriting;

    /// <summary>Values written so far (owner) or received in all (others).</summary>
    public int Count => IsWriting ? _written : _values.Count;

    private int _written;

    internal void BeginWrite(WireWriter writer, Action<string> warn)
    {
        IsWriting = true;
        _writer = writer;
        _written = 0;
        _warn = warn;
    }

    internal void BeginRead(IReadOnlyList<object?> values)
    {
        IsWriting = false;
        _values.Clear();
        _values.AddRange(values);
        _readIndex = 0;
    }

    /// <summary>Writes the next value (owner only). Values the wire cannot carry are sent as null.</summary>
    public void SendNext(object? value)
    {
        if (!IsWriting || _writer is null)
        {
            return;
        }

        if (value is Enum e)
        {
            value = Convert.ToInt32(e, System.Globalization.CultureInfo.InvariantCulture);
        }

        string? why = ValueCodec.Check(value) ?? (NetworkValues.IsFinite(value) ? null : "a number is not finite");
        if (why is not null)
        {
            _warn?.Invoke($"state stream value not sent: {why}");
            value = null;
        }

        ValueCodec.Write(_writer, value);
        _written++;
    }

    /// <summary>The next received value; null once every value has been read.</summary>
    public object? ReceiveNext() => _readIndex < _values.Count ? _values[_readIndex++] : null;

    /// <summary>The next received value without consuming it.</summary>
    public object? PeekNext() => _readIndex < _values.Count ? _values[_readIndex] : null;
}
