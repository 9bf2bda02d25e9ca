using Rotfall.Platform.Core;

namespace Rotfall.Platform.Networking;

/// <summary>
/// The client's log lines. Every line is escaped (it may carry names from the network), and each
/// kind of warning (one place in the code) is rate-limited: a short burst, then one line every few
/// seconds carrying how many like it were suppressed meanwhile, so one peer cannot flood the log.
/// </summary>
internal sealed class NetworkLog
{
    /// <summary>Lines of one kind written at once before the limit starts.</summary>
    public const int Burst = 5;

    /// <summary>Seconds between lines of one kind once the burst is spent.</summary>
    public const double Interval = 2.0;

    private readonly Runtime _rt;
    private readonly Dictionary<(string File, int Line), Bucket> _buckets = new();
    private double _lastSweep;

    private sealed class Bucket
    {
        public double Tokens = Burst;
        public double Updated;
        public long Suppressed;
        public string Sample = string.Empty;
    }

    public NetworkLog(Runtime runtime) => _rt = runtime;

    /// <summary>Warnings and errors suppressed so far (all kinds).</summary>
    public long SuppressedTotal { get; private set; }

    public void Info(string message) => _rt.Log.Info("network: " + LogText.Escape(message));

    public void Debug(string message) => _rt.Log.Debug("network: " + LogText.Escape(message));

    public void Write(LogLevel level, string message, string file, int line)
    {
        double now = _rt.Clock.RealTime;
        var key = (file, line);
        if (!_buckets.TryGetValue(key, out var bucket))
        {
            bucket = new Bucket { Updated = now };
            _buckets[key] = bucket;
        }

        bucket.Tokens = Math.Min(Burst, bucket.Tokens + ((now - bucket.Updated) / Interval));
        bucket.Updated = now;
        string text = "network: " + LogText.Escape(message);
        if (bucket.Tokens < 1)
        {
            bucket.Suppressed++;
            bucket.Sample = text;
            SuppressedTotal++;
            return;
        }

        bucket.Tokens -= 1;
        if (bucket.Suppressed > 0)
        {
            text += $" ({bucket.Suppressed} more like this suppressed)";
            bucket.Suppressed = 0;
        }

        _rt.Log.Write(level, text);
    }

    /// <summary>Reports kinds that went quiet with lines still suppressed (called once a frame).</summary>
    public void Sweep()
    {
        double now = _rt.Clock.RealTime;
        if (now - _lastSweep < Interval)
        {
            return;
        }

        _lastSweep = now;
        foreach (var bucket in _buckets.Values)
        {
            if (bucket.Suppressed > 0 && now - bucket.Updated >= Interval)
            {
                _rt.Log.Warning($"{bucket.Sample} ({bucket.Suppressed} like this suppressed, this the last)");
                bucket.Suppressed = 0;
            }
        }
    }
}
