namespace Rotfall.Platform.Core;

/// <summary>What a timed sequence can yield. Yielding null waits one frame.</summary>
public static class Wait
{
    /// <summary>Waits this many seconds of game time; a wait of 0 still resumes on a later frame.</summary>
    public static WaitInstruction Seconds(float seconds) => new WaitSeconds(seconds, false);

    /// <summary>Waits wall-clock seconds, unaffected by the time scale.</summary>
    public static WaitInstruction RealSeconds(float seconds) => new WaitSeconds(seconds, true);

    /// <summary>Waits one frame (the same as yielding null).</summary>
    public static WaitInstruction? Frame() => null;

    public static WaitInstruction Until(Func<bool> condition) => new WaitCondition(condition, true);
    public static WaitInstruction While(Func<bool> condition) => new WaitCondition(condition, false);
}

public abstract class WaitInstruction
{
    internal abstract void Begin(Clock clock);
    internal abstract bool IsDone(Clock clock);
}

internal sealed class WaitSeconds : WaitInstruction
{
    private readonly float _seconds;
    private readonly bool _real;
    private double _until;

    public WaitSeconds(float seconds, bool real)
    {
        _seconds = seconds;
        _real = real;
    }

    internal override void Begin(Clock clock) => _until = (_real ? clock.RealTime : clock.Time) + _seconds;

    internal override bool IsDone(Clock clock) => (_real ? clock.RealTime : clock.Time) >= _until - 1e-6;
}

internal sealed class WaitCondition : WaitInstruction
{
    private readonly Func<bool> _condition;
    private readonly bool _until;

    public WaitCondition(Func<bool> condition, bool until)
    {
        _condition = condition;
        _until = until;
    }

    internal override void Begin(Clock clock) { }

    internal override bool IsDone(Clock clock) => _condition() == _until;
}
