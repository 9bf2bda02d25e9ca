using System.Diagnostics;

namespace Rotfall.Relay;

/// <summary>
/// Durations in 50 µs steps up to 100 ms (longer ones count in the last step), for a percentile
/// over one stats interval without keeping the samples.
/// </summary>
internal sealed class LatencyHistogram
{
    private const int StepMicroseconds = 50;
    private readonly long[] _counts = new long[2000];
    private static readonly double TicksPerStep = Stopwatch.Frequency * (StepMicroseconds / 1_000_000.0);

    public long Count { get; private set; }

    public void Record(long stopwatchTicks)
    {
        long step = stopwatchTicks <= 0 ? 0 : (long)(stopwatchTicks / TicksPerStep);
        _counts[Math.Min(step, _counts.Length - 1)]++;
        Count++;
    }

    /// <summary>The duration in milliseconds below which <paramref name="fraction"/> of the samples
    /// lie (the upper edge of its step); NaN without samples.</summary>
    public double Percentile(double fraction)
    {
        if (Count == 0)
        {
            return double.NaN;
        }

        long rank = (long)Math.Ceiling(fraction * Count);
        long seen = 0;
        for (int i = 0; i < _counts.Length; i++)
        {
            seen += _counts[i];
            if (seen >= rank)
            {
                return (i + 1) * StepMicroseconds / 1000.0;
            }
        }

        return _counts.Length * StepMicroseconds / 1000.0;
    }

    public void Clear()
    {
        Array.Clear(_counts);
        Count = 0;
    }
}
