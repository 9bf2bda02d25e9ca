using System.Collections;

namespace Rotfall.Platform.Core;

/// <summary>
/// A timed sequence: an iterator stepped by the frame, pausing between steps for seconds, a frame or a
/// condition. It ends when it finishes, is stopped, or its component is disabled or destroyed.
/// </summary>
public sealed class Sequence
{
    /// <summary>A sequence that never ran (returned when a sequence cannot start).</summary>
    public static readonly Sequence Finished = new(null, null) { IsRunning = false };

    private readonly Stack<IEnumerator> _stack = new();
    internal object? Waiting;
    internal int YieldFrame;

    internal Sequence(Component? owner, string? name)
    {
        Owner = owner;
        Name = name;
    }

    public Component? Owner { get; }

    /// <summary>The method name it was started by, if any.</summary>
    public string? Name { get; }

    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _stack.Clear();
        Waiting = null;
        Owner?.RunningSequences?.Remove(this);
    }

    internal void Push(IEnumerator routine) => _stack.Push(routine);

    /// <summary>Runs the sequence until its next wait. Returns false when it ended.</summary>
    internal bool Advance(Runtime rt)
    {
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                rt.ReportException(e, $"sequence {Name ?? "(anonymous)"} of {Owner}");
                Stop();
                return false;
            }
            if (!IsRunning) return false;
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            var yielded = top.Current;
            switch (yielded)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitInstruction wait:
                    wait.Begin(rt.Clock);
                    break;
            }
            Waiting = yielded;
            YieldFrame = rt.Clock.FrameCount;
            return true;
        }
        Stop();
        return false;
    }

    internal bool ReadyToResume(Clock clock)
    {
        if (clock.FrameCount <= YieldFrame) return false;
        return Waiting switch
        {
            null => true,
            WaitInstruction w => w.IsDone(clock),
            Sequence other => !other.IsRunning,
            _ => true,
        };
    }
}
