namespace Rotfall.Protocol;

/// <summary>
/// Rate-limits repeated log lines per key (a peer, a kind of warning): a few lines per window go
/// through, the rest are counted, and one "N similar suppressed" line reports them once the window
/// is over. Safe to call from the transport's threads as well as the polling one.
/// </summary>
public sealed class LogThrottle
{
    private readonly Action<string> _sink;
    private readonly int _linesPerWindow;
    private readonly long _windowTicks;
    private readonly Func<long> _clock;
    private readonly Dictionary<string, Window> _windows = new(StringComparer.Ordinal);
    private readonly object _lock = new();

    /// <param name="clock">Current time in ticks of the same unit as <paramref name="windowTicks"/>.</param>
    public LogThrottle(Action<string> sink, int linesPerWindow, long windowTicks, Func<long> clock)
    {
        _sink = sink;
        _linesPerWindow = Math.Max(1, linesPerWindow);
        _windowTicks = Math.Max(1, windowTicks);
        _clock = clock;
    }

    /// <summary>Writes <paramref name="line"/> unless its key has had its share of this window.</summary>
    public void Write(string key, string line)
    {
        string? summary;
        bool pass;
        lock (_lock)
        {
            long now = _clock();
            if (!_windows.TryGetValue(key, out var window))
            {
                _windows[key] = window = new Window { Start = now };
            }

            summary = Roll(key, window, now);
            pass = window.Lines < _linesPerWindow;
            if (pass)
            {
                window.Lines++;
            }
            else
            {
                window.Suppressed++;
            }
        }

        if (summary is not null)
        {
            _sink(summary);
        }

        if (pass)
        {
            _sink(line);
        }
    }

    /// <summary>Reports what ended windows suppressed and forgets keys that have gone quiet.</summary>
    public void Flush()
    {
        List<string>? summaries = null;
        lock (_lock)
        {
            long now = _clock();
            List<string>? idle = null;
            foreach (var (key, window) in _windows)
            {
                if (now - window.Start < _windowTicks)
                {
                    continue;
                }

                if (Roll(key, window, now) is { } summary)
                {
                    (summaries ??= new List<string>()).Add(summary);
                }
                else
                {
                    (idle ??= new List<string>()).Add(key); // a later line simply starts a new window
                }
            }

            foreach (string key in idle ?? Enumerable.Empty<string>())
            {
                _windows.Remove(key);
            }
        }

        foreach (string summary in summaries ?? Enumerable.Empty<string>())
        {
            _sink(summary);
        }
    }

    /// <summary>Starts a new window when the old one is over; returns its summary line, if any.</summary>
    private string? Roll(string key, Window window, long now)
    {
        if (now - window.Start < _windowTicks)
        {
            return null;
        }

        int suppressed = window.Suppressed;
        window.Start = now;
        window.Lines = 0;
        window.Suppressed = 0;
        return suppressed > 0 ? $"{key}: {suppressed} similar suppressed" : null;
    }

    private sealed class Window
    {
        public long Start;
        public int Lines;
        public int Suppressed;
    }
}
