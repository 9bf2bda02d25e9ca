using System.Diagnostics;
using System.Globalization;
using LiteNetLib;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Networking;

/// <summary>
/// Routes the transport's own log lines into the clients' logs instead of the console, throttled:
/// a peer sending garbage datagrams would otherwise write one console line per datagram. The
/// transport has one logger for the whole process (and calls it from its socket threads), so this
/// is process-wide too: it is installed only when no other logger is (the relay may bring its
/// own), lines are limited for the process as a whole, and every client that is connected gets
/// them in an inbox it empties on its own frame.
/// </summary>
internal static class TransportLog
{
    /// <summary>Lines let through at once before the limit starts, then one per interval.</summary>
    public const int Burst = 5;

    public const double IntervalSeconds = 2.0;

    private const int MaxWaiting = 32;

    private static readonly object Gate = new();
    private static readonly List<Inbox> Inboxes = new();
    private static readonly Sink TheSink = new();
    private static double _tokens = Burst;
    private static long _updated = Stopwatch.GetTimestamp();

    /// <summary>True when the transport's logger is this one.</summary>
    public static bool IsInstalled => NetDebug.Logger == TheSink;

    public static Inbox Open()
    {
        var inbox = new Inbox();
        lock (Gate)
        {
            NetDebug.Logger ??= TheSink;
            Inboxes.Add(inbox);
        }

        return inbox;
    }

    public static void Close(Inbox inbox)
    {
        lock (Gate)
        {
            Inboxes.Remove(inbox);
        }
    }

    private static void Add(NetLogLevel level, string format, object[]? args)
    {
        string text;
        try
        {
            text = args is { Length: > 0 } ? string.Format(CultureInfo.InvariantCulture, format, args) : format;
        }
        catch (FormatException)
        {
            text = format;
        }

        var mapped = level is NetLogLevel.Warning or NetLogLevel.Error ? LogLevel.Warning : LogLevel.Debug;
        lock (Gate)
        {
            long now = Stopwatch.GetTimestamp();
            _tokens = Math.Min(Burst, _tokens + (Stopwatch.GetElapsedTime(_updated, now).TotalSeconds / IntervalSeconds));
            _updated = now;
            bool pass = _tokens >= 1;
            if (pass)
            {
                _tokens -= 1;
            }

            foreach (var inbox in Inboxes)
            {
                inbox.Offer(pass, mapped, text);
            }
        }
    }

    private sealed class Sink : INetLogger
    {
        public void WriteNet(NetLogLevel level, string str, params object[] args) => Add(level, str, args);
    }

    /// <summary>One client's share of the transport's lines, filled from any thread and emptied on
    /// the client's own frame.</summary>
    public sealed class Inbox
    {
        private readonly Queue<(LogLevel Level, string Text)> _lines = new();
        private long _suppressed;
        private long _lastSummary = long.MinValue;

        internal void Offer(bool pass, LogLevel level, string text)
        {
            lock (_lines)
            {
                if (pass && _lines.Count < MaxWaiting)
                {
                    _lines.Enqueue((level, text));
                }
                else
                {
                    _suppressed++;
                }
            }
        }

        /// <summary>Writes what arrived into the log, and now and then how much was held back.</summary>
        public void Drain(Logger log)
        {
            (LogLevel Level, string Text)[] lines;
            long suppressed = 0;
            lock (_lines)
            {
                if (_lines.Count == 0 && _suppressed == 0)
                {
                    return;
                }

                lines = _lines.ToArray();
                _lines.Clear();
                long now = Stopwatch.GetTimestamp();
                if (_suppressed > 0 && (_lastSummary == long.MinValue || Stopwatch.GetElapsedTime(_lastSummary, now).TotalSeconds >= IntervalSeconds))
                {
                    suppressed = _suppressed;
                    _suppressed = 0;
                    _lastSummary = now;
                }
            }

            foreach (var (level, text) in lines)
            {
                log.Write(level, "network transport: " + LogText.Escape(text));
            }

            if (suppressed > 0)
            {
                log.Warning($"network transport: {suppressed} more lines of the transport suppressed");
            }
        }
    }
}
