using LiteNetLib;

namespace Rotfall.Relay;

/// <summary>
/// Routes the transport's own log lines (one per garbage datagram, left to itself) into the
/// relays' throttled logs. The transport has one logger per process: it is installed once and
/// fans out to every running relay; a logger installed by someone else is left in place.
/// </summary>
internal sealed class TransportLog : INetLogger
{
    private static readonly TransportLog Instance = new();
    private static readonly object Lock = new();
    private static Action<string>[] _sinks = Array.Empty<Action<string>>();

    private TransportLog()
    {
    }

    /// <summary>Sends transport lines to <paramref name="sink"/> until the returned handle is disposed.</summary>
    public static IDisposable Attach(Action<string> sink)
    {
        lock (Lock)
        {
            NetDebug.Logger ??= Instance;
            _sinks = _sinks.Append(sink).ToArray();
        }

        return new Detach(sink);
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        string line;
        try
        {
            line = args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args);
        }
        catch (FormatException)
        {
            line = str;
        }

        foreach (var sink in _sinks)
        {
            sink($"{level.ToString().ToLowerInvariant()}: {line}");
        }
    }

    private sealed class Detach : IDisposable
    {
        private Action<string>? _sink;

        public Detach(Action<string> sink) => _sink = sink;

        public void Dispose()
        {
            lock (Lock)
            {
                if (_sink is not null)
                {
                    _sinks = _sinks.Where(s => s != _sink).ToArray();
                    _sink = null;
                }
            }
        }
    }
}
